using Kalder.Engine.Core;

namespace Kalder.Core;

public partial class World : Behaviour
{
    /// <summary>A number per environment (built level, watched advertisements); part of the save record.</summary>
    public class EnvironmentLevels : Dictionary<EnvironmentType, int>
    {
    }
}
