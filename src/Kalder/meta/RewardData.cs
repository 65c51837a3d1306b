using Kalder.Engine.Core;

namespace Kalder.Meta;

public partial class LuckyBoxScreen
{
    /// <summary>One reward of a lucky box: what it gives and, for coins, how many.</summary>
    public class RewardData
    {
        public RewardType rewardType;
        public int coinReward;
        /// <summary>The disc skin, token value name, outfit or taunt; unused for coins.</summary>
        public string rewardName = "";
        public Action? onCollectCallback;
    }
}

public partial class LuckyBox : Behaviour
{
    public enum LuckyBoxType { Basic = 0, PostalPackage = 1, MissionBigReward = 2 }

    /// <summary>One entry of the mission big-reward list.</summary>
    public class MissionBigReward
    {
        public LuckyBoxScreen.RewardType rewardType;
        public string rewardName = "";
        /// <summary>Relative weight in the big-reward roll.</summary>
        public float dropChance = 1f;
    }
}
