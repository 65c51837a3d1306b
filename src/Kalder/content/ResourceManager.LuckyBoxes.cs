using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Content;

public partial class ResourceManager
{
    /// <summary>The fixed rewards of the first basic boxes, in order.</summary>
    [Serializable]
    public class PredefinedRewards
    {
        public List<LuckyBoxScreen.RewardData> rewards = new();
    }

    public PredefinedRewards predefinedRewards = new();
    /// <summary>The rays behind a box on the lucky-box screen.</summary>
    public GameEffect? lightRays;
}
