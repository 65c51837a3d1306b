
/*
 * Goes through every name in SoundNames.all and checks that its group exists with usable clips,
 * then that the resource manager and the templates agree with those names.
 */
namespace Kalder.Tests.Sound;

public class SoundContentTests
{
    public static TheoryData<string> Names() => new(SoundNames.all);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_group_is_registered_with_clean_clips(string name)
    {
        var group = Audio.GetGroup(name);
        Assert.NotNull(group);
        Assert.Equal(name, group.name);
        Assert.NotEmpty(group.clipList!);
        foreach (var clip in group.clipList!)
        {
            var samples = clip.GetSamples();
            float peak = samples.Max(MathF.Abs);
            // The lower bound catches a silent clip; the small margin on the upper one allows for
            // rounding.
            Assert.InRange(peak, 0.05f, SoundSketch.PEAK + 1e-3f);
            Assert.InRange(clip.length, 0.03f, 2.5f);
        }
    }

    [Fact]
    public void The_registry_lists_its_groups_by_name()
    {
        var rm = GameObject.CreateTemplate("resources").AddComponent<ResourceManager>();
        Assert.Same(Audio.GetGroup(SoundNames.CLICK), rm.sounds.click);
        Assert.Same(Audio.GetGroup(SoundNames.MISSION_REWARD_UNLOCK), rm.sounds.missionRewardUnlock);
        // Both lists are sorted because only their content must agree; a missing, extra or
        // repeated name fails.
        Assert.Equal(SoundNames.all.OrderBy(n => n), SoundTemplates.Names().OrderBy(n => n));
    }
}
