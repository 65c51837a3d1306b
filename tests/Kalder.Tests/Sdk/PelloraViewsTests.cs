/*
 * Puts the banner or the cross-promotion card on a running WorldScene and compares its screen
 * rectangle with those of the menu buttons, or checks who sees it and where a tap ends up.
 * PelloraViews.Ensure is called once the scene exists and before a view is used. Size changes the
 * resolution and steps the host, ScreenRect turns a transform into a rectangle, and Covered lists
 * the live buttons that a view overlaps; an empty list is the wanted result.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Sdk;

/// <summary>The SDK's banner and cross-promotion card: where and for whom they show, and never over a control.</summary>
public class PelloraViewsTests
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are the bottom left and the top right, enough for a rectangle as long as
        // the element is not rotated.
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>Every live button of the screen whose rectangle meets the view's.</summary>
    private static List<string> Covered(MenuScreen screen, RectTransform view)
    {
        var area = ScreenRect(view);
        return screen.GetComponentsInChildren<Button>()
            .Where(b => b.gameObject.activeInHierarchy && ScreenRect((RectTransform)b.transform).Overlaps(area))
            .Select(b => b.gameObject.name).ToList();
    }

    private static void Size(WorldScene scene, int width, int height)
    {
        // The cast relies on the scene running on HeadlessGraphics, whose size can be set freely.
        // The two steps afterwards give the layout frames in which to take up the new size before
        // anything is measured.
        var graphics = (HeadlessGraphics)scene.host.core.graphics;
        graphics.width = width;
        graphics.height = height;
        scene.host.Step(2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_banner_sits_under_the_main_menu_and_covers_none_of_its_buttons(int width, int height)
    {
        using var scene = new WorldScene(ONE_STAGE);
        var views = PelloraViews.Ensure();
        // Written before Load, so the loaded scene starts from this progress.
        Var.saveData.levelPack.overallLevel = 4;
        scene.Load();
        // past a due calendar, straight to the menu
        scene.logic.CurrentGameState = GameLogic.GameState.MainMenu;
        scene.host.StepSeconds(0.5f);
        Pellora.showBanner();
        Size(scene, width, height);
        var menu = MenuScreen.GetMenuScreen<MainMenu>();
        Assert.True(menu.open);
        Assert.True(views.banner!.gameObject.activeInHierarchy);
        Assert.Equal(Player.BANNER_ROOT, views.banner.root.gameObject.name);
        Assert.Empty(Covered(menu, views.banner));
        // Guards the empty list above: a menu without any live button would be covered by nothing
        // too.
        Assert.Contains(menu.GetComponentsInChildren<Button>(), b => b.gameObject.name == "StartButton");
        Assert.Empty(Covered(MenuScreen.GetMenuScreen<FirstMainMenu>(), views.banner));

        // the match takes the whole screen
        scene.StartMatch();
        scene.host.Step();
        Assert.False(views.banner.gameObject.activeInHierarchy);
    }

    // end screen -> the card shows after the missions sequence and covers none of the screen's buttons
    [Theory]
    [InlineData(GameLogic.GameState.LevelComplete, 540, 960)]
    [InlineData(GameLogic.GameState.LevelComplete, 1080, 1920)]
    [InlineData(GameLogic.GameState.GameOver, 540, 960)]
    [InlineData(GameLogic.GameState.GameOver, 1080, 1920)]
    public void The_cross_promotion_card_shows_on_the_end_screens_clear_of_their_buttons(GameLogic.GameState state, int width, int height)
    {
        using var scene = new WorldScene(ONE_STAGE);
        var views = PelloraViews.Ensure();
        // With the flag unset the rating screen could open in place of level complete, and the
        // screen measured below would not be the one showing.
        Var.saveData.showedRateUs = true;
        Var.saveData.lostInARow = 0;
        Size(scene, width, height);
        scene.StartMatch();
        scene.host.StepSeconds(1f);
        if (state == GameLogic.GameState.GameOver) scene.logic.GameOver();
        else scene.logic.CurrentGameState = state;
        MenuScreen screen = state == GameLogic.GameState.GameOver ? MenuScreen.GetMenuScreen<GameOverScreen>() : MenuScreen.GetMenuScreen<LevelCompleteScreen>();
        // StepUntil gives up after 900 steps and returns false, so a card that never shows fails
        // here instead of hanging the run.
        Assert.True(scene.host.StepUntil(() => views.crossPromotion!.gameObject.activeInHierarchy, 900));
        scene.host.StepSeconds(2f);
        Assert.Contains(screen.GetComponentsInChildren<Button>(), b => b.gameObject.name == "ContinueButton");
        Assert.Empty(Covered(screen, views.crossPromotion!));

        // every button the screen can show, the hidden ones too
        var area = ScreenRect(views.crossPromotion!);
        // The argument true brings in inactive buttons, which Covered leaves out.
        var all = screen.GetComponentsInChildren<Button>(true).ToList();
        foreach (var b in all)
        {
            var parents = new List<GameObject>();
            // Climbs from the button to just below the screen and switches on whatever is off,
            // since one inactive parent is enough to hide it. Only the objects changed here are
            // remembered.
            for (var t = b.transform; t != null && t != screen.transform; t = t.parent)
                if (!t.gameObject.activeSelf) { parents.Add(t.gameObject); t.gameObject.SetActive(true); }
            // A frame for the layout to place what was just switched on; the rectangle is read
            // after it.
            scene.host.Step();
            Assert.False(ScreenRect((RectTransform)b.transform).Overlaps(area), b.gameObject.name);
            // Put back before the next button is tried, so each is measured with the rest of the
            // screen in its normal state.
            foreach (var p in parents) p.SetActive(false);
        }
    }

    [Fact]
    public void A_premium_player_sees_neither_view()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var views = PelloraViews.Ensure();
        // Premium is set before both show calls, so this covers a player who already owns it; the
        // calls are made and still nothing may appear.
        KalderPurchaser.SetNoAds();
        Pellora.showBanner();
        Pellora.showCrossPromotion();
        scene.host.Step(2);
        Assert.False(views.banner!.gameObject.activeInHierarchy);
        Assert.False(PelloraViews.CrossPromotionShown(GameLogic.GameState.LevelComplete));
    }

    [Fact]
    public void A_touch_on_the_banner_does_not_start_the_match()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var views = PelloraViews.Ensure();
        Var.saveData.levelPack.overallLevel = 4;
        scene.Load();
        // past a due calendar, straight to the menu
        scene.logic.CurrentGameState = GameLogic.GameState.MainMenu;
        scene.host.StepSeconds(0.5f);
        Pellora.showBanner();
        scene.host.Step(2);
        scene.host.input.Tap(ScreenParts.PressPoint(views.banner!));
        scene.host.Step(3);
        // Both asserts are needed. An unchanged state alone would also result from a tap that hit
        // nothing, and the click count proves that the banner received it.
        Assert.Equal(GameLogic.GameState.MainMenu, scene.logic.CurrentGameState);
        Assert.Equal(1, Pellora.bannerClicks);
    }
}
