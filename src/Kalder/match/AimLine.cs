using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The aim arrow: the throw's path on the floor while the player holds the disc, from the disc through the pawn out to
/// the first wall or block the disc would meet, a ring where it meets it and, off a wall, a short fading piece of the
/// bounce. It traces the disc's own sphere through the walls and blocks every frame, so it shows what the throw will do.
///
/// Rules:
/// - The chevrons flow along the path in game time (they stand still in a pause); with reduced motion they never move.
/// - The path is cut at <see cref="maxLength"/> when nothing stops it (an open arena side).
/// - The bounce is shown only off a wall: a block is what the throw is for.
/// </summary>
public class AimLine : GameBehaviour
{
    public MeshRenderer? line, bounce, mark;
    /// <summary>Floor units between chevrons; the strip's width.</summary>
    public float spacing = 0.4f, width = 0.36f;
    public float bounceLength = 1.5f, maxLength = 30f;
    /// <summary>Chevrons a second that flow along the path.</summary>
    public float flow = 1.6f;

    /// <summary>What the last trace found (read by tests).</summary>
    public Vector3 hitPoint { get; private set; }
    public Collider? hitCollider { get; private set; }
    public bool bouncesOffWall { get; private set; }
    public Vector3 bounceDirection { get; private set; }
    public float bounceShown { get; private set; }

    private float offset;

    protected override void LateUpdate() => Trace();

    public void Trace()
    {
        var player = services.player;
        var puck = services.puck;
        if (player == null || puck == null) return;
        var disc = puck.transform.position;
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Yaw(player.throwAngle));
        float radius = DiscTemplates.COLLIDER_RADIUS * MathF.Max(0.01f, puck.transform.lossyScale.X);
        int mask = services.gameLogic != null && services.gameLogic.solidLayers.value != 0
            ? services.gameLogic.solidLayers.value
            : (1 << GameLayers.WALL) | (1 << GameLayers.BLOCK);

        float length = maxLength;
        hitCollider = null;
        bouncesOffWall = false;
        bounceShown = 0f;
        if (Physics.SphereCast(disc, radius, dir, out var hit, maxLength, mask, QueryTriggerInteraction.Ignore))
        {
            length = hit.distance;
            hitCollider = hit.collider;
            var normal = MathX.Flat(hit.normal);
            if (hit.collider.gameObject.layer == GameLayers.WALL && normal.LengthSquared() > 1e-6f)
            {
                normal = Vector3.Normalize(normal);
                bouncesOffWall = true;
                bounceDirection = dir - 2f * Vector3.Dot(dir, normal) * normal;
            }
        }
        var floor = new Vector3(0f, 0.03f, 0f);
        hitPoint = MathX.Flat(disc) + dir * length;

        offset = Prefs.reduceMotion ? 0f : Mathf.Repeat(offset - flow * Time.deltaTime, 1f);
        // the strip starts at the disc's rim: under the disc it would only clutter
        float from = radius + 0.05f, to = MathF.Max(from, length - radius * 0.6f);
        Strip(line, MathX.Flat(disc) + dir * from + floor, dir, to - from);
        if (mark != null)
        {
            mark.transform.position = hitPoint + floor;
            mark.transform.localScale = Undo(mark.transform, new Vector3(radius / DiscTemplates.COLLIDER_RADIUS));
            mark.gameObject.SetActive(hitCollider != null);
        }
        if (bounce == null) return;
        if (bouncesOffWall)
        {
            float room = bounceLength;
            if (Physics.SphereCast(hitPoint + new Vector3(0f, disc.Y, 0f), radius * 0.9f, bounceDirection, out var next, bounceLength, mask, QueryTriggerInteraction.Ignore))
                room = next.distance;
            bounceShown = MathF.Max(0f, room - radius);
            Strip(bounce, hitPoint + bounceDirection * radius + floor, bounceDirection, bounceShown);
        }
        bounce.gameObject.SetActive(bouncesOffWall && bounceShown > 0.05f);
    }

    // the pawn may be scaled (a powerup): the path keeps the arena's size
    private static Vector3 Undo(Transform t, Vector3 scale)
    {
        var p = t.parent != null ? t.parent.lossyScale : Vector3.One;
        return new Vector3(scale.X / MathF.Max(1e-4f, p.X), scale.Y / MathF.Max(1e-4f, p.Y), scale.Z / MathF.Max(1e-4f, p.Z));
    }

    private void Strip(MeshRenderer? strip, Vector3 from, Vector3 dir, float length)
    {
        if (strip == null) return;
        strip.gameObject.SetActive(length > 0.01f);
        var t = strip.transform;
        t.position = from;
        t.rotation = MathX.Yaw(MathX.YawOf(dir));
        t.localScale = Undo(t, new Vector3(width, 1f, MathF.Max(0.01f, length)));
        var m = strip.material;
        if (m == null) return;
        m.mainTextureScale = new Vector2(1f, length / spacing);
        m.mainTextureOffset = new Vector2(0f, offset);
    }
}
