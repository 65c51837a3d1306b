/*
 * Holds the references to a pawn's model and changes the look of its materials. SetTeam puts the
 * team's material into the slots that the pawn animator lists, while the grey look and the fade-in
 * work on the materials that AllMaterials finds under this object. FadeInSequence is a coroutine
 * and has to be started as one to run.
 */
using System.Collections;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Shop;

namespace Kalder.Match;

/// <summary>The character model of a pawn: its armature driver, animator and team-coloured parts.</summary>
public partial class PawnSkin : Behaviour
{
    public static readonly string BRIGHTNESS = Material.BRIGHTNESS;
    public static readonly string VISIBILITY = Material.VISIBILITY;
    public static readonly string GRAYSCALE = Material.GRAYSCALE;
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash("Appear");

    /// <summary>The outfit's name, its identity in the save record (also usable on a skin record without an object).</summary>
    public new string name = "";
    public PawnAnimator? pawnAnimator;
    public Animator? animator;
    public Transform? centerPoint;
    /// <summary>The shop's record of this outfit.</summary>
    public OutfitSettings? outfitSettings;
    public Pawn? owner;
    public bool animationEventsEnabled = true;

    public void Appear() => animator?.SetTrigger(APPEAR_TRIGGER);

    public void SetTeam(TeamSkin ts)
    {
        if (pawnAnimator == null || ts.material == null) return;
        // A path without a renderer, or with a slot number outside its material array, is skipped
        // and the rest are still coloured.
        foreach (var path in pawnAnimator.teamMaterialPaths)
        {
            if (path.renderer == null) continue;
            var materials = path.renderer.sharedMaterials;
            if (path.materialId < 0 || path.materialId >= materials.Length) continue;
            materials[path.materialId] = ts.material;
            // Assigning the array back hands the renderer the changed slot.
            path.renderer.sharedMaterials = materials;
        }
    }

    public void EnableGrayscale() => SkinGrayscale.Enable(AllMaterials(), transparent: true);

    public IEnumerator FadeInSequence()
    {
        // The list fixes the set of materials once, so the hierarchy isn't searched again every
        // frame.
        var materials = AllMaterials().ToList();
        foreach (var m in materials)
        {
            m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
            m.SetFloat(VISIBILITY, 0f);
        }
        for (float t = 0f; t < 1f;)
        {
            yield return null;
            // Takes about a sixth of a second: at 0.02 s a frame, t grows by 0.12 and Min ends it
            // at exactly 1 on the ninth step.
            t = MathF.Min(1f, t + 6f * Time.deltaTime);
            foreach (var m in materials) m.SetFloat(VISIBILITY, t);
        }
    }

    private IEnumerable<Material> AllMaterials()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            foreach (var m in r.materials)
                if (m != null) yield return m;
    }
}
