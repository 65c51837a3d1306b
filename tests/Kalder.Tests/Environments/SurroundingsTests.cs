using System.Numerics;
using Xunit.Abstractions;
using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>
/// The scenery beside the arena shows only in windows wider than the portrait frame: in every framing of the game
/// camera (each game state's, the match's opening and closing moves, the shop's tabs, the missions' win screen), with
/// the player anywhere across the arena, each piece lies wholly beyond the 9:16 frame's side or behind the camera. So
/// the portrait picture is the one it was; a wide window sees the pieces.
/// </summary>
public class SurroundingsTests(ITestOutputHelper output)
{
    private static IEnumerable<(string name, Vector3 position, Quaternion rotation, float fov)> Poses()
    {
        var framings = new List<(string, CameraOrientation)>();
        foreach (var (state, o) in GameCamera.CameraOrientations.Default()) framings.Add((state.ToString(), o));
        var go = new GameObject("Tabs");
        framings.Add(("shop discs", go.AddComponent<PuckShopTab>().cameraOrientation));
        framings.Add(("shop outfits", go.AddComponent<OutfitShopTab>().cameraOrientation));
        framings.Add(("shop taunts", go.AddComponent<TauntsShopTab>().cameraOrientation));
        framings.Add(("mission won", new GameCamera().winMissionScreenOrientation));
        foreach (var (name, o) in framings)
            foreach (float playerX in new[] { -ArenaTemplates.HALF_WIDTH, 0f, ArenaTemplates.HALF_WIDTH })
                foreach (float move in new[] { 0f, 0.5f, 1f })
                {
                    bool end = name is nameof(GameLogic.GameState.GameOver) or nameof(GameLogic.GameState.LevelComplete) || name == "mission won";
                    // the camera follows the player loosely in play and the menus, closely on the end screens
                    var target = new Vector3(end ? playerX : 0.1f * playerX, 0f, -4.5f);
                    var look = MathX.Euler(o.rotation);
                    var position = target + o.offset + GameCamera.TRANSITION_OFFSET * move + Vector3.Transform(new Vector3(0f, 0f, -o.distance), look);
                    var rotation = look * Quaternion.Slerp(Quaternion.Identity, MathX.Euler(GameCamera.TRANSITION_PITCH, 0f, 0f), move);
                    yield return ($"{name} x{playerX:0.0} move {move}", position, rotation, o.fieldOfView);
                }
    }

    [Theory]
    [InlineData(EnvironmentType.Basic)]
    [InlineData(EnvironmentType.Arctic)]
    [InlineData(EnvironmentType.Desert)]
    [InlineData(EnvironmentType.Forest)]
    [InlineData(EnvironmentType.Beach)]
    public void The_scenery_beside_the_arena_stays_out_of_the_portrait_frame_in_every_framing_and_fills_a_wide_one(EnvironmentType type)
    {
        using var scene = new Kalder.Tests.Match.WorldScene();
        var arena = ArenaTemplates.BuildArena(type);
        var pieces = arena.transform.Find(ArenaTemplates.SURROUNDINGS)!.GetComponentsInChildren<MeshRenderer>()
            .Select(r => (r, points: r.gameObject.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix)).ToArray()))
            .ToArray();
        // kept out of the level's static batches, whose merged meshes the portrait view would draw whole
        Assert.All(pieces, p => Assert.Null(p.r.gameObject.GetComponent<StaticObject>()));
        int triangles = pieces.Sum(p => p.r.gameObject.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount);
        Assert.True(triangles > 2000, $"{type}: only {triangles} triangles of scenery");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var inWide = new HashSet<MeshRenderer>();
        // a little wider than the frame: a camera shake or a rounding never brings a piece's edge in
        const float MARGIN = 8f;
        foreach (var (name, position, rotation, fov) in Poses())
        {
            cam.transform.position = position;
            cam.transform.rotation = rotation;
            cam.fieldOfView = fov;
            foreach (var (piece, points) in pieces)
            {
                // every triangle lies within its corners' hull: with all its corners beyond one side of the frame
                // (or behind the camera), a mesh draws nothing in it
                int left = 0, right = 0, behind = 0, inWideView = 0;
                foreach (var corner in points)
                {
                    var p = cam.WorldToScreenPoint(corner);
                    if (p.Z <= cam.nearClipPlane) { behind++; continue; }
                    if (p.X < -MARGIN) left++;
                    else if (p.X > Screen.width + MARGIN) right++;
                    // a 21:9 window of the frame's height spans 4.2 frame widths
                    if (MathF.Abs(p.X - Screen.width / 2f) < Screen.width * 2.1f && p.Y > 0f && p.Y < Screen.height) inWideView++;
                }
                int all = points.Length;
                bool outside = behind == all || left + behind == all || right + behind == all;
                Assert.True(outside, $"{type}: {piece.name} is in the portrait frame in the {name} framing");
                if (name == $"{nameof(GameLogic.GameState.MainMenu)} x0.0 move 0" && inWideView > 0) inWide.Add(piece);
            }
        }
        output.WriteLine($"{type}: {pieces.Length} meshes of {triangles} triangles, {inWide.Count} of them in a 21:9 menu view");
        Assert.True(inWide.Count > pieces.Length / 3, $"{type}: only {inWide.Count} of {pieces.Length} meshes show in a 21:9 window");
    }

    [Fact]
    public void An_unbuilt_stage_brings_the_arenas_surroundings_and_a_built_one_leaves_them_to_the_arena()
    {
        using var scene = new Kalder.Tests.Match.WorldScene();
        foreach (var type in Enum.GetValues<EnvironmentType>())
        {
            var arena = ArenaTemplates.BuildArena(type).transform.Find(ArenaTemplates.SURROUNDINGS)!;
            var site = ArenaTemplates.BuildStage(type, 0).transform.Find(ArenaTemplates.SITE_SURROUNDINGS);
            Assert.NotNull(site);
            Assert.NotNull(site.GetComponent<ConstructionSite>());
            var ours = site.Find(ArenaTemplates.SURROUNDINGS)!.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds.center).ToArray();
            Assert.Equal(arena.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds.center), ours);
            Assert.Null(ArenaTemplates.BuildStage(type, 1).transform.Find(ArenaTemplates.SITE_SURROUNDINGS));
        }
    }
}
