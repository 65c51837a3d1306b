/*
 * Duplicates a GameObject tree in two passes. Build first constructs every live object and
 * component and records source-to-copy pairs in a map; CopyFields then fills the components, using
 * the finished map to redirect references. Only after that does Clone place the root under a
 * parent or in the current scene and, without a parent, activate it. The reflected field lists are
 * cached per type and shared by FieldsOf and FieldsOfPlain under one lock.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kalder.Engine.Core;

/// <summary>
/// Copies an object hierarchy: components are constructed fresh, their public and [SerializeField]
/// fields are copied, and references into the copied hierarchy point at the copies.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static (GameObject, Dictionary<EngineObject, EngineObject>) Clone(GameObject source, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = Build(source, map);
        root.name = source.name + "(Clone)";
        // Waits for the whole tree to be built, because a field may refer to an object that comes
        // later in it.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);

        root.transform.CopyLocalFrom(source.transform);
        if (parent != null) root.transform.SetParent(parent, false);
        else
        {
            var scene = EngineCore.Current.scene;
            root.scene = null;
            SetScene(root, scene);
            scene.AddRoot(root);
        }
        // Comes after parenting, which keeps local values and would otherwise shift the world
        // pose. Position and rotation must both be given when worldSpace is set, or Value throws.
        if (worldSpace)
        {
            root.transform.position = position!.Value;
            root.transform.rotation = rotation!.Value;
        }
        // Stays last so that Awake and OnEnable find the copied fields and the final pose.
        if (parent == null && root.activeInHierarchy) EngineCore.Current.ActivateNewHierarchy(root);
        return (root, map);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetScene(c.gameObject, scene);
    }

    private static GameObject Build(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        GameObject dst = GameObject.Create(src.name, null, src.transform.NewOfKind());
        dst.layer = src.layer;
        dst.tag = src.tag;
        dst.activeSelfValue = src.activeSelfValue;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The transform was already made with the object and mapped above. A destroyed
            // component gets no map entry, so a reference to it is carried over unchanged.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.Attach(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.destroyed) continue;
            var cc = Build(child.gameObject, map);
            // The link is written by hand in both directions, and the two must agree. Appending in
            // source order keeps the sibling order.
            cc.transform.parentValue = dst.transform;
            dst.transform.children.Add(cc.transform);
            cc.transform.CopyLocalFrom(child);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
        // Other components of the copy may not have their fields yet, so a callback can rely only
        // on its own.
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }

    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up type by type because reflection leaves out the private fields of base
            // classes. This is how enabledValue of Behaviour gets copied, while awoken, neither
            // public nor marked, stays false and the copy runs its own lifecycle.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    // Subscribers and callbacks of the source are not carried over to the copy.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeField))) list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // A reference to a child inside the tree becomes the copied child; one to an object
            // outside it stays shared.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
        }
        var type = v.GetType();
        // Structs are taken whole, so references held inside one are not redirected.
        if (type.IsValueType) return v;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        // The depth limit ends recursion through objects that refer to each other. In a chain
        // starting directly in a field, the objects at depths 0 to 7 are copied and the next is
        // shared.
        if (depth < 8 && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in FieldsOfPlain(type)) f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }

    /// <summary>
    /// Without the walk up the base types, private marked fields of a base class are not included
    /// here. CopyValue handles engine objects earlier, so it brings only plain types to this
    /// method.
    /// </summary>
    private static FieldInfo[] FieldsOfPlain(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var arr = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                    && (f.IsPublic || f.IsDefined(typeof(SerializeField))))
                .ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }
}

/// <summary>A component that needs to finish its own copy after the fields were copied.</summary>
public interface ICloneCallback
{
    /// <summary>
    /// Called before the cloned root is placed under its parent or in the scene.
    /// </summary>
    void OnCloned(Component original);
}
