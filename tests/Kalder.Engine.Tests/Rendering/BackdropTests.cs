/*
 * Checks Camera.BackdropAt, which gives the colour at a height in the frame, counted from 0 at the
 * top downwards. MakeCamera sets up a camera with a haze background and a chosen sky, and Near
 * compares the result with the expected blend.
 */
namespace Kalder.Engine.Tests.Rendering;

/// <summary>What a camera shows where nothing is drawn: its background colour, or a sky fading into it.</summary>
public class BackdropTests
{
    private static readonly Color HAZE = new(0.6f, 0.8f, 0.9f, 1f), SKY = new(0.3f, 0.6f, 0.95f, 1f);

    private static Camera MakeCamera(Color sky, float depth = 0.5f)
    {
        _ = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.backgroundColor = HAZE;
        cam.skyColor = sky;
        cam.skyDepth = depth;
        return cam;
    }

    /// <summary>
    /// Colours are compared to three decimals, but alpha must be exactly 1: the backdrop stays
    /// opaque even where the sky is clear or half transparent.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(1f, actual.a);
    }

    /// <summary>
    /// The heights include values outside the range 0 to 1, above and below the frame.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void Without_a_sky_every_height_shows_the_background_colour(float y) =>
        Near(HAZE, MakeCamera(Color.clear).BackdropAt(y));

    [Fact]
    public void The_sky_is_whole_at_the_frames_top_and_above_and_meets_the_background_at_its_depth()
    {
        var cam = MakeCamera(SKY, 0.4f);
        Near(SKY, cam.BackdropAt(0f));
        Near(SKY, cam.BackdropAt(-0.3f));
        // Height 0.2 is half of the depth 0.4, hence an even blend.
        Near(Color.Lerp(SKY, HAZE, 0.5f), cam.BackdropAt(0.2f));
        Near(HAZE, cam.BackdropAt(0.4f));
        Near(HAZE, cam.BackdropAt(1f));
    }

    [Fact]
    public void A_half_transparent_sky_goes_half_way_and_a_sky_of_no_depth_shows_none()
    {
        Near(Color.Lerp(HAZE, SKY, 0.5f), MakeCamera(SKY.WithAlpha(0.5f)).BackdropAt(0f));
        // With depth 0 the fade has no length, so the background must show even at height 0, where
        // dividing height by depth would give NaN.
        Near(HAZE, MakeCamera(SKY, 0f).BackdropAt(0f));
    }
}
