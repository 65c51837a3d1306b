using System.Collections.Immutable;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Shop;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// Every screen of the game scene, built in code. A builder makes the screen's object (named after its class, so
/// screens can be found by name) under the screen canvas and returns the screen; the order here is the drawing
/// order, later above earlier.
/// </summary>
public static class ScreenCatalogue
{
    public static readonly ImmutableArray<Func<Transform, MenuScreen>> builders =
    [
        FirstMainMenu.Build,
        MainMenu.Build,
        ShopScreen.Build,
        ArenaEnvironmentScreen.Build,
        // over the shop and the arena screen, where it is offered
        Popup(GetMoreCurrencyScreen.Build),
        ArenaShowcaseScreen.Build,
        DailyRewardScreen.Build,
        LuckyBoxScreen.Build,
        Popup(MissionsScreen.Build),
        Popup(OptionsScreen.Build),
        ComfortScreen.Build,
        ControlsScreen.Build,
        LanguageScreen.Build,
        RecordsScreen.Build,
        Popup(RateUsScreen.Build),
        Popup(ExitGameScreen.Build),
        InGameScreen.Build,
        GameOverScreen.Build,
        LevelCompleteScreen.Build,
        PauseGameScreen.Build,
        // the developer's menu, over everything
        DebugMenu.Build,
    ];

    /// <summary>A card over the game (as the pause screen): it opens and closes with the pop of the interface's open and close sounds.</summary>
    private static Func<Transform, MenuScreen> Popup(Func<Transform, MenuScreen> build) => parent =>
    {
        var screen = build(parent);
        screen.openSound ??= Audio.GetGroup(SoundNames.OPEN_SOUND)?.GetClip();
        screen.closeSound ??= Audio.GetGroup(SoundNames.CLOSE_SOUND)?.GetClip();
        return screen;
    };

    /// <summary>The full-screen blocker shown while a purchase is pending: above every screen, hidden at first.</summary>
    public static InteractivityBlocker BuildBlocker(Transform parent)
    {
        var go = UI.Panel(parent, new Color(0f, 0f, 0f, 0.55f), 0f, "InteractivityBlocker");
        var rt = (RectTransform)go.transform;
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var blocker = go.AddComponent<InteractivityBlocker>();
        // the message on a dark band of its own: the dim alone leaves a light card's words legible under it
        var band = UI.Panel(go.transform, UiStyle.textOnLight.WithAlpha(0.94f), UiStyle.RADIUS_M, "Message");
        ((RectTransform)band.transform).Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80f, 200f));
        var label = UI.Label(band.transform, "", 44, Color.white);
        ((RectTransform)label.transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-60f, 0f));
        blocker.blockerText = label.GetComponent<Text>();
        go.SetActive(false);
        return blocker;
    }
}
