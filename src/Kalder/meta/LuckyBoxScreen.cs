namespace Kalder;

public partial class LuckyBoxScreen
{
    public enum RewardType { Coins = 0, Pucks = 1, Tokens = 2, Outfit = 3, Taunt = 4 }

    [ThreadStatic] public static bool preparedWithMissionBigReward;

    public static void PrepareWithMissionBigReward() => preparedWithMissionBigReward = true;
}
