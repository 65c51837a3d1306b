/*
 * Pins down when the engine calls a behaviour's methods and what happens to objects as they are
 * switched off, cloned, destroyed or carried over a scene load. Small private behaviours record
 * what is called on them, mostly as lines in one shared static log, and each test advances a
 * HeadlessHost by frames and compares the record. A host has to exist before the first object is
 * made, since objects belong to the current core. The order of the recorded lines is itself the
 * thing under test.
 */
using System.Collections;
using System.Numerics;

namespace Kalder.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another. Some tests leave
    /// lines behind, so a test that reads the log clears it first.
    /// </summary>
    internal static readonly List<string> log = new();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Empty until the caller sets it, which can happen no sooner than AddComponent returns.
        /// Calls made inside AddComponent are therefore logged without an id.
        /// </summary>
        public string id = "";
        protected internal override void Awake() => log.Add(id + ".Awake");
        protected internal override void OnEnable() => log.Add(id + ".OnEnable");
        protected internal override void Start() => log.Add(id + ".Start");
        protected internal override void FixedUpdate() => log.Add(id + ".Fixed");
        protected internal override void Update() => log.Add(id + ".Update");
        protected internal override void LateUpdate() => log.Add(id + ".Late");
        protected internal override void OnDisable() => log.Add(id + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    /// <summary>
    /// Paired with Late, which has no order of its own: the negative number has to put this Update
    /// first.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Behaviour
    {
        protected internal override void Update() => log.Add("early");
    }

    private sealed class Late : Behaviour
    {
        protected internal override void Update() => log.Add("late");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        log.Clear();
        // A frame of 0.02 s holds one physics step, so FixedUpdate shows up once in each Step
        // below.
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("probe");
        go.AddComponent<Probe>().id = "p";
        // Awake and OnEnable run inside AddComponent, before the id is assigned, hence no "p" in
        // front of them. Start is missing because it waits for the next frame.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, log);
        log.Clear();
        host.Step();
        // Trimming the leading "p" turns "p.Start" into ".Start", so the list compares by phase
        // name alone.
        Assert.Equal(new[] { ".Start", ".Fixed", ".Update", ".Late" }, log.Select(s => s.TrimStart('p')));
        log.Clear();
        EngineObject.Destroy(go);
        // Destroy just marks the object. It still counts as alive here and gets one more full
        // frame, with OnDisable and OnDestroy coming after LateUpdate.
        Assert.True(go);
        host.Step();
        Assert.Equal(new[] { "p.Fixed", "p.Update", "p.Late", "p.OnDisable", "p.OnDestroy" }, log);
        Assert.False(go);
        // The variable still holds a reference; a destroyed object compares equal to null through
        // the engine's own equality.
        Assert.True(go == null);
    }

    [Fact]
    public void Execution_order_wins_over_creation_order()
    {
        log.Clear();
        var host = new HeadlessHost();
        // The component that should run last is created first, so creation order alone would give
        // the opposite result.
        new GameObject("a").AddComponent<Late>();
        new GameObject("b").AddComponent<Early>();
        host.Step();
        Assert.Equal(new[] { "early", "late" }, log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        log.Clear();
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>().id = "c";
        // Drops the Awake and OnEnable lines from AddComponent, leaving just what the switch of
        // the parent causes.
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(child.activeInHierarchy);
        log.Clear();
        // A whole frame passes while the parent is off, and the child must get no Start and no
        // update of any kind.
        host.Step();
        Assert.Empty(log);
        parent.SetActive(true);
        // Waking happens once in a lifetime: coming back brings OnEnable without a second Awake.
        Assert.Equal(new[] { "c.OnEnable" }, log);
    }

    /// <summary>
    /// Offers one field for each copying rule: references inside and outside the cloned hierarchy,
    /// a list, a plain value and a private field.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? target;
        public GameObject? outside;
        public List<Holder> peers = new();
        public int count;
        private int secret = 7;
        public int Secret => secret;
        public void SetSecret(int v) => secret = v;
    }

    [Fact]
    public void Instantiate_copies_public_state_and_remaps_inner_references()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.CreateTemplate("child");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.target = child.transform;
        h.outside = outside;
        h.count = 5;
        h.SetSecret(99);
        // The list holds its own component, so the clone has to get a new list as well as an entry
        // that points at the clone.
        h.peers.Add(h);

        // Cloning a component clones the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var clone = EngineObject.Instantiate(h, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.Equal("T(Clone)", clone.gameObject.name);
        Assert.False(clone.gameObject.isTemplate);
        Assert.Equal(5, clone.count);
        // Private state is not copied: the template holds 99, while the clone keeps the 7 from its
        // field initialiser.
        Assert.Equal(7, clone.Secret);
        Assert.NotSame(child.transform, clone.target);
        Assert.Same(clone.transform.GetChild(0), clone.target);
        // The child keeps its local offset (1, 2, 3) under a root placed at (10, 0, 0), which
        // gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), clone.target!.position);
        // A reference to something outside the cloned hierarchy stays as it is.
        Assert.Same(outside, clone.outside);
        Assert.Same(clone, Assert.Single(clone.peers));
        Assert.NotSame(h.peers, clone.peers);
        Assert.True(clone.awoken);
        // A template's components stay asleep, even after a live copy has been made from them.
        Assert.False(h.awoken);
    }

    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> marks = new();
        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); marks.Add("scaled"); }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); marks.Add("real"); }
        /// <summary>
        /// Yielding another sequence makes the outer one wait until the inner one has ended, so
        /// "scaled" falls between the two outer marks.
        /// </summary>
        public IEnumerator Nested() { marks.Add("outer-begin"); yield return Scaled(); marks.Add("outer-end"); }
    }

    [Theory]
    [InlineData(1f, 50, true, true)]
    [InlineData(0.2f, 50, false, true)]
    [InlineData(0.2f, 250, true, true)]
    [InlineData(0f, 1000, false, true)]
    public void Sequences_wait_in_scaled_or_real_time(float scale, int frames, bool scaledDone, bool realDone)
    {
        var host = new HeadlessHost(0.02f);
        var s = new GameObject("s").AddComponent<Sequencer>();
        Time.timeScale = scale;
        s.StartCoroutine(s.Scaled());
        s.StartCoroutine(s.Real());
        // At 0.02 s a frame, 50 frames make 1 s of real time, and the extra frame carries the
        // clock past the wait. With a scale of 0.2 those frames give about 0.2 s of scaled time,
        // so the scaled wait needs 250; with a scale of 0 it does not end.
        host.Step(frames + 1);
        Assert.Equal(scaledDone, s.marks.Contains("scaled"));
        Assert.Equal(realDone, s.marks.Contains("real"));
    }

    [Fact]
    public void Sequences_end_with_their_owner_and_can_be_stopped()
    {
        var host = new HeadlessHost(0.02f);
        var s = new GameObject("s").AddComponent<Sequencer>();
        var nested = s.StartCoroutine(s.Nested());
        // StartCoroutine runs the body up to its first yield at once, before any frame is stepped.
        Assert.Equal(new[] { "outer-begin" }, s.marks);
        var stopped = s.StartCoroutine(s.Real());
        s.StopCoroutine(stopped);
        // 60 frames are 1.2 s, long enough for both waits, so the missing "real" shows that the
        // stop worked and not that time ran short.
        host.Step(60);
        Assert.Equal(new[] { "outer-begin", "scaled", "outer-end" }, s.marks);
        Assert.False(nested.isRunning);

        s.marks.Clear();
        s.StartCoroutine(s.Scaled());
        // Switching the object off ends its sequences for good. Switching it on again does not
        // resume them, so the mark stays absent after 1.2 s.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        host.Step(60);
        Assert.Empty(s.marks);
    }

    [Fact]
    public void Scene_reload_keeps_marked_objects_and_rebuilds_the_rest()
    {
        var host = new HeadlessHost();
        int builds = 0;
        SceneManager.Register("Test", scene => { builds++; new GameObject("built").AddComponent<Probe>().id = "b"; });
        // Runs the builder at once, which makes builds 1. The later asynchronous load brings it to
        // 2.
        host.core.LoadSceneNow("Test");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var first = GameObject.Find("built");
        var op = SceneManager.LoadSceneAsync("Test");
        // Holds the load just before the switch: progress stops at 0.9 and the old scene stays
        // alive, however many frames pass.
        op.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.True(first);
        op.allowSceneActivation = true;
        host.Step(2);
        Assert.True(op.isDone);
        Assert.Equal(2, builds);
        // The old object is gone although Find returns one of the same name below; that one comes
        // from the second build.
        Assert.False(first);
        Assert.True(kept);
        Assert.NotNull(GameObject.Find("built"));
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void An_object_moved_into_a_template_stops_and_wakes_again_when_cloned_out()
    {
        log.Clear();
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("T");
        var live = new GameObject("live");
        live.AddComponent<Probe>().id = "l";
        host.Step();
        log.Clear();
        live.transform.SetParent(template.transform, false);
        // Moving a live object under a template switches it off without destroying it, so
        // OnDestroy must not appear.
        Assert.Equal(new[] { "l.OnDisable" }, log);
        log.Clear();
        host.Step();
        Assert.Empty(log);
        EngineObject.Instantiate(template);
        // The clone starts its life anew, so Awake runs again although the source had already
        // woken. The "l" comes along because id is public.
        Assert.Equal(new[] { "l.Awake", "l.OnEnable" }, log);
    }

    /// <summary>
    /// Counts in plain integers because writing to the log would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Toggled : Behaviour
    {
        public int enables, disables;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
    }

    [Fact]
    public void Switching_a_pooled_hierarchy_off_and_on_allocates_nothing()
    {
        var host = new HeadlessHost();
        var root = new GameObject("pooled");
        var top = root.AddComponent<Toggled>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var below = child.AddComponent<Toggled>();
        host.Step();
        // One round runs before the measurement, so that anything allocated on first use is not
        // counted.
        root.SetActive(false);
        root.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Enables: 1 from AddComponent, 1 from the round before the measurement and 50 from the
        // loop make 52. Disables lack the first one, hence 51.
        Assert.Equal((52, 51), (top.enables, top.disables));
        Assert.Equal((52, 51), (below.enables, below.disables));
    }
}

