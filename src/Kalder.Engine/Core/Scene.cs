namespace Kalder.Engine.Core;

public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    private readonly EngineCore core;

    internal Scene(string name, EngineCore core)
    {
        this.name = name;
        this.core = core;
    }

    /// <summary>What the game running the scene's core hands to its objects (<see cref="EngineCore.game"/>).</summary>
    public object? game => core.game;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    /// <summary>Every object of the scene, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.gameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }
}

/// <summary>Progress of a background scene load; the switch happens once activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal string sceneName = "";
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}

/// <summary>Scenes are named builders: a load destroys what is not kept and runs the builder.</summary>
public static class SceneManager
{
    internal sealed class State
    {
        public readonly Dictionary<string, Action<Scene>> builders = new();
        public Action<Scene>? loaded;
    }
    private static State S => EngineServices.OfThread.scenes;
    private static Dictionary<string, Action<Scene>> builders => S.builders;

    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    internal static Action<Scene> BuilderOf(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Scene '{name}' is not registered");

    public static Scene GetActiveScene() => EngineCore.Current.scene;

    /// <summary>Replaces the running scene at the end of the frame.</summary>
    public static void LoadScene(string name)
    {
        BuilderOf(name);
        EngineCore.Current.RequestSceneLoad(name, null);
    }

    /// <summary>Loads over a few frames; with <see cref="AsyncOperation.allowSceneActivation"/> false it holds at 0.9.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        BuilderOf(name);
        var op = new AsyncOperation { sceneName = name };
        EngineCore.Current.asyncLoads.Add(op);
        return op;
    }

    public static event Action<Scene>? sceneLoaded { add => S.loaded += value; remove => S.loaded -= value; }
    internal static void RaiseLoaded(Scene s) => S.loaded?.Invoke(s);
}
