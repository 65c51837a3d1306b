using Kalder.Tests.Save;

namespace Kalder.Tests.Ui;

/// <summary>The loading scene on a stepped clock, with the SDK's initialisation progress put in by the test.</summary>
public sealed class LoadingTests : IDisposable
{
    private readonly SaveTestFolder folder = new();
    private readonly KalderApp game;
    private readonly HeadlessHost host;
    private float sdk;
    private readonly LoadingUI loading;

    public LoadingTests()
    {
        game = new KalderApp(folder.game, tuning: PelloraGameConfig.Load(folder.dir)).WithGameScene();
        host = game.Headless();
        LoadingUI.Register();
        host.core.LoadSceneNow(LoadingUI.SCENE_NAME);
        loading = host.core.scene.AllObjects().Select(o => o.GetComponent<LoadingUI>()).First(l => l != null)!;
        loading.sdkProgress = () => sdk;
        host.Step();
    }

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    private float Bar => loading.loadingBar!.fillAmount;

    // SDK progress held for a while -> the bar stays at 0.85 of it, and the registry exists once the bar passed 0.35
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.99f)]
    public void The_bar_follows_the_sdk_and_stops_short_of_0_85_until_it_is_done(float held)
    {
        sdk = held;
        var made = new HashSet<ResourceManager>();
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            Assert.InRange(Bar, 0f, 0.85f * held + 1e-5f);
            Assert.Equal(loading.progress > LoadingUI.RESOURCES_AT, The.resources != null);
            if (The.resources != null) made.Add(The.resources);
        }
        Assert.Equal(LoadingUI.SCENE_NAME, host.core.scene.name);
        Assert.Null(loading.gameLoad);
        Assert.Equal(held * 0.85f > LoadingUI.RESOURCES_AT ? 1 : 0, made.Count);
    }

    [Fact]
    public void While_it_waits_it_makes_the_sound_groups_a_few_a_frame_those_of_a_match_first()
    {
        sdk = 0.5f;
        Audio.ClearGroupCache(); // groups an earlier test made on this thread
        string first = SoundTemplates.NamesMatchFirst().First(), last = SoundTemplates.NamesMatchFirst().Last();
        Assert.True(host.StepUntil(() => The.resources != null, 600));
        Assert.False(Audio.GroupMade(last));
        host.StepSeconds(0.2f);
        Assert.True(Audio.GroupMade(first));
        Assert.True(Audio.GroupMade(SoundNames.BLOCK_OPPONENT_DESTROY), "a match sound waits behind the menus'");
        Assert.False(Audio.GroupMade(last));
        host.StepSeconds(3f);
        Assert.All(SoundTemplates.Names(), n => Assert.True(Audio.GroupMade(n), n));

        // the game scene plays them from the same cache: the first break makes nothing mid-frame
        sdk = 1f;
        Assert.True(host.StepUntil(() => host.core.scene.name == GameLogic.GAME_SCENE, 600));
        Assert.True(Audio.GroupMade(SoundNames.BLOCK_OPPONENT_DESTROY));
    }

    [Fact]
    public void The_game_scene_takes_over_once_the_sdk_is_done_and_keeps_the_one_registry()
    {
        sdk = 0.5f;
        host.StepSeconds(3f);
        var registry = The.resources;
        Assert.NotNull(registry);
        Assert.False(GameInitializer.initialized);

        sdk = 1f;
        Assert.True(host.StepUntil(() => host.core.scene.name == GameLogic.GAME_SCENE, 600));
        Assert.True(GameInitializer.initialized);
        host.StepSeconds(0.5f);
        Assert.NotNull(The.gameLogic);
        Assert.Same(registry, The.resources);

        // a level's reload keeps it too: the registry was made exactly once
        host.core.LoadSceneNow(GameLogic.GAME_SCENE);
        host.Step();
        Assert.Same(registry, The.resources);
        Assert.Single(host.core.scene.AllObjects(), o => o.GetComponent<ResourceManager>() != null);
    }

    [Fact]
    public void The_bar_rises_a_frame_at_a_time_and_fills_before_the_switch()
    {
        sdk = 1f;
        var seen = new List<float>();
        Assert.True(host.StepUntil(() =>
        {
            seen.Add(Bar);
            return host.core.scene.name == GameLogic.GAME_SCENE;
        }, 600));
        // from 0 to full, never going back, and up to 0.85 by no more than a frame's time at the bar's rate
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^2]);
        for (int i = 1; i < seen.Count - 1; i++) Assert.True(seen[i] >= seen[i - 1], $"frame {i}: {seen[i]} after {seen[i - 1]}");
        for (int i = 1; i < seen.Count && seen[i] < LoadingUI.SDK_SHARE; i++)
            Assert.True(seen[i] - seen[i - 1] <= LoadingUI.BAR_RATE / 60f + 1e-4f, $"frame {i}: {seen[i - 1]} to {seen[i]}");
        Assert.True(seen.Count(v => v > 0f && v < 0.85f) > 10);
    }
}
