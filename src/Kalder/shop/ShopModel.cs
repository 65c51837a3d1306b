using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Shop;

/// <summary>
/// A 3D model shown in the interface (shop cards, calendar cells, the arena screen's featured powerup).
///
/// Rules:
/// - Its materials are its own copies at render queue 4100, which the renderer leaves to the model's slot: the model
///   is drawn with the scene's camera where its slot stands among the interface, clipped to it, so the card's later
///   parts and every screen opened above cover it. No render target: the card costs only its model's draws.
/// - It is placed every frame, after the camera moved, on the ray through its rectangle's centre at a fixed depth, and
///   turned with the camera, so the pose reads the same in every framing.
/// - An orientation's position and scale are in canvas units: scale 300 makes one world unit 300 units wide.
/// </summary>
public static class ShopModel
{
    public const int RENDER_QUEUE = PuckSkin.SHOP_RENDER_QUEUE;
    /// <summary>How far in front of the camera the models float: near enough to be in front of the arena.</summary>
    public const float DEPTH = 3f;

    /// <summary>Gives every renderer under the root its own materials at the overlay queue; returns them.</summary>
    public static List<Material> Own(GameObject root, bool transparent, float visibility)
    {
        var list = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.materials;
            foreach (var m in mats)
            {
                if (m == null) continue;
                m.renderQueue = RENDER_QUEUE;
                if (transparent) m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
                else m.DisableKeyword(Material.KEYWORD_TRANSPARENCY);
                m.SetFloat(Material.VISIBILITY, visibility);
                list.Add(m);
            }
            r.materials = mats;
        }
        return list;
    }

    /// <summary>Makes the area the slot of the holder's model (once; a later call only changes the model).</summary>
    public static ModelSlot Slot(RectTransform area, Transform holder)
    {
        var slot = area.gameObject.GetComponent<ModelSlot>() ?? area.gameObject.AddComponent<ModelSlot>();
        slot.model = holder;
        return slot;
    }

    public static void SetVisibility(IEnumerable<Material> materials, float visibility)
    {
        foreach (var m in materials) m.SetFloat(Material.VISIBILITY, visibility);
    }

    public static void SetGrayscale(IEnumerable<Material> materials, bool grey)
    {
        foreach (var m in materials)
        {
            m.EnableKeyword(Material.KEYWORD_GRAYSCALE);
            m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
            m.SetFloat(Material.GRAYSCALE, grey ? 1f : 0f);
        }
    }

    /// <summary>
    /// Puts the holder over the rectangle with the orientation, the rectangle being its slot; extra yaw spins the model
    /// about its own up.
    /// </summary>
    public static bool Place(Transform holder, RectTransform rect, PuckSkin.Orientation o, float spin = 0f)
    {
        if (rect.gameObject.GetComponent<ModelSlot>() is not { } slot || slot.model != holder) Slot(rect, holder);
        var cam = The.camera?.camera ?? Camera.main;
        if (cam == null) return false;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float widthPx = MathF.Abs(corners[2].X - corners[0].X);
        float units = rect.rect.width;
        float pxPerUnit = units > 1e-3f ? widthPx / units : 0.5f;
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        var at = centre + new Vector2(o.position.X, o.position.Y) * pxPerUnit;
        var ray = cam.ScreenPointToRay(at);
        var forward = cam.transform.forward;
        float along = Vector3.Dot(ray.direction, forward);
        if (along < 1e-3f) return false;
        holder.position = ray.origin + ray.direction * (DEPTH / along);
        float worldPerPx = 2f * DEPTH * MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad) / Math.Max(1, cam.pixelHeight);
        holder.localScale = Vector3.One * (o.scale * pxPerUnit * worldPerPx);
        holder.rotation = cam.transform.rotation * MathX.Euler(o.rotation) * MathX.Yaw(spin);
        return true;
    }
}
