using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>The trail of a disc skin: the trail renderer, flat sprites and a graphic that points along the flight.</summary>
public class PuckTrailEffect : GameEffect
{
    public TrailRenderer? trailRenderer;
    public Transform? velocityTargetGraphics;
    public List<Transform> nonDynamicGraphics = new();
    /// <summary>Flat quads tinted with the team colour.</summary>
    public List<MeshRenderer> sprites = new();

    public void SetColors(Color color, Gradient gradient)
    {
        foreach (var s in sprites)
            if (s != null && s.sharedMaterial != null) s.material!.color = new Color(color.r, color.g, color.b, s.sharedMaterial.color.a);
        if (trailRenderer != null) trailRenderer.colorGradient = new Gradient(gradient);
    }

    public void SetVisibility(bool visible)
    {
        if (visible) PlayAllParticleSystems();
        else StopAllParticleSystems();
        foreach (var t in nonDynamicGraphics) if (t != null) t.gameObject.SetActive(visible);
        if (trailRenderer != null) trailRenderer.emitting = visible;
    }
}
