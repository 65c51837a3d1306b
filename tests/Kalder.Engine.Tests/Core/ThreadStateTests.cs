
/*
 * Shows that the engine's static services, current core and input are kept per thread. Each case
 * pairs a change with a question that detects it; the theory asks here, makes the change on
 * another thread, then asks there and here again. OnAnotherThread carries the work over and waits
 * for it, so the threads never run their engine code at the same moment and the outcome does not
 * depend on timing. Other test classes use that helper as well.
 */
namespace Kalder.Engine.Tests.Core;

/// <summary>
/// A game runs on one thread and test classes run side by side: what a game on another thread
/// changes in the engine's services stays on that thread.
/// </summary>
public class ThreadStateTests
{
    public sealed record Case(string name, Action change, Func<bool> changed)
    {
        /// <summary>
        /// Gives the test runner a readable name for the case instead of a dump of its delegates.
        /// </summary>
        public override string ToString() => name;
    }

    private const string MARK = "changed-on-another-thread";

    public static TheoryData<Case> Cases => new()
    {
        new("log line", () => Debug.Log(MARK), () => Debug.recent.Exists(l => l.message == MARK)),
        new("preference", () => PlayerPrefs.SetInt(MARK, 1), () => PlayerPrefs.HasKey(MARK)),
        new("write fault", () => WriteFaults.Failed(MARK, "/nowhere", "full disk"), () => WriteFaults.IsFailing(MARK)),
        new("data folder", () => Application.persistentDataPath = "/" + MARK, () => Application.persistentDataPath == "/" + MARK),
        new("layer name", () => LayerMask.SetLayerName(30, MARK), () => LayerMask.NameToLayer(MARK) == 30),
        new("fog", () => RenderSettings.fogStartDistance = 12345f, () => RenderSettings.fogStartDistance == 12345f),
        new("tween preset", () => TweenPresets.popDuration = 12345f, () => TweenPresets.popDuration == 12345f),
        new("registered asset", () => Resources.Register(MARK, new object()), () => Resources.Contains(MARK)),
        new("audio master volume", () => AudioSystem.masterVolume = 0.125f, () => AudioSystem.masterVolume == 0.125f),
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_change_made_on_another_thread_is_not_seen_here(Case c)
    {
        // The change must not be visible beforehand, or the last check would prove nothing.
        Assert.False(c.changed());
        bool seenThere = OnAnotherThread(() => { c.change(); return c.changed(); });
        // Guards against a change that has no effect at all, which would also be unseen on this
        // thread.
        Assert.True(seenThere);
        Assert.False(c.changed());
    }

    [Fact]
    public void Each_thread_runs_its_own_core_and_input()
    {
        var host = new HeadlessHost();
        host.Step();
        bool otherIsItsOwn = OnAnotherThread(() =>
        {
            var other = new HeadlessHost();
            other.Step();
            return EngineCore.Current == other.core && Kalder.Engine.Inputs.Input.Source == other.input && EngineCore.Current != host.core;
        });
        Assert.True(otherIsItsOwn);
        Assert.Same(host.core, EngineCore.Current);
        Assert.Same(host.input, Kalder.Engine.Inputs.Input.Source);
    }

    [Fact]
    public void A_thread_without_a_core_has_none()
    {
        // This thread gets a core first, so a core shared by the whole process would show up on
        // the other thread.
        new HeadlessHost().Step();
        Assert.False(OnAnotherThread(() => EngineCore.HasCurrent));
        Assert.True(EngineCore.HasCurrent);
    }

    internal static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            // An exception that escapes a thread ends the process, so it is caught here and thrown
            // again by the caller's thread, with the first one kept inside.
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        // Waiting for the end also makes result and failure safe to read here, as Join guarantees
        // that the other thread's writes are visible.
        t.Join();
        if (failure != null) throw new InvalidOperationException("The other thread failed", failure);
        return result;
    }
}
