using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>
/// A flat soft shadow under its owner that fades as the owner rises. It follows the owner every frame, after the
/// frame's moves, so it never shows where the owner was: a coin taken again from its pool, a bomb dropped from high
/// up or a body moved between physics steps has its shadow under it on the first frame it is drawn.
/// </summary>
public class BlobShadow : GameBehaviour
{
    public Color color = new(0f, 0f, 0f, 0.3f);
    public float maxHeight = 1f;
    public MeshRenderer? renderer;
    public Transform? owner;
    /// <summary>
    /// NaN equals nothing, so the first update passes the unchanged-position check.
    /// </summary>
    public Vector3 oldOwnerPosition = new(float.NaN, float.NaN, float.NaN);

    protected override void Awake()
    {
        renderer ??= GetComponent<MeshRenderer>();
        owner ??= transform.parent;
    }

    // switched on again (a coin back from its pool): where it lay before says nothing
    protected override void OnEnable() => oldOwnerPosition = new Vector3(float.NaN, float.NaN, float.NaN);

    protected override void LateUpdate() => UpdateShadow();

    public void UpdateShadow()
    {
        if (owner == null) return;
        var p = owner.position;
        if (p == oldOwnerPosition) return;
        float ground = GroundHeight();
        transform.position = new Vector3(p.X, ground + 0.01f, p.Z);
        transform.rotation = MathX.Yaw(MathX.ToEuler(transform.rotation).Y);
        if (renderer != null && renderer.sharedMaterial != null)
        {
            // With ground 0 and maxHeight 1, an owner at 0.25 gives fade 0.25, and alpha drops
            // from 0.3 to 0.225.
            var fade = Mathf.InverseLerp(ground, maxHeight, MathF.Abs(p.Y));
            renderer.material!.SetColor(Material.COLOR, Color.Lerp(color, new Color(color.r, color.g, color.b, 0f), fade));
        }
        oldOwnerPosition = p;
    }

    private float GroundHeight() => services.world?.currentArena?.staticGraphics.groundPlane?.position.Y ?? 0f;
}
