using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's +z. Screen points are in virtual-frame
/// pixels with the origin at the bottom left and y up (like <see cref="Input.mousePosition"/>); their z is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>
    /// The colour at the top of the view, painted over the background in a gradient that reaches the background colour
    /// <see cref="skyDepth"/> of the frame's height down; the fog fades into the same gradient. Transparent: no gradient.
    /// </summary>
    public Color skyColor = Color.clear;
    public float skyDepth = 0.5f;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>Among several enabled cameras the one with the lowest depth that is tagged "MainCamera" is main.</summary>
    public float depth;
    private EngineCore? registeredIn;

    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>The enabled camera tagged "MainCamera" (or, failing that, any enabled camera); null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            if (!EngineCore.HasCurrent) return null;
            var list = RenderWorld.Current.cameras;
            Camera? best = null, any = null;
            foreach (var c in list)
            {
                if (!c.isActiveAndEnabled) continue;
                if (any is null || c.depth < any.depth) any = c;
                if (c.gameObject.tag == MAIN_CAMERA_TAG && (best is null || c.depth < best.depth)) best = c;
            }
            return best ?? any;
        }
    }

    /// <summary>What shows where nothing is drawn, at a height in the frame (0 its top, 1 its foot; beyond either edge as at it).</summary>
    public Color BackdropAt(float frameY)
    {
        float t = skyDepth > 0f ? Mathf.Clamp01(1f - frameY / skyDepth) : 0f;
        return Color.Lerp(backgroundColor, skyColor.WithAlpha(1f), t * skyColor.a).WithAlpha(1f);
    }

    public static IReadOnlyList<Camera> allCameras => RenderWorld.Current.cameras;

    public int pixelWidth => EngineCore.Current.graphics.width;
    public int pixelHeight => EngineCore.Current.graphics.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable()
    {
        registeredIn = EngineCore.Current;
        RenderWorld.Add(RenderWorld.Of(registeredIn).cameras, this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) RenderWorld.Of(registeredIn).cameras.Remove(this);
        registeredIn = null;
    }

    /// <summary>World to camera space (x right, y up, z forward), ignoring scale. Row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    private float TanHalf => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>(0, 0) bottom left to (1, 1) top right; z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        float hx, hy;
        if (orthographic) { hy = orthographicSize; hx = hy * aspect; }
        else
        {
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            hy = z * TanHalf; hx = hy * aspect;
        }
        return new Vector3(0.5f + 0.5f * c.X / hx, 0.5f + 0.5f * c.Y / hy, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z)
            : new Vector3(nx * z * TanHalf * aspect, ny * z * TanHalf, z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * pixelWidth, v.Y * pixelHeight, v.Z);

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var o = transform.position + Vector3.Transform(new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane), rot);
            return new Ray(o, transform.forward);
        }
        var dir = Vector3.Transform(new Vector3(nx * TanHalf * aspect, ny * TanHalf, 1f), rot);
        var d = MathX.NormalizedOrZero(dir);
        float cosine = Vector3.Dot(d, transform.forward);
        var origin = transform.position + d * (nearClipPlane / MathF.Max(cosine, 1e-4f));
        return new Ray(origin, d);
    }

    /// <summary>The ray from the near plane through a screen point (virtual pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}

public enum LightType { Directional }

/// <summary>The scene's directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.97f, 0.92f, 1f);
    public float intensity = 1f;
    private EngineCore? registeredIn;

    /// <summary>The enabled light the lit shader uses (the first one enabled), or null.</summary>
    public static Light? main
    {
        get
        {
            if (!EngineCore.HasCurrent) return null;
            foreach (var l in RenderWorld.Current.lights) if (l.isActiveAndEnabled) return l;
            return null;
        }
    }

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable()
    {
        registeredIn = EngineCore.Current;
        RenderWorld.Add(RenderWorld.Of(registeredIn).lights, this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) RenderWorld.Of(registeredIn).lights.Remove(this);
        registeredIn = null;
    }
}

/// <summary>Scene-wide lighting: the ambient colour and an optional distance fog towards the background colour.</summary>
public static class RenderSettings
{
    internal sealed class State
    {
        public Color ambientLight = new(0.42f, 0.45f, 0.52f, 1f);
        public bool fog;
        public Color fogColor = Color.clear;
        public float fogStartDistance = 20f;
        public float fogEndDistance = 60f;
        public float wrapLighting = 0.35f;
        public float rimStrength = 0.25f;
    }
    private static State S => EngineServices.OfThread.renderSettings;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    /// <summary>Fog colour; transparent means "the camera's background colour".</summary>
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    /// <summary>Soft wrap of the diffuse term (0 = plain Lambert, 1 = fully wrapped).</summary>
    public static float wrapLighting { get => S.wrapLighting; set => S.wrapLighting = value; }
    /// <summary>Strength of the rim light on silhouettes.</summary>
    public static float rimStrength { get => S.rimStrength; set => S.rimStrength = value; }
}
