
namespace Kalder.Tests.Missions;

/// <summary>Each tracker against a prepared match: what it adds, and how a match is counted into its progress.</summary>
public class TrackerTests
{
    // A won match: 12 throws, 9 blocks, 24 coins, 2 hammers, 1 bomb, 3 knock-outs of which 1 a boss, stages of
    // 2 and 3 opponents, the lucky box opened, 2 of the player's blocks left, an opponent caught the disc.
    private static MissionCounts Won() => new()
    {
        gameWon = true, throwsDone = 12, blocksDestroyed = 9, coinsEarned = 24, timesMjolnirAcquired = 2, bombsHit = 1,
        kickedOutOpponents = 3, kickedOutBosses = 1, opponentsInThisLevel = { 2, 3 }, luckyBoxOpened = true,
        playerBlocksLeft = 2, enemyTouchedPuck = true,
    };

    /// <summary>
    /// Keeps the counters of the won match, so a difference between the two columns comes from
    /// losing alone. The -1 for blocks left is below any limit, so a tracker that compared only
    /// that number would wrongly accept a lost match.
    /// </summary>
    private static MissionCounts Lost()
    {
        var m = Won();
        m.gameWon = false;
        m.playerBlocksLeft = -1;
        return m;
    }

    /// <summary>
    /// Counters not set here are 0 and flags are false: no bomb, no hammer and no touch by an
    /// opponent, which the "Without" goals need.
    /// </summary>
    private static MissionCounts Spotless() => new() { gameWon = true, flawlessVictory = true, throwsDone = 5, playerBlocksLeft = 1, opponentsInThisLevel = { 1 } };

    private static MissionTracker Make(string kind, int parameter)
    {
        // KINDS holds factories, so each call gives a new tracker with no progress.
        var tracker = MissionTracker.KINDS[kind]();
        // Well above the largest count in the table, 24, so the cap cannot hide a wrong amount.
        tracker.requiredAmount = 100;
        // Kinds not listed here have no parameter, and the 0 in their rows is ignored.
        switch (tracker)
        {
            case EarnXCoinsFromOneGameTracker t: t.collectedCoinsToComplete = parameter; break;
            case GetMjolnirXTimesInOneGameTracker t: t.timesAcquiredToComplete = parameter; break;
            case HitXBombsInYGamesTracker t: t.bombsHitToTrigger = parameter; break;
            case KickOutXBossesInOneGameTracker t: t.kickedOutAmountToComplete = parameter; break;
            case WinAGameAgainstXOpponentsTracker t: t.opponentsToComplete = parameter; break;
            case WinAGameWithNoMoreThanXThrowsTracker t: t.maxThrowsToComplete = parameter; break;
            case WinAGameWithXBlocksLeftTracker t: t.blocksLeftToComplete = parameter; break;
        }
        return tracker;
    }

    // tracker, its parameter (0: none), what it adds for the won match, the lost one and the spotless win
    [Theory]
    [InlineData("CompleteXLevelsTracker", 0, 1, 0, 1)]
    [InlineData("DestroyXBlocksTracker", 0, 9, 9, 0)]
    [InlineData("EarnXCoinsFromOneGameTracker", 24, 1, 1, 0)]
    [InlineData("EarnXCoinsFromOneGameTracker", 25, 0, 0, 0)]
    [InlineData("EarnXCoinsTracker", 0, 24, 24, 0)]
    [InlineData("GetMjolnirXTimesInOneGameTracker", 2, 1, 1, 0)]
    [InlineData("GetMjolnirXTimesInOneGameTracker", 3, 0, 0, 0)]
    [InlineData("GetMjolnirXTimesTracker", 0, 2, 2, 0)]
    [InlineData("GetXFlawlessVictoriesTracker", 0, 0, 0, 1)]
    [InlineData("HitXBombsInYGamesTracker", 1, 1, 1, 0)]
    [InlineData("HitXBombsInYGamesTracker", 2, 0, 0, 0)]
    [InlineData("HitXBombsTracker", 0, 1, 1, 0)]
    [InlineData("KickOutXBossesInOneGameTracker", 1, 1, 1, 0)]
    [InlineData("KickOutXBossesInOneGameTracker", 2, 0, 0, 0)]
    [InlineData("KickOutXBossesTracker", 0, 1, 1, 0)]
    [InlineData("KickOutXOpponentsTracker", 0, 3, 3, 0)]
    [InlineData("OpenXLuckyBoxesTracker", 0, 1, 1, 0)]
    [InlineData("WinAGameAgainstXOpponentsTracker", 3, 1, 0, 0)]
    [InlineData("WinAGameAgainstXOpponentsTracker", 4, 0, 0, 0)]
    [InlineData("WinAGameWithNoMoreThanXThrowsTracker", 12, 1, 0, 1)]
    [InlineData("WinAGameWithNoMoreThanXThrowsTracker", 11, 0, 0, 1)]
    [InlineData("WinAGameWithXBlocksLeftTracker", 2, 1, 0, 1)]
    [InlineData("WinAGameWithXBlocksLeftTracker", 1, 0, 0, 1)]
    [InlineData("WinXGamesWithOneBlockTracker", 0, 0, 0, 1)]
    [InlineData("WinXGamesWithoutEnemyTouchingPuckTracker", 0, 0, 0, 1)]
    [InlineData("WinXGamesWithoutHittingBombTracker", 0, 0, 0, 1)]
    [InlineData("WinXGamesWithoutMjolnirTracker", 0, 0, 0, 1)]
    public void A_tracker_adds_what_its_goal_reads_from_the_match(string kind, int parameter, int won, int lost, int spotless)
    {
        // Paired rows test both sides of a limit: 24 coins meet a goal of 24 but not 25, and 12
        // throws pass a maximum of 12 but not 11. Opponents are not summed over the stages: 2 + 3
        // would reach a goal of 4, yet that row adds nothing, while a goal of 3 is met by the
        // larger stage.
        Assert.Equal(won, Make(kind, parameter).TrackCompletedAmount(Won()));
        Assert.Equal(lost, Make(kind, parameter).TrackCompletedAmount(Lost()));
        Assert.Equal(spotless, Make(kind, parameter).TrackCompletedAmount(Spotless()));
    }

    [Fact]
    public void Every_tracker_kind_is_in_the_table_above()
    {
        // The first value of each data row is the tracker's name, so the rows themselves tell
        // which kinds are covered.
        var tabled = typeof(TrackerTests).GetMethod(nameof(A_tracker_adds_what_its_goal_reads_from_the_match))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>().Select(a => (string)a.GetData(null!).First()[0]).ToHashSet();
        // Collects the concrete trackers from the assembly, so a new class is found even when
        // nobody registered it or gave it a row.
        var kinds = typeof(MissionTracker).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(MissionTracker)) && !t.IsAbstract).Select(t => t.Name);
        Assert.Equal(20, MissionTracker.KINDS.Count);
        Assert.Empty(kinds.Except(tabled));
        Assert.Empty(kinds.Except(MissionTracker.KINDS.Keys));
    }

    [Fact]
    public void A_count_is_added_whole_once_per_match_and_capped()
    {
        var tracker = new DestroyXBlocksTracker { requiredAmount = 40 };
        // 30 loaded and 30 from the match make 60, which is cut to the required 40 and gives a
        // share of 1.
        tracker.LoadProgress(30);
        var match = new MissionCounts { blocksDestroyed = 30 };
        var progress = tracker.TrackProgress(match);
        Assert.Equal(new Mission.Progress(1f, 40, 40), progress);
        Assert.True(tracker.tracked);
        // the same match again, and more blocks after it, add nothing more
        match.blocksDestroyed = 50;
        // This sets the amount back to 0 but leaves the tracker marked as tracked, so the 50
        // blocks add nothing.
        tracker.ResetProgress();
        Assert.Equal(0, tracker.TrackProgress(match).completedAmount);
    }

    [Fact]
    public void A_lost_match_with_nothing_to_add_stays_untracked_so_a_later_call_still_counts()
    {
        var tracker = new DestroyXBlocksTracker { requiredAmount = 40 };
        tracker.LoadProgress(5);
        var match = new MissionCounts();
        // Adding zero leaves the loaded 5 and does not use up the match, so the 3 blocks that
        // follow still count: 5 + 3 = 8.
        Assert.Equal(5, tracker.TrackProgress(match).completedAmount);
        Assert.False(tracker.tracked);
        match.blocksDestroyed = 3;
        Assert.Equal(8, tracker.TrackProgress(match).completedAmount);
        Assert.True(tracker.tracked);
    }

    [Fact]
    public void A_tracker_marked_not_to_track_ignores_the_match()
    {
        var tracker = new CompleteXLevelsTracker { requiredAmount = 3 };
        // Without this mark the won game would add 1.
        tracker.SetDontTrack();
        Assert.Equal(0, tracker.TrackProgress(new MissionCounts { gameWon = true }).completedAmount);
    }

    // a progress and the percentage the card shows: half to even
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.005f, "0%")]
    [InlineData(1f, "100%")]
    public void The_card_rounds_its_percentage_half_to_even(float amount, string shown) =>
        Assert.Equal(shown, MissionInfoUI.PercentText(amount));
}
