using Kalder.Tests.Save;
using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>
/// The environments' level rules on a controller of five blueprints with stated prices, advertisement counts and
/// required levels, over a throw-away save record.
/// </summary>
public sealed class EnvironmentRuleTests : IDisposable
{
    private readonly SaveTestFolder folder = new();
    private readonly KalderApp game;
    private readonly HeadlessHost host;
    private readonly ArenaEnvironmentController controller;

    public EnvironmentRuleTests()
    {
        game = new KalderApp(folder.game, tuning: new PelloraGameConfig());
        host = game.Headless();
        host.core.MakeCurrent();
        var go = new GameObject("Environments");
        controller = go.AddComponent<ArenaEnvironmentController>();
        Var.saveData.environmentStatus = new Var.EnvironmentStatus
        {
            environmentLevels = new EnvironmentLevels { [EnvironmentType.Basic] = 1 },
            watchedEnvironmentAds = new EnvironmentLevels(),
        };
        // required player levels 1, 5, 10, 15, 20; every step 100 coins and 2 advertisements
        foreach (var type in Enum.GetValues<EnvironmentType>())
            Set(type, (int)type * 5 == 0 ? 1 : (int)type * 5, new() { 100 }, new() { 2 });
    }

    public void Dispose()
    {
        EngineObject.Destroy(controller.gameObject);
        game.Dispose();
        folder.Dispose();
    }

    private ArenaEnvironmentBlueprint Set(EnvironmentType type, int lockedUntil, List<int>? costs, List<int>? ads, int stages = ArenaTemplates.STAGES)
    {
        var b = ArenaEnvironmentBlueprint.For(type, new ArenaEnvironmentBlueprint.ArenaEnvironmentSettings(type, lockedUntil, costs, ads));
        b.stageCount = stages;
        controller.allBluePrints[type] = b;
        return b;
    }

    private static void Build(EnvironmentType type, int level) => Var.saveData.environmentStatus.environmentLevels[type] = level;

    private static void PlayerLevel(int level)
    {
        var pack = Var.saveData.levelPack;
        pack.overallLevel = level - 1;
        Var.saveData.levelPack = pack;
    }

    [Theory]
    // costs, level, coin price of the next step
    [InlineData(new[] { 100, 250 }, 0, 0)]    // unlocking is free
    [InlineData(new[] { 100, 250 }, 1, 250)]
    [InlineData(new[] { 100, 250 }, 3, 250)]  // past the list: its last entry
    [InlineData(new[] { -1, 250 }, 0, -1)]    // a negative entry blocks even the free unlock
    [InlineData(new[] { 100, -1 }, 2, -1)]
    public void The_price_of_a_step_is_indexed_by_the_level(int[] costs, int level, int price)
    {
        var b = Set(EnvironmentType.Arctic, 1, costs.ToList(), new() { 1 });
        Build(EnvironmentType.Arctic, level);
        Assert.Equal(price, b.NextStepPrice());
        Assert.Equal(price >= 0, b.CanStep());
    }

    [Theory]
    // advertisements per step, advertisements watched in a row, the one that earns the step (0: none)
    [InlineData(new[] { 0 }, 1, 1)]
    [InlineData(new[] { 1 }, 1, 1)]
    [InlineData(new[] { 3 }, 3, 3)]
    [InlineData(new[] { 3 }, 2, 0)]
    [InlineData(new[] { 2, 5 }, 2, 2)]  // at level 0 the first entry counts
    public void Watched_advertisements_count_toward_the_step_and_start_again_once_earned(int[] ads, int watchedInARow, int earnedAt)
    {
        var b = Set(EnvironmentType.Basic, 1, new() { 100 }, ads.ToList());
        Build(EnvironmentType.Basic, 0);
        int earned = 0;
        for (int i = 1; i <= watchedInARow; i++)
            if (b.WatchedAd() && earned == 0) earned = i;
        Assert.Equal(earnedAt, earned);
        int expectedLeft = earnedAt > 0 ? watchedInARow - earnedAt : watchedInARow;
        Assert.Equal(expectedLeft, b.GetAdCost().watched);
    }

    [Theory]
    // level, maximum level, percentage: level / maximum rounded, then snapped to fives (3 and 4 up)
    [InlineData(0, 3, 0)]
    [InlineData(1, 3, 35)]
    [InlineData(2, 3, 65)]
    [InlineData(3, 3, 100)]
    [InlineData(1, 4, 25)]
    [InlineData(1, 6, 15)]   // 17 snaps down
    [InlineData(1, 7, 15)]   // 14 snaps up
    [InlineData(1, 8, 10)]   // 12.5 rounds to even (12), then down
    [InlineData(0, 0, 0)]
    public void Progress_is_a_snapped_percentage_of_the_maximum(int level, int max, int percent) =>
        Assert.Equal(percent, ArenaEnvironmentController.Progress(level, max));

    [Fact]
    public void Four_stages_read_0_35_65_100_and_two_stages_reach_100_at_once()
    {
        Set(EnvironmentType.Arctic, 1, new() { 100 }, new() { 1 }, stages: 4);
        var two = Set(EnvironmentType.Desert, 1, new() { 100 }, new() { 1 }, stages: 2);
        var seen = new List<int>();
        for (int level = 0; level <= 3; level++)
        {
            Build(EnvironmentType.Arctic, level);
            seen.Add(controller.GetEnvironmentProgress(EnvironmentType.Arctic));
        }
        Assert.Equal(new[] { 0, 35, 65, 100 }, seen);
        Build(EnvironmentType.Desert, 1);
        Assert.Equal(1, two.MaxLevel);
        Assert.Equal(100, controller.GetEnvironmentProgress((int)EnvironmentType.Desert));
    }

    [Fact]
    public void A_negative_required_level_keeps_an_environment_locked_and_never_upgradable()
    {
        PlayerLevel(99);
        var never = Set(EnvironmentType.Beach, -1, new() { 100 }, new() { 1 });
        Assert.False(never.IsUnlocked());
        Assert.True(never.ShownLocked());
        Assert.False(never.CanStep());
        Assert.Equal(EnvironmentType.Forest, controller.FindLatestUpgradableEnvironment()?.type);
        // a built one stays a candidate: the lock is about availability, not the build
        Build(EnvironmentType.Beach, 1);
        Assert.Equal(EnvironmentType.Forest, controller.FindLatestUpgradableEnvironment()?.type);
    }

    [Theory]
    // player level, built levels Basic..Beach, the latest environment that can still grow (-1: none)
    [InlineData(1, new[] { 1, 0, 0, 0, 0 }, 0)]
    [InlineData(5, new[] { 1, 0, 0, 0, 0 }, 1)]   // reached Arctic: unbuilt but available
    [InlineData(3, new[] { 4, 1, 0, 0, 0 }, 1)]   // Arctic built before: still a candidate
    [InlineData(20, new[] { 4, 4, 4, 4, 4 }, -1)]
    [InlineData(20, new[] { 2, 4, 4, 4, 4 }, 0)]
    public void The_latest_upgradable_environment_walks_from_the_last_type(int playerLevel, int[] levels, int expected)
    {
        PlayerLevel(playerLevel);
        for (int i = 0; i < levels.Length; i++) Build((EnvironmentType)i, levels[i]);
        Assert.Equal(expected, controller.FindLatestUpgradableEnvironment() is { } b ? (int)b.type : -1);
    }

    [Fact]
    public void The_arena_screen_opens_on_Basic_first_then_on_the_locked_Arctic_then_on_what_can_grow()
    {
        PlayerLevel(2);
        Assert.True(controller.ArticArenaIsLocked());
        Assert.Equal(EnvironmentType.Basic, controller.BrowsingStart()?.type);
        Assert.True(Var.saveData.showedPreviewForEnvironments);
        Assert.Equal(EnvironmentType.Arctic, controller.BrowsingStart()?.type);

        // once Arctic is reachable: the current environment, unless it is Basic or complete
        PlayerLevel(12);
        Build(EnvironmentType.Arctic, 2);
        Var.saveData.environmentStatus.currentEnvironment = (int)EnvironmentType.Arctic;
        Assert.Equal(EnvironmentType.Arctic, controller.BrowsingStart()?.type);
        Build(EnvironmentType.Arctic, ArenaTemplates.STAGES - 1);
        Assert.Equal(EnvironmentType.Desert, controller.BrowsingStart()?.type);
        Var.saveData.environmentStatus.currentEnvironment = (int)EnvironmentType.Basic;
        Assert.Equal(EnvironmentType.Desert, controller.BrowsingStart()?.type);
    }

    [Fact]
    public void A_step_raises_the_level_by_one_and_stops_at_the_last_stage()
    {
        PlayerLevel(5);
        var arctic = controller.allBluePrints[EnvironmentType.Arctic];
        Assert.Equal(0, arctic.NextStepPrice());
        var levels = new List<int>();
        for (int i = 0; i < ArenaTemplates.STAGES + 1; i++) levels.Add(Var.UnlockOrUpgradeEnvironment(EnvironmentType.Arctic));
        Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, levels);
        Assert.False(arctic.CanStep());
        Assert.True(File.Exists(folder.SavePath));
    }

    [Theory]
    // shown environment, modifier, allowed
    [InlineData(EnvironmentType.Basic, -1, false)]
    [InlineData(EnvironmentType.Basic, 1, true)]
    [InlineData(EnvironmentType.Beach, 1, false)]
    [InlineData(EnvironmentType.Beach, -4, true)]
    [InlineData(EnvironmentType.Arctic, 4, false)]
    public void Swipes_stay_within_the_environments(EnvironmentType shown, int modifier, bool allowed)
    {
        controller.currentEnvironmentBlueprint = controller.allBluePrints[shown];
        Assert.Equal(allowed, controller.CanSwipe(modifier));
        Assert.Equal(allowed ? (int)shown + modifier : -1, controller.Swipe(modifier));
    }

    [Theory]
    // press and release (screen fractions), pointer speed at release, camera offset, switch direction (0: return)
    [InlineData(0.5f, 0.5f, 0.52f, 0.9f, 0f, 9f, 0)]     // almost vertical: never switches
    [InlineData(0.5f, 0.5f, 0.2f, 0.5f, 0.2f, 3.6f, 0)]  // sideways, slow and short
    [InlineData(0.5f, 0.5f, 0.2f, 0.5f, 0.9f, 3.6f, 1)]  // dragged left, quick at release: the next one
    [InlineData(0.2f, 0.5f, 0.95f, 0.5f, 0f, -9f, -1)]   // dragged right past an offset of 8: the one before
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0)]      // no move at all
    public void A_drag_switches_only_when_sideways_and_quick_or_far(float px, float py, float rx, float ry, float speed, float offset, int direction) =>
        Assert.Equal(direction, ArenaEnvironmentScreen.SwipeDirection(new(px, py), new(rx, ry), speed, offset));

    [Fact]
    public void A_save_naming_an_unknown_environment_or_a_stage_past_the_last_is_repaired_and_logged()
    {
        var lines = new List<string>();
        void Watch(LogLevel level, string message) => lines.Add(message);
        Debug.logged += Watch;
        bool toStderr = Debug.writeToStderr;
        Debug.writeToStderr = false;
        try
        {
            Var.saveData.environmentStatus.currentEnvironment = 9;
            Build(EnvironmentType.Desert, 12);
            Build(EnvironmentType.Forest, -3);
            controller.RepairSavedEnvironment();
        }
        finally
        {
            Debug.logged -= Watch;
            Debug.writeToStderr = toStderr;
        }
        Assert.Equal((int)EnvironmentType.Basic, Var.saveData.environmentStatus.currentEnvironment);
        Assert.Equal(ArenaTemplates.STAGES - 1, Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Desert]);
        Assert.Equal(0, Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Forest]);
        Assert.Contains(lines, l => l.Contains("environment 9"));
        Assert.Contains(lines, l => l.Contains("Desert") && l.Contains("12"));
        Assert.Contains(lines, l => l.Contains("Forest"));
    }
}
