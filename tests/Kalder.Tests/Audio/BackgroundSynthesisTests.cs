
namespace Kalder.Tests.Sound;

/// <summary>
/// The window synthesises the sound groups and the music loops on a thread of their own while it starts: what that
/// thread makes must be what the game's thread makes, a sound asked for meanwhile must play whole, and the loading
/// screen must never wait for it.
/// </summary>
public sealed class BackgroundSynthesisTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public BackgroundSynthesisTests()
    {
        Audio.enabled = true;
        AudioSystem.masterEnabled = true;
        Audio.ClearGroupCache();
    }

    public void Dispose()
    {
        Audio.synthesisedInBackground = false;
        Audio.ClearGroupCache();
    }

    [Fact]
    public void Sounds_asked_for_while_the_background_works_play_whole_and_every_clip_is_the_one_made_here()
    {
        var background = SoundTemplates.SynthesiseInBackground();
        Assert.Same(background, SoundTemplates.SynthesiseInBackground());
        // the game's thread asks for the last groups while the background works from the first
        foreach (var name in SoundTemplates.NamesMatchFirst().Reverse().Take(6))
        {
            var sound = Audio.PlayClip(Audio.GetGroup(name));
            Assert.NotNull(sound);
            Assert.True(sound.clip!.samples > 0, name);
        }
        // each group is made by whichever thread comes first, the other waiting for it: the same clips either way
        foreach (var name in SoundTemplates.Names())
        {
            Assert.True(SoundTemplates.Synthesised(name), name);
            var made = Audio.GetGroup(name)!.clipList!.Select(c => c.GetSamples()).ToArray();
            Assert.Equal(SoundTemplates.SynthesiseUncached(name), made);
        }
        Assert.Equal(SoundTemplates.SynthesiseLoopUncached(match: false), SoundTemplates.CalmLoop().GetSamples());
        Assert.Equal(SoundTemplates.SynthesiseLoopUncached(match: true), SoundTemplates.MatchLoop().GetSamples());
    }

    [Fact]
    public void Making_the_sounds_draws_nothing_from_the_games_random_numbers()
    {
        using var game = new GameContext();
        Rand.Seed(11);
        var untouched = Enumerable.Range(0, 16).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(11);
        foreach (var name in SoundTemplates.Names().Take(8)) SoundTemplates.SynthesiseUncached(name);
        Assert.Equal(untouched, Enumerable.Range(0, 16).Select(_ => Rand.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void The_loading_screens_preparer_makes_the_ready_groups_in_order_and_never_waits_for_one()
    {
        var order = SoundTemplates.NamesMatchFirst().ToList();
        string blocked = order[2];
        bool released = false;
        var preparer = new Audio.GroupPreparer(name => name != blocked || released);

        Assert.True(preparer.Next(5));
        Assert.True(Audio.GroupMade(order[0]) && Audio.GroupMade(order[1]));
        Assert.False(Audio.GroupMade(blocked));
        Assert.False(Audio.GroupMade(order[3]), "it keeps the order: nothing after the group it waits for");

        released = true;
        Assert.True(preparer.Next(2));
        Assert.True(Audio.GroupMade(blocked) && Audio.GroupMade(order[3]));
        while (preparer.Next(10)) { }
        Assert.All(order, n => Assert.True(Audio.GroupMade(n), n));
    }

    [Fact]
    public void Without_a_background_synthesis_the_preparer_makes_every_group_itself()
    {
        Audio.synthesisedInBackground = false;
        var preparer = new Audio.GroupPreparer();
        Assert.True(preparer.Next(3));
        Assert.Equal(3, SoundTemplates.NamesMatchFirst().Count(Audio.GroupMade));
    }
}
