namespace Kalder.Core;

public partial class World
{
    /// <summary>The value is also the environment's position in every ordered environment list.</summary>
    public enum EnvironmentType { Basic = 0, Arctic = 1, Desert = 2, Forest = 3, Beach = 4 }
}
