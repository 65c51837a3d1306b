/*
 * Keeps an object's place in the hierarchy and its local position, rotation and scale, and derives
 * the world pose from them. The local values are the stored state; the world matrix is a cache,
 * rebuilt through the parents on the first read after a change. Setters of world values convert
 * into the parent's space and store the local result. A change of pose or parent ends in
 * MarkDirty, which invalidates the subtree, so code that writes the local fields directly must
 * call it afterwards. SetParent also keeps the scene's root list, each object's scene reference
 * and the core's activation calls in step with the new place.
 */
using System.Numerics;

namespace Kalder.Engine.Core;

public class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    internal Transform? parentValue;
    internal readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read of localToWorldMatrix builds the matrix instead of
    /// returning the identity.
    /// </summary>
    private bool dirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics read it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public Transform root { get { var t = this; while (t.parentValue != null) t = t.parentValue; return t; } }

    /// <summary>
    /// A root gives 0 whatever its place in the scene's root list, because only a parent's child
    /// list is searched.
    /// </summary>
    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentValue == null) return;
        EngineCore.Changed();
        parentValue.children.Remove(this);
        // The clamp uses the count after the removal, so int.MaxValue appends: with three
        // children, two remain and the index becomes 2.
        parentValue.children.Insert(Math.Clamp(index, 0, parentValue.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Searches direct children only, in sibling order, and returns the first exact name match.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        // Walks up from the new parent before anything is altered, so a refused cycle leaves the
        // hierarchy as it was. A cycle would make the upward loops and MarkDirty run without end.
        for (var p = newParent; p != null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor");
        // The world pose is read through the old parent, so it must be taken before parentValue
        // changes.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        var oldScene = go.scene;

        // Under a parent, its scene is taken, which may be null. Without one, the object stays in
        // its old scene, or joins the running scene if it had none.
        var targetScene = newParent != null ? newParent.gameObject.scene : (oldScene ?? EngineCore.Current.scene);
        // Leaving the scene for a template: its behaviours stop first.
        if (oldScene != null && targetScene == null && wasActive) EngineCore.Current.HierarchyActiveChanged(go, false);

        if (parentValue != null) parentValue.children.Remove(this);
        else oldScene?.RemoveRoot(go);
        parentValue = newParent;
        if (newParent != null) newParent.children.Add(this);

        var newScene = targetScene;
        if (newParent == null) newScene?.AddRoot(go);
        // Descendants hold their own scene reference, so the whole subtree is updated, and before
        // the activation checks below read it.
        if (newScene != oldScene) SetSceneRecursive(go, newScene);

        if (worldPositionStays)
        {
            if (newParent == null) { localPositionValue = wp; localRotationValue = wr; localScaleValue = ws; }
            else
            {
                Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv);
                localPositionValue = Vector3.Transform(wp, inv);
                // World rotation is parent * local, so the inverse parent goes on the left to
                // recover the local part.
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // World scale 2 under a parent scale of 4 is stored as 0.5, which lossyScale
                // multiplies back to 2.
                localScaleValue = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        OnParentChanged();

        // Within one scene the core hears only of a real change in active state, such as an active
        // object moved under an inactive parent.
        if (go.scene != null && oldScene == go.scene)
        {
            bool isActive = go.activeInHierarchy;
            if (wasActive != isActive) EngineCore.Current.HierarchyActiveChanged(go, isActive);
        }
        else if (go.scene != null && oldScene == null && go.activeInHierarchy)
        {
            // An object arriving from no scene is activated as a new hierarchy, and only if it is
            // active in its new place.
            EngineCore.Current.ActivateNewHierarchy(go);
        }
    }

    /// <summary>
    /// Called after the links, scene and pose are updated, but before the core activates or
    /// deactivates the object for its new place.
    /// </summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// A zero parent scale on an axis keeps the world value there instead of dividing to infinity
    /// or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }

    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = value; MarkDirty(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathX.ToEuler(localRotationValue); set => localRotation = MathX.Euler(value); }
    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                // System.Numerics multiplies row vectors from the left, so this scales first, then
                // rotates, then moves; the parent's matrix follows last for the same reason.
                var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
                worldMatrix = parentValue == null ? local : local * parentValue.localToWorldMatrix;
                dirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 position
    {
        // With row vectors the translation sits in the fourth row.
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (parentValue == null) localPosition = value;
            else { Matrix4x4.Invert(parentValue.localToWorldMatrix, out var inv); localPosition = Vector3.Transform(value, inv); }
        }
    }

    public Quaternion rotation
    {
        get => parentValue == null ? localRotationValue : Quaternion.Normalize(parentValue.rotation * localRotationValue);
        set => localRotation = parentValue == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain, without regard to rotations between the levels.
    /// </summary>
    public Vector3 lossyScale => parentValue == null ? localScaleValue : localScaleValue * parentValue.lossyScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); }

    // One change rather than two: physics moves every awake body like this each step, children and all.
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (parentValue == null) { localPositionValue = p; localRotationValue = r; }
        else
        {
            Matrix4x4.Invert(parentValue.localToWorldMatrix, out var inv);
            localPositionValue = Vector3.Transform(p, inv);
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * r);
        }
        MarkDirty();
    }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPositionValue = p; localRotationValue = r; MarkDirty(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection only rotates and
    /// so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>
    /// A local move is turned by the rotation but not scaled: 1 along Z moves one world unit even
    /// at scale 2.
    /// </summary>
    public void Translate(Vector3 d, bool world = false) => position += world ? d : TransformDirection(d);
    public void Rotate(Vector3 euler, bool world = false)
    {
        var q = MathX.Euler(euler);
        // The left factor is applied last, so q on the left turns about the world axes, and on the
        // right about the object's own.
        if (world) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRotationValue * q);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // The limit is on the squared length, so a target within about 1e-6 units leaves the
        // rotation unchanged rather than deriving one from a near-zero direction.
        if (d.LengthSquared() > 1e-12f) rotation = MathX.LookRotation(d, worldUp);
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentValue) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Does not stop at a transform that is already dirty: version must rise on every change for
    /// those who compare it. Descendants are marked, and their hooks run, before this transform's
    /// own hook.
    /// </summary>
    protected void MarkDirty()
    {
        dirty = true;
        version++;
        // by index: this runs for every bone below a moved object, several times a step
        var kids = children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
        OnTransformChanged();
    }

    protected virtual void OnTransformChanged() { }

    /// <summary>A fresh transform of this one's kind, for a copy of its object.</summary>
    internal virtual Transform NewOfKind() => new();

    /// <summary>
    /// Copies local values only; the parent stays, so the world pose can differ from the other's.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        MarkDirty();
    }
}
