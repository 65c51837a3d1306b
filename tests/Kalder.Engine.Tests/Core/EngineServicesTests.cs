
/*
 * Checks which engine state survives when one core replaces another on a thread and which starts
 * anew. The tests act through static members such as those of Debug and Resources, which answer
 * for the core that is current. Building a HeadlessHost makes its core current, so the order of
 * construction decides what the later lines read, and handing it an EngineServices object cuts the
 * new core off from what the thread already holds.
 */
namespace Kalder.Engine.Tests.Core;

/// <summary>
/// The log, the preferences and the templates outlive a core: they open before the first one and pass to each
/// core that follows on the thread. What a core runs (its interface) starts afresh with it.
/// </summary>
public class EngineServicesTests
{
    private const string MARK = "services-mark";

    [Fact]
    public void What_is_set_up_before_the_first_core_passes_to_it()
    {
        // A fresh thread is needed here: the test's own thread may still hold a core from an
        // earlier test, and then coreBefore would be true.
        var seen = ThreadStateTests.OnAnotherThread(() =>
        {
            Debug.Log(MARK);
            PlayerPrefs.SetInt(MARK, 3);
            Resources.Register(MARK, "asset");
            SceneManager.Register(MARK, s => new GameObject(MARK));
            bool coreBefore = EngineCore.HasCurrent;

            var host = new HeadlessHost();
            host.core.LoadSceneNow(MARK);
            return (coreBefore, EngineCore.Current == host.core, Debug.recent.Exists(l => l.message == MARK), PlayerPrefs.GetInt(MARK),
                Resources.Load<string>(MARK), GameObject.Find(MARK) != null);
        });
        Assert.Equal((false, true, true, 3, "asset", true), seen);
    }

    [Fact]
    public void The_next_core_on_a_thread_keeps_the_services_and_starts_its_interface_afresh()
    {
        var first = new HeadlessHost();
        Resources.Register(MARK, "kept");
        Debug.Log(MARK);
        TextScale.factor = 1.5f;
        var root = new GameObject("root").transform;
        EventSystem.navigationRoot = root;
        GameObject.CreateUI("canvas").AddComponent<Canvas>();
        first.Step();
        Assert.NotEmpty(UiRegistry.Canvases());

        var next = new HeadlessHost();
        next.Step();
        Assert.Same(first.core.services, next.core.services);
        Assert.Equal("kept", Resources.Load<string>(MARK));
        Assert.Contains(Debug.recent, l => l.message == MARK);
        // The factor of 1.5 set under the first core is back at 1, so the text scale counts as
        // interface state and not as a service.
        Assert.Equal(1f, TextScale.factor);
        Assert.Null(EventSystem.navigationRoot);
        Assert.Null(EventSystem.current);
        Assert.Empty(UiRegistry.Canvases());
    }

    [Fact]
    public void The_interface_caches_pass_to_the_next_core_with_the_services()
    {
        _ = new HeadlessHost();
        var icon = IconLibrary.Get("coin");
        _ = new HeadlessHost();
        Assert.Same(icon, IconLibrary.Get("coin"));
        // New services bring a new icon cache, so the same name gives a different instance.
        _ = new HeadlessHost(services: new EngineServices());
        Assert.NotSame(icon, IconLibrary.Get("coin"));
    }

    [Fact]
    public void A_core_given_services_of_its_own_shares_nothing_with_the_thread()
    {
        var shared = new HeadlessHost();
        Debug.Log(MARK);
        Resources.Register(MARK, "shared");

        var apart = new HeadlessHost(services: new EngineServices());
        Assert.DoesNotContain(Debug.recent, l => l.message == MARK);
        Assert.False(Resources.Contains(MARK));

        // Switching back shows that the shared entries were hidden while the other core was
        // current, not erased.
        shared.core.MakeCurrent();
        Assert.Contains(Debug.recent, l => l.message == MARK);
        Assert.True(Resources.Contains(MARK));
        Assert.NotSame(shared.core.services, apart.core.services);
    }
}
