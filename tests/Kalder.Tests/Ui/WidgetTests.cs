/*
 * Exercises the interface widgets on a bare canvas in a headless host, without loading a game
 * scene. Tests build a text, button, gallery or screen under the shared canvas, step the host so
 * that layout, input and animation advance, then read the resulting state. Language, localisation
 * tables and time scale are static, so the constructor resets the language and tables and Dispose
 * restores all three around each case.
 */
using System.Numerics;

namespace Kalder.Tests.Ui;

/// <summary>
/// The style's widgets: the text-fit check finds every way a text leaves its box, the gallery's texts fit
/// in each language, buttons honour press and disabled, and the screen animations run during a pause
/// and survive being cut short.
/// </summary>
public class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public WidgetTests()
    {
        canvas = Kalder.Engine.Gui.UI.CreateCanvas("Test canvas");
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    public void Dispose()
    {
        // The pause test leaves the scale at 0, which would carry over into later tests because it
        // is static.
        Time.timeScale = 1f;
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    /// <summary>
    /// Builds a text in a box of exactly w by h, with each overflow mode picked by a flag. The
    /// requested size is also the best-fit maximum, so best fit can only shrink: a size of 40 may
    /// resolve anywhere from 10 to 40.
    /// </summary>
    private Text MakeText(string words, float w, float h, int size, bool wrap, bool truncate, bool bestFit)
    {
        var go = GameObject.CreateUI("Text", canvas.transform);
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        var t = go.AddComponent<Text>();
        t.text = words;
        t.fontSize = size;
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        t.verticalOverflow = truncate ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow;
        t.resizeTextForBestFit = bestFit;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = size;
        // the table checks the check itself, on texts that keep their size
        t.shrinkToFit = false;
        return t;
    }

    // words, box, size, wrap, truncate, best fit -> the faults found ("" when it fits)
    [Theory]
    [InlineData("Play", 400f, 100f, 40, true, true, false, "")]
    [InlineData("Play the arena now", 200f, 200f, 40, true, true, false, "")]
    [InlineData("Play the arena now", 200f, 60f, 40, true, true, false, "Truncated")]
    [InlineData("Play the arena now", 200f, 60f, 40, true, false, false, "Vertical")]
    [InlineData("Play the arena now", 200f, 60f, 40, false, true, false, "Horizontal")]
    [InlineData("Hi", 400f, 30f, 60, true, true, false, "Vertical")]
    [InlineData("Tagesbelohnung", 150f, 200f, 40, true, true, false, "BrokenWord")]
    [InlineData("Tagesbelohnung", 150f, 200f, 40, true, true, true, "")]
    [InlineData("Play the arena now", 200f, 60f, 40, true, true, true, "")]
    [InlineData("Line one\nLine two", 400f, 120f, 40, true, true, false, "")]
    public void The_fit_check_finds_each_way_a_text_leaves_its_box(string words, float w, float h, int size, bool wrap, bool truncate, bool bestFit, string expected)
    {
        var t = MakeText(words, w, h, size, wrap, truncate, bestFit);
        // Names are sorted so that the expected string does not depend on the order of the check's
        // findings. "Play the arena now" at size 40 in a 200 by 60 box shows how the mode picks
        // the fault: wrapped and truncated gives "Truncated", wrapped with vertical overflow gives
        // "Vertical", unwrapped gives "Horizontal", and best fit gives none.
        var faults = string.Join(",", TextFit.Check(t).Select(p => p.fault.ToString()).Order());
        Assert.Equal(expected, faults);
        // the check leaves the text as it was
        Assert.Equal(truncate ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow, t.verticalOverflow);
    }

    // wrap, truncate: a text that would lose lines or run too wide shrinks into its box instead
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_text_that_shrinks_to_fit_passes_the_check(bool wrap, bool truncate)
    {
        var t = MakeText("Play the arena now", 200f, 60f, 40, wrap, truncate, false);
        t.shrinkToFit = true;
        Assert.Empty(TextFit.Check(t));
        // Proves that the fit came from shrinking: the text was asked for at 40, and the same box
        // at full size is a fault in the table above.
        Assert.True(t.resolvedFontSize < 40f);
    }

    [Theory]
    [MemberData(nameof(Sdk.TextLanguageData.All), MemberType = typeof(Sdk.TextLanguageData))]
    public void Every_gallery_text_fits_its_box(string language)
    {
        // Set before the gallery is built, so that its labels and the values looked up below come
        // from the same language.
        Pellora.language = language;
        var root = WidgetGallery.Build();
        host.Step(2);
        var texts = root.GetComponentsInChildren<Text>();
        // Guards against an empty pass: a gallery with no texts, or with untranslated ones, would
        // have no faults to report either.
        Assert.Contains(texts, t => t.text == PelloraLocalizedText.GetLocalizedValue("continue"));
        Assert.Empty(TextFit.CheckAll(root).Select(p => p.ToString()));
        // a label that does not fit is reported: the check is not blind to the gallery
        var narrow = texts.First(t => t.text == PelloraLocalizedText.GetLocalizedValue("dailyReward"));
        // Best fit goes off first, otherwise the label could shrink into the 120 by 40 box and
        // nothing would be reported.
        narrow.resizeTextForBestFit = false;
        narrow.rectTransform.sizeDelta = new Vector2(120f, 40f);
        Assert.NotEmpty(TextFit.Check(narrow));
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, bottom-left and top-right, so their midpoint is the
    /// centre: (100, 200) and (300, 260) give (200, 230).
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    [Theory]
    [InlineData(ButtonKind.Primary)]
    [InlineData(ButtonKind.Ghost)]
    public void Buttons_press_with_the_style_and_a_disabled_one_looks_it_and_ignores_taps(ButtonKind kind)
    {
        int clicks = 0;
        var button = Widgets.Button(canvas.transform, "Continue", kind, () => clicks++, icon: UiIcons.PLAY);
        var look = button.GetComponent<ButtonLook>()!;
        host.Step();
        // Read after a step and kept for both presses, so the disabled button is pressed at the
        // same spot that worked while it was enabled.
        var at = Centre(button);

        host.input.PressPointer(at);
        host.Step(2);
        Assert.True(button.isPressed);
        Assert.Equal(UiStyle.PRESSED_SCALE, button.pressedScale);
        Assert.Same(look.face, button.targetGraphic);
        host.input.ReleasePointer();
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.False(look.showsDisabled);
        // Taken after the release, with the button enabled and at rest, as the reference for both
        // the disabled look and the return from it.
        var live = look.face!.color;

        button.interactable = false;
        host.Step();
        Assert.True(look.showsDisabled);
        Assert.NotEqual(live, look.face.color);
        Assert.NotEqual(UiStyle.textOnDark, look.label!.color);
        host.input.PressPointer(at);
        host.Step(2);
        Assert.False(button.isPressed);
        host.input.ReleasePointer();
        host.Step(2);
        // Calls the button directly, without the pointer, so the count staying at 1 covers both
        // ways of triggering a click.
        button.Press();
        Assert.Equal(1, clicks);

        button.interactable = true;
        host.Step();
        Assert.Equal(live, look.face.color);
    }

    [Fact]
    public void The_icon_set_is_known_to_the_engine_library_and_drawn_by_its_own_painter()
    {
        UiIcons.EnsureRegistered();
        // Cleared after registration, so the warning check below sees only what the lookups in the
        // loop log.
        Debug.recent.Clear();
        foreach (var name in UiIcons.all)
        {
            Assert.True(IconLibrary.Has(name), name);
            Assert.Equal(Sprite.Kind.Icon, IconLibrary.Get(name).kind);
        }
        Assert.DoesNotContain(Debug.recent, l => l.level == LogLevel.Warning);
        // Has must be able to answer false, or the checks in the loop would prove nothing.
        Assert.False(IconLibrary.Has("ui-no-such-icon"));
    }

    [Fact]
    public void Touch_targets_are_never_smaller_than_the_minimum()
    {
        var small = Widgets.Button(canvas.transform, "OK", size: new Vector2(40f, 30f));
        var round = Widgets.IconButton(canvas.transform, UiIcons.CLOSE, size: 20f);
        var toggle = Widgets.Toggle(canvas.transform, "Sound", true, size: new Vector2(600f, 40f));
        // Reads the resulting rectangles, not the requested sizes of 40 by 30, 20 and 600 by 40.
        // Both sides must reach the minimum, so the toggle's wide row does not make up for its low
        // height. No step runs first, so the sizes must hold as soon as the widgets are built.
        foreach (var rt in new[] { small.rectTransform, round.rectTransform, toggle.rectTransform })
        {
            Assert.True(rt.rect.width >= UiStyle.MIN_TOUCH && rt.rect.height >= UiStyle.MIN_TOUCH, $"{rt.gameObject.name} is {rt.rect.size}");
            Assert.NotNull(rt.gameObject.GetComponent<RawHitArea>());
        }
    }

    /// <summary>
    /// Group and rectangle sit on the same object, so the animations fade and scale one screen.
    /// </summary>
    private (CanvasGroup group, RectTransform rt) Screen()
    {
        var go = GameObject.CreateUI("Screen", canvas.transform);
        return (go.AddComponent<CanvasGroup>(), (RectTransform)go.transform);
    }

    [Fact]
    public void Open_and_close_run_in_real_time_while_the_game_is_paused()
    {
        var (group, rt) = Screen();
        Time.timeScale = 0f;
        var open = UiAnimations.Open(group, rt);
        Assert.True(open.realtime);
        host.Step(2);
        // Strictly between the ends after two steps: the fade has started although scaled time
        // stands still, and it has not jumped to its end.
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        host.Step(30);
        Assert.True(open.isComplete);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, rt.localScale);

        bool closed = false;
        UiAnimations.Close(group, rt, () => closed = true);
        // Checked before any step, so input must be cut off as the close begins, not when it
        // finishes.
        Assert.False(group.interactable);
        host.Step(30);
        Assert.True(closed);
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public void Reopening_during_a_close_ends_fully_visible_and_skips_the_close_callback(int closeFrames)
    {
        var (group, rt) = Screen();
        UiAnimations.Show(group, rt);
        bool closed = false;
        var close = UiAnimations.Close(group, rt, () => closed = true);
        // The close must still be running after the largest count, 11 frames; had it finished, its
        // callback would have set the flag and the check below would fail.
        host.Step(closeFrames);
        var open = UiAnimations.Open(group, rt);
        Assert.False(close.isActive);
        Assert.True(group.interactable);
        // Long enough for the cancelled close to have finished too, so a callback that was only
        // delayed would show up.
        host.Step(40);
        Assert.True(open.isComplete);
        Assert.False(closed);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, rt.localScale.X, 4);
    }

    [Fact]
    public void An_appear_cut_short_by_another_ends_at_the_resting_place()
    {
        var (_, rt) = Screen();
        rt.anchoredPosition = new Vector2(10f, 300f);
        UiAnimations.Appear(rt);
        host.Step(4);
        // Shows that the first animation is still displaced below its resting height of 300 when
        // the second one starts.
        Assert.True(rt.anchoredPosition.Y < 300f);
        var again = UiAnimations.Appear(rt);
        host.Step(40);
        Assert.True(again.isComplete);
        // The second animation must end at the original place. Had it taken the displaced position
        // as its target, the screen would rest below 300 and sink further with each interruption.
        Assert.Equal(new Vector2(10f, 300f), rt.anchoredPosition);
        Assert.Equal(1f, rt.gameObject.GetComponent<CanvasGroup>()!.alpha);
    }
}
