/*
 * Checks that a gradient blends its colour keys and alpha keys as two independent tracks, sorts
 * keys given out of order, and survives instantiation of its owner as a separate object. The first
 * two tests share the gradient built by Sample, whose two tracks have keys at different times. The
 * last test covers hex parsing and its white fallback.
 */
namespace Kalder.Engine.Tests.Rendering;

public class GradientTests
{
    private static Gradient Sample()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 0.5f), new GradientColorKey(Color.green, 1f) },
            new[] { new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// At t = 0.25 colour is halfway from red (0) to blue (0.5), while alpha has gone 0.05 of the
    /// 0.8 between its own keys: 1 - 0.0625 = 0.9375. Before 0.2 alpha holds at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0f, 0.5f, 0.9375f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0.625f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.3125f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(2f, 0f, 1f, 0f, 0f)]
    public void Evaluate_blends_colour_and_alpha_keys_separately_and_clamps(float t, float r, float g, float b, float a)
    {
        var c = Sample().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Keys_are_sorted_and_an_instantiated_owner_keeps_them()
    {
        _ = new HeadlessHost();
        var g = new Gradient();
        g.colorKeys = new[] { new GradientColorKey(Color.white, 1f), new GradientColorKey(Color.black, 0f) };
        // WithAlpha takes alpha out of the comparison, as no alpha keys were set here.
        Assert.Equal(Color.black, g.Evaluate(0f).WithAlpha(1f));

        var template = GameObject.CreateTemplate("trail");
        var trail = template.AddComponent<TrailRenderer>();
        trail.colorGradient = Sample();
        var copy = EngineObject.Instantiate(template).GetComponent<TrailRenderer>()!;
        Assert.NotSame(trail.colorGradient, copy.colorGradient);
        Assert.Equal(Color.blue, copy.colorGradient.Evaluate(0.5f).WithAlpha(1f));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    public void Hex_parses_or_falls_back_to_white(string text, float r, float g, float b, float a)
    {
        var c = Colors.Hex(text);
        Assert.Equal(new Color(r, g, b, a), c);
    }
}
