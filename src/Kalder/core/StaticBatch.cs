using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;

namespace Kalder.Core;

/// <summary>Marks an object whose mesh never moves, so the level can merge it for static drawing.</summary>
public class StaticObject : Component
{
}

/// <summary>Merges the marked meshes below a root into one mesh per material.</summary>
public static class StaticBatch
{
    public const string BATCH_NAME = "StaticBatch";

    /// <summary>Merges every enabled renderer below the root whose object is marked static; returns how many were merged.</summary>
    public static int Combine(Transform root)
    {
        var groups = new Dictionary<Material, List<CombineInstance>>();
        var merged = new List<MeshRenderer>();
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.gameObject.GetComponent<StaticObject>() == null || r.sharedMaterial == null) continue;
            if (r.gameObject.name == BATCH_NAME) continue;
            var mesh = r.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh == null) continue;
            if (!groups.TryGetValue(r.sharedMaterial, out var list)) groups[r.sharedMaterial] = list = new List<CombineInstance>();
            list.Add(new CombineInstance(mesh, r.transform.localToWorldMatrix * toRoot));
            merged.Add(r);
        }
        foreach (var (material, parts) in groups)
        {
            if (parts.Count < 2) continue;
            var go = root.gameObject.isTemplate ? GameObject.CreateTemplate(BATCH_NAME) : new GameObject(BATCH_NAME);
            go.transform.SetParent(root, false);
            MeshRenderer.AddTo(go, Mesh.Combine(parts, BATCH_NAME), material).vertexLighting = true;
        }
        int count = 0;
        foreach (var r in merged)
        {
            if (groups[r.sharedMaterial!].Count < 2) continue;
            r.enabled = false;
            count++;
        }
        return count;
    }
}
