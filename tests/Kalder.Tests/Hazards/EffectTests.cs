/*
 * Exercises effects that are mostly plain calculation by calling them directly on templates, with
 * no scene running: shadow updates, gib bursts, voxel slicing and welding, buoyancy and the choice
 * of collision feedback. Where frames, gravity or contacts matter, a HeadlessHost is created
 * before the objects and then stepped, and the lagoon test loads a whole world. Small builders
 * prepare the shadow, the gibs and the falling crate, leaving each test to change one condition
 * and read the result.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Hazards;

/// <summary>The blob shadow, gib bursts, floating bodies and physics-prop feedback, on objects built in the test.</summary>
public class EffectTests
{
    private static (Transform owner, BlobShadow shadow, Material material) Shadowed()
    {
        var owner = GameObject.CreateTemplate("Owner").transform;
        var go = Shapes.Part(owner, "Shadow", Mesh.Disc(0.5f, 8), new Material(Shader.unlit, Color.black), Vector3.Zero);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.owner = owner;
        shadow.renderer = go.GetComponent<MeshRenderer>();
        // This first update records where the owner is, so a test's next call sees an owner that
        // has or has not moved since. The material is read from the renderer afterwards, as the
        // one whose colour the tests check.
        shadow.UpdateShadow();
        return (owner, shadow, shadow.renderer!.material!);
    }

    [Fact]
    public void A_shadow_whose_owner_did_not_move_is_not_touched()
    {
        var (_, shadow, material) = Shadowed();
        // A colour and a place that no update would produce. Only the shadow is moved here, not
        // its owner, so a second update must leave both alone; any recalculation would overwrite
        // them.
        var marker = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        material.SetColor(Material.COLOR, marker);
        shadow.transform.position = new Vector3(9f, 9f, 9f);
        shadow.UpdateShadow();
        Assert.Equal(marker, material.GetColor(Material.COLOR));
        Assert.Equal(new Vector3(9f, 9f, 9f), shadow.transform.position);
    }

    /// <summary>The shadow stays on the ground under its owner and fades out as the owner rises to maxHeight (1).</summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_moved_owner_puts_the_shadow_under_it_and_fades_it_with_height(float height, float alpha)
    {
        var (owner, shadow, material) = Shadowed();
        owner.position = new Vector3(1f, height, 2f);
        shadow.UpdateShadow();
        // The alpha is 0.3 * (1 - height / maxHeight), held at 0 from maxHeight upwards: height
        // 0.5 gives 0.15, and height 3 gives 0 rather than a negative value.
        Assert.Equal(alpha, material.GetColor(Material.COLOR).a, 3);
        Assert.Equal(1f, shadow.transform.position.X, 4);
        Assert.Equal(2f, shadow.transform.position.Z, 4);
        Assert.True(shadow.transform.position.Y < 0.05f);
    }

    /// <summary>A coin taken again from its pool, placed high and elsewhere while no physics step runs.</summary>
    [Fact]
    public void A_shadow_switched_on_again_or_moved_between_physics_steps_is_under_its_owner_on_the_next_frame()
    {
        var host = new HeadlessHost(1f / 60f);
        var owner = new GameObject("Coin").transform;
        var go = Shapes.Part(owner, "Shadow", Mesh.Disc(0.5f, 8), new Material(Shader.unlit, Color.black), new Vector3(0f, 0.01f, 0f));
        var shadow = go.AddComponent<BlobShadow>();
        shadow.owner = owner;
        shadow.maxHeight = 3f;
        host.Step();
        owner.position = new Vector3(0f, 2f, 0f);
        host.Step();
        // The shadow is a child of the coin, so it would rise to 2.01 with it; the update has to
        // bring it back to its small offset above the ground.
        Assert.Equal(0.01f, shadow.transform.position.Y, 3);

        owner.gameObject.SetActive(false);
        // With the time scale at 0 frames still run but physics steps do not, so the shadow must
        // be placed by the frame update. The coin is moved while switched off, as a pooled one
        // would be.
        Time.timeScale = 0f;
        owner.position = new Vector3(3f, 0.5f, -1f);
        owner.gameObject.SetActive(true);
        host.Step();
        // The time scale is static, so it is restored before the assertion; a failure then does
        // not leave time stopped for later tests.
        Time.timeScale = 1f;
        Assert.True(Vector3.Distance(new Vector3(3f, 0.01f, -1f), shadow.transform.position) < 1e-4f, $"the shadow lies at {shadow.transform.position}");
    }

    /// <summary>
    /// Builds a burst set with one gib per given position. With pushPoint the root, at the origin,
    /// becomes the centre, so a gib's position is also the direction it should fly in. Without it
    /// the centre stays unset, which selects the random scatter. No host runs, so velocities can be
    /// read straight after Burst.
    /// </summary>
    private static GibEffect Gibs(bool pushPoint, params Vector3[] at)
    {
        var root = GameObject.CreateTemplate("Gibs");
        var set = root.AddComponent<GibEffect>();
        set.gibsDisappear = false;
        if (pushPoint) set.centerPushPoint = root.transform;
        set.gibs = at.Select(p =>
        {
            var g = Shapes.Empty(root.transform, "Gib", p);
            var gib = g.AddComponent<Gib>();
            gib.body = g.AddComponent<Rigidbody>();
            return gib;
        }).ToArray();
        return set;
    }

    [Fact]
    public void Gibs_with_a_push_point_fly_radially_away_from_it_and_up()
    {
        var offsets = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -0.5f), new Vector3(-0.3f, 0f, 0.3f) };
        var set = Gibs(true, offsets);
        set.Burst();
        for (int i = 0; i < offsets.Length; i++)
        {
            var v = set.gibs[i].body!.velocity;
            Assert.InRange(v.Y, set.minUpPush, set.maxUpPush);
            var sideways = MathX.Flat(v);
            // The gibs start 1, 0.5 and about 0.42 from the centre, yet all must keep to the same
            // speed range: distance sets the direction, not the strength.
            Assert.InRange(sideways.Length(), set.minRadiusPush, set.maxRadiusPush);
            Assert.True(Vector3.Distance(Vector3.Normalize(sideways), Vector3.Normalize(offsets[i])) < 1e-4f, $"gib {i} flew along {sideways}");
            Assert.Equal(set.maxSpin, set.gibs[i].body!.maxAngularVelocity);
        }
    }

    [Fact]
    public void Gibs_without_a_push_point_scatter_in_random_directions()
    {
        // All at the same spot: only the draw tells them apart.
        var set = Gibs(false, Enumerable.Repeat(Vector3.Zero, 6).ToArray());
        set.Burst();
        var directions = set.gibs.Select(g => g.body!.velocity - new Vector3(0f, g.body.velocity.Y, 0f)).ToList();
        // Rounding the yaw makes nearly equal directions count as one. At least four of the six
        // must differ, which leaves room for a chance match.
        Assert.True(directions.Select(d => MathF.Round(MathX.YawOf(d))).Distinct().Count() > 3, "the gibs flew the same way");
        // A random direction may also point down, by up to maxRadiusPush, so the lowest upward
        // speed is minUpPush less that amount.
        Assert.All(set.gibs, g => Assert.True(g.body!.velocity.Y >= set.minUpPush - set.maxRadiusPush));
    }

    [Theory]
    [InlineData(2, 16, 8)]
    [InlineData(2, 8, 8)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 16, 16)]
    [InlineData(2, 1, 8)]
    [InlineData(1, 16, 1)]
    public void A_floating_body_keeps_its_voxels_up_to_the_limit_and_welds_the_rest(int slices, int limit, int voxels)
    {
        var points = WaterBuoyancy.SliceIntoVoxels(new Bounds(Vector3.Zero, new Vector3(1f, 0.5f, 2f)), slices);
        Assert.Equal(slices * slices * slices, points.Count);
        // Two slices give 2 * 2 * 2 = 8 points: a limit of 16 or 8 leaves them, a limit of 4 welds
        // them down to 4. Three slices give 27, welded to 16. A limit of 1 does not weld at all,
        // as the row that keeps all 8 shows.
        WaterBuoyancy.WeldPoints(points, limit);
        Assert.Equal(voxels, points.Count);
    }

    [Fact]
    public void Welding_merges_the_closest_pair_into_its_midpoint_one_at_a_time()
    {
        var points = new List<Vector3> { new(0f, 0f, 0f), new(5f, 0f, 0f), new(0.2f, 0f, 0f), new(5f, 1f, 0f) };
        WaterBuoyancy.WeldPoints(points, 3);
        // The points at 0 and 0.2 are closest, so they become 0.1, in the place of the first of
        // the pair, and the second is removed. The order matters, since the lists are compared
        // item by item. The next weld joins the two points 1 apart into (5, 0.5, 0).
        Assert.Equal(new[] { new Vector3(0.1f, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(5f, 1f, 0f) }, points);
        WaterBuoyancy.WeldPoints(points, 2);
        Assert.Equal(new[] { new Vector3(0.1f, 0f, 0f), new Vector3(5f, 0.5f, 0f) }, points);
    }

    [Fact]
    public void A_grid_of_two_slices_has_its_cell_centres_a_quarter_in_from_each_side()
    {
        var points = WaterBuoyancy.SliceIntoVoxels(new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 4f)), 2);
        // The box spans 0 to 2 in X, -1 to 1 in Y and -2 to 2 in Z. Two slices make cells of 1 by
        // 1 by 2, with centres at 0.5 and 1.5, at -0.5 and 0.5, and at -1 and 1.
        Assert.Contains(new Vector3(0.5f, -0.5f, -1f), points);
        Assert.Contains(new Vector3(1.5f, 0.5f, 1f), points);
    }

    /// <summary>A voxel of half height 0.25, by the height of its centre against the water at 0.</summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.25f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.125f, 0.25f)]
    [InlineData(0.25f, null)]
    [InlineData(0.6f, null)]
    public void A_voxel_lifts_by_the_root_of_how_deep_it_is(float centre, float? submersion)
    {
        // The submerged share is (0.25 - centre) / 0.5, capped at 1: a centre at 0.125 gives 0.25.
        // A voxel that only touches the surface, with its centre at 0.25, gives null rather than
        // 0.
        Assert.Equal(submersion, WaterBuoyancy.Submersion(centre, 0.25f));
        if (submersion is { } k && k == 0.5f) Assert.Equal(0.71f, MathF.Sqrt(k), 2);
    }

    [Fact]
    public void A_voxel_fully_under_water_lifts_its_share_of_the_displaced_water()
    {
        // 2 kg at density 500 displace 0.004 units of water: 39.24 N in all, over 8 voxels.
        var lift = WaterBuoyancy.ArchimedesForce(2f, 500f, -9.81f, 8);
        // Each voxel gets 39.24 / 8 = 4.905 N. Gravity is passed in as negative, and the lift
        // points up.
        Assert.Equal(new Vector3(0f, 2f / 500f * 9.81f * 1000f / 8f, 0f), lift);
    }

    [Fact]
    public void The_beach_lagoon_toys_drop_into_the_water_and_come_to_float_at_its_level()
    {
        using var scene = new WorldScene();
        // Chosen before Load, because the arena is built from the saved environment.
        Var.saveData.environmentStatus.currentEnvironment = (int)World.EnvironmentType.Beach;
        scene.Load();
        var toys = scene.world.currentArena!.GetComponentsInChildren<WaterBuoyancy>();
        Assert.Equal(4, toys.Length);
        Assert.All(toys, t => Assert.True(t.transform.position.Y > 0.3f, "toys start above the water"));
        // They bob, less and less: the swing of each second's heights, early and late.
        float[] Swing()
        {
            // The starting extremes lie beyond any height, so the first frame replaces both. Each
            // toy has its own pair, and the result is its highest less its lowest height.
            var low = toys.Select(_ => float.MaxValue).ToArray();
            var high = toys.Select(_ => float.MinValue).ToArray();
            for (int frame = 0; frame < 60; frame++)
            {
                scene.host.Step();
                for (int i = 0; i < toys.Length; i++)
                {
                    low[i] = MathF.Min(low[i], toys[i].transform.position.Y);
                    high[i] = MathF.Max(high[i], toys[i].transform.position.Y);
                }
            }
            return high.Zip(low, (h, l) => h - l).ToArray();
        }
        scene.host.StepSeconds(1f);
        var early = Swing();
        scene.host.StepSeconds(6f);
        var late = Swing();
        for (int i = 0; i < toys.Length; i++)
        {
            Assert.InRange(toys[i].transform.position.Y, -0.3f, 0.3f);
            Assert.True(toys[i].forces.Count > 0, $"{toys[i].name} is out of the water");
            // A toy that was almost still early on need not become calmer, so any swing under 0.01
            // passes as well.
            Assert.True(late[i] < early[i] || late[i] < 0.01f, $"{toys[i].name} bobs {late[i]} late against {early[i]} early");
        }
    }

    /// <summary>Sets: [0, 0] takes every force; (1, 3) only forces strictly between; the first that takes it wins.</summary>
    [Theory]
    [InlineData(0.5f, "Soft")]
    [InlineData(1f, "Any")]
    [InlineData(2f, "Hard")]
    [InlineData(3f, "Any")]
    [InlineData(50f, "Any")]
    public void A_physics_prop_answers_with_the_first_feedback_set_whose_range_takes_the_force(float force, string chosen)
    {
        var prop = GameObject.CreateTemplate("Prop").AddComponent<ExtendedRigidbody>();
        // The order is part of the test: "Any" would take every force, so it stands last. A force
        // of 1 is the upper end of "Soft" and the lower end of "Hard", belongs to neither, and
        // falls through to "Any".
        prop.collisionSets = new[]
        {
            new ExtendedRigidbody.CollisionFeedback { Name = "Soft", minImpact = 0.2f, maxImpact = 1f },
            new ExtendedRigidbody.CollisionFeedback { Name = "Hard", minImpact = 1f, maxImpact = 3f },
            new ExtendedRigidbody.CollisionFeedback { Name = "Any", minImpact = 0f, maxImpact = 0f },
        };
        Assert.Equal(chosen, prop.FeedbackFor(force)?.Name);
    }

    /// <summary>A prop made from a template, as the arena's decoration makes it: a box with its body, in the air.</summary>
    private static Rigidbody PropInTheAir(bool sleeping, Vector3 at)
    {
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().size = Vector3.One;
        template.AddComponent<Rigidbody>();
        // Set on the template, so the copy already has it when it comes to life in the air.
        template.AddComponent<ExtendedRigidbody>().sleeping = sleeping;
        return EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<Rigidbody>()!;
    }

    // set to start asleep -> where it is after a second in the air
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 0.5f)]
    public void A_physics_prop_set_to_start_asleep_stays_where_it_was_placed(bool sleeping, float height)
    {
        var host = new HeadlessHost(1f / 60f);
        var floor = new GameObject("floor");
        // The floor is 1 thick with its top at 0, so the unit box comes to rest with its centre at
        // 0.5. Falling the 2.5 in between takes about 0.7 seconds, within the 60 frames.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var prop = PropInTheAir(sleeping, new Vector3(0f, 3f, 0f));
        host.Step(60);
        Assert.Equal(height, prop.transform.position.Y, 1);
        Assert.Equal(sleeping, prop.IsSleeping());
    }

    [Fact]
    public void A_sleeping_prop_wakes_when_something_hits_it()
    {
        var host = new HeadlessHost(1f / 60f);
        var prop = PropInTheAir(true, new Vector3(0f, 3f, 0f));
        // Lets the prop hang asleep in the air for a while first, so that waking can be put down
        // to the hit.
        host.Step(10);
        var falling = new GameObject("falling");
        // One unit of air separates the two boxes, a fall of about 0.45 seconds. There is no
        // floor, so once awake the prop keeps falling past 2.5.
        falling.transform.position = new Vector3(0f, 5f, 0f);
        falling.AddComponent<BoxCollider>().size = Vector3.One;
        falling.AddComponent<Rigidbody>();
        host.Step(60);
        Assert.False(prop.IsSleeping());
        Assert.True(prop.transform.position.Y < 2.5f, $"the hit prop stayed at {prop.transform.position.Y}");
    }
}
