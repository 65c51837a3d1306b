using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>Each environment's sky over its haze, and the game camera's sky following every change of the haze.</summary>
public class SkyTests
{
    [Theory]
    [InlineData(EnvironmentType.Basic)]
    [InlineData(EnvironmentType.Arctic)]
    [InlineData(EnvironmentType.Desert)]
    [InlineData(EnvironmentType.Forest)]
    [InlineData(EnvironmentType.Beach)]
    public void An_environments_sky_is_plainly_another_colour_than_its_haze_and_deeper(EnvironmentType type)
    {
        var haze = ArenaEnvironmentBlueprint.For(type, null).backgroundColor;
        var sky = ArenaEnvironmentBlueprint.SkyAbove(haze);
        float apart = MathF.Max(MathF.Abs(sky.r - haze.r), MathF.Max(MathF.Abs(sky.g - haze.g), MathF.Abs(sky.b - haze.b)));
        // far more than a screenshot's rounding, so no pixel of the painted sky passes for the clear colour
        Assert.True(apart > 0.08f, $"{type}: sky {sky} is too near the haze {haze}");
        Assert.True(Brightness(sky) < Brightness(haze), $"{type}: the sky is not deeper than the haze");
        Assert.Equal(1f, sky.a);
    }

    private static float Brightness(Color c) => c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;

    [Fact]
    public void The_game_cameras_sky_follows_its_haze_from_the_start_and_through_a_change()
    {
        using var scene = new Kalder.Tests.Match.WorldScene();
        scene.host.StepSeconds(1f);
        var cam = The.camera!.camera!;
        Assert.Equal(ArenaEnvironmentBlueprint.SkyAbove(cam.backgroundColor), cam.skyColor);
        var between = Color.Lerp(ArenaEnvironmentBlueprint.For(EnvironmentType.Desert, null).backgroundColor, cam.backgroundColor, 0.5f);
        The.camera!.SetBackgroundColor(between);
        Assert.Equal(between, cam.backgroundColor);
        Assert.Equal(ArenaEnvironmentBlueprint.SkyAbove(between), cam.skyColor);
    }
}
