/*
 * Checks the game's states and counters around a match: the first state at start-up, losing and
 * continuing, the numbers in the analytics file, arena offers, the skippable delay and the disc
 * swap. Each test builds its own WorldScene from a level of one or two stages, and changes
 * Var.saveData first where the record decides the outcome. Time passes only through scene.host.
 * Some values are read back with Var.ReadSaveFile, to show that they reached the save file and not
 * just memory.
 */
using System.Numerics;
using System.Text.Json;

namespace Kalder.Tests.Match;

public class GameLogicTests
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));
    /// <summary>
    /// Two stages let a test clear the first one and still be inside the level.
    /// </summary>
    private static readonly string TWO_STAGES = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3", "Boss1"));

    /// <summary>
    /// Each value is a condition of the save record, set up before loading; NewPlayer leaves the
    /// fresh record as it is.
    /// </summary>
    public enum Start { NewPlayer, DailyDue, NewArenaAlreadyBuilt, NewArenaToShow }

    [Theory]
    [InlineData(Start.NewPlayer, GameLogic.GameState.MainMenu, false)]
    [InlineData(Start.DailyDue, GameLogic.GameState.DailyReward, false)]
    [InlineData(Start.NewArenaAlreadyBuilt, GameLogic.GameState.MainMenu, false)]
    [InlineData(Start.NewArenaToShow, GameLogic.GameState.ArenaShowcase, true)]
    public void The_first_state_follows_the_record(Start start, GameLogic.GameState expected, bool flagAfter)
    {
        using var scene = new WorldScene(ONE_STAGE);
        var save = Var.saveData;
        var arctic = Var.catalogue.environmentBlueprints[World.EnvironmentType.Arctic]!;
        switch (start)
        {
            case Start.DailyDue:
                save.levelPack.overallLevel = 3;
                break;
            case Start.NewArenaAlreadyBuilt:
            case Start.NewArenaToShow:
                // the daily reward would be due too: an arena to announce is decided first
                save.levelPack.overallLevel = arctic.lockedUntilLevel - 1;
                save.canShowNewArenaEnvironment = true;
                save.environmentStatus.environmentLevels[World.EnvironmentType.Arctic] = start == Start.NewArenaAlreadyBuilt ? 1 : 0;
                break;
        }
        // Load picks the first state from the record, so it must come after the changes above.
        // With the flag set, Arctic at level 1 leads to the main menu and clears the flag, while
        // level 0 shows the arena and leaves the flag standing.
        scene.Load();
        Assert.Equal(expected, scene.logic.CurrentGameState);
        Assert.Equal(flagAfter, Var.saveData.canShowNewArenaEnvironment);
        Assert.Equal(expected, GameUI.current!.shownState);
    }

    [Theory]
    [InlineData(Start.DailyDue)]
    [InlineData(Start.NewArenaToShow)]
    public void A_start_up_screen_leads_on_to_the_main_menu_by_its_back_button(Start start)
    {
        using var scene = new WorldScene(ONE_STAGE);
        var save = Var.saveData;
        save.levelPack.overallLevel = 3;
        if (start == Start.NewArenaToShow)
        {
            var arctic = Var.catalogue.environmentBlueprints[World.EnvironmentType.Arctic]!;
            save.levelPack.overallLevel = arctic.lockedUntilLevel - 1;
            save.canShowNewArenaEnvironment = true;
            save.environmentStatus.environmentLevels[World.EnvironmentType.Arctic] = 0;
        }
        scene.Load();
        Assert.NotEqual(GameLogic.GameState.MainMenu, scene.logic.CurrentGameState);
        // nothing but the screen's back button leaves the state, and a press on the arena is ignored meanwhile
        scene.host.StepSeconds(0.5f);
        var screen = MenuScreen.GetByName(GameUI.ScreenOfState(scene.logic.CurrentGameState, save.levelPack.overallLevel)!)!;
        // with a claim due the calendar's way on is its claim button (day 1's coins lead to the main menu)
        string leave = screen is DailyRewardScreen ? "ClaimButton" : "BackButton";
        // Single fails unless exactly one button of that name is on the screen. The tap then goes
        // through the input at the button's own press point, so the whole way from touch to state
        // is tested.
        var back = screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == leave);
        scene.host.input.Tap(ScreenParts.PressPoint(back));
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.MainMenu, 300));
        // Starting a match shows that no start-up screen still holds the game back.
        scene.StartMatch();
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
    }

    [Fact]
    public void Setting_the_state_it_already_has_does_nothing()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var logic = scene.logic;
        logic.CurrentGameState = GameLogic.GameState.Shop;
        Assert.Equal(GameLogic.GameState.Shop, GameUI.current!.shownState);
        // Moves only the UI to the main menu, while the logic stays at Shop. If setting Shop again
        // passed the change on, the UI would return to Shop; staying on the main menu proves that
        // nothing was sent.
        GameUI.current.GameStateSwitched(GameLogic.GameState.MainMenu);
        logic.CurrentGameState = GameLogic.GameState.Shop;
        Assert.Equal(GameLogic.GameState.MainMenu, GameUI.current.shownState);
    }

    [Fact]
    public void A_lost_match_can_be_continued_where_it_was_and_a_second_loss_counts_again()
    {
        using var scene = new WorldScene(TWO_STAGES);
        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        scene.FinishStageEntrance();
        // Sets both the record and the local to 50, so that the saved value after the first loss
        // can be checked as 49.
        float speed = Var.saveData.currentMaxMovementSpeed = 50f;

        scene.logic.GameOver();
        // The second call comes while the first loss is still running and must start nothing: one
        // sequence and one lost match are counted.
        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));
        Assert.Equal(1, scene.logic.lossSequencesStarted);
        Assert.Equal(1, Var.saveData.lostInARow);
        Assert.Equal(speed - 1f, Var.ReadSaveFile(scene.folder.SavePath).currentMaxMovementSpeed);
        Assert.Equal(1, Var.ReadSaveFile(scene.folder.SavePath).lostInARow);

        scene.logic.ContinueAfterLost();
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
        // currentStage counts from zero, so 1 is the second stage: continuing does not go back to
        // the first. The losses in a row are kept as well.
        Assert.Equal(1, scene.logic.currentLevel!.currentStage);
        Assert.Equal(1, Var.saveData.lostInARow);

        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));
        Assert.Equal(2, Var.saveData.lostInARow);
        Assert.Equal(2, scene.logic.lossSequencesStarted);
    }

    [Fact]
    public void Stage_and_level_events_carry_the_running_numbers()
    {
        using var scene = new WorldScene(TWO_STAGES);
        // The two start values differ so that the counters cannot be confused. Stage events carry
        // overallLevel + 1, here 5, with the stage counted from 1; level events carry the running
        // stage count, 10 + 1 = 11 for the first stage and 12 for the next.
        Var.saveData.levelPack.stageCount = 10;
        Var.saveData.levelPack.overallLevel = 4;
        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        scene.FinishStageEntrance();

        // The file holds one JSON object per line. An event without a stage property gets stage 0,
        // which is how the level events are matched below.
        var events = File.ReadAllLines(Path.Combine(scene.folder.dir, PelloraAnalytics.FILE))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (name: e.GetProperty("event").GetString(), stage: e.TryGetProperty("stage", out var s) ? s.GetInt32() : 0, level: e.GetProperty("level").GetInt32()))
            .ToList();
        Assert.Contains(("stage_completed", 1, 5), events);
        Assert.Contains(("level_completed", 0, 11), events);
        Assert.Contains(("stage_started", 2, 5), events);
        Assert.Contains(("level_started", 0, 12), events);
    }

    [Fact]
    public void An_arena_offer_that_is_not_due_counts_down_below_zero()
    {
        using var scene = new WorldScene(ONE_STAGE);
        // Two refused offers take the count from 0 to -1 and then -2, so it is not held at zero,
        // and the last value is in the save file too.
        Var.saveData.waitGamesBeforeOffer = 0;
        Assert.False(scene.logic.MakeArenaOffer());
        Assert.False(scene.logic.MakeArenaOffer());
        Assert.Equal(-2, Var.saveData.waitGamesBeforeOffer);
        Assert.Equal(-2, Var.ReadSaveFile(scene.folder.SavePath).waitGamesBeforeOffer);
        Assert.NotEqual(GameLogic.GameState.ArenaEnvironment, scene.logic.CurrentGameState);
    }

    [Fact]
    public void A_touch_ends_the_skippable_delay_on_its_frame()
    {
        using var scene = new WorldScene(ONE_STAGE);
        // Turns true only when the ten-second delay is over. It is still false after 30 frames but
        // true within two frames of the press, so the touch ended the delay and not the time.
        bool done = false;
        IEnumerator<object?> Run()
        {
            yield return GameLogic.DelayTime(10f);
            done = true;
        }
        scene.logic.StartCoroutine(Run());
        scene.host.Step(30);
        Assert.False(done);
        scene.host.input.PressPointer(new Vector2(270, 480));
        scene.host.Step(2);
        Assert.True(done);
        scene.host.input.ReleasePointer();
    }

    [Fact]
    public void Swapping_an_unknown_current_disc_falls_back_to_the_first_unlocked_one()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var skins = The.resources!.puckSkins;
        Assert.NotEmpty(skins);
        // With only the first skin unlocked, the fallback has a single possible answer.
        Var.saveData.unlockedPucks = new List<string> { skins[0].name };
        Var.saveData.currentPuck = "NoSuchDisc";
        scene.logic.SwapPuck();
        Assert.Equal(skins[0].name, Var.saveData.currentPuck);
        // The unknown name must also be reported in the log, and not just replaced.
        Assert.Contains(Debug.recent, l => l.message == "There is no such puck: NoSuchDisc");
    }
}
