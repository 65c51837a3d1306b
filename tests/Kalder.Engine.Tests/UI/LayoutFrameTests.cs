using System.Collections;
using System.Numerics;

namespace Kalder.Engine.Tests.UI;

/// <summary>
/// When the layout is brought up to date: once a frame after LateUpdate (so drawing sees the frame's
/// changes), and again before the first hit test of a frame when the interface changed after that point.
/// </summary>
public class LayoutFrameTests
{
    public enum Phase { EarlyUpdate, FixedUpdate, Update, Sequence, LateUpdate, Start, EndOfFrame }
    public enum Change { Hide, Destroy, MoveToFront }

    /// <summary>Makes the change once, in its phase, after the test arms it.</summary>
    [ExecutionOrder(-2000)]
    private sealed class Changer : Behaviour
    {
        public Phase phase;
        public Change change;
        public GameObject first = null!, second = null!;
        public bool armed, done;

        public void Act()
        {
            if (done) return;
            done = true;
            switch (change)
            {
                case Change.Hide: first.SetActive(false); break;
                case Change.Destroy: Destroy(first); break;
                default: second.transform.SetAsFirstSibling(); break;
            }
        }

        protected internal override void FixedUpdate() { if (armed && phase == Phase.FixedUpdate) Act(); }

        protected internal override void Update()
        {
            if (!armed || done) return;
            if (phase == Phase.EarlyUpdate) Act();
            else if (phase == Phase.Sequence) { armed = false; StartCoroutine(NextSequenceStep()); }
        }

        protected internal override void LateUpdate()
        {
            if (!armed || done) return;
            if (phase == Phase.LateUpdate) Act();
            else if (phase == Phase.Start) { armed = false; gameObject.AddComponent<Starter>().changer = this; }
            else if (phase == Phase.EndOfFrame) { armed = false; StartCoroutine(AtEndOfFrame()); }
        }

        private IEnumerator NextSequenceStep() { yield return null; Act(); }
        private IEnumerator AtEndOfFrame() { yield return new WaitForEndOfFrame(); Act(); }
    }

    /// <summary>A late-order update: runs after <see cref="Changer"/> in the same frame.</summary>
    private sealed class LateChanger : Behaviour
    {
        public Changer changer = null!;
        protected internal override void Update() { if (changer.armed && changer.phase == Phase.Update) changer.Act(); }
    }

    private sealed class Starter : Behaviour
    {
        public Changer changer = null!;
        protected internal override void Start() => changer.Act();
    }

    /// <summary>
    /// What the event system found under the pointer this frame (it runs just before), and in the
    /// first frame after the change took effect (a destroy takes effect at the end of its frame).
    /// </summary>
    [ExecutionOrder(-900)]
    private sealed class HoverProbe : Behaviour
    {
        public Changer changer = null!;
        public bool seen;
        public GameObject? hovered, hoveredAfter;
        protected internal override void Update()
        {
            hovered = EventSystem.current!.hovered;
            bool inEffect = changer.done && (changer.change != Change.Destroy || changer.first.destroyed);
            if (!inEffect || seen) return;
            seen = true;
            hoveredAfter = hovered;
        }
    }

    /// <summary>A column of two boxes laid out by a group from the top of the canvas.</summary>
    private static (Image first, Image second) Column(Canvas canvas)
    {
        var column = GameObject.CreateUI("column", canvas.transform);
        var crt = (RectTransform)column.transform;
        crt.anchorMin = Vector2.Zero;
        crt.anchorMax = Vector2.One;
        crt.sizeDelta = Vector2.Zero;
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.childAlignment = TextAnchor.UpperCenter;
        Image Box(string name)
        {
            var go = GameObject.CreateUI(name, column.transform);
            ((RectTransform)go.transform).sizeDelta = new Vector2(400, 200);
            return go.AddComponent<Image>();
        }
        return (Box("first"), Box("second"));
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    public static TheoryData<Phase, Change> Cases()
    {
        var d = new TheoryData<Phase, Change>();
        foreach (var p in Enum.GetValues<Phase>())
            foreach (var c in Enum.GetValues<Change>()) d.Add(p, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hit_tests_see_the_layout_after_a_change_in_any_phase(Phase phase, Change change)
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var (first, second) = Column(canvas);
        var changer = canvas.gameObject.AddComponent<Changer>();
        changer.phase = phase; changer.change = change;
        changer.first = first.gameObject; changer.second = second.gameObject;
        canvas.gameObject.AddComponent<LateChanger>().changer = changer;
        var probe = canvas.gameObject.AddComponent<HoverProbe>();
        probe.changer = changer;
        host.Step(2);
        var topSlot = Centre((RectTransform)first.transform);
        Assert.NotEqual(topSlot, Centre((RectTransform)second.transform));
        host.input.MovePointer(topSlot);
        host.Step();
        Assert.Equal(first.gameObject, probe.hovered);

        changer.armed = true;
        Assert.True(host.StepUntil(() => probe.seen, 10));
        // the second box moved up into the first one's place
        Assert.Equal(second.gameObject, probe.hoveredAfter);
    }

    /// <summary>Records where an element is when the frame is drawn.</summary>
    /// <summary>Records where an element is when the first frame after the change is drawn.</summary>
    private sealed class PositionAtDraw : IGraphicsDevice
    {
        public Changer? changer;
        public RectTransform? watched;
        public Vector2? atDraw;
        public bool isHeadless => true;
        public int width => 540;
        public int height => 960;
        public void Render(EngineCore core)
        {
            if (changer is { done: true } && watched != null) atDraw ??= Centre(watched);
        }
        public void CaptureWindow(Action<WindowCapture> done) => done(WindowCapture.Failed("not drawn"));
    }

    [Theory]
    [InlineData(Phase.Update)]
    [InlineData(Phase.Sequence)]
    [InlineData(Phase.LateUpdate)]
    public void Drawing_sees_the_layout_of_the_frames_own_changes(Phase phase)
    {
        Application.isHeadless = true;
        var device = new PositionAtDraw();
        var core = new EngineCore(device, new InjectedInput()) { rethrowExceptions = true };
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var (first, second) = Column(canvas);
        var changer = canvas.gameObject.AddComponent<Changer>();
        changer.phase = phase; changer.change = Change.Hide;
        changer.first = first.gameObject; changer.second = second.gameObject;
        canvas.gameObject.AddComponent<LateChanger>().changer = changer;
        for (int i = 0; i < 2; i++) core.Frame(1f / 60f);
        var topSlot = Centre((RectTransform)first.transform);
        device.watched = (RectTransform)second.transform;
        device.changer = changer;

        changer.armed = true;
        for (int i = 0; i < 3 && device.atDraw == null; i++) core.Frame(1f / 60f);
        Assert.Equal(topSlot, device.atDraw);
    }
}
