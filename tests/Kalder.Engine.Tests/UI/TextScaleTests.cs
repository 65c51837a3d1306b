using System.Numerics;

namespace Kalder.Engine.Tests.UI;

/// <summary>
/// The interface scale: texts are laid out larger, and whatever keeps a text in its box at 1 (best fit, shrink to fit)
/// still does, never below the size it allows at 1.
/// </summary>
public class TextScaleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public TextScaleTests()
    {
        TextMetrics.Reset();
        canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
    }

    public void Dispose() => TextScale.factor = 1f;

    private Text MakeText(string words, float w, float h, bool bestFit, bool shrink)
    {
        var go = Kalder.Engine.Gui.UI.Label(canvas.transform, words, 40, null, TextAnchor.UpperLeft);
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        var t = go.GetComponent<Text>()!;
        t.resizeTextForBestFit = bestFit;
        t.resizeTextMinSize = 28;
        t.resizeTextMaxSize = 40;
        t.shrinkToFit = shrink;
        return t;
    }

    // words, box, best fit, shrink to fit, scale -> the size drawn (a range where the fit decides)
    [Theory]
    [InlineData("Play", 600f, 200f, true, false, 1.5f, 60f, 60f)]       // room to spare: the full scale
    [InlineData("Play", 600f, 200f, false, true, 1.25f, 50f, 50f)]
    [InlineData("Play", 600f, 200f, false, false, 1.5f, 60f, 60f)]      // no fitting at all: scaled all the same
    [InlineData("one two three", 600f, 60f, true, false, 1.5f, 41f, 59f)]  // one line only: grows as far as it fits
    [InlineData("one two three", 600f, 60f, false, true, 1.5f, 60f, 60f)]   // shrink lets a single line stand taller than its box
    [InlineData("one two three four five", 150f, 60f, true, false, 1.5f, 28f, 28f)]  // no room: stays at the floor of 1
    [InlineData("one two three four five", 150f, 60f, false, true, 1.5f, 20f, 21f)]
    public void A_scaled_text_grows_as_far_as_its_box_allows_and_never_below_its_floor(string words, float w, float h,
        bool bestFit, bool shrink, float scale, float min, float max)
    {
        var t = MakeText(words, w, h, bestFit, shrink);
        float normal = t.resolvedFontSize;
        string shown = t.LaidOutString().Replace(" ", "").Replace("\n", "");
        TextScale.factor = scale;
        Assert.InRange(t.resolvedFontSize, min, max);
        Assert.True(t.resolvedFontSize >= normal, $"{t.resolvedFontSize} below {normal} at 1");
        // the words shown at 1 still show
        Assert.StartsWith(shown, t.LaidOutString().Replace(" ", "").Replace("\n", ""));
        host.Step();
    }

    [Fact]
    public void A_change_of_scale_reflows_a_laid_out_text_and_a_text_can_keep_its_size()
    {
        var t = MakeText("Play", 600f, 200f, false, true);
        var fixedSize = MakeText("Play", 600f, 200f, false, true);
        fixedSize.followsInterfaceScale = false;
        float width = t.preferredWidth;
        Assert.Equal(40f, t.resolvedFontSize);
        TextScale.factor = 1.5f;
        Assert.Equal(60f, t.resolvedFontSize);
        Assert.Equal(width * 1.5f, t.preferredWidth, 0.01f);
        Assert.Equal(60f, t.GetGlyphs()[0].size);
        Assert.Equal(40f, fixedSize.resolvedFontSize);
        TextScale.factor = 1f;
        Assert.Equal(40f, t.resolvedFontSize);
        host.Step();
    }

    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(9f, 2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_scale_stays_between_1_and_2(float set, float read)
    {
        TextScale.factor = set;
        Assert.Equal(read, TextScale.factor);
    }

    [Fact]
    public void A_new_core_starts_at_1()
    {
        TextScale.factor = 1.5f;
        _ = new HeadlessHost();
        Assert.Equal(1f, TextScale.factor);
        host.core.MakeCurrent();
    }
}
