/*
 * Drives the mission controller of a loaded WorldScene by changing the save data, loading the
 * scene again and reading back what became of it. The scene must be built first, because
 * Controller and Info read statics that it fills. A prepared record takes effect only at
 * scene.Load, where saved missions are checked and bad ones replaced. The big-reward tests also
 * put a fixed moment into GameClock.now, so the hours they expect are exact.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Missions;

/// <summary>The running missions in the real scene: choice, saving, bad records, completion and the big-reward clock.</summary>
public class MissionControllerTests
{
    /// <summary>
    /// AddHours is plain arithmetic on a DateTime, so the hour counts below come out the same in
    /// any time zone.
    /// </summary>
    private static readonly DateTime NOW = new(2026, 3, 14, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Pins the settings that the expected numbers rest on: a cooldown of 24 hours and six
    /// completions for a big reward.
    /// </summary>
    private static WorldScene Scene() => new(tune: c =>
    {
        c.missionsAfterLevelX = 0;
        c.hoursBetweenBigRewards = 24f;
        c.completedMissionsForBigReward = 6;
    });

    /// <summary>
    /// Both are read anew on each use, so after scene.Load or Var.Load they give the current
    /// objects and not those from before.
    /// </summary>
    private static MissionController Controller => The.missionController!;
    private static Var.MissionInfo Info => Var.saveData.missionInfo;

    [Fact]
    public void The_first_missions_follow_the_preset_in_order_then_come_from_the_whole_catalogue()
    {
        using var scene = Scene();
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            var preset = Controller.missionPreset[d].missions;
            Assert.NotEmpty(preset);
            for (int n = 0; n < preset.Count; n++)
            {
                // The number of completed missions is the index into the preset: 0 gives the first
                // entry, 1 the second.
                Info.completedMissions[d] = n;
                Assert.Same(preset[n], Controller.GetNewMission(d).mission);
            }
            // One past the last index, so the preset is used up and missions are drawn at random.
            Info.completedMissions[d] = preset.Count;
            var drawn = Enumerable.Range(0, 40).Select(_ => Controller.GetNewMission(d)).ToList();
            Assert.All(drawn, pick => Assert.True(pick.mission.RunsAt(d) && Controller.allMissions.Contains(pick.mission)));
            Assert.All(drawn, pick => Assert.Equal(0, pick.status.completedAmount));
            // With only two equally likely missions, forty equal draws would come up about once in
            // 550 billion runs, so a failure means that the draw is not random.
            Assert.True(drawn.Select(p => p.mission).Distinct().Count() > 1, $"{d}: forty draws gave one mission");
        }
    }

    [Fact]
    public void A_fresh_record_gets_the_first_preset_missions_and_is_saved()
    {
        using var scene = Scene();
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            // Building the scene has already loaded the controller, so the empty record is filled
            // by now. The name in Info shows that the choice was also written into the save data.
            Assert.Same(Controller.missionPreset[d].missions[0], Controller.GetCurrentMission(d));
            Assert.Equal(Controller.missionPreset[d].missions[0].name, Info.missionProgress[d]!.missionName);
        }
    }

    // a saved status that cannot be played, and what the log names
    [Theory]
    [InlineData("NoSuchMission", 0, "is not in the catalogue")]
    [InlineData("WinLevels", 999, "has progress 999")]
    [InlineData("WinLevels", -3, "has progress -3")]
    [InlineData("BossGame", 0, "does not run at Easy")]
    public void A_bad_saved_mission_is_replaced_by_a_fresh_one_with_a_log_line(string name, int progress, string logged)
    {
        using var scene = Scene();
        Info.missionProgress[Mission.MissionDifficulty.Easy] = new Var.MissionStatus(progress, name);
        // Drops the lines from the first load, so the warning found below must come from loading
        // the bad record.
        Debug.recent.Clear();
        scene.Load();
        var mission = Controller.GetCurrentMission(Mission.MissionDifficulty.Easy)!;
        Assert.True(mission.RunsAt(Mission.MissionDifficulty.Easy));
        Assert.Equal(0, Controller.GetCurrentMissionProgress(Mission.MissionDifficulty.Easy).completedAmount);
        Assert.Equal(new Var.MissionStatus(0, mission.name).missionName, Info.missionProgress[Mission.MissionDifficulty.Easy]!.missionName);
        Assert.Equal(0, Info.missionProgress[Mission.MissionDifficulty.Easy]!.completedAmount);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains(name) && l.message.Contains(logged));
    }

    [Fact]
    public void Progress_survives_a_save_and_a_reload_from_the_file()
    {
        using var scene = Scene();
        var easy = Controller.GetCurrentMission(Mission.MissionDifficulty.Easy)!;
        // The next step reports a won game, which moves the progress only if the first easy
        // mission counts wins.
        Assert.IsType<CompleteXLevelsTracker>(easy.Tracker(Mission.MissionDifficulty.Easy));
        The.missionController!.Report(MissionEvent.GameWon);
        Controller.SaveMissionProgress();
        // Clears the value in memory, so the progress can come back only from the file.
        Info.missionProgress[Mission.MissionDifficulty.Easy] = null;
        Var.Load();
        scene.Load();
        // The mission is looked up by name in the reloaded controller, because easy was taken from
        // the controller before the reload.
        Assert.Same(Controller.GetMissionName(easy.name), Controller.GetCurrentMission(Mission.MissionDifficulty.Easy));
        Assert.Equal(1, Controller.GetCurrentMissionProgress(Mission.MissionDifficulty.Easy).completedAmount);
        // a new scene counts from zero again
        Assert.False(Controller.counts.gameWon);
    }

    // hours since the reward was taken (negative: a clock set back), available, hours left
    [Theory]
    [InlineData(1, false, 23)]
    [InlineData(24, true, 0)]
    [InlineData(30, true, 0)]
    [InlineData(-48, false, 24)]
    public void The_big_reward_cools_down_on_the_local_clock_and_never_longer_than_its_hours(int hoursAgo, bool available, int hoursLeft)
    {
        using var scene = Scene();
        GameClock.now = () => NOW;
        // A reward taken 1 hour ago leaves 24 - 1 = 23 hours, and one taken 30 hours ago leaves 0,
        // not -6. With -48 the time lies two days ahead; plain subtraction would give 72 hours,
        // but the wait is capped at 24.
        Info.bigRewardTakenOn = NOW.AddHours(-hoursAgo);
        var (open, left) = Controller.TimeUntilBigReward();
        Assert.Equal(available, open);
        Assert.Equal(TimeSpan.FromHours(hoursLeft), left);
        Assert.Equal(available, Var.MissionBigRewardAvailable());
    }

    [Fact]
    public void A_clock_set_back_restarts_the_cooldown_from_now_when_the_scene_loads()
    {
        using var scene = Scene();
        GameClock.now = () => NOW;
        Info.bigRewardTakenOn = NOW.AddDays(5);
        scene.Load();
        Assert.Equal(NOW, Info.bigRewardTakenOn);
        // Had the load kept the time five days ahead, the reward would still be closed at this
        // moment.
        GameClock.now = () => NOW.AddHours(24);
        Assert.True(Var.MissionBigRewardAvailable());
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(2, false)]
    public void A_completion_counts_towards_the_big_reward_only_while_it_is_available(int hoursAgo, bool counts)
    {
        using var scene = Scene();
        GameClock.now = () => NOW;
        Info.bigRewardTakenOn = NOW.AddHours(-hoursAgo);
        // One short of the six needed, so a completion that counts also makes the big reward due.
        Info.missionsCompletedTowardsBigReward = 5;
        Controller.BookCompletion(Mission.MissionDifficulty.Hard);
        // After 30 hours the reward is available and the count goes from 5 to 6; after 2 hours it
        // is cooling down and stays at 5. The two totals below rise in both cases.
        Assert.Equal(counts ? 6 : 5, Info.missionsCompletedTowardsBigReward);
        Assert.Equal(1, Info.overallCompletedMissions);
        Assert.Equal(1, Info.completedMissions[Mission.MissionDifficulty.Hard]);
        Assert.Equal(counts, MissionFlowUI.IsBigMissionRewardCompleted());
        // the replacement is the preset's second mission, and this match does not count for it
        var next = Controller.GetCurrentMission(Mission.MissionDifficulty.Hard)!;
        Assert.Same(Controller.missionPreset[Mission.MissionDifficulty.Hard].missions[1], next);
        The.missionController!.Report(MissionEvent.GameWon);
        // Coins are reported as well as a win, so a replacement that counted either of them would
        // show progress.
        The.missionController!.Report(MissionEvent.CoinsEarned, 400);
        next.SaveProgress(GameContext.Current.services, Mission.MissionDifficulty.Hard, false);
        Assert.Equal(0, Info.missionProgress[Mission.MissionDifficulty.Hard]!.completedAmount);
    }
}
