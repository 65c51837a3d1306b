using System.Numerics;

namespace Kalder.Engine.Tests.Core;

/// <summary>
/// Modules plug into a core from above: each takes its turn after the late updates and before drawing, in the order
/// they were plugged in. The interface is one, built by the platform on its surface; a bare core makes its own.
/// </summary>
public class EngineModuleTests
{
    /// <summary>
    /// Left unsealed so that NextTurn can derive from it and serve as a second module with the same
    /// behaviour.
    /// </summary>
    private class Turn : IEngineModule
    {
        public List<string> log = new();
        public string name = "turn";
        // whether the interface was laid out after the frame's last change when this module's turn came
        public bool sawLaidOut;
        /// <summary>
        /// The flag is overwritten on each turn, so after several frames it tells only about the
        /// last one.
        /// </summary>
        public void AfterLateUpdate(EngineCore core)
        {
            log.Add(name);
            // The layout is current when the change count it was last cleaned at equals the core's
            // present count.
            sawLaidOut = core.changes == core.ui.cleanAt;
        }
    }

    /// <summary>
    /// A core refuses a second module of the same type, so the second entry in the log needs a type
    /// of its own. Deriving from Turn does not count as being the same type.
    /// </summary>
    private sealed class NextTurn : Turn { }

    private sealed class Other : IEngineModule
    {
        public int turns;
        public void AfterLateUpdate(EngineCore core) => turns++;
    }

    /// <summary>
    /// Logs its two phases and can flip an object's active state in LateUpdate. That changes the
    /// interface after the ordinary updates, so a layout done any earlier would be out of date when
    /// the modules run.
    /// </summary>
    private sealed class Phases : Behaviour
    {
        public List<string> log = new();
        public GameObject? hideLate;
        protected internal override void Update() => log.Add("update");
        protected internal override void LateUpdate()
        {
            log.Add("late");
            hideLate?.SetActive(!hideLate.activeSelf);
        }
    }

    /// <summary>
    /// Draws nothing, but writes to the log it is given, which places drawing in the same sequence
    /// as the updates and modules. A capture answers at once with a failure, so a caller is not
    /// left waiting.
    /// </summary>
    private sealed class Drawing(List<string> log) : IGraphicsDevice
    {
        public bool isHeadless => true;
        public int width => 540;
        public int height => 960;
        public void Render(EngineCore core) => log.Add("draw");
        public void CaptureWindow(Action<WindowCapture> done) => done(WindowCapture.Failed("not drawn"));
    }

    /// <summary>Counts what the painter draws on it.</summary>
    private sealed class CountingSurface : IUiSurface
    {
        /// <summary>
        /// Goes up by one for each fill, stroke, line, texture or glyph. Clipping and world-space
        /// calls leave it alone, so a count above zero means something was really painted.
        /// </summary>
        public int shapes;
        public bool isReady => true;
        public void FillRect(Rect r, Rgba32 c) => shapes++;
        public void FillRectRotated(Rect r, Vector2 origin, float degrees, Rgba32 c) => shapes++;
        public void FillRoundedRect(Rect r, float roundness, int segments, Rgba32 c) => shapes++;
        public void StrokeRoundedRect(Rect r, float roundness, int segments, float thickness, Rgba32 c) => shapes++;
        public void FillSoftRoundedRect(Rect r, float radius, float fade, Rgba32 c) => shapes++;
        public void FillCircle(Vector2 centre, float radius, Rgba32 c) => shapes++;
        public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Rgba32 c) => shapes++;
        public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments, Rgba32 c) => shapes++;
        public void FillPolygon(Vector2 centre, int sides, float radius, float degrees, Rgba32 c) => shapes++;
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 col) => shapes++;
        public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 c) => shapes++;
        public void DrawTexture(UiTexture texture, Rect source, Rect destination, Vector2 origin, float degrees, Rgba32 c) => shapes++;
        public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Rgba32 c) => shapes++;
        public void BeginClip(int x, int y, int width, int height) { }
        public void EndClip() { }
        public void BeginWorldSpace(Matrix4x4 model) { }
        public void EndWorldSpace() { }
        public UiTexture? LoadTexture(string path) => null;
        public UiFont? LoadFont(string path, int atlasSize, int[] codepoints) => null;
        public UiFont DefaultFont() => new(0, 16, new Dictionary<int, float>());
    }

    /// <summary>
    /// A platform without sound or haptics. The surface it exposes is the same one its UiModule is
    /// built on, so whatever the core's interface paints ends up in the surface the test holds.
    /// </summary>
    private sealed class Devices(IUiSurface surface, params IEngineModule[] more) : IPlatform
    {
        public IGraphicsDevice graphics { get; } = new HeadlessGraphics();
        public IInputSource input { get; } = new InjectedInput();
        public IUiSurface ui => surface;
        public IAudioDevice? audio => null;
        public IHapticMotor? haptics => null;
        /// <summary>
        /// The interface module comes first, so the extra ones take their turns after it.
        /// </summary>
        public IEngineModule[] CreateModules() => [new UiModule(surface), .. more];
    }

    [Fact]
    public void Modules_take_their_turns_after_the_late_updates_and_the_layout_and_before_drawing()
    {
        var log = new List<string>();
        var host = new HeadlessHost(graphics: new Drawing(log));
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var panel = GameObject.CreateUI("panel", canvas.transform);
        var phases = canvas.gameObject.AddComponent<Phases>();
        // Replaces the component's own list with the shared one; otherwise its entries would be
        // missing from the sequence.
        phases.log = log;
        phases.hideLate = panel;
        var a = new Turn { log = log, name = "a" };
        var b = new NextTurn { log = log, name = "b" };
        host.core.AddModule(a);
        host.core.AddModule(b);
        // Two frames show that the order repeats. The panel is hidden late in the first and shown
        // again late in the second, so the layout has a fresh change to deal with in both.
        host.Step(2);
        Assert.Equal(new[] { "update", "late", "a", "b", "draw", "update", "late", "a", "b", "draw" }, log);
        Assert.True(a.sawLaidOut);
    }

    [Fact]
    public void A_core_holds_one_module_of_a_type_and_makes_it_on_first_use()
    {
        // Exceptions are rethrown so that a failure inside a frame reaches the test.
        var core = new EngineCore(new HeadlessGraphics(), new InjectedInput()) { rethrowExceptions = true };
        var made = core.Module<Other>();
        Assert.Same(made, core.Module<Other>());
        // The type is already taken by the module made on demand above, so adding another instance
        // must throw.
        Assert.Throws<InvalidOperationException>(() => core.AddModule(new Other()));
        core.Frame(1f / 60f);
        // A module made on first use takes its turn like one that was added.
        Assert.Equal(1, made.turns);

        // Modules belong to their core: a second core makes its own instance.
        var next = new EngineCore(new HeadlessGraphics(), new InjectedInput());
        Assert.NotSame(made, next.Module<Other>());
    }

    [Fact]
    public void A_core_on_a_platform_paints_its_interface_on_the_platform_s_surface_and_runs_its_modules()
    {
        var surface = new CountingSurface();
        var extra = new Other();
        var core = new EngineCore(new Devices(surface, extra)) { rethrowExceptions = true };
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        GameObject.CreateUI("panel", canvas.transform).AddComponent<Image>().color = Color.white;
        core.Frame(1f / 60f);
        // The painter is called directly here, after the frame has run the interface's layout, so
        // the count does not depend on the graphics device drawing.
        core.uiPainter.DrawOverlay(core);
        Assert.True(surface.shapes > 0);
        Assert.Equal(1, extra.turns);
        // Asking by type finds the platform's instance instead of making a new one.
        Assert.Same(extra, core.Module<Other>());
    }

    [Fact]
    public void A_bare_core_lays_its_interface_out_though_no_platform_plugged_it_in()
    {
        var core = new EngineCore(new HeadlessGraphics(), new InjectedInput()) { rethrowExceptions = true };
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var panel = (RectTransform)GameObject.CreateUI("panel", canvas.transform).transform;
        // The panel spans its parent from zero to one with no size of its own, so its width comes
        // from the canvas once the layout has run.
        panel.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        core.Frame(1f / 60f);
        Assert.Equal(core.changes, core.ui.cleanAt);
        Assert.True(panel.rect.width > 0f);
    }

    /// <summary>
    /// Each array lists a chain of objects from the root down, true standing for an interface
    /// element with a RectTransform and false for a plain Transform.
    /// </summary>
    public static TheoryData<string, bool[]> Hierarchies => new()
    {
        { "a plain object", [false] },
        { "an interface element", [true] },
        { "an element under a plain object", [false, true] },
        { "a plain object under an element, an element under it", [true, false, true] },
    };

    [Theory, MemberData(nameof(Hierarchies))]
    public void A_copy_keeps_the_kind_of_each_transform(string what, bool[] rects)
    {
        _ = new HeadlessHost();
        GameObject? root = null, at = null;
        foreach (bool rect in rects)
        {
            var go = rect ? GameObject.CreateUI("n", at?.transform) : new GameObject("n");
            // CreateUI has already taken its parent as an argument; a plain object has to be
            // attached afterwards.
            if (!rect && at != null) go.transform.SetParent(at.transform, false);
            root ??= go;
            at = go;
        }
        var copy = EngineObject.Instantiate(root!);
        var kinds = new List<bool>();
        // Each object in the chain has at most one child, so following the first child visits the
        // whole copy. The loop ends from inside, after the deepest transform has been recorded.
        for (var t = copy.transform; ; t = t.children[0])
        {
            kinds.Add(t is RectTransform);
            if (t.children.Count == 0) break;
        }
        // Comparing the sequences checks depth as well as kind, so a lost or extra level also
        // fails.
        Assert.True(rects.SequenceEqual(kinds), what);
    }

    /// <summary>
    /// An interface element's RectTransform is itself a Transform, so asking for either type must
    /// return the one already there.
    /// </summary>
    [Theory]
    [InlineData(false, typeof(Transform))]
    [InlineData(true, typeof(Transform))]
    [InlineData(true, typeof(RectTransform))]
    public void Adding_a_transform_gives_the_object_s_own(bool rect, Type kind)
    {
        _ = new HeadlessHost();
        var go = rect ? GameObject.CreateUI("n") : new GameObject("n");
        Assert.Same(go.transform, go.AddComponent(kind));
        // The search also matches derived types, so a single result rules out a Transform sitting
        // beside a RectTransform.
        Assert.Single(go.GetComponents<Transform>());
    }
}
