/*
 * Plays a match to its end or opens a screen, then compares what the mission cards and the
 * big-reward bar show with the save data. Scene builds the game with a fixed clock and keeps other
 * end-screen offers away. A test then writes saved missions into Info and calls scene.Load, so
 * that the controller takes them up before the match starts. WinTheLevel and WaitForContinue then
 * run the match and the end-screen sequence. The language is static, so Dispose resets it after
 * each test.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Missions;

/// <summary>The mission cards and the big-reward bar on the end screens, the pause screen and the missions screen.</summary>
public class MissionScreenTests : IDisposable
{
    /// <summary>
    /// Two levels with one stage each, so breaking a single formation wins the match. They are
    /// joined by a comma because Levels takes them as one text.
    /// </summary>
    private static readonly string ONE_LEVEL = WorldScene.Levels("", string.Join(",",
        WorldScene.Level("Level1", "Default", "Row3"), WorldScene.Level("Level2", "Default", "Row3")));

    private static readonly DateTime NOW = new(2026, 3, 14, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit calls this after each test case. The language is reset before the tables are reloaded,
    /// so that the texts of the language under test do not stay in them.
    /// </summary>
    public void Dispose()
    {
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    /// <summary>
    /// The default of 48 hours is past the 24-hour cooldown, so the big reward is available; a test
    /// passes fewer than 24 to get the countdown instead.
    /// </summary>
    private static WorldScene Scene(float hoursSinceBigReward = 48f)
    {
        var scene = new WorldScene(ONE_LEVEL, c =>
        {
            c.missionsAfterLevelX = 0;
            // The tests play at level 1, far below 1000, so the lucky box, the rating request and
            // the daily offer do not get between the match and the screens checked here.
            c.firstShowLuckyBox = 1000;
            c.rate_us_after_level = 1000;
            c.showDailyStartingAtLevel = 1000;
            c.completedMissionsForBigReward = 6;
            c.hoursBetweenBigRewards = 24f;
        });
        GameClock.now = () => NOW;
        Var.saveData.levelPack.overallLevel = 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.missionInfo.bigRewardTakenOn = NOW.AddHours(-hoursSinceBigReward);
        return scene;
    }

    private static Var.MissionInfo Info => Var.saveData.missionInfo;

    /// <summary>
    /// Must follow scene.Load when a test has prepared missions, as the match counts towards
    /// whatever the controller holds when it is played.
    /// </summary>
    private static void WinTheLevel(WorldScene scene)
    {
        scene.StartMatch();
        scene.FinishStageEntrance();
        scene.BreakAll(scene.Opponents);
    }

    private static LevelCompleteScreen WaitForContinue(WorldScene scene)
    {
        var complete = MenuScreen.GetMenuScreen<LevelCompleteScreen>();
        // The button must be both usable and visible, which comes only after the reward sequence
        // has played. The limit is 2400 steps, 40 seconds at 60 a second.
        Assert.True(scene.host.StepUntil(() => complete.open && complete.continueButton!.interactable && complete.continueButton.gameObject.activeInHierarchy, 60 * 40),
            "the level-complete screen never offered its continue button");
        return complete;
    }

    [Fact]
    public void Two_missions_completed_in_one_won_match_pay_fly_their_check_marks_and_are_replaced()
    {
        using var scene = Scene();
        // one win short of the easy and medium "win levels" missions
        Info.missionProgress[Mission.MissionDifficulty.Easy] = new Var.MissionStatus(2, "WinLevels");
        Info.missionProgress[Mission.MissionDifficulty.Medium] = new Var.MissionStatus(5, "WinLevels");
        // One point is lit before the match, so the two completions should bring the count to 3.
        Info.missionsCompletedTowardsBigReward = 1;
        scene.Load();
        // Read after the load and before the match, so the difference below holds only what this
        // match paid.
        int coinsBefore = Var.saveData.currency.GetCoins();

        WinTheLevel(scene);
        var complete = WaitForContinue(scene);
        var flow = complete.missionFlow!;
        Assert.True(flow.sequenceDone);
        Assert.True(flow.rewardHolderVisible, "a completion while the big reward is available shows the bar");

        Assert.Equal(1, Info.completedMissions[Mission.MissionDifficulty.Easy]);
        Assert.Equal(1, Info.completedMissions[Mission.MissionDifficulty.Medium]);
        Assert.Equal(0, Info.completedMissions[Mission.MissionDifficulty.Hard]);
        Assert.Equal(3, Info.missionsCompletedTowardsBigReward);
        int fieldCoins = The.missionController!.coinsEarned;
        // The two missions pay 60 + 120 = 180. Coins earned in play may be in the balance too, so
        // with 12 of them anything from 180 to 192 passes.
        Assert.InRange(Var.saveData.currency.GetCoins() - coinsBefore, 60 + 120, 60 + 120 + fieldCoins);

        // both check marks landed on the next free points; the third point is the one lit before
        var bar = flow.rewardHolder!;
        Assert.Equal(new[] { true, true, true, false, false, false }, bar.rewardPoints.Select(p => p.activated));
        // After the flight and the replacement, no card may still show a check mark, since the new
        // missions are not complete.
        Assert.All(flow.missionHolder!.missions, c => Assert.False(c.completeGraphics!.gameObject.activeSelf));
        // the replacements are the presets' second entries, untouched by this match, and the cards show them
        var controller = The.missionController!;
        foreach (var d in new[] { Mission.MissionDifficulty.Easy, Mission.MissionDifficulty.Medium })
        {
            var next = controller.GetCurrentMission(d)!;
            Assert.Same(controller.missionPreset[d].missions[1], next);
            Assert.Equal(next.name, Info.missionProgress[d]!.missionName);
            Assert.Equal(0, Info.missionProgress[d]!.completedAmount);
            // The cards stand in the order of the difficulty enum, so its number picks the card.
            Assert.Equal(next.GetLocalizedMissionDescription(d), flow.missionHolder.missions[(int)d].descriptionText!.text);
        }

        // the hard mission counted the win too, and the restart saves it once more without adding
        int hard = Info.missionProgress[Mission.MissionDifficulty.Hard]!.completedAmount;
        Assert.Equal(1, hard);
        // Kept so that the wait below can tell the fresh scene's logic from this one;
        // The.gameLogic may be null in between.
        var logic = scene.logic;
        scene.TapEndScreens();
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 600), "continue made no fresh scene");
        Assert.Equal(hard, Info.missionProgress[Mission.MissionDifficulty.Hard]!.completedAmount);
    }

    [Fact]
    public void During_the_cooldown_a_completed_mission_pays_but_its_check_mark_stays_and_the_bar_counts_down()
    {
        using var scene = Scene(hoursSinceBigReward: 2f);
        Info.missionProgress[Mission.MissionDifficulty.Easy] = new Var.MissionStatus(2, "WinLevels");
        scene.Load();
        WinTheLevel(scene);
        var flow = WaitForContinue(scene).missionFlow!;
        Assert.Equal(1, Info.completedMissions[Mission.MissionDifficulty.Easy]);
        // The completion is booked for its difficulty, but it does not count towards a big reward
        // that is still cooling down.
        Assert.Equal(0, Info.missionsCompletedTowardsBigReward);
        Assert.False(flow.rewardHolderVisible);
        Assert.All(flow.rewardHolder!.rewardPoints, p => Assert.False(p.activated));
        Assert.True(flow.rewardHolder.timerContent!.activeSelf);
        // the clock stands still in the test: 24 h cooldown, taken 2 h ago
        Assert.Equal("New in 22:00:00", flow.rewardHolder.timerText!.text);
    }

    [Fact]
    public void A_due_big_reward_turns_the_continue_button_into_the_big_reward_box()
    {
        using var scene = Scene();
        Info.missionProgress[Mission.MissionDifficulty.Easy] = new Var.MissionStatus(2, "WinLevels");
        // The easy mission goes from 2 to 3 wins and is completed, which raises this from 5 to 6
        // and makes the reward due.
        Info.missionsCompletedTowardsBigReward = 5;
        scene.Load();
        WinTheLevel(scene);
        var complete = WaitForContinue(scene);
        Assert.True(complete.missionFlow!.rewardHolder!.completed);
        Assert.True(MissionFlowUI.IsBigMissionRewardCompleted());
        scene.TapEndScreens();
        // Scene keeps the ordinary lucky box away until level 1000, so reaching this state comes
        // from the big reward; the type check below confirms it.
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LuckyBox, 600));
        Assert.Equal(LuckyBox.LuckyBoxType.MissionBigReward, MenuScreen.GetMenuScreen<LuckyBoxScreen>().luckyBoxType);
    }

    [Fact]
    public void A_lost_match_that_adds_nothing_shows_the_cards_still_and_the_banner()
    {
        using var scene = Scene();
        scene.Load();
        // Copied as plain numbers before the match, because the records themselves may change
        // while it runs.
        var before = Enum.GetValues<Mission.MissionDifficulty>().Select(d => Info.missionProgress[d]!.completedAmount).ToArray();
        scene.StartMatch();
        scene.FinishStageEntrance();
        // The match is ended directly with no block broken, so no mission has anything to count.
        scene.logic.GameOver();
        var over = MenuScreen.GetMenuScreen<GameOverScreen>();
        // 1200 steps are 20 seconds at 60 a second.
        Assert.True(scene.host.StepUntil(() => over.missionFlow!.sequenceDone, 60 * 20), "the lost match's missions sequence never ended");
        Assert.True(Pellora.crossPromotionVisible);
        Assert.Equal(before, Enum.GetValues<Mission.MissionDifficulty>().Select(d => Info.missionProgress[d]!.completedAmount));
        Assert.All(over.missionFlow!.missionHolder!.missions, c => Assert.False(c.completed));
        Assert.True(scene.host.StepUntil(() => over.continueButton!.interactable, 120));
    }

    [Theory]
    [MemberData(nameof(Sdk.TextLanguageData.All), MemberType = typeof(Sdk.TextLanguageData))]
    public void Every_mission_description_and_the_bar_fit_their_cards(string language)
    {
        using var scene = Scene();
        Pellora.language = language;
        // The tables must be reloaded after the language is set and before the scene loads, so
        // that its texts are made in that language.
        PelloraLocalizedText.ReloadTables();
        scene.Load();
        var screen = MenuScreen.GetMenuScreen<MissionsScreen>();
        screen.gameObject.SetActive(true);
        var controller = The.missionController!;
        // Problems are gathered instead of asserted one at a time, so a single run lists each text
        // that does not fit.
        var problems = new List<string>();
        foreach (var mission in controller.allMissions)
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>().Where(mission.RunsAt))
        {
            // Puts the mission straight into the controller, past the normal choice, so that even
            // missions seldom drawn are measured.
            controller.currentMissions[d] = mission;
            screen.Refresh();
            // One frame lets the refreshed card lay itself out before it is measured.
            scene.host.Step();
            problems.AddRange(TextFit.CheckAll(screen.missionHolder!.gameObject).Select(p => $"{mission.name} {d}: {p}"));
        }
        // the countdown and the caption
        Info.bigRewardTakenOn = NOW.AddHours(-1);
        screen.Refresh();
        scene.host.Step();
        problems.AddRange(TextFit.CheckAll(screen.rewardHolder!.gameObject).Select(p => $"timer: {p}"));
        Info.bigRewardTakenOn = NOW.AddDays(-2);
        screen.Refresh();
        scene.host.Step();
        problems.AddRange(TextFit.CheckAll(screen.rewardHolder.gameObject).Select(p => $"caption: {p}"));
        Assert.Empty(problems);
    }

    [Fact]
    public void The_pause_screen_reads_out_the_running_missions()
    {
        using var scene = Scene();
        Info.missionProgress[Mission.MissionDifficulty.Easy] = new Var.MissionStatus(1, "WinLevels");
        scene.Load();
        scene.StartMatch();
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        pause.Open(false, true);
        scene.host.Step();
        var card = pause.missionHolder!.missions[0];
        Assert.True(pause.missionHolder.gameObject.activeInHierarchy);
        Assert.Equal("33%", card.missionProgressText!.text);
        // One win of three is 0.3333, which the label rounds to 33% while the bar keeps the
        // fraction; it is compared to four decimals.
        Assert.Equal(1f / 3f, card.progresBar!.value, 4);
        Assert.Equal(The.missionController!.GetCurrentMission(Mission.MissionDifficulty.Easy)!.GetLocalizedMissionDescription(Mission.MissionDifficulty.Easy),
            card.descriptionText!.text);
        pause.Close(false);
    }
}
