using Kalder.Engine;

namespace Kalder;

public partial class World : Behaviour
{
    /// <summary>A number per environment (built level, watched advertisements); part of the save record.</summary>
    public class EnvironmentLevels : Dictionary<EnvironmentType, int>
    {
    }
}
