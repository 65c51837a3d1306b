
/*
 * Checks which clip an AudioGroup hands out. Each test builds a group over fresh silent clips and
 * compares references, so sample content never matters. GetClip() chooses by the group's type,
 * while GetClip(id) goes by position, and both give null when there is nothing to choose from. The
 * random test also replaces the static generator and has to put it back.
 */
namespace Kalder.Tests.Sound;

public class AudioGroupTests
{
    /// <summary>
    /// Every call makes new clip objects, so a test must keep the array it passes to the group for
    /// Assert.Same or Array.IndexOf to match.
    /// </summary>
    private static AudioClip[] Clips(int n) =>
        Enumerable.Range(0, n).Select(i => AudioClip.Create("c" + i, 1000, new float[10])).ToArray();

    [Theory]
    [InlineData(AudioGroup.Type.One, false, AudioGroup.PlaybackType.Loop)]
    [InlineData(AudioGroup.Type.Sequence, true, AudioGroup.PlaybackType.PingPong)]
    [InlineData(AudioGroup.Type.Velocity, false, AudioGroup.PlaybackType.PingPong)]
    public void Types_other_than_random_give_the_first_clip(AudioGroup.Type type, bool reverse, AudioGroup.PlaybackType playback)
    {
        var clips = Clips(3);
        var group = new AudioGroup("g", type, clips) { reverse = reverse, playbackType = playback, minVelocity = 2f, maxVelocity = 9f };
        for (int i = 0; i < 20; i++) Assert.Same(clips[0], group.GetClip());
    }

    [Theory]
    [InlineData(AudioGroup.Type.One, 0)]
    [InlineData(AudioGroup.Type.Random, 0)]
    [InlineData(AudioGroup.Type.Sequence, -1)]
    [InlineData(AudioGroup.Type.Velocity, -1)]
    public void An_empty_or_absent_list_gives_no_clip(AudioGroup.Type type, int count)
    {
        // A count of -1 stands for a null clipList, and 0 for an empty one.
        var group = new AudioGroup { name = "g", type = type, clipList = count < 0 ? null : Clips(count) };
        Assert.Null(group.GetClip());
        Assert.Null(group.GetClip(0));
        Assert.Null(group.GetClip(3));
    }

    [Fact]
    public void Random_draws_every_clip_about_equally_often()
    {
        // The generator is static, so without the restore in the finally block later tests on this
        // thread would draw from the seeded one.
        var previous = AudioGroup.random;
        AudioGroup.random = new Random(12345);
        try
        {
            var clips = Clips(4);
            var group = new AudioGroup("g", AudioGroup.Type.Random, clips);
            var counts = new int[4];
            for (int i = 0; i < 4000; i++) counts[Array.IndexOf(clips, group.GetClip())]++;
            // 4000 draws over 4 clips should give about 1000 each; the range allows 15 percent
            // either way, and the fixed seed makes the counts repeat.
            Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        }
        finally { AudioGroup.random = previous; }
    }

    [Theory]
    [InlineData(-7, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void A_clip_by_id_is_clamped_into_the_list(int id, int expected)
    {
        var clips = Clips(3);
        var group = new AudioGroup("g", AudioGroup.Type.Random, clips);
        Assert.Same(clips[expected], group.GetClip(id));
    }
}
