/*
 * Tests the debug menu and the developer console: when they may open, how the menu and the
 * settings card are drawn, and what cheats and commands do to the saved data. A test sets the
 * debug flag and builds its scene in one call to Scene, then opens the menu with DebugMenu.Enable,
 * or drives the console by DeveloperConsole.Execute or by typed keys. Results are read from
 * Var.saveData, from the save file or from the screens, after stepping the host where frames are
 * needed. The flags are static and the console view outlives a scene, so both are put back or
 * taken away at the end.
 */
using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>The debug menu and the developer console in the real game scene.</summary>
public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// Null until a test calls Scene, since the debug flag has to be chosen before the scene
    /// exists.
    /// </summary>
    private OptionsScene? s;
    /// <summary>
    /// Taken when the test instance is made, before Scene can overwrite the flag, so Dispose can
    /// restore the value it found.
    /// </summary>
    private readonly bool wasDebug = Debug.isDebugBuild;

    public void Dispose()
    {
        s?.Dispose();
        Debug.isDebugBuild = wasDebug;
        // The fps command flips this static flag, and a test that fails between its two calls
        // would leave it on.
        DeveloperConsole.showFps = false;
    }

    private OptionsScene Scene(bool debugBuild)
    {
        // Set before the scene is built, so code that reads the flag during loading already sees
        // the chosen build. The scene is also kept in the field, where Dispose finds it.
        Debug.isDebugBuild = debugBuild;
        return s = new OptionsScene();
    }

    // debug build, enableDebugInRelease -> the menu opens
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void The_debug_menu_opens_only_in_a_debug_build_or_when_release_allows_it(bool debugBuild, bool enableInRelease, bool opens)
    {
        var scene = Scene(debugBuild);
        scene.scene.logic.enableDebugInRelease = enableInRelease;
        DebugMenu.Enable();
        scene.host.Step();
        Assert.Equal(opens, DebugMenu.shown);
        // The menu is closed before the options are opened, so the second half of the test starts
        // from the main menu in each row.
        Screen<DebugMenu>().Close(false);
        // the options screen offers it only where it opens
        var options = scene.OpenOptions();
        Assert.Equal(opens, options.debugButton!.gameObject.activeSelf);
    }

    /// <summary>The level pill and the coin counter, shown on the main menu, are drawn under the debug menu, not over its title and buttons.</summary>
    [Fact]
    public void The_debug_menu_is_drawn_over_the_head_up_display()
    {
        var scene = Scene(true);
        DebugMenu.Enable();
        scene.host.StepSeconds(0.5f);
        // The list follows the order of drawing: a larger index is painted later and so lies on
        // top.
        var drawn = scene.host.core.uiPainter.Trace(scene.host.core).ToList();
        var menu = Screen<DebugMenu>().transform;
        int firstOfMenu = drawn.FindIndex(e => e.element.IsChildOf(menu));
        // FindIndex gives -1 when nothing of the menu is drawn, so that case is caught before the
        // number is used as a position.
        Assert.True(firstOfMenu >= 0);
        var hud = drawn.Select((e, i) => (e, i)).Where(x => x.e.canvas.rootCanvas.gameObject.name == GameUI.HUD_CANVAS).ToList();
        // Assert.All passes on an empty list, so there must be something of the head-up display to
        // compare.
        Assert.NotEmpty(hud);
        Assert.All(hud, x => Assert.True(x.i < firstOfMenu, $"{x.e.element.gameObject.name} of the head-up display is drawn over the debug menu"));
    }

    /// <summary>
    /// With the debug menu's button the settings card is taller than the window: it stays inside the window, clear of the
    /// banner, with its title whole, and its rows scroll to the button.
    /// </summary>
    [Fact]
    public void The_settings_card_with_the_debug_button_fits_the_window_and_scrolls_to_it()
    {
        var scene = Scene(true);
        var options = scene.OpenOptions();
        scene.host.StepSeconds(1f);
        Assert.True(options.debugButton!.gameObject.activeInHierarchy);
        var card = (RectTransform)options.transform.Find("Card")!;
        var stacked = card.gameObject.GetComponent<StackedCard>()!;
        Assert.True(stacked.scrolls);
        // The scale turns the banner's height from canvas units into pixels, the unit in which
        // Span measures the card.
        float h = EngineCore.Current.graphics.height, scale = card.gameObject.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;
        var (top, bottom) = Span(card);
        Assert.True(top >= 0f && bottom <= h - PelloraViews.BANNER_HEIGHT * scale, $"the card at {top:0}..{bottom:0} of {h:0}");
        var (titleTop, _) = Span((RectTransform)options.title!.transform);
        Assert.True(titleTop >= top, $"the title from {titleTop:0}, the card from {top:0}");
        // Far more than the rows can scroll. The card has to bring the offset back to the end of
        // its rows in the next two frames, or the button would not lie inside the card below.
        stacked.rowsHolder!.anchoredPosition = new System.Numerics.Vector2(0f, 10_000f);
        scene.host.Step(2);
        var (buttonTop, buttonBottom) = Span((RectTransform)options.debugButton.transform);
        Assert.True(buttonTop >= top && buttonBottom <= bottom, $"the debug button at {buttonTop:0}..{buttonBottom:0}, the card at {top:0}..{bottom:0}");
    }

    /// <summary>The top and bottom of an element on screen, downwards from the window's top.</summary>
    private static (float top, float bottom) Span(RectTransform rt)
    {
        // World corners have Y growing upwards, with corner 0 at the bottom left and corner 1 at
        // the top left. Taking them from the window height turns them round: in a window 1000
        // high, an element from 700 to 900 gives a top of 100 and a bottom of 300.
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        float h = EngineCore.Current.graphics.height;
        return (h - corners[1].Y, h - corners[0].Y);
    }

    [Fact]
    public void Opening_the_debug_menu_as_a_screen_does_nothing()
    {
        // Tries both ways in that other screens have, the static MenuScreen.Open and the menu's
        // own Open. Neither may show it or close the main menu; the other tests show it with
        // DebugMenu.Enable.
        var scene = Scene(true);
        MenuScreen.Open(Screen<DebugMenu>(), false);
        Screen<DebugMenu>().Open(true, true);
        scene.host.Step();
        Assert.False(DebugMenu.shown);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void The_no_ads_cheat_flips_with_its_label_and_close_hides_the_menu()
    {
        var scene = Scene(true);
        DebugMenu.Enable();
        var menu = Screen<DebugMenu>();
        Assert.Equal(DebugMenu.NO_ADS_OFF, menu.noAdsCheat!.text);
        scene.Press(ButtonOf(menu, "ToggleNoAdsCheatButton"));
        Assert.True(DebugMenu.noAdsCheatEnabled);
        // The label must follow the flag at the same press, so both are checked before the menu is
        // closed.
        Assert.Equal(DebugMenu.NO_ADS_ON, menu.noAdsCheat.text);
        scene.Press(ButtonOf(menu, "CloseButton"));
        Assert.False(DebugMenu.shown);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void Adding_a_token_brings_it_to_one_short_of_the_first_outfit_it_buys()
    {
        var scene = Scene(true);
        DebugMenu.Enable();
        var menu = Screen<DebugMenu>();
        menu.CurrencyTypeSwitched((int)CurrencyUI.CurrencyType.PinkGirlToken);
        // The price comes from the first skin sold for this token, so the test follows the game's
        // data. A skin may have no outfit settings, which the null check passes over.
        int price = The.resources!.pawnSkins.Select(p => p.outfitSettings).First(o => o?.currencyType == CurrencyUI.CurrencyType.PinkGirlToken)!.price;
        // Called twice to show that the price less one is a ceiling and not an amount added: with
        // a price of 10 the balance after both calls is 9.
        menu.AddCurrency();
        menu.AddCurrency();
        Assert.Equal(price - 1, Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.PinkGirlToken));
        // Coins have no such target. They grow by 1000 from whatever the balance is, so the
        // starting value is noted first.
        int coins = Var.saveData.currency.GetCoins();
        menu.CurrencyTypeSwitched((int)CurrencyUI.CurrencyType.Coins);
        menu.AddCurrency();
        Assert.Equal(coins + 1000, Var.saveData.currency.GetCoins());
    }

    [Fact]
    public void Unlock_all_builds_every_environment_to_its_last_stage_without_a_repair()
    {
        var scene = Scene(true);
        DebugMenu.Enable();
        var blueprints = The.world!.arenaEnvironmentController!.allBluePrints;
        // Cleared so that a message from loading the scene cannot be taken for one caused by the
        // unlock.
        Debug.recent.Clear();
        Screen<DebugMenu>().UnlockAll();
        scene.host.Step(3);
        Assert.DoesNotContain(Debug.recent, l => l.message.Contains("past its stages"));
        // The saved level must equal the blueprint's highest one exactly, so stopping short fails
        // as well as going past it. Basic is not compared.
        foreach (var (type, blueprint) in blueprints)
            if (type != World.EnvironmentType.Basic)
                Assert.Equal(blueprint.MaxLevel, Var.saveData.environmentStatus.environmentLevels[type]);
    }

    // command -> part of the answer; the coins, the pink tokens and the level afterwards (from 100 coins, 0 tokens, level 3)
    [Theory]
    [InlineData("coins 500", "Coins: 600", 600, 0, 2)]
    [InlineData("COINS -30", "Coins: 70", 70, 0, 2)]
    [InlineData("coins -1000", "Coins: 0", 0, 0, 2)]
    [InlineData("coins many", "Usage: coins N", 100, 0, 2)]
    [InlineData("coins 99999999", "Usage: coins N", 100, 0, 2)]
    [InlineData("tokens pink 3", "PinkGirlToken: 3", 100, 3, 2)]
    [InlineData("tokens 2", "DarkHeroToken: 2", 100, 2, 2)]
    [InlineData("tokens gold 2", "Unknown token 'gold'", 100, 0, 2)]
    [InlineData("level 6", "Level 6 is next", 100, 0, 5)]
    [InlineData("level 1", "Level 1 is next", 100, 0, 0)]
    [InlineData("level 0", "Usage: level N", 100, 0, 2)]
    [InlineData("jump", "Unknown command 'jump'", 100, 0, 2)]
    [InlineData("", "", 100, 0, 2)]
    public void A_console_command_does_what_it_says_or_nothing(string line, string answer, int coins, int pink, int overallLevel)
    {
        var scene = Scene(true);
        var currency = Var.saveData.currency;
        // The balances are written straight into the table, so each row starts from known numbers.
        // They are saved as well, because a refused command must leave 100 coins in the file too.
        currency.currencyStatus[CurrencyUI.CurrencyType.Coins] = 100;
        foreach (var t in new[] { CurrencyUI.CurrencyType.BullAnimalToken, CurrencyUI.CurrencyType.PinkGirlToken, CurrencyUI.CurrencyType.DarkHeroToken })
            currency.currencyStatus[t] = 0;
        Var.Save();

        string reply = DeveloperConsole.Execute(line);
        scene.host.StepSeconds(1f);

        // The row with an empty line expects an empty text, which any reply contains. What it
        // really checks is that nothing changed.
        Assert.Contains(answer, reply);
        // The stored level counts from zero: "level 6" stores 5, and the untouched value of 2 is
        // level 3. Coins stop at zero, so -1000 from 100 gives 0. A tokens command without a
        // colour also reaches the pink ones, which is why "tokens 2" expects 2 here.
        Assert.Equal((coins, pink, overallLevel), (Var.saveData.currency.GetCoins(), Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.PinkGirlToken), Var.saveData.levelPack.overallLevel));
        // Reads the file itself, since a balance changed only in memory would be lost at the next
        // start.
        Assert.Equal(coins, Var.ReadSaveFile(Var.SAVE_PATH).currency.GetCoins());
    }

    [Theory]
    [InlineData("screen OptionsScreen", "OptionsScreen")]
    [InlineData("screen ShopScreen", "ShopScreen")]
    public void The_screen_command_opens_a_screen_by_name(string line, string screen)
    {
        var scene = Scene(true);
        Assert.StartsWith("Opened", DeveloperConsole.Execute(line));
        scene.host.StepSeconds(1f);
        Assert.True(MenuScreen.GetByName(screen)!.open);
    }

    [Fact]
    public void An_unknown_screen_lists_the_known_ones_and_help_lists_every_command()
    {
        Scene(true);
        var reply = DeveloperConsole.Execute("screen Nowhere");
        Assert.Contains("Unknown screen 'Nowhere'", reply);
        Assert.Contains("OptionsScreen", reply);
        var help = DeveloperConsole.Execute("help");
        foreach (var command in new[] { "coins", "tokens", "level", "screen", "fps", "help" }) Assert.Contains(command, help);
        // one line a command, its use before what it does, never padded into columns the console's font cannot keep
        var lines = help.Split('\n');
        // One line for each of the six commands; adding a command means changing this count and
        // the list above.
        Assert.Equal(6, lines.Length);
        Assert.Contains("coins N: add N coins", help);
        Assert.All(lines, l => Assert.DoesNotContain("  ", l));
    }

    [Fact]
    public void The_backquote_opens_the_console_whose_typed_line_runs_on_return()
    {
        var scene = Scene(true);
        var view = DeveloperConsoleView.Ensure();
        int coins = Var.saveData.currency.GetCoins();
        Key(scene, KeyCode.BackQuote);
        Assert.True(DeveloperConsole.isOpen);

        // The leading backquote stands for the character that the opening key types and must not
        // end up in the line. The x is there for Backspace to delete, so what runs is "coins 25".
        scene.host.input.Type("`coins 25x");
        scene.host.Step();
        Key(scene, KeyCode.Backspace);
        Key(scene, KeyCode.Return);

        Assert.Contains("> coins 25\n", view.log!.text);
        Assert.Equal(coins + 25, Var.saveData.currency.GetCoins());
        Key(scene, KeyCode.BackQuote);
        Assert.False(DeveloperConsole.isOpen);
        UnityLike.Destroy(view);
    }

    [Fact]
    public void The_console_stays_shut_in_a_release_build()
    {
        var scene = Scene(false);
        // The view is made on purpose: the console then stays shut because of the build, and not
        // because nothing was there to open it.
        var view = DeveloperConsoleView.Ensure();
        Key(scene, KeyCode.BackQuote);
        Assert.False(DeveloperConsole.isOpen);
        // Asking for the console by name at launch is a second way in, and it is refused as well.
        Assert.False(ScreenOnLaunch.OpenByName(nameof(DeveloperConsole)));
        UnityLike.Destroy(view);
    }

    [Fact]
    public void The_frame_rate_display_shows_the_frames_of_real_time()
    {
        var scene = Scene(true);
        var view = DeveloperConsoleView.Ensure();
        Assert.Equal("Frame rate shown", DeveloperConsole.Execute("fps"));
        scene.host.StepSeconds(1.2f);
        Assert.True(view.fps!.gameObject.activeSelf);
        Assert.Equal("60 fps", view.fps.text);
        // The same command turns the display off again; the view takes this up on the next frame,
        // hence the step.
        DeveloperConsole.Execute("fps");
        scene.host.Step();
        Assert.False(view.fps.gameObject.activeSelf);
        UnityLike.Destroy(view);
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees both, and a second press of the same
    /// key, as for the backquote, counts as a new one.
    /// </summary>
    private static void Key(OptionsScene scene, KeyCode key)
    {
        scene.host.input.PressKey(key);
        scene.host.Step();
        scene.host.input.ReleaseKey(key);
        scene.host.Step();
    }
}

internal static class UnityLike
{
    /// <summary>The console view outlives scene loads: a test takes its own away.</summary>
    public static void Destroy(Behaviour b)
    {
        // Takes the whole object and not just the component, and at once: no frame follows in the
        // test that could carry out a delayed removal.
        EngineObject.DestroyImmediate(b.gameObject);
    }
}
