/*
 * Drives a WorldScene into a screen state and judges what a frame would show there. The layering
 * test takes its states from STATES: one action changes the save before the scene loads, the other
 * plays the scene up to the state, and ScreenLayering and TextFit then look for faults at each
 * interface scale and window shape. The preview and lucky box tests go by the camera instead,
 * projecting the bounds of renderers with OnScreen and comparing them with the corners of the
 * screen's cards or buttons. Language, window margins and text scale are static, so they have to
 * be put back after use.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>
/// Every screen state a player meets, in each language and at each interface scale, traced as a frame would draw it:
/// nothing (element or 3D model) is drawn over an element of a screen above its own, no two texts, or a text and a
/// control, of one screen overlap, apart from <see cref="ScreenLayering.INTENDED"/>, and the words the state shows fit.
/// </summary>
public class ScreenLayeringTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case. The values are static and outlive the scene, so a
    /// language or margin left behind would change the layout that the next test measures.
    /// </summary>
    public void Dispose()
    {
        Screen.margins = default;
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
        TextScale.factor = 1f;
    }

    private static LuckyBoxScreen.RewardData R(LuckyBoxScreen.RewardType type, string name = "", int coins = 0) =>
        new() { rewardType = type, rewardName = name, coinReward = coins };

    /// <summary>A player past the tutorials, with coins, and the save set as the state needs before the scene loads.</summary>
    private static void Veteran(Var.SaveData d)
    {
        // Only the save object is changed here. The caller still has to write it with Var.Save and
        // load the scene before any of it shows. The coins are added to what the save already
        // holds.
        d.levelPack.overallLevel = 11;
        d.levelPack.allTutorialsFinished = true;
        d.canShowNewArenaEnvironment = false;
        d.showedPreviewForEnvironments = true;
        d.currency.AddCoins(3999);
    }

    private static void StoredBoxes(Var.SaveData d)
    {
        // One reading of the clock serves both boxes, which puts them exactly two days apart: the
        // first has waited long, the second has only just come in.
        var now = GameClock.Now;
        d.luckyBoxStatus.firstActive = true;
        d.luckyBoxStatus.receivedFirstIn = now.AddDays(-2);
        d.luckyBoxStatus.secondActive = true;
        d.luckyBoxStatus.receivedSecondIn = now;
    }

    private static void ShowAdvertisement(WorldScene scene)
    {
        // The panel and the pump have to exist before an advertisement can load, since the steps
        // below are what move the loading on.
        AdPanel.Ensure();
        SdkPump.Ensure();
        // An earlier test may have initialised Pellora already, hence the check. The short times
        // make an advertisement load within a few frames, while five seconds of playing leave it
        // up well past the half second stepped below.
        if (!Pellora.isInitialized) Pellora.init(new PelloraConfig(), new PelloraSettings { initializationSeconds = 0.1f, adLoadSeconds = 0.1f, rewardedSeconds = 5f });
        // The limit of 60 * 30 = 1800 turns an advertisement that never loads into a failure with
        // a message instead of an endless loop.
        Assert.True(scene.host.StepUntil(() => Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_LUCKY_BOX), 60 * 30), "no advertisement loaded");
        Pellora.showRewarded(PelloraApp.AD_REWARDED_LUCKY_BOX, _ => { });
        scene.host.StepSeconds(0.5f);
        // Without this check a state could pass with no advertisement up, tracing only the screen
        // beneath it.
        Assert.True(AdPanel.Ensure().group!.gameObject.activeInHierarchy);
    }

    private static void Open(WorldScene scene, string name)
    {
        // A name that cannot be opened fails here with the name as its message. The time stepped
        // afterwards lets the screen settle, so that its final layout is traced and not a moment
        // of its opening.
        Assert.True(ScreenOnLaunch.OpenByName(name), name);
        scene.host.StepSeconds(1.5f);
    }

    private static void BoxReward(WorldScene scene, LuckyBoxScreen.RewardData reward)
    {
        // The reward is handed in, so the state shows the same prize on each run. The box is then
        // opened through the screen's own button, as a player would do it, and the last three
        // seconds let what follows the reveal appear.
        LuckyBoxScreen.PrepareWithPostalPackage(reward);
        scene.host.StepSeconds(2f);
        var screen = MenuScreen.GetMenuScreen<LuckyBoxScreen>();
        screen.BasicOpenButton();
        Assert.True(scene.host.StepUntil(() => scene.world.reward!.revealed, 600));
        scene.host.StepSeconds(3f);
    }

    /// <summary>The states: how the save looks before the scene loads, and what the player does after.</summary>
    private static readonly Dictionary<string, (Action<Var.SaveData> save, Action<WorldScene> reach)> STATES = new()
    {
        ["FirstMainMenu"] = (_ => { }, s => s.host.StepSeconds(1.5f)),
        ["MainMenu"] = (Veteran, s => Open(s, "MainMenu")),
        ["MainMenu with stored boxes"] = (d => { Veteran(d); StoredBoxes(d); }, s => s.host.StepSeconds(3f)),
        ["ShopScreen"] = (Veteran, s => Open(s, "ShopScreen")),
        ["ShopScreen with stored boxes"] = (d => { Veteran(d); StoredBoxes(d); }, s => { s.host.StepSeconds(3f); Open(s, "ShopScreen"); }),
        ["ShopScreen outfits"] = (Veteran, s => { Open(s, "ShopScreen"); MenuScreen.GetMenuScreen<ShopScreen>().SetCategory(ShopScreen.CategoryType.PlayerSkins); s.host.StepSeconds(1f); }),
        ["ShopScreen taunts"] = (Veteran, s => { Open(s, "ShopScreen"); MenuScreen.GetMenuScreen<ShopScreen>().SetCategory(ShopScreen.CategoryType.Taunts); s.host.StepSeconds(1f); }),
        ["advertisement over the shop"] = (Veteran, s => { Open(s, "ShopScreen"); ShowAdvertisement(s); }),
        ["coins popup over the shop"] = (Veteran, s => { Open(s, "ShopScreen"); MenuScreen.GetMenuScreen<ShopScreen>().OpenGetMoreCurrency(); s.host.StepSeconds(1f); }),
        ["ArenaEnvironmentScreen"] = (Veteran, s => Open(s, "ArenaEnvironmentScreen")),
        ["advertisement over the arena offer"] = (Veteran, s =>
        {
            // This offer is reached through the game state and not by Open, so it needs its own
            // wait before the advertisement goes on top.
            ArenaEnvironmentController.Instance!.EnableOnlyCurrent();
            s.logic.CurrentGameState = GameLogic.GameState.ArenaEnvironment;
            s.host.StepSeconds(1.5f);
            ShowAdvertisement(s);
        }),
        ["ArenaShowcaseScreen"] = (Veteran, s => Open(s, "ArenaShowcaseScreen")),
        ["DailyRewardScreen"] = (Veteran, s => Open(s, "DailyRewardScreen")),
        ["LuckyBoxScreen"] = (Veteran, s => Open(s, "LuckyBoxScreen")),
        ["lucky box with its timer"] = (d => { Veteran(d); StoredBoxes(d); }, s =>
        {
            // The boxes come from the save and need time to stand in their slots. Selecting one
            // there brings up the screen for a stored box, which Open with the screen's name would
            // not do.
            s.host.StepSeconds(3f);
            s.world.storedLuckyBoxes[1]!.Select();
            s.host.StepSeconds(2f);
        }),
        ["coin reward"] = (Veteran, s => BoxReward(s, R(LuckyBoxScreen.RewardType.Coins, coins: 250))),
        ["token reward"] = (Veteran, s => BoxReward(s, R(LuckyBoxScreen.RewardType.Tokens, nameof(CurrencyUI.CurrencyType.PinkGirlToken)))),
        ["MissionsScreen"] = (Veteran, s => Open(s, "MissionsScreen")),
        ["OptionsScreen"] = (Veteran, s => Open(s, "OptionsScreen")),
        ["ComfortScreen"] = (Veteran, s => { Open(s, "OptionsScreen"); Open(s, "ComfortScreen"); }),
        ["ControlsScreen"] = (Veteran, s => { Open(s, "OptionsScreen"); Open(s, "ControlsScreen"); }),
        ["RecordsScreen"] = (d => { Veteran(d); GameContext.Current.records = Records.BusyRecords.Make(); }, s => { Open(s, "OptionsScreen"); Open(s, "RecordsScreen"); }),
        ["RecordsScreen arenas"] = (d => { Veteran(d); GameContext.Current.records = Records.BusyRecords.Make(); }, s => { Open(s, "OptionsScreen"); Open(s, "RecordsScreen"); MenuScreen.GetMenuScreen<RecordsScreen>().ShowPage(RecordsScreen.Page.Arenas); }),
        ["RecordsScreen powerups"] = (d => { Veteran(d); GameContext.Current.records = Records.BusyRecords.Make(); }, s => { Open(s, "OptionsScreen"); Open(s, "RecordsScreen"); MenuScreen.GetMenuScreen<RecordsScreen>().ShowPage(RecordsScreen.Page.Powerups); }),
        ["RateUsScreen"] = (Veteran, s => Open(s, "RateUsScreen")),
        ["ExitGameScreen"] = (Veteran, s => Open(s, "ExitGameScreen")),
        ["InGameScreen"] = (Veteran, s => Open(s, "InGameScreen")),
        ["PauseGameScreen"] = (Veteran, s => { Open(s, "InGameScreen"); Open(s, "PauseGameScreen"); }),
        ["GameOverScreen"] = (Veteran, s => { Open(s, "InGameScreen"); Open(s, "GameOverScreen"); s.host.StepSeconds(3f); }),
        ["LevelCompleteScreen"] = (Veteran, s => { Open(s, "InGameScreen"); Open(s, "LevelCompleteScreen"); s.host.StepSeconds(3f); }),
    };

    /// <summary>
    /// A settings card too tall for the screen scrolls its rows under its title, which stays whole: the rows are cut by
    /// a line under the title and above the card's foot, inside the card.
    /// </summary>
    [Theory]
    [InlineData(125)]
    [InlineData(150)]
    public void A_scrolling_card_keeps_its_title_and_cuts_its_rows_inside_itself(int scale)
    {
        using var scene = new WorldScene();
        // The scale is set before the screens open, so the card is already laid out for the larger
        // words when it is measured.
        Prefs.SetInterfaceScale(scale);
        Open(scene, "OptionsScreen");
        Open(scene, "ComfortScreen");
        var comfort = MenuScreen.GetMenuScreen<ComfortScreen>();
        var card = comfort.transform.Find("Card")!.gameObject.GetComponent<StackedCard>()!;
        // The precondition of the test: a card that fits the screen has nothing to cut, and the
        // checks below would then say nothing about scrolling.
        Assert.True(card.scrolls);
        var title = comfort.title!;
        // The title's place before any scrolling, compared exactly with its place after each
        // offset.
        var drawnBefore = scene.host.core.uiPainter.Trace(scene.host.core).Single(e => e.graphic == title).rect;
        // Small offsets leave rows cut partway at the edges. The last lies far past the end of the
        // rows, and since some rows must still be drawn there, the card has to bring the offset
        // back into range within the two steps.
        foreach (float scrolled in new[] { 37f, 160f, 10_000f })
        {
            card.rowsHolder!.anchoredPosition = new System.Numerics.Vector2(0f, scrolled);
            scene.host.Step(2);
            var drawn = scene.host.core.uiPainter.Trace(scene.host.core).Where(e => ScreenLayering.LayerOf(e).name == nameof(ComfortScreen)).ToList();
            var fill = drawn.Single(e => ScreenLayering.PathOf(e.element).EndsWith("ComfortScreen/Card/Fill")).rect;
            Assert.Equal(drawnBefore, drawn.Single(e => e.graphic == title).rect);
            var rows = drawn.Where(e => e.element.IsChildOf(card.rowsHolder)).ToList();
            Assert.NotEmpty(rows);
            // Drawing space has y growing downwards, so the title's lower edge is y plus height.
            float under = drawnBefore.y + drawnBefore.height;
            // The two edges differ. Under the title half a unit of overlap is allowed: with the
            // title ending at 140, a row starting at 139.6 passes and one at 139.4 fails. At the
            // foot half a unit must stay free: with the card ending at 800, a row may reach 799.5
            // but not 800.
            Assert.All(rows, e => Assert.True(e.rect.y >= under - 0.5f && e.rect.y + e.rect.height <= fill.y + fill.height - 0.5f,
                $"{ScreenLayering.PathOf(e.element)} at {e.rect.y:0}..{e.rect.y + e.rect.height:0}, the title ends at {under:0}, the card at {fill.y + fill.height:0}"));
        }
        // Dispose resets only the text factor, so the percentage held by Prefs is put back here.
        Prefs.SetInterfaceScale(100);
    }

    /// <summary>The box on screen (drawing space) of renderers, and the nearest distance of their bounds from the camera.</summary>
    private static (Rect box, float near) OnScreen(Camera cam, IEnumerable<Renderer> renderers)
    {
        // The limits start inside out, so the first corner replaces them all. When no renderer is
        // active they stay that way, and a box beginning at float.MaxValue overlaps nothing in the
        // pawn check further down.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, near = float.MaxValue;
        float h = EngineCore.Current.graphics.height;
        foreach (var r in renderers.Where(r => r.isActiveAndEnabled))
        {
            var b = r.bounds;
            // Perspective can make any corner of the bounds the outermost one on screen, so all
            // eight are projected. The three lowest bits of i choose the signs of x, y and z: i =
            // 5, binary 101, gives +1, -1, +1.
            for (int i = 0; i < 8; i++)
            {
                var c = b.center + new System.Numerics.Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var p = cam.WorldToScreenPoint(c);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                // Screen points count y from the bottom and drawing space from the top, hence h -
                // p.Y: in a frame 960 high a point at 900 is drawn at 60.
                y0 = MathF.Min(y0, h - p.Y); y1 = MathF.Max(y1, h - p.Y);
                near = MathF.Min(near, p.Z);
            }
        }
        return (new Rect(x0, y0, x1 - x0, y1 - y0), near);
    }

    /// <summary>
    /// The shop's preview shows what the open tab is about, whole: the stored boxes on the arena stand hidden while it is
    /// open (and come back after), the disc lies between the back button's row and the cards, and nothing of the pawn
    /// stands in front of it.
    /// </summary>
    [Fact]
    public void The_shop_preview_shows_the_disc_whole_and_no_stored_box()
    {
        // The save's level of 11 stays far below 1000, which keeps the daily reward from coming up
        // by itself over the state under test.
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        Veteran(Var.saveData);
        StoredBoxes(Var.saveData);
        // The changed save has to be written before the load, because the scene builds its stored
        // boxes from it.
        Var.Save();
        scene.Load();
        scene.host.StepSeconds(3f);
        // Empty slots are skipped. The same box objects are kept for the whole test, so being
        // hidden and coming back are checked on the very boxes seen at the start.
        var boxes = scene.world.storedLuckyBoxes.Where(b => b != null).Select(b => b!).ToList();
        Assert.Equal(2, boxes.Count);
        // A box counts as shown as soon as one renderer is active and enabled, so switching off
        // the object and switching off its renderers both count as hiding it.
        bool Shown(StorableLuckyBox b) => b.GetComponentsInChildren<Renderer>().Any(r => r.isActiveAndEnabled);
        // Seen first without the shop: boxes that were never visible would make the check for
        // hidden ones meaningless.
        Assert.All(boxes, b => Assert.True(Shown(b)));

        Open(scene, "ShopScreen");
        scene.host.StepSeconds(2f);
        Assert.All(boxes, b => Assert.False(Shown(b), "a stored box stands in the shop's preview: " + string.Join(", ", b.GetComponentsInChildren<Renderer>().Where(r => r.isActiveAndEnabled).Select(r => ScreenLayering.PathOf(r.transform)))));
        var cam = The.camera!.camera!;
        // The blob shadow is a renderer under the puck too, and its bounds would stretch the box
        // beyond the disc itself.
        var disc = OnScreen(cam, The.puck!.GetComponentsInChildren<Renderer>().Where(r => r.gameObject.GetComponent<BlobShadow>() == null));
        var shop = MenuScreen.GetMenuScreen<ShopScreen>();
        var sheet = new System.Numerics.Vector3[4];
        ((RectTransform)shop.transform.Find("Sheet")!).GetWorldCorners(sheet);
        // Corner 1 is the top left one. Its y counts from the bottom and is turned over to match
        // the boxes from OnScreen.
        float sheetTop = EngineCore.Current.graphics.height - sheet[1].Y;
        Assert.True(disc.box.y > 0f && disc.box.y + disc.box.height < sheetTop, $"the disc at {disc.box.y:0}..{disc.box.y + disc.box.height:0}, the cards from {sheetTop:0}");
        // Each part of the pawn is tested alone. One box around the whole figure would also take
        // in the gaps between its parts and report cover where there is none.
        foreach (var part in The.player!.skin!.GetComponentsInChildren<Renderer>())
        {
            var p = OnScreen(cam, new[] { part });
            // Two boxes overlap when each begins before the other ends, on both axes. Edges that
            // only touch do not count: a part ending at x = 200 leaves a disc beginning at 200
            // uncovered.
            bool covers = p.box.x < disc.box.x + disc.box.width && disc.box.x < p.box.x + p.box.width
                && p.box.y < disc.box.y + disc.box.height && disc.box.y < p.box.y + p.box.height;
            // Overlap on screen is allowed as long as the part lies no nearer to the camera than
            // the disc's nearest point.
            Assert.False(covers && p.near < disc.near, $"{part.gameObject.name} of the pawn stands in front of the disc");
        }

        // Leaving by the shop's own button runs the way back that has to show the boxes again.
        shop.BackButton();
        scene.host.StepSeconds(1.5f);
        Assert.All(boxes, b => Assert.True(Shown(b), "the stored boxes came back"));
    }

    /// <summary>
    /// A lucky box stands whole above the screen's buttons, the after-level box as well as a stored box opened from its
    /// slot on the arena.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lucky_box_stands_whole_above_its_buttons(bool stored)
    {
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        Veteran(Var.saveData);
        if (stored) StoredBoxes(Var.saveData);
        Var.Save();
        scene.Load();
        scene.host.StepSeconds(3f);
        // The two ways to the same screen: a stored box is selected in its slot, the after-level
        // box comes with the screen itself.
        if (stored) scene.world.storedLuckyBoxes[1]!.Select();
        else Open(scene, "LuckyBoxScreen");
        scene.host.StepSeconds(3f);
        var screen = MenuScreen.GetMenuScreen<LuckyBoxScreen>();
        var box = scene.world.currentLuckyBox!;
        // Makes sure that the box being measured is of the kind the case asks for.
        Assert.Equal(stored, box is StorableLuckyBox);
        var drawn = OnScreen(The.camera!.camera!, box.model!.GetComponentsInChildren<Renderer>());
        // Which buttons show depends on how the box was reached, so only the visible ones are
        // measured.
        var buttons = new[] { screen.openNowButton, screen.basicOpenButton, screen.openLater }.Where(b => b != null && b.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        var corners = new System.Numerics.Vector3[4];
        // The highest button has the smallest y in drawing space: tops at 700 and 780 give 700.
        // The corner array is shared because each call overwrites it and it is read straight away.
        float top = buttons.Min(b =>
        {
            ((RectTransform)b!.transform).GetWorldCorners(corners);
            return EngineCore.Current.graphics.height - corners[1].Y;
        });
        Assert.True(drawn.box.y > 0f && drawn.box.y + drawn.box.height < top, $"the box at {drawn.box.y:0}..{drawn.box.y + drawn.box.height:0}, the buttons from {top:0}");
    }

    /// <summary>Window shapes, each as the frame pixels it shows beyond the frame (one of each distinct shape).</summary>
    private static readonly (string name, FrameMargins margins)[] WINDOWS = new[] { (540, 960), (1920, 1080), (2560, 1080), (1280, 1024), (1080, 2400) }
        .Select(s => ($"{s.Item1}x{s.Item2}", FrameMargins.Of(new Letterbox(s.Item1, s.Item2, 540, 960), s.Item1, s.Item2))).ToArray();

    /// <summary>
    /// A row carries only the key. The actions are looked up in STATES by the test, so each state
    /// runs and fails under its own name.
    /// </summary>
    public static TheoryData<string> States()
    {
        var data = new TheoryData<string>();
        foreach (var name in STATES.Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// Runs one state through each language, scale and window shape. Faults are gathered and not
    /// asserted one by one, so a single run lists all the combinations that need work.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Nothing_is_drawn_over_a_screen_above_and_no_words_cover_each_other(string state)
    {
        var (save, reach) = STATES[state];
        var faults = new List<string>();
        foreach (var language in Sdk.TextLanguageData.Codes)
        {
            // Screens are built in the language in use when the scene loads, so each language gets
            // a scene of its own, and language and tables are set before Load.
            using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
            Pellora.language = language;
            PelloraLocalizedText.ReloadTables();
            save(Var.saveData);
            Var.Save();
            scene.Load();
            scene.host.Step(2);
            reach(scene);
            // The state is reached once per language. Scale and margins then change under the open
            // screens, which also makes them lay themselves out again without a reload.
            foreach (int scale in Prefs.INTERFACE_SCALES)
                foreach (var (window, margins) in WINDOWS)
                {
                    Prefs.SetInterfaceScale(scale);
                    Screen.margins = margins;
                    // The new scale and margins need frames to reach the layout. A trace taken at
                    // once could still show the former one.
                    scene.host.Step(2);
                    var drawn = scene.host.core.uiPainter.Trace(scene.host.core);
                    // An empty trace has no faults, so it must not count as a pass.
                    Assert.NotEmpty(drawn);
                    foreach (var f in ScreenLayering.OrderFaults(drawn).Concat(ScreenLayering.OverlapFaults(drawn)))
                        faults.Add($"{language} {scale}% {window}: {f}");
                    // the words as this state shows them fit their boxes too
                    foreach (var screen in MenuScreen.screens.Where(m => m.open))
                        foreach (var p in TextFit.CheckAll(screen.gameObject)) faults.Add($"{language} {scale}% {window}: {p}");
                }
            // The next language has to reach its state at the normal scale and without margins, as
            // the first one did.
            Prefs.SetInterfaceScale(100);
            Screen.margins = default;
        }
        // Each fault carries its language, scale and window, so Distinct merges only repeats
        // within one such combination.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
