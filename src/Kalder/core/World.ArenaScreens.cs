using Kalder.Engine.Core;
using Kalder.Engine.Rendering;

namespace Kalder.Core;

/// <summary>
/// The arena screens show an environment's arena and decoration on their own: the formations of the level (the
/// player's blocks, the opponents and their pick-ups) go out of sight with the arena content and come back with it.
/// Only their renderers are switched: the bodies stay where they are, so the level plays on exactly as it was.
/// The level's static batch (<see cref="BatchLevel"/>) merged the arena and the decoration it was built with; once either
/// is replaced those merged copies would stay drawn, so replacing one first undoes the batch.
/// </summary>
public partial class World
{
    private readonly List<Renderer> formationRenderersHidden = new();

    public bool formationsShown => formationRenderersHidden.Count == 0;

    public void SetFormationsShown(bool show)
    {
        if (show)
        {
            foreach (var r in formationRenderersHidden) if (r != null) r.enabled = true;
            formationRenderersHidden.Clear();
            return;
        }
        foreach (var holder in new[] { formationHolder, stagesHolder })
        {
            if (holder == null) continue;
            foreach (var r in holder.GetComponentsInChildren<Renderer>(true))
                if (r.enabled)
                {
                    r.enabled = false;
                    formationRenderersHidden.Add(r);
                }
        }
    }

    /// <summary>
    /// Removes the level's batch meshes, and those the arena and the decoration made of themselves at the start of
    /// play, and lets the meshes they merged draw again: nothing stays merged. The formations keep theirs (they are
    /// never replaced here). Without the level's batch there is nothing to do.
    /// </summary>
    public void UnbatchLevel()
    {
        bool any = false;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.name != StaticBatch.BATCH_NAME) continue;
            DestroyImmediate(child.gameObject);
            any = true;
        }
        if (!any) return;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (InFormations(r.transform)) continue;
            if (r.gameObject.name == StaticBatch.BATCH_NAME) DestroyImmediate(r.gameObject);
            else if (!r.enabled && r.gameObject.GetComponent<StaticObject>() != null) r.enabled = true;
        }
    }

    private bool InFormations(Transform t) =>
        (formationHolder != null && t.IsChildOf(formationHolder)) || (stagesHolder != null && t.IsChildOf(stagesHolder));
}
