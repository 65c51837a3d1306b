using System.Numerics;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: points are recorded after every frame's updates while <see cref="emitting"/>
/// and fade out after <see cref="time"/> seconds. Width and colour run from the head (0) to the tail (1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    /// <summary>When set, the width at t along the trail is widthCurve(t) × widthMultiplier (start/end widths are unused).</summary>
    public AnimationCurve? widthCurve;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public bool emitting = true;
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public bool autodestruct;
    public bool useUnscaledTime;

    private Vector3[] points = new Vector3[32];
    private float[] stamps = new float[32];
    private int head, count; // ring buffer, head = oldest
    private bool hasLive;
    private Vector3 livePoint;
    private float clock;

    public Color startColor
    {
        get => colorGradient.Evaluate(0f);
        set => SetEndpoints(value, endColor);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1f);
        set => SetEndpoints(startColor, value);
    }

    private void SetEndpoints(Color s, Color e)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(s, 0f), new GradientColorKey(e, 1f) }, new[] { new GradientAlphaKey(s.a, 0f), new GradientAlphaKey(e.a, 1f) });
        colorGradient = g;
    }

    /// <summary>Recorded points (oldest first), without the moving head point.</summary>
    public int positionCount => count;

    public Vector3 GetPosition(int index) => points[(head + index) % points.Length];

    /// <summary>Adds a point now, whatever the distance to the last one.</summary>
    public void AddPosition(Vector3 p) => Push(p, clock);

    /// <summary>Drops every point: a teleported object leaves no streak.</summary>
    public void Clear()
    {
        head = 0; count = 0;
        hasLive = false;
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPosition(i));
            b.extents += new Vector3(MaxWidth() * 0.5f);
            return b;
        }
    }

    private float MaxWidth() => widthCurve != null ? widthMultiplier : MathF.Max(startWidth, endWidth) * widthMultiplier;

    /// <summary>Width at t along the trail (0 at the head, 1 at the tail).</summary>
    public float WidthAt(float t) =>
        widthCurve != null ? widthCurve.Evaluate(t) * widthMultiplier : Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        clock += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Age();
        var p = transform.position;
        if (emitting)
        {
            if (count == 0 || Vector3.DistanceSquared(p, points[(head + count - 1) % points.Length]) >= minVertexDistance * minVertexDistance)
                Push(p, clock);
            livePoint = p;
            hasLive = true;
        }
        else hasLive = false;
        if (autodestruct && !emitting && count == 0 && clock > time) Destroy(gameObject);
    }

    private void Age()
    {
        while (count > 0 && clock - stamps[head] > time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
    }

    private void Push(Vector3 p, float at)
    {
        if (count == points.Length) Grow();
        int i = (head + count) % points.Length;
        points[i] = p; stamps[i] = at;
        count++;
    }

    private void Grow()
    {
        var np = new Vector3[points.Length * 2]; var ns = new float[points.Length * 2];
        for (int i = 0; i < count; i++) { np[i] = points[(head + i) % points.Length]; ns[i] = stamps[(head + i) % points.Length]; }
        points = np; stamps = ns; head = 0;
    }

    /// <summary>
    /// The ribbon's centre line from the head to the tail with its widths and colours, written into the buffers
    /// (grown when too small). Returns the number of points.
    /// </summary>
    internal int Collect(ref Vector3[] pos, ref float[] width, ref Color[] col)
    {
        bool live = hasLive && (count == 0 || Vector3.DistanceSquared(livePoint, points[(head + count - 1) % points.Length]) > 1e-8f);
        int n = count + (live ? 1 : 0);
        if (n < 2) return 0;
        if (pos.Length < n) { pos = new Vector3[n * 2]; width = new float[n * 2]; col = new Color[n * 2]; }
        int k = 0;
        float life = MathF.Max(time, 1e-4f);
        if (live) { pos[k] = livePoint; width[k] = WidthAt(0f); col[k] = colorGradient.Evaluate(0f); k++; }
        for (int i = count - 1; i >= 0; i--)
        {
            int idx = (head + i) % points.Length;
            float t = Mathf.Clamp01((clock - stamps[idx]) / life);
            pos[k] = points[idx]; width[k] = WidthAt(t); col[k] = colorGradient.Evaluate(t);
            k++;
        }
        return k;
    }
}

/// <summary>A polyline ribbon through given positions (aim guides, beams).</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = [];
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();

    public int positionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)positions.Length) positions[index] = p; }
    public Vector3 GetPosition(int index) => positions[index];
    public void SetPositions(Vector3[] ps) { positions = (Vector3[])ps.Clone(); }

    public Color startColor { get => colorGradient.Evaluate(0f); set => colorGradient = Gradient.FromTo(value, endColor); }
    public Color endColor { get => colorGradient.Evaluate(1f); set => colorGradient = Gradient.FromTo(startColor, value); }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(World(0), Vector3.Zero);
            for (int i = 1; i < positions.Length; i++) b.Encapsulate(World(i));
            return b;
        }
    }

    private Vector3 World(int i) => positions.Length == 0 ? transform.position : useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);

    internal int Collect(ref Vector3[] pos, ref float[] width, ref Color[] col)
    {
        int n = positions.Length + (loop && positions.Length > 2 ? 1 : 0);
        if (n < 2) return 0;
        if (pos.Length < n) { pos = new Vector3[n * 2]; width = new float[n * 2]; col = new Color[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            pos[i] = World(i % positions.Length);
            width[i] = Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;
            col[i] = colorGradient.Evaluate(t);
        }
        return n;
    }
}

/// <summary>Turns a centre line into a camera-facing triangle strip.</summary>
public static class Ribbon
{
    /// <summary>
    /// Writes two vertices per point (left then right of the line as seen from the eye) into <paramref name="strip"/>.
    /// </summary>
    public static void Build(ReadOnlySpan<Vector3> pos, ReadOnlySpan<float> width, Vector3 eye, Span<Vector3> strip)
    {
        int n = pos.Length;
        for (int i = 0; i < n; i++)
        {
            var tangent = i == 0 ? pos[1] - pos[0] : i == n - 1 ? pos[i] - pos[i - 1] : pos[i + 1] - pos[i - 1];
            // repeated points: take the nearest segment that has a length
            for (int k = 1; tangent.LengthSquared() < 1e-10f && k < n; k++)
                tangent = pos[Math.Min(n - 1, i + k)] - pos[Math.Max(0, i - k)];
            var toEye = eye - pos[i];
            var side = MathX.NormalizedOrZero(Vector3.Cross(tangent, toEye));
            if (side == Vector3.Zero) side = MathX.NormalizedOrZero(Vector3.Cross(tangent, Vector3.UnitY));
            var h = side * (width[i] * 0.5f);
            strip[2 * i] = pos[i] - h;
            strip[2 * i + 1] = pos[i] + h;
        }
    }
}
