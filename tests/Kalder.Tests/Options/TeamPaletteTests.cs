/*
 * Measures how far apart two team colours look to a colour-blind player, and checks that a running
 * match draws the safe colours. SimulatedDistance sends both colours through Simulate and Lab and
 * compares them with Ciede2000; tests on known pairs guard that chain itself. The scene tests
 * switch the setting on in a match that is already built and read materials and bands off its
 * blocks and pawn. They switch it off in a finally block, so a failed assertion does not leave it
 * on.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Options;

/// <summary>
/// The colour-blind-safe teams. Colour vision is simulated with Machado, Oliveira and Fernandes (2009) at full severity
/// (linear RGB), and the teams compared by CIEDE2000 in CIELAB under D65.
///
/// The threshold is 30: about 1 is a just-noticeable difference between swatches side by side, and team colours are
/// small, moving and shaded, so they need a difference of the order of unrelated colour names (blue and green in plain
/// sight are some 50 apart). Each pair is also checked in the shade, at 40% of its brightness.
/// </summary>
public sealed class TeamPaletteTests
{
    public const double THRESHOLD = 30.0;

    /// <summary>
    /// One 3x3 matrix for each kind of colour blindness, applied to linear RGB, row i giving output
    /// channel i. Each row sums to about 1, so greys stay grey. A name missing here, such as
    /// "none", means plain sight.
    /// </summary>
    private static readonly Dictionary<string, double[,]> simulations = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_safe_teams_stay_far_apart_under_each_simulation_in_light_and_shade(string simulation)
    {
        foreach (float light in new[] { 1f, 0.4f })
        {
            double d = SimulatedDistance(simulation, Shapes.Hex(TeamPalette.SAFE_PLAYER_HEX), Shapes.Hex(TeamPalette.SAFE_OPPONENT_HEX), light);
            Assert.True(d >= THRESHOLD, $"{simulation} at {light:P0}: {d:F1}");
        }
    }

    // the check itself tells a confusable pair: the game's own blue and green under tritanopia, its green and red under deuteranopia
    [Theory]
    [InlineData("#3D8BFF", "#3FC46A", "tritanopia")]
    [InlineData("#3FC46A", "#F0554F", "deuteranopia")]
    [InlineData("#3FC46A", "#F0554F", "protanopia")]
    public void A_pair_a_colour_blind_player_confuses_falls_under_the_threshold(string a, string b, string simulation)
    {
        // Measured without a matrix first: two colours that are nearly equal anyway would pass the
        // next line for the wrong reason.
        Assert.True(SimulatedDistance("none", Shapes.Hex(a), Shapes.Hex(b), 1f) >= THRESHOLD, "apart in plain sight");
        Assert.True(SimulatedDistance(simulation, Shapes.Hex(a), Shapes.Hex(b), 1f) < THRESHOLD);
    }

    // published pairs: CIEDE2000 against Sharma, Wu and Dalal's (2005) test data
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, -1.3802, -84.2814, 50.0, 0.0, -82.7485, 1.0000)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    public void The_distance_measure_gives_the_published_values(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void With_the_setting_on_a_match_draws_each_team_in_its_safe_colour_and_bands_only_the_opponents_blocks()
    {
        using var scene = new WorldScene();
        scene.Load();
        scene.host.StepSeconds(0.5f);
        // Switched on after the blocks were built and with no step before the checks, so standing
        // blocks must be recoloured within this call.
        Prefs.SetColorBlindSafe(true);
        try
        {
            var blocks = EngineObject.FindObjectsOfType<Block>().ToList();
            // Both teams must be present, or the loop below would leave one side of the rule
            // unchecked.
            Assert.Contains(blocks, b => b.team == TeamType.Opponent);
            Assert.Contains(blocks, b => b.team == TeamType.Player);
            foreach (var block in blocks.Where(b => b.team != TeamType.Neutral && !b.bossSkin))
            {
                var expected = block.team == TeamType.Player ? TeamPalette.SafePlayer(GameContext.Current.match) : TeamPalette.SafeOpponent(GameContext.Current.match);
                // Parts on the uncoloured layer, the band's arms among them, are not expected to
                // carry the team's material.
                var renderers = block.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.layer != Block.UNCOLORED_LAYER).ToList();
                Assert.NotEmpty(renderers);
                Assert.All(renderers, r => Assert.Same(expected.material, r.sharedMaterial));
                int bands = block.GetComponentsInChildren<Transform>().Count(t => t.gameObject.name == Block.BAND);
                Assert.Equal(block.team == TeamType.Opponent, bands > 0);
            }
            Assert.Same(TeamPalette.SafePlayer(GameContext.Current.match).material, PawnMaterial(The.player!));

            // Switching off must undo everything at once: the bands go and the pawn returns to its
            // team skin's material.
            Prefs.SetColorBlindSafe(false);
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.gameObject.name == Block.BAND);
            Assert.Same(The.player!.teamSkin!.material, PawnMaterial(The.player));
        }
        finally { Prefs.SetColorBlindSafe(false); }
    }

    [Fact]
    public void An_opponent_piece_shows_its_band_from_above_as_a_chevron_on_its_top_face()
    {
        using var scene = new WorldScene();
        scene.Load();
        scene.host.StepSeconds(0.5f);
        Prefs.SetColorBlindSafe(true);
        try
        {
            var opponents = EngineObject.FindObjectsOfType<Block>().Where(b => b.team == TeamType.Opponent).ToList();
            Assert.NotEmpty(opponents);
            foreach (var band in opponents.SelectMany(b => b.GetComponentsInChildren<Transform>()).Where(t => t.gameObject.name == Block.BAND))
            {
                // Mesh bounds are in the piece's own space, as is the band's local position, so
                // where the piece stands in the arena does not matter.
                var piece = band.parent!.gameObject.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
                var arms = band.Children.Where(c => c.gameObject.name == "Chevron").ToList();
                Assert.Equal(2, arms.Count);
                // just above the top face, inside its outline, in the dark of the band
                Assert.All(arms, a => Assert.InRange(band.localPosition.Y + a.localPosition.Y - piece.center.Y, piece.size.Y * 0.5f, piece.size.Y * 0.6f));
                // each arm turned a quarter of a right angle: its reach across is half its length and width times cos 45
                float Across(Transform a) => (a.localScale.X + a.localScale.Z) * 0.5f * MathF.Cos(MathF.PI / 4f);
                // For an arm 0.3 long and 0.1 wide, Across gives 0.4 * 0.5 * 0.707 = 0.141; the
                // centre's offset plus that must stay below half the piece's width.
                Assert.All(arms, a => Assert.True(MathF.Abs(a.localPosition.X) + Across(a) < piece.size.X * 0.5f));
                Assert.All(arms, a => Assert.Equal(Block.UNCOLORED_LAYER, a.gameObject.layer));
                Assert.Equal(-arms[0].localPosition.X, arms[1].localPosition.X, 3);
            }
        }
        finally { Prefs.SetColorBlindSafe(false); }
    }

    /// <summary>
    /// Takes the first animator path that has a renderer and uses its materialId as the index into
    /// that renderer's shared materials. A pawn with no skin, animator or such path makes this
    /// throw.
    /// </summary>
    private static Material? PawnMaterial(Pawn pawn)
    {
        var path = pawn.skin!.pawnAnimator!.teamMaterialPaths.First(p => p.renderer != null);
        return path.renderer!.sharedMaterials[path.materialId];
    }

    // ---------------------------------------------------------------- colour science

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Both colours get the same simulation and the same light before they are compared.
    /// </summary>
    private static double SimulatedDistance(string simulation, Color a, Color b, float light) =>
        Ciede2000(Lab(Simulate(simulation, a, light)), Lab(Simulate(simulation, b, light)));

    private static (double r, double g, double b) Simulate(string simulation, Color c, float light)
    {
        // The matrices hold for linear light, so the channels are linearised first. The dimming
        // happens here too: 0.4 leaves 40% of the light, not 40% of the stored channel value.
        double[] rgb = { Linear(c.r) * light, Linear(c.g) * light, Linear(c.b) * light };
        if (!simulations.TryGetValue(simulation, out var m)) return (rgb[0], rgb[1], rgb[2]);
        // The matrices have negative terms, so results can leave the range: full blue under
        // protanopia gives red -0.205, clamped to 0.
        double Row(int i) => Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0.0, 1.0);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>
    /// Goes from linear RGB through XYZ, divided by the D65 white, to CIELAB. White has y = 1, so
    /// its lightness is 116 - 16 = 100.
    /// </summary>
    private static (double l, double a, double b) Lab((double r, double g, double b) c)
    {
        double x = 0.4124564 * c.r + 0.3575761 * c.g + 0.1804375 * c.b;
        double y = 0.2126729 * c.r + 0.7151522 * c.g + 0.0721750 * c.b;
        double z = 0.0193339 * c.r + 0.1191920 * c.g + 0.9503041 * c.b;
        // Near black the cube root grows too steep, so a straight line replaces it. F(0) is
        // 16/116, which makes the lightness of black exactly 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180.0;

    /// <summary>
    /// Gives 0 for equal colours; the steps below correct for hue, chroma and lightness, where
    /// plain distance in CIELAB misjudges what the eye sees.
    /// </summary>
    private static double Ciede2000((double l, double a, double b) p, (double l, double a, double b) q)
    {
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cBar7 = Math.Pow((c1 + c2) / 2.0, 7.0);
        // Near 0.5 for greyish pairs and near 0 for strong colours, so the next line stretches
        // only the a axis of weak colours noticeably.
        double g = 0.5 * (1.0 - Math.Sqrt(cBar7 / (cBar7 + Math.Pow(25.0, 7.0))));
        double a1 = (1.0 + g) * p.a, a2 = (1.0 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        // Atan2 returns -180 to 180 degrees; the remainder brings the hue into 0 to 360, so -90
        // becomes 270.
        double h1 = (Math.Atan2(p.b, a1) * 180.0 / Math.PI + 360.0) % 360.0, h2 = (Math.Atan2(q.b, a2) * 180.0 / Math.PI + 360.0) % 360.0;
        double dL = q.l - p.l, dC = c2p - c1p;
        // A grey has no hue, so the hue difference is 0 when either chroma is 0.
        double dh = c1p * c2p == 0.0 ? 0.0 : h2 - h1;
        // Takes the short way round the circle: from 350 to 10 the difference is -340, which
        // becomes 20.
        if (dh > 180.0) dh -= 360.0;
        else if (dh < -180.0) dh += 360.0;
        double dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2.0));
        double lBar = (p.l + q.l) / 2.0, cBarP = (c1p + c2p) / 2.0;
        // The mean hue also goes the short way: 350 and 10 average to 0, not 180. When one colour
        // is grey its hue is 0, so the sum is simply the other's hue.
        double hBar = c1p * c2p == 0.0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180.0 ? (h1 + h2) / 2.0
            : h1 + h2 < 360.0 ? (h1 + h2 + 360.0) / 2.0 : (h1 + h2 - 360.0) / 2.0;
        double t = 1.0 - 0.17 * Math.Cos(Rad(hBar - 30.0)) + 0.24 * Math.Cos(Rad(2.0 * hBar)) + 0.32 * Math.Cos(Rad(3.0 * hBar + 6.0)) - 0.20 * Math.Cos(Rad(4.0 * hBar - 63.0));
        // Peaks at 30 for a mean hue of 275, among the blues, and fades quickly: at 225 it is
        // about 0.55. Through rt it ties the chroma and hue differences together there.
        double dTheta = 30.0 * Math.Exp(-Math.Pow((hBar - 275.0) / 25.0, 2.0));
        double cBarP7 = Math.Pow(cBarP, 7.0);
        double rc = 2.0 * Math.Sqrt(cBarP7 / (cBarP7 + Math.Pow(25.0, 7.0)));
        double sl = 1.0 + 0.015 * (lBar - 50.0) * (lBar - 50.0) / Math.Sqrt(20.0 + (lBar - 50.0) * (lBar - 50.0));
        double sc = 1.0 + 0.045 * cBarP, sh = 1.0 + 0.015 * cBarP * t;
        double rt = -Math.Sin(Rad(2.0 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
