using System.Numerics;

namespace Kalder.Engine.Core;

/// <summary>Marks a private field that <see cref="EngineObject.Instantiate{T}(T)"/> copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>Fixes the order of a component kind within each phase of a frame (lower first).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrder(int order) : Attribute
{
    public int order { get; } = order;
}

/// <summary>Base of everything that lives in a scene or a template: game objects, components, assets.</summary>
public abstract class EngineObject
{
    internal readonly int instanceId = ++EngineServices.OfThread.nextObjectId;
    internal bool destroyed;
    internal bool destroyQueued;

    public string name { get; set; } = "";
    public int GetInstanceID() => instanceId;

    /// <summary>False once destroyed; engine objects compare to null like this too (see <see cref="IsAlive"/>).</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    // A destroyed object compares equal to null, so "is it still there" reads naturally.
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => instanceId;

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed || o.destroyQueued) return;
        EngineCore.Current.QueueDestroy(o);
    }

    /// <summary>Destroys after the given seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delaySeconds)
    {
        if (o is null) return;
        if (delaySeconds <= 0f) { Destroy(o); return; }
        EngineCore.Current.QueueDelayedDestroy(o, Time.time + delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        EngineCore.Current.DestroyNow(o);
    }

    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.keepAcrossLoads = true;
    public static void DontDestroyOnLoad(Component c) => DontDestroyOnLoad(c.gameObject);

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        GameObject src = SourceObject(original);
        return Resolve(original, Cloner.Clone(src, parent, null, null, false));
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        GameObject src = SourceObject(original);
        return Resolve(original, Cloner.Clone(src, parent, position, rotation, true));
    }

    private static GameObject SourceObject(EngineObject original) => original switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}")
    };

    private static T Resolve<T>(T original, (GameObject clone, Dictionary<EngineObject, EngineObject> map) result) where T : EngineObject
        => original is GameObject ? (T)(EngineObject)result.clone : (T)result.map[original];

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in EngineCore.Current.scene.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in EngineCore.Current.scene.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }
}
