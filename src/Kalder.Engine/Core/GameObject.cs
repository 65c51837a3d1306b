/*
 * Holds a node of a scene or of a template as a list of components, with the transform put first
 * by the constructor. Parent and child links live on the transforms, so walks up or down the tree
 * step from transform to game object and back. A null scene marks a template, whose activity
 * changes and new components are not announced to the core as live ones. In a scene, the current
 * core is told when effective activity flips or an active object gains a component. Lookups skip
 * destroyed components.
 */
using System.Numerics;

namespace Kalder.Engine.Core;

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    /// <summary>
    /// The object's own switch only; it can be true while an inactive parent keeps the object
    /// inactive.
    /// </summary>
    internal bool activeSelfValue = true;
    /// <summary>
    /// DontDestroyOnLoad sets this on the root of the hierarchy, whichever object in it was given.
    /// </summary>
    internal bool keepAcrossLoads;
    /// <summary>The scene the object lives in; null for a template (or anything below one).</summary>
    internal Scene? scene;
    internal bool activatedOnce;

    public Transform transform { get; private set; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    public GameObject() : this("GameObject") { }

    /// <summary>A new root object in the running scene.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, EngineCore.Current.scene, new Transform(), componentTypes) { }

    /// <summary>
    /// Transform and scene are set before the requested types are added, because AddComponent reads
    /// both. With a null scene no root is registered.
    /// </summary>
    private GameObject(string name, Scene? scene, Transform transform, Type[] componentTypes)
    {
        this.name = name;
        this.transform = transform;
        transform.gameObject = this;
        components.Add(transform);
        this.scene = scene;
        scene?.AddRoot(this);
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>An object that is not part of any scene: the root of a template hierarchy.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, new Transform(), Type.EmptyTypes);

    /// <summary>An object on a transform of its own kind, in the scene or (null) a template.</summary>
    internal static GameObject Create(string name, Scene? scene, Transform transform) => new(name, scene, transform, Type.EmptyTypes);

    public bool isTemplate => scene == null;
    /// <summary>What the game running the object's scene hands to its objects; null for a template.</summary>
    public object? game => scene?.game;
    public bool activeSelf => activeSelfValue;
    /// <summary>
    /// Recurses up through the parents, so one inactive ancestor is enough to make the object
    /// inactive. A destroyed parent compares equal to null and ends the climb as if this were a
    /// root.
    /// </summary>
    public bool activeInHierarchy => activeSelfValue && !destroyed && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        EngineCore.Changed();
        // Effective activity is read before and after the write because only a change in it is
        // reported. Switching on a child of an inactive parent gives false both times, so
        // HierarchyActiveChanged is not called.
        bool was = activeInHierarchy;
        activeSelfValue = value;
        bool now = activeInHierarchy;
        if (scene != null && was != now) EngineCore.Current.HierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// The type must derive from Component, or the cast throws. Its constructor runs before
    /// gameObject is set, while ComponentAdded runs after Attach and can rely on it.
    /// </summary>
    public Component AddComponent(Type type)
    {
        // A request for a transform kind yields the transform the object already has.
        if (typeof(Transform).IsAssignableFrom(type)) return transform;
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        if (scene != null && activeInHierarchy) EngineCore.Current.ComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        EngineCore.Changed();
    }

    /// <summary>
    /// Tries components in list order, so the earliest match wins; T may be an interface or a base
    /// class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, own components before the children's. Unless inactive objects are
    /// included, one ends its whole branch, since nothing below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array: for per-frame scans.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so the recursive calls share one list, parents ahead of their
    /// children.
    /// </summary>
    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself, then climbs; activity is not checked on the way.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls a method by name on every behaviour of this object that has one (no arguments).</summary>
    public void SendMessage(string method)
    {
        // Loops over a copy because a called method may add or remove components, which would
        // break enumeration of the live list. The empty type list picks the overload without
        // parameters.
        foreach (var c in components.ToArray())
            c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(c, null);
    }

    /// <summary>
    /// Matches the exact name among active objects only; with duplicates, the first in the scene's
    /// order is returned.
    /// </summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in EngineCore.Current.scene.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public Vector3 position => transform.position;
}
