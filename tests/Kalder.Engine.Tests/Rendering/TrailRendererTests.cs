/*
 * Checks how a trail records, ages and drops its points, and how it hands them over for drawing.
 * The object is moved by hand and the host stepped after each move, since points are recorded
 * during a step. GetPosition counts from the oldest point, while Collect starts at the head, so
 * the two run in opposite directions.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Points_are_recorded_by_distance_expire_after_time_and_clear()
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("disc");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.2f;
        trail.minVertexDistance = 0.5f;
        host.Step();
        Assert.Equal(1, trail.positionCount);
        go.transform.position = new Vector3(0.2f, 0, 0);
        host.Step();
        // The move of 0.2 is under the minimum distance of 0.5. The next one, to 0.6, counts
        // because distance is taken from the last recorded point at 0, not from the previous
        // step's position.
        Assert.Equal(1, trail.positionCount);
        go.transform.position = new Vector3(0.6f, 0, 0);
        host.Step();
        Assert.Equal(2, trail.positionCount);
        Assert.Equal(new Vector3(0.6f, 0, 0), trail.GetPosition(1));
        for (int i = 0; i < 5; i++) { go.transform.position += new Vector3(1f, 0, 0); host.Step(); }
        // Two points plus five moves of 1 make 7. Just 8 steps, or 0.16 s, have passed, so none
        // has reached the 0.2 s limit.
        Assert.Equal(7, trail.positionCount);
        // standing still: the old points age out, leaving the one where the object stands
        host.StepSeconds(0.5f);
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(go.transform.position, trail.GetPosition(0));

        go.transform.position = new Vector3(10, 0, 0); host.Step();
        go.transform.position = new Vector3(11, 0, 0); host.Step();
        Assert.Equal(3, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        trail.emitting = false;
        go.transform.position = new Vector3(20, 0, 0); host.Step();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Width_and_colour_run_from_head_to_tail()
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("disc");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.colorGradient = Gradient.FromTo(Color.white, new Color(1, 1, 1, 0));
        for (int i = 0; i < 10; i++) { go.transform.position = new Vector3(i, 0, 0); host.Step(); }
        Vector3[] pos = []; float[] width = []; Color[] col = [];
        // The arrays start empty and are passed by ref so that Collect can replace them with
        // larger ones; use the returned count, not their length.
        int n = trail.Collect(ref pos, ref width, ref col);
        Assert.Equal(10, n); // the head sits on the newest point
        Assert.Equal(new Vector3(9, 0, 0), pos[0]);
        Assert.Equal(1f, width[0], 4);
        Assert.True(width[n - 1] < width[1]);
        Assert.True(col[n - 1].a < col[1].a);

        // The ribbon needs two vertices per point, one for either edge, so the first pair lies as
        // far apart as the head is wide.
        var strip = new Vector3[2 * n];
        Ribbon.Build(pos.AsSpan(0, n), width.AsSpan(0, n), new Vector3(5, 10, 0), strip);
        Assert.Equal(1f, Vector3.Distance(strip[0], strip[1]), 4);
    }
}
