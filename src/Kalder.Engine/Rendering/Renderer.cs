using System.Numerics;
using System.Runtime.CompilerServices;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

/// <summary>
/// What a core draws: the enabled renderers, cameras, lights, trails and particle systems of its scene.
/// Components join when enabled and leave when disabled or destroyed.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<Renderer> renderers = new();
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly List<ParticleSystem> particleSystems = new();
    /// <summary>The enabled interface slots that show 3D models.</summary>
    public readonly List<ModelSlot> modelSlots = new();

    public static RenderWorld Of(EngineCore core) => core.renderWorld;
    public static RenderWorld Current => Of(EngineCore.Current);

    internal static void Add<T>(List<T> list, T item) where T : class { if (!list.Contains(item)) list.Add(item); }
}

/// <summary>Base of everything drawn in the 3D pass.</summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] materialsValue = [];
    // per-renderer copies made by the `material(s)` getters (shared ones stay untouched)
    private bool ownsMaterials;
    /// <summary>Draw order among renderers of the same queue (higher later).</summary>
    public int sortingOrder;
    /// <summary>
    /// Light this surface at its vertices instead of at every pixel: for large surfaces that are flat or in the
    /// background, where the difference cannot be seen, and which cover much of the screen. One-sided lit materials only.
    /// </summary>
    public bool vertexLighting;
    private EngineCore? registeredIn;

    public Material? sharedMaterial
    {
        get => materialsValue.Length > 0 ? materialsValue[0] : null;
        set
        {
            if (materialsValue.Length == 0) materialsValue = new Material?[1];
            else if (ownsMaterials) materialsValue = (Material?[])materialsValue.Clone();
            materialsValue[0] = value;
            ownsMaterials = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])materialsValue.Clone();
        set { materialsValue = value == null ? [] : (Material?[])value.Clone(); ownsMaterials = false; }
    }

    /// <summary>This renderer's own copy of its first material (made on first access, like the engine the game was written for).</summary>
    public Material? material
    {
        get { OwnMaterials(); return sharedMaterial; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials; assigning sets them as they are.</summary>
    public Material?[] materials
    {
        get { OwnMaterials(); return (Material?[])materialsValue.Clone(); }
        set => sharedMaterials = value;
    }

    private void OwnMaterials()
    {
        if (ownsMaterials) return;
        var copy = new Material?[materialsValue.Length];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = materialsValue[i] is { } m ? new Material(m) { name = m.name + " (Instance)" } : null;
        materialsValue = copy;
        ownsMaterials = true;
    }

    /// <summary>The materials as the draw uses them (no copy).</summary>
    internal Material?[] drawMaterials => materialsValue;

    public int materialCount => materialsValue.Length;

    /// <summary>World-space bounds.</summary>
    public abstract Bounds bounds { get; }

    public bool isVisible => isActiveAndEnabled;

    protected internal override void OnEnable()
    {
        registeredIn = EngineCore.Current;
        RenderWorld.Add(RenderWorld.Of(registeredIn).renderers, this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) RenderWorld.Of(registeredIn).renderers.Remove(this);
        registeredIn = null;
    }
}

public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    /// <summary>The same mesh as <see cref="sharedMesh"/> (meshes are not copied per object).</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per draw.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal Mesh? mesh
    {
        get
        {
            if (filter is null || filter.destroyed) filter = gameObject.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>Adds a mesh filter and renderer to an object in one go.</summary>
    public static MeshRenderer AddTo(GameObject go, Mesh mesh, Material material)
    {
        var f = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        f.sharedMesh = mesh;
        var r = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A new object with a mesh and a material under an optional parent.</summary>
    public static GameObject Create(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = parent != null && parent.gameObject.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        AddTo(go, mesh, material);
        return go;
    }
}
