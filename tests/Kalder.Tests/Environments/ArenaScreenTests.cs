/*
 * Covers buying, playing and declining on the arena screen, with results read from the save data,
 * the world and the buttons. Scene must run first, since the helpers work on the scene it stores.
 * A test then enters by Browse, as from the main menu, or by Offer, which sets the game state
 * directly and brings up the later button. Buy takes one step and waits for its build, so that
 * presses do not overlap.
 */
using Kalder.Tests.Match;
using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>
/// The arena screen in the real game scene with the shipped environments (Arctic from player level 5, Desert from 10;
/// Basic's steps 0, 200, 350..., Arctic's 0, 300, 500...), its buttons' handlers called as the buttons call them.
/// </summary>
public sealed class ArenaScreenTests : IDisposable
{
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Prepares the save data before Load. The caller's tune runs after the daily threshold is set
    /// and can therefore override it, and the preview counts as seen so that no silent first look
    /// delays the controls.
    /// </summary>
    private WorldScene Scene(int playerLevel, int coins, Action<PelloraGameConfig>? tune = null)
    {
        scene = new WorldScene(tune: c => { c.showDailyStartingAtLevel = 1000; tune?.Invoke(c); });
        Var.saveData.levelPack.overallLevel = playerLevel - 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = true;
        // Adds the difference, which may be negative, so the balance ends at exactly the asked
        // number whatever the record held.
        Var.saveData.currency.AddCoins(coins - Var.saveData.currency.GetCoins());
        scene.Load();
        scene.host.StepSeconds(0.5f);
        return scene;
    }

    private static ArenaEnvironmentScreen Screen => MenuScreen.GetMenuScreen<ArenaEnvironmentScreen>();
    private static ArenaEnvironmentController Controller => ArenaEnvironmentController.Instance!;
    /// <summary>
    /// The saved step of an environment, not the player's level: 0 is an unbuilt site, 1 has its
    /// arena standing, and higher numbers have stages built. Basic starts at 1.
    /// </summary>
    private static int Level(EnvironmentType type) => Var.saveData.environmentStatus.environmentLevels[type];

    private void Browse()
    {
        MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();
        scene!.host.StepSeconds(0.5f);
        Assert.True(Screen.open);
    }

    private void Offer()
    {
        // Comes before the state change, so the screen opens on the current environment and not on
        // another one that could grow.
        Controller.EnableOnlyCurrent();
        scene!.logic.CurrentGameState = GameLogic.GameState.ArenaEnvironment;
        scene.host.StepSeconds(0.5f);
        Assert.True(Screen.showLater);
    }

    /// <summary>Buys the next step of the shown environment and waits for its build to end.</summary>
    private void Buy()
    {
        Screen.UpgradeButton();
        // Input must be refused straight after the press; if it were not, the wait below could end
        // before the build had begun. The step must therefore be affordable, and tests of a
        // refused price press the button themselves.
        Assert.False(Screen.acceptInput);
        Assert.True(scene!.host.StepUntil(() => Screen.acceptInput, 60 * 10), "the build never ended");
    }

    [Fact]
    public void Unlocking_is_free_and_raises_the_arena_the_next_step_costs_coins_and_builds_the_stage()
    {
        var s = Scene(5, 1000);
        Browse();
        // Basic is the current one: the screen opens on the environment that can grow, Arctic
        Assert.Equal(EnvironmentType.Arctic, Controller.currentEnvironmentBlueprint!.type);
        Assert.Null(s.world.currentArena);

        Buy();
        Assert.Equal(1, Level(EnvironmentType.Arctic));
        // Arctic's first step costs 0, so the coins are untouched, but it does make Arctic the
        // current environment.
        Assert.Equal(1000, Var.saveData.currency.GetCoins());
        Assert.Equal((int)EnvironmentType.Arctic, Var.saveData.environmentStatus.currentEnvironment);
        Assert.Equal("ArenaArctic", s.world.currentArena!.name.Replace("(Clone)", ""));

        Buy();
        Assert.Equal(2, Level(EnvironmentType.Arctic));
        // The second step costs 300: 1000 - 300 = 700.
        Assert.Equal(700, Var.saveData.currency.GetCoins());
        var stage = s.world.arenaEnvironment!.GetComponent<EnvironmentUpgrade>()!;
        // every prop the step added stands built
        Assert.NotEmpty(stage.appearAnimationSequence);
        Assert.All(stage.appearAnimationSequence, pair => Assert.True(pair.prop!.gameObject.activeSelf));
        Assert.Equal(ArenaEnvironmentController.Progress(2, ArenaTemplates.STAGES - 1), Controller.GetEnvironmentProgress());
    }

    [Fact]
    public void A_price_beyond_the_coins_takes_nothing()
    {
        // Basic's next step costs 200, so 150 coins fall 50 short.
        Scene(5, 150);
        Browse();
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Basic);
        Screen.Refresh();
        Screen.UpgradeButton();
        // Gives a build that was wrongly started time to show up before the level and coins are
        // checked.
        scene!.host.StepSeconds(1f);
        Assert.Equal(1, Level(EnvironmentType.Basic));
        Assert.Equal(150, Var.saveData.currency.GetCoins());
    }

    [Fact]
    public void Playing_while_looking_at_an_unbuilt_site_keeps_the_current_environment_and_its_arena()
    {
        // Level 12 is past Desert's 10, so the site is open but not built, and no coins are needed
        // just to look.
        var s = Scene(12, 0);
        Browse();
        Screen.SwipeToSpecific((int)EnvironmentType.Desert, true);
        Assert.True(s.host.StepUntil(() => Screen.acceptInput, 120));
        Assert.Equal(EnvironmentType.Desert, Controller.currentEnvironmentBlueprint!.type);
        Assert.Null(s.world.currentArena);

        Screen.PlayButton();
        s.host.StepSeconds(0.5f);
        Assert.Equal(GameLogic.GameState.MainMenu, s.logic.CurrentGameState);
        // Looking at a site does not make it current; playing from there brings back Basic's
        // arena.
        Assert.Equal((int)EnvironmentType.Basic, Var.saveData.environmentStatus.currentEnvironment);
        Assert.Equal("ArenaBasic", s.world.currentArena!.name.Replace("(Clone)", ""));
        Assert.True(The.player!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// With a limit of 2 the play button appears once the second step is built. A limit of 0 never
    /// switches: after two steps buy and done are still there.
    /// </summary>
    [Theory]
    // steps after which the play button replaces buy and done; steps taken; controls shown (play, buy, later)
    [InlineData(2, 0, false, true, true)]
    [InlineData(2, 1, false, true, true)]
    [InlineData(2, 2, true, false, false)]
    [InlineData(0, 2, false, true, true)]
    public void The_offer_ends_in_play_after_the_set_number_of_steps(int playAfter, int steps, bool play, bool buy, bool later)
    {
        Scene(2, 5000, c => c.showPlayAfterXUpgrades = playAfter);
        Offer();
        for (int i = 0; i < steps; i++) Buy();
        Assert.Equal(1 + steps, Level(EnvironmentType.Basic));
        Assert.Equal(play, Screen.playButton!.gameObject.activeSelf);
        Assert.Equal(buy, Screen.buyUpgradeButton!.gameObject.activeSelf);
        Assert.Equal(later, Screen.showLaterButton!.gameObject.activeSelf);
        // The same button reads later while nothing has been bought and done after the first step.
        if (later)
            Assert.Equal(PelloraLocalizedText.GetLocalizedValue(steps == 0 ? "later" : "done"), Screen.showLaterButton.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_offers_later_button_fades_in_after_its_delay_and_stands_at_once_after_a_step()
    {
        Scene(2, 5000);
        Offer();
        var later = Screen.showLaterButton!;
        var group = later.GetComponent<CanvasGroup>()!;
        Assert.True(later.gameObject.activeSelf);
        // The button is active from the start but transparent and not clickable, so it holds its
        // place during the delay.
        Assert.Equal(0f, group.alpha);
        Assert.False(later.IsInteractable());
        // the offer names what it offers
        Assert.True(Screen.arenaName!.gameObject.activeInHierarchy);
        Assert.Equal(Controller.currentEnvironmentBlueprint!.title, Screen.arenaName.text);

        // Offer has already stepped 0.5 s, so this stops half a second short of the delay. The two
        // steps below reach the delay and then 0.6 s past it, where the button takes clicks
        // although it is at most half faded in.
        scene!.host.StepSeconds(ArenaEnvironmentScreen.LATER_DELAY - 1f);
        Assert.False(later.IsInteractable());
        // the back key waits for the later button as a click must
        The.gameUI!.ToggleEscape();
        scene.host.StepSeconds(0.5f);
        Assert.True(Screen.open);
        Assert.Equal(GameLogic.GameState.ArenaEnvironment, scene.logic.CurrentGameState);
        scene.host.StepSeconds(0.6f);
        Assert.True(later.IsInteractable());
        Assert.InRange(group.alpha, 0f, 0.5f);
        Assert.True(scene.host.StepUntil(() => group.alpha >= 1f, 60 * 5), "the later button never came up fully");

        Buy();
        Assert.Equal(1f, group.alpha);
        Assert.True(later.IsInteractable());
        Assert.Equal(PelloraLocalizedText.GetLocalizedValue("done"), later.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_step_taken_while_later_still_fades_in_stops_the_fade_and_shows_done()
    {
        Scene(2, 5000);
        Offer();
        Buy();
        var later = Screen.showLaterButton!;
        Assert.Equal(1f, later.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(later.IsInteractable());
        // Runs past the moment the fade would have begun; one left running would pull the alpha
        // down from 1 again.
        scene!.host.StepSeconds(ArenaEnvironmentScreen.LATER_DELAY + 1f);
        Assert.Equal(1f, later.GetComponent<CanvasGroup>()!.alpha);
    }

    [Theory]
    // steps taken before leaving the offer, wait before the next offer
    [InlineData(0, 7)]
    [InlineData(1, 0)]
    public void Declining_the_offer_before_any_step_waits_some_levels_for_the_next(int steps, int wait)
    {
        Scene(2, 5000, c => c.waitGamesBeforeUpgradeOffer = 7);
        // Cleared after loading, so a 7 found at the end can only come from declining.
        Var.saveData.waitGamesBeforeOffer = 0;
        Offer();
        for (int i = 0; i < steps; i++) Buy();
        // Leaving without a step stores the configured wait of 7; after one step the wait stays at
        // 0.
        Screen.LaterOrDoneButton();
        Assert.Equal(wait, Var.saveData.waitGamesBeforeOffer);
    }

    [Fact]
    public void With_three_advertisements_per_step_the_first_shows_one_of_three_and_the_third_earns_it()
    {
        Scene(5, 0);
        Browse();
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Arctic);
        Controller.currentEnvironmentBlueprint!.settings!.adsPerUpgrade = new() { 1, 2, 3 };
        // At step 2 the third entry of the list applies, so the next step needs three
        // advertisements.
        Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Arctic] = 2;
        Screen.Refresh();
        // Returns true only on the call that completes the count: 1/3 and 2/3 give false, the
        // third gives true and sets the stored count back to 0 for the step after.
        Assert.False(Screen.UpdateAdUpgradeAmount(true));
        Assert.Equal("1/3", Screen.upgradeAmountText!.text);
        Assert.Equal((3, 1), (Screen.adPips!.count, Screen.adPips.filled));
        Assert.False(Screen.UpdateAdUpgradeAmount(true));
        Assert.Equal("2/3", Screen.upgradeAmountText.text);
        Assert.True(Screen.UpdateAdUpgradeAmount(true));
        Assert.Equal(0, Var.saveData.environmentStatus.watchedEnvironmentAds[EnvironmentType.Arctic]);
    }
}
