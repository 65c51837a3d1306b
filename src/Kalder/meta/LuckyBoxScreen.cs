using Kalder.Engine;

namespace Kalder;

/// <summary>The lucky box being opened (its own game state); back goes on to a fresh scene, in its main menu.</summary>
public partial class LuckyBoxScreen : MenuScreen
{
    public enum RewardType { Coins = 0, Pucks = 1, Tokens = 2, Outfit = 3, Taunt = 4 }

    [ThreadStatic] public static bool preparedWithMissionBigReward;

    public static void PrepareWithMissionBigReward() => preparedWithMissionBigReward = true;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<LuckyBoxScreen>(parent);
        screen.Layout();
        return screen;
    }

    // a box comes after a won level too: the scene is made afresh, as after the box's reveal
    private void Layout() => ScreenParts.Placeholder(this, "luckyBox", "luckyBoxSoon", () => The.gameLogic?.RestartScene(true, true));
}
