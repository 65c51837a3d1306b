/*
 * Checks that tuning numbers stay inside the ranges that attributes declare on the fields of
 * PelloraGameConfig, whichever way a value comes in: an override file, the shipped file or
 * assignment to Pellora.gameConfig. Reflection lists the fields, so a new one is covered without
 * being named here. The file tests write JSON to a temporary folder, load it, and compare the
 * loaded value with the warnings left in Debug.recent. The last two tests tie the limits on disc
 * speed and size to the arena walls, first by arithmetic on one physics step, then by throwing the
 * disc in a running match.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Kalder.Tests.Config;

/// <summary>The range of every tuning number, as the loader and the record's setter hold it.</summary>
public class TuningRangeTests : IDisposable
{
    private readonly KalderApp game = new();
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-tuning").FullName;

    /// <summary>
    /// The log is static, so lines from an earlier test would be counted as warnings of this one.
    /// Field initializers run before this body, so whatever creating the app logged is cleared as
    /// well.
    /// </summary>
    public TuningRangeTests() => Debug.recent.Clear();

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Instance fields only: the constants of the class, such as the disc limits used further down,
    /// are not tuning values.
    /// </summary>
    private static readonly FieldInfo[] FIELDS = typeof(PelloraGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static FieldInfo Field(string name) => typeof(PelloraGameConfig).GetField(name)!;

    private static TuningRangeAttribute? RangeOf(FieldInfo field) => field.GetCustomAttribute<TuningRangeAttribute>();

    private PelloraGameConfig LoadOverride(string text)
    {
        // Single quotes spare the test data its escapes, so 'NaN' in a row reaches the file as the
        // JSON string "NaN". Each call overwrites the file, and a later load in the same test sees
        // only the latest text.
        File.WriteAllText(Path.Combine(dir, PelloraGameConfig.OVERRIDE_FILE), text.Replace('\'', '"'));
        return PelloraGameConfig.Load(dir);
    }

    /// <summary>
    /// Returns a copy of everything logged since the last clear, not just the warnings of the last
    /// load.
    /// </summary>
    private static List<string> Warnings() => Debug.recent.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();

    [Fact]
    public void Every_number_has_a_range_or_is_a_flag_and_its_default_lies_in_it()
    {
        var defaults = new PelloraGameConfig();
        foreach (var field in FIELDS)
        {
            var range = RangeOf(field);
            bool flag = field.IsDefined(typeof(TuningFlagAttribute));
            if (field.FieldType == typeof(string))
            {
                // Text fields must carry neither mark, since there is no number to hold.
                Assert.True(range == null && !flag, field.Name);
                continue;
            }
            // The comparison binds tighter than ^, so this fails for a field with neither mark and
            // also for one with both.
            Assert.True(range != null ^ flag, $"{field.Name} needs exactly one of a range or the flag mark");
            if (flag) Assert.Equal(typeof(int), field.FieldType);
            else Assert.True(range!.Contains(Convert.ToDouble(field.GetValue(defaults), CultureInfo.InvariantCulture)), $"{field.Name}: default outside {range}");
        }
    }

    [Theory]
    // refused: the field keeps its default and the log names the field, the value and the range
    [InlineData("puckScale", "1e30", 1f, "0.8 to 2")]
    [InlineData("enemyScale", "2147483648", 1f, "0.5 to 2")]
    [InlineData("bossScale", "1e-30", 1f, "0.5 to 2")]
    [InlineData("defaultPuckSpeed", "0", 15f, "5 to 16")]
    [InlineData("defaultPuckSpeed", "-1", 15f, "5 to 16")]
    [InlineData("defaultPuckSpeed", "0.5", 15f, "5 to 16")]
    [InlineData("defaultPuckSpeed", "1e30", 15f, "5 to 16")]
    [InlineData("defaultPuckSpeed", "1e400", 15f, "5 to 16")]
    [InlineData("defaultPuckSpeed", "'NaN'", 15f, "5 to 16")]
    [InlineData("catchDistance", "0", 0.5f, "0.3 to 2")]
    [InlineData("enemyCatchDistance", "-0.5", 0.5f, "0.3 to 2")]
    [InlineData("timeForPuckToReturnToPlayer", "1e-30", 5f, "0 or less, or 3 to 60")]
    [InlineData("fieldCoinValue", "2147483648", 4, "0 to 1000")]
    [InlineData("maxNormalPuckBounces", "0", 6, "1 to 100")]
    [InlineData("hoursForThirdLuckyBox", "0", 12f, "to 720")]
    [InlineData("electrifiedDiskAfter", "-2", 4, "-1 to 100")]
    // accepted: the ends of a range, the values that mean off, integers written as whole numbers, any flag
    [InlineData("defaultPuckSpeed", "16", 16f, null)]
    [InlineData("defaultPuckSpeed", "5", 5f, null)]
    [InlineData("puckScale", "0.8", 0.8f, null)]
    [InlineData("timeForPuckToReturnToPlayer", "0", 0f, null)]
    [InlineData("timeForPuckToReturnToPlayer", "-1", -1f, null)]
    [InlineData("missesBeforeBombDrop", "-1", -1, null)]
    [InlineData("changeSkinAfterXLevels", "0", 0, null)]
    [InlineData("electrifiedDiskAfter", "-1", -1, null)]
    [InlineData("coinsPerPopup", "300.0", 300, null)]
    [InlineData("bombsEnabled", "-2147483648", int.MinValue, null)]
    public void Override_values_outside_the_range_keep_the_default_and_say_why(string field, string value, object expected, string? range)
    {
        var config = LoadOverride($"{{'{field}': {value}}}");
        Assert.Equal(expected, Field(field).GetValue(config));
        var warnings = Warnings();
        if (range == null)
        {
            Assert.Empty(warnings);
            return;
        }
        string line = Assert.Single(warnings);
        Assert.Contains($"\"{field}\"", line);
        // The log must repeat the value as the file spells it: 1e400 has to appear as 1e400, not
        // as the infinity it would overflow to.
        Assert.Contains(value.Replace('\'', '"'), line);
        // A row may give just part of the range text: "to 720" leaves the lower end open.
        Assert.Contains(range, line);
    }

    [Fact]
    public void No_value_of_any_field_leaves_it_outside_its_range()
    {
        // That folder does not exist, so no override applies and the baseline holds the shipped
        // values. These may differ from the defaults in code.
        var baseline = PelloraGameConfig.Load(Path.Combine(dir, "no-override"));
        foreach (var field in FIELDS)
        {
            var range = RangeOf(field);
            // Limits adds both ends and a value just past each. For defaultPuckSpeed, 5 to 16, the
            // step is 11 / 100, which gives 5, 16 and about 4.89 and 16.11.
            foreach (string value in TuningFuzzTests.ABSURD.Concat(TuningFuzzTests.Limits(field)))
            {
                // Without this the warnings of earlier values would pile up, and the match on a
                // single line below would fail.
                Debug.recent.Clear();
                var config = LoadOverride($"{{\"{field.Name}\": {value}}}");
                object? loaded = field.GetValue(config);
                string name = $"{field.Name} = {value}";
                if (loaded is float f) Assert.True(float.IsFinite(f), name);
                if (range != null) Assert.True(range.Contains(Convert.ToDouble(loaded, CultureInfo.InvariantCulture)), $"{name} loaded as {loaded}");
                // a refused value leaves the field as the shipped files set it, and a line naming the field and the value
                if (Warnings() is [var line])
                {
                    // One warning means the value was refused, so the field must equal the
                    // baseline.
                    Assert.Equal(field.GetValue(baseline), loaded);
                    Assert.Contains($"\"{field.Name}\"", line);
                    Assert.Contains(value, line);
                    if (range != null) Assert.Contains(range.ToString(), line);
                }
                else
                {
                    // Reached with no warning or with several. None means the value was accepted,
                    // and the range check above has already covered it; several fail here, because
                    // one refused value must give one line.
                    Assert.Empty(Warnings());
                }
            }
        }
    }

    [Fact]
    public void Shipped_file_values_outside_the_range_keep_the_code_default()
    {
        string shipped = DataFiles.folder;
        try
        {
            DataFiles.folder = dir;
            File.WriteAllText(Path.Combine(dir, PelloraGameConfig.SHIPPED_FILE), "{\"puckScale\": 0, \"defaultPuckSpeed\": 12}");
            // The folder passed in has no override, so both numbers come from the file just
            // written. The 0 is below 0.8 and gives way to the default 1, while the 12 beside it
            // is kept: one refused value does not discard the rest of the file.
            var config = PelloraGameConfig.Load(Path.Combine(dir, "no-override"));
            Assert.Equal(1f, config.puckScale);
            Assert.Equal(12f, config.defaultPuckSpeed);
            Assert.Contains(Warnings(), w => w.Contains("\"puckScale\"") && w.Contains("0.8 to 2"));
        }
        finally
        {
            DataFiles.folder = shipped;
        }
    }

    [Fact]
    public void A_record_set_from_outside_is_held_to_the_ranges()
    {
        Pellora.gameConfig = new PelloraGameConfig { puckScale = 1e30f, defaultPuckSpeed = float.NaN, enemyScale = 1.5f, unfriendlyDisc = 7 };
        // Read back through the property, because the test is about what the setter kept and not
        // about the record handed to it.
        var config = Pellora.gameConfig;
        Assert.Equal((1f, 15f, 1.5f, 7), (config.puckScale, config.defaultPuckSpeed, config.enemyScale, config.unfriendlyDisc));
        var warnings = Warnings();
        Assert.Equal(2, warnings.Count);
        // No file text exists here, so the log shows the float as .NET formats it, 1E+30 and not
        // 1e30.
        Assert.Contains(warnings, w => w.Contains("\"puckScale\"") && w.Contains("1E+30") && w.Contains("0.8 to 2"));
        Assert.Contains(warnings, w => w.Contains("\"defaultPuckSpeed\"") && w.Contains("NaN") && w.Contains("5 to 16"));
    }

    [Fact]
    public void The_top_disc_speed_cannot_carry_the_smallest_disc_through_a_wall_in_one_step()
    {
        // Past its radius plus half the wall's collider the contact pushes the disc out on the far side.
        double wall = ArenaTemplates.WALL_THICKNESS + ArenaTemplates.WALL_COLLIDER_EXTRA;
        // The radius shrinks with the scale, so the smallest disc has the shortest reach and is
        // the worst case.
        double reach = DiscTemplates.COLLIDER_RADIUS * PelloraGameConfig.MIN_DISC_SCALE + wall / 2;
        double fastest = PelloraGameConfig.MAX_DISC_SPEED + PelloraGameConfig.MAX_FIRE_SHOT_BONUS;
        // Speed times fixedDeltaTime is the distance covered between two physics steps, and the
        // factor 0.9 keeps a tenth of the reach in hand. A higher top speed, a smaller disc, a
        // thinner wall or a longer step can each break this.
        Assert.True(fastest * Time.fixedDeltaTime <= 0.9 * reach,
            $"{fastest} a second is {fastest * Time.fixedDeltaTime} a step; the wall holds {reach}");
    }

    [Fact]
    public void The_smallest_disc_at_the_top_speed_stays_inside_the_walls_whatever_the_throw()
    {
        using var scene = Match.Match.Start("NoBot", intelligence: -1, tune: c =>
        {
            // as fast as a fire shot can fly
            c.defaultPuckSpeed = (float)(PelloraGameConfig.MAX_DISC_SPEED + PelloraGameConfig.MAX_FIRE_SHOT_BONUS);
            c.puckScale = (float)PelloraGameConfig.MIN_DISC_SCALE;
            // nobody catches it and nothing redirects it: it bounces off the walls until the next throw
            c.catchDistance = c.enemyCatchDistance = 0f;
            c.maxNormalPuckBounces = 100;
        });
        // Enough health to outlast all the throws: the state must still be Gameplay after each
        // one.
        foreach (var block in scene.Opponents.leftOverBlocks) block.health = 1000000;
        var puck = The.puck!;
        var player = The.player!;
        // The outer faces of the walls. A disc centre beyond them has passed right through.
        float limitX = ArenaTemplates.HALF_WIDTH + ArenaTemplates.WALL_THICKNESS, limitZ = ArenaTemplates.HALF_DEPTH + ArenaTemplates.WALL_THICKNESS;
        int contacts = 0;
        // Yaws run 1.3, 6.3 and so on to 356.3, which makes 72 throws, none of them exactly along
        // an axis.
        for (float yaw = 1.3f; yaw < 360f; yaw += 5f)
        {
            // With a catch distance of 0 the disc has to be handed to the player before each
            // throw.
            player.CatchPuck(puck, true);
            scene.host.Step();
            player.ThrowPuck(yaw);
            for (int i = 0; i < 120 && !puck.cought; i++)
            {
                scene.host.Step();
                var p = puck.transform.position;
                Assert.True(MathF.Abs(p.X) < limitX && MathF.Abs(p.Z) < limitZ, $"thrown at {yaw}, the disc went through a wall to {p}");
            }
            contacts += puck.bounceCount;
            Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
        }
        // Guards against an empty pass: a disc that hardly moved would satisfy the position checks
        // too.
        Assert.True(contacts > 100, $"only {contacts} wall contacts");
        // A disc put back into the arena between two checks would otherwise look as if the walls
        // had held it.
        Assert.Equal(0, puck.returnedToArena);
    }
}
