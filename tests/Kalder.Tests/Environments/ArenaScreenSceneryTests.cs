/*
 * Drives the arena screens inside a WorldScene and checks what is drawn, hidden or put back around
 * them. Scene writes the player level and the preview flags into the save data before loading, and
 * a test then usually opens the screen with Browse. The host has to be stepped after a press,
 * because opening, swiping and building take simulated time. Screen, Controller and Shown look up
 * the live objects at the moment of use, and Dispose ends the scene that the test made.
 */
using Kalder.Tests.Match;
using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>
/// What the arena screens put in the world: the featured powerup's model, the level's formations out of sight, and
/// the silent first look at the arenas (Arctic from player level 5 with the shipped environments).
/// </summary>
public sealed class ArenaScreenSceneryTests : IDisposable
{
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Loads the game at a player level and lets the menu settle for half a second. The save data
    /// is set before Load so that the level and menu are built from it; previewShown false leaves
    /// the first look at the arenas still to come.
    /// </summary>
    private WorldScene Scene(int playerLevel, bool previewShown = true)
    {
        // 1000 lies far above the player levels used here, so the daily screen does not come up
        // over the menu.
        scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        // The saved level counts from zero: player level 5, where Arctic opens, is stored as 4.
        Var.saveData.levelPack.overallLevel = playerLevel - 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = previewShown;
        scene.Load();
        scene.host.StepSeconds(0.5f);
        return scene;
    }

    private static ArenaEnvironmentScreen Screen => MenuScreen.GetMenuScreen<ArenaEnvironmentScreen>();
    private static ArenaEnvironmentController Controller => ArenaEnvironmentController.Instance!;
    /// <summary>
    /// The environment being looked at, which can differ from the saved current one: an unbuilt
    /// Arctic may be shown while Basic is still the one played in.
    /// </summary>
    private static EnvironmentType Shown => Controller.currentEnvironmentBlueprint!.type;

    /// <summary>
    /// Presses the button without stepping the host, so the caller must step before the screen can
    /// be relied on. The first-visit test uses this to check the saved flag straight after the
    /// press.
    /// </summary>
    private void Browse() => MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();

    /// <summary>
    /// Null counts as not visible, and so does an object with an inactive parent. A disabled
    /// renderer is not noticed here, which is why the formation tests look at Renderer.enabled
    /// themselves.
    /// </summary>
    private static bool Visible(Component? c) => c != null && c.gameObject.activeInHierarchy;

    [Fact]
    public void The_featured_powerup_is_an_inert_copy_that_turns_and_follows_the_shown_environment()
    {
        var s = Scene(5);
        Browse();
        s.host.StepSeconds(0.5f);
        var copy = Screen.powerup!;
        Assert.Equal("Freeze", copy.UI.uiName);
        // the world never lists it: no pawn or bot can pick it up
        Assert.DoesNotContain(copy, s.world.powerupsInWorld);
        Assert.False(copy.enabled);
        Assert.All(copy.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        Assert.True(copy.body == null || copy.body.isKinematic);

        float turn = Screen.powerUpTurn;
        var rotation = Screen.powerUpHolder!.rotation;
        s.host.StepSeconds(0.25f);
        // A lower bound worth two fixed steps of turning (0.2 x 10), so the test does not hang on
        // the exact number of steps run.
        Assert.True(Screen.powerUpTurn - turn > 0.2f * ArenaEnvironmentScreen.POWERUP_TURN * Time.fixedDeltaTime * 10f);
        Assert.NotEqual(rotation, Screen.powerUpHolder.rotation);

        // swiping on: one copy, of the new environment's powerup
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Desert);
        // The controller has changed environment by itself here, without a swipe; Refresh makes
        // the screen catch up and swap the model.
        Screen.Refresh();
        s.host.StepSeconds(0.1f);
        Assert.Equal("FireDisc", Screen.powerup!.UI.uiName);
        Assert.Equal(1, Screen.powerUpHolder.childCount);
        // The old copy may be gone or merely inactive; either passes.
        Assert.False(copy != null && copy.gameObject.activeInHierarchy);
        Assert.Contains("Fire Disc", Screen.powerUpName!.text);

        // leaving takes it away
        Screen.PlayButton();
        s.host.StepSeconds(0.5f);
        Assert.Null(Screen.powerup);
        Assert.False(Screen.powerUpHolder.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_powerup_model_drawn_over_the_interface_gives_way_to_the_coins_popup()
    {
        var s = Scene(5);
        // Adding the negative of the balance empties it, so that the 200 coin step below cannot be
        // paid and the popup must open.
        Var.saveData.currency.AddCoins(-Var.saveData.currency.GetCoins());
        Browse();
        s.host.StepSeconds(0.5f);
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Basic);
        Screen.Refresh();
        s.host.StepSeconds(0.1f);
        Assert.True(Screen.powerUpHolder!.gameObject.activeSelf);

        // Basic's next step costs 200: the popup offers coins over the screen
        Screen.UpgradeButton();
        s.host.StepSeconds(0.5f);
        Assert.True(MenuScreen.GetMenuScreen<GetMoreCurrencyScreen>().open);
        Assert.False(Screen.powerUpHolder.gameObject.activeSelf);
    }

    [Fact]
    public void The_strip_shows_each_environment_s_lock_and_progress_and_a_tap_swipes_to_it()
    {
        var s = Scene(5);
        // Set before Browse, so the strip finds step 2 when the screen opens.
        Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Basic] = 2;
        Browse();
        s.host.StepSeconds(0.5f);
        var icons = Screen.scrollingIcons;
        // Icons are looked up by the enum's number below, so the strip needs one icon per
        // environment in enum order.
        Assert.Equal(Enum.GetValues<EnvironmentType>().Length, icons.Count);
        // Arctic is open from level 5, Desert from 10
        Assert.False(Visible(icons[(int)EnvironmentType.Arctic].lockedIcon));
        Assert.True(Visible(icons[(int)EnvironmentType.Desert].lockedIcon));
        // Progress is a percentage while the bar runs from 0 to 1, hence the division; they are
        // compared to three decimals.
        Assert.Equal(Controller.GetEnvironmentProgress(EnvironmentType.Basic) / 100f, icons[(int)EnvironmentType.Basic].progressBar!.value, 3);
        Assert.Equal(0f, icons[(int)EnvironmentType.Arctic].progressBar!.value);

        icons[(int)Shown].Click();
        Assert.True(Screen.acceptInput, "a tap on the shown environment's icon does nothing");
        // Input is refused from the tap until the swipe ends. Beach is still locked at level 5,
        // yet it can be looked at, and the required level is shown.
        icons[(int)EnvironmentType.Beach].Click();
        Assert.False(Screen.acceptInput);
        Assert.True(s.host.StepUntil(() => Screen.acceptInput, 60 * 2), "the swipe never ended");
        Assert.Equal(EnvironmentType.Beach, Shown);
        Assert.True(Visible(Screen.requiredLevelHolder));
    }

    /// <summary>The renderers of the player's blocks and the opponents' formations, with whether they draw.</summary>
    private static List<(Renderer r, bool on)> FormationRenderers(World world) =>
        new[] { world.formationHolder!, world.stagesHolder! }.SelectMany(h => h.GetComponentsInChildren<Renderer>(true))
            .Select(r => (r, r.enabled)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_s_formations_are_out_of_sight_on_the_arena_screen_and_back_as_they_were_after(bool viaBack)
    {
        var s = Scene(5);
        // The list stores the enabled flags as they are now, next to the live renderers. After the
        // visit the stored flags are compared with the same renderers' current ones, so a renderer
        // that was off before must also come back off.
        var before = FormationRenderers(s.world);
        // Without a drawing renderer at the start, the check that all are hidden would pass
        // without proving anything.
        Assert.Contains(before, x => x.on);
        var blocks = s.world.playerBlockFormation!.GetComponentsInChildren<Block>().Select(b => b.transform.position).ToList();

        Browse();
        s.host.StepSeconds(0.5f);
        Assert.All(FormationRenderers(s.world), x => Assert.False(x.r.enabled));
        Assert.False(Visible(s.world.contentHolder));

        if (viaBack) Screen.BackButton(); else Screen.PlayButton();
        s.host.StepSeconds(0.5f);
        Assert.Equal(before.Select(x => x.on), before.Select(x => x.r.enabled));
        // only their look was switched: the blocks stand where they stood
        Assert.Equal(blocks, s.world.playerBlockFormation!.GetComponentsInChildren<Block>().Select(b => b.transform.position));
        Assert.True(Visible(s.world.contentHolder));
    }

    /// <summary>
    /// Finds the merged meshes that are drawing: enabled renderers with the batch name that hang
    /// directly under the world. Batches elsewhere in the tree are not counted.
    /// </summary>
    private static List<MeshRenderer> Batches(World world) =>
        world.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.gameObject.name == StaticBatch.BATCH_NAME && r.transform.parent == world.transform).ToList();

    [Fact]
    public void An_unbuilt_site_shows_no_merged_copy_of_the_arena_and_decoration_the_level_was_built_with()
    {
        var s = Scene(5);
        // the level merged Basic's arena and props into batches under the world
        Assert.NotEmpty(Batches(s.world));
        Browse();
        s.host.StepSeconds(0.5f);
        Assert.Equal(EnvironmentType.Arctic, Shown);
        Assert.Null(s.world.currentArena);
        // The batches hang under the world and not under the arena, so removing the arena alone
        // would leave Basic's walls and props drawn on the empty site.
        Assert.Empty(Batches(s.world));

        // back in the main menu Basic stands again, drawn from its own meshes
        Screen.BackButton();
        s.host.StepSeconds(0.5f);
        Assert.Equal("ArenaBasic", s.world.currentArena!.name.Replace("(Clone)", ""));
        Assert.Contains(s.world.currentArena.GetComponentsInChildren<MeshRenderer>(), r => r.enabled);
        Assert.Contains(s.world.arenaEnvironment!.GetComponentsInChildren<MeshRenderer>(), r => r.enabled);
    }

    [Fact]
    public void The_showcase_hides_the_formations_too()
    {
        var s = Scene(1);
        // The state is set directly, without the arena screen, so this covers hiding that does not
        // depend on Browse.
        s.logic.CurrentGameState = GameLogic.GameState.ArenaShowcase;
        s.host.StepSeconds(0.5f);
        Assert.All(FormationRenderers(s.world), x => Assert.False(x.r.enabled));
    }

    [Fact]
    public void The_first_visit_while_Arctic_is_locked_opens_silently_on_Basic_swipes_to_Arctic_then_shows_the_controls()
    {
        // Player level 2 is below Arctic's 5, and the preview has not been shown, which together
        // lead to the silent first look.
        var s = Scene(2, previewShown: false);
        Browse();
        Assert.True(Var.saveData.showedPreviewForEnvironments);
        Assert.True(s.host.StepUntil(() => Screen.open, 60 * 2));
        // Times from opening: 0.6 s is just before the swipe at 0.7 s; 0.9 s is past the change of
        // environment at 0.85 s; 1.2 s is after the swipe ends at 1.0 s but before the controls at
        // 1.5 s; 1.6 s is after them. Changing a delay in the screen means moving these steps too.
        s.host.StepSeconds(0.6f);
        Assert.True(Screen.openWithoutUI);
        Assert.Equal(EnvironmentType.Basic, Shown);
        Assert.False(Screen.acceptInput);
        Assert.False(Visible(Screen.backButton));
        Assert.False(Visible(Screen.playButton));

        // 0.7 s after opening it swipes to Arctic (0.15 s out, 0.15 s in), still without its controls
        s.host.StepSeconds(0.3f);
        Assert.Equal(EnvironmentType.Arctic, Shown);
        Assert.Equal("Arctic", Screen.arenaName!.text);
        s.host.StepSeconds(0.3f);
        Assert.False(Screen.acceptInput);
        Assert.False(Visible(Screen.backButton));

        // and 0.5 s after the swipe its controls come
        s.host.StepSeconds(0.4f);
        Assert.False(Screen.openWithoutUI);
        Assert.True(Screen.acceptInput);
        Assert.True(Visible(Screen.backButton));
        // Arctic is still locked at level 2, so its controls include the required level.
        Assert.True(Visible(Screen.requiredLevelHolder));

        // the next visit opens on Arctic at once
        Screen.BackButton();
        s.host.StepSeconds(0.5f);
        Browse();
        s.host.StepSeconds(0.3f);
        Assert.False(Screen.openWithoutUI);
        Assert.Equal(EnvironmentType.Arctic, Shown);
        Assert.True(Screen.acceptInput);
    }

    [Theory]
    [InlineData(EnvironmentType.Basic)]
    [InlineData(EnvironmentType.Arctic)]
    [InlineData(EnvironmentType.Desert)]
    [InlineData(EnvironmentType.Forest)]
    [InlineData(EnvironmentType.Beach)]
    public void Every_environment_builds_to_its_top_each_step_ending_with_the_controls_back(EnvironmentType type)
    {
        var s = Scene(25);
        // Far more than the steps cost, and level 25 opens all five environments, so neither price
        // nor lock can stop the loop below.
        Var.saveData.currency.AddCoins(100000);
        Browse();
        s.host.StepSeconds(0.5f);
        Screen.SwipeToSpecific((int)type, true);
        // Waiting for the type as well as for input makes a swipe that ends on another environment
        // fail here.
        Assert.True(s.host.StepUntil(() => Screen.acceptInput && Shown == type, 60 * 3), "the swipe never ended");
        var b = Controller.currentEnvironmentBlueprint!;
        while (b.Level < b.MaxLevel)
        {
            int level = b.Level;
            Screen.UpgradeButton();
            Assert.True(s.host.StepUntil(() => Screen.acceptInput, 60 * 20), $"the build from level {level} never ended");
            // Also guards the loop: a press that gave input back without raising the level would
            // fail here instead of repeating for ever.
            Assert.Equal(level + 1, b.Level);
        }
        Assert.True(Visible(Screen.playButton));
        Assert.Equal(100, Controller.GetEnvironmentProgress());
    }

    [Fact]
    public void The_bot_waits_out_the_first_look_then_swipes_back_to_build_Basic_and_plays()
    {
        var s = Scene(3, previewShown: false);
        // Sets the balance to exactly 250: enough for Basic's 200 coin step but not for the 350
        // one after it, so the bot is expected to stop at step 2.
        Var.saveData.currency.AddCoins(250 - Var.saveData.currency.GetCoins());
        // The counter is static and may already have been raised by another test, so the wait
        // compares it with its value here.
        int steps = BotScreenPresser.arenaSteps;
        s.TapEndScreens();
        Assert.True(s.host.StepUntil(() => Screen.open, 60 * 5), "the bot never opened the arena screen");
        Assert.True(Screen.openWithoutUI);
        Assert.True(s.host.StepUntil(() => BotScreenPresser.arenaSteps > steps, 60 * 10), "the bot never built");
        Assert.True(s.host.StepUntil(() => !Screen.open, 60 * 10), "the bot never left the arena screen");
        Assert.Equal(2, Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Basic]);
        Assert.Equal((int)EnvironmentType.Basic, Var.saveData.environmentStatus.currentEnvironment);
    }
}
