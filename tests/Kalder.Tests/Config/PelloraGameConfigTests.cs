/*
 * Builds tuning files from the fields of PelloraGameConfig themselves and checks which value each
 * field ends up with. Reflection lists the fields, Alternatives gives values that differ from a
 * field's default, and FileOf writes them as JSON for a chosen set of fields. Ship puts a file in
 * place as the shipped one, and Load writes the player's file and reads the record, so a test
 * calls Ship first. Ship redirects DataFiles.folder, which outlasts the test, and Dispose sets it
 * back. Refusals are seen through the log in Debug.recent, which Load empties before reading.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Kalder.Tests.Config;

/// <summary>
/// The tuning record as the game builds it: code defaults, then the shipped file, then the player's override file.
/// The layered cases run on a copy of the data folder whose shipped file gives other values than the code, so
/// each layer can be told apart.
/// </summary>
public class PelloraGameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-config").FullName;
    /// <summary>
    /// Taken before a test can call Ship. It is both the value to restore and the place the real
    /// level and environment files are copied from.
    /// </summary>
    private readonly string shippedData = DataFiles.folder;
    private readonly string playerFolder;

    public PelloraGameConfigTests()
    {
        playerFolder = Directory.CreateDirectory(Path.Combine(dir, "player")).FullName;
        Debug.recent.Clear();
    }

    public void Dispose()
    {
        // Set back before the delete, so that DataFiles does not name a folder that is gone.
        DataFiles.folder = shippedData;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The code defaults, with no file read. The object is shared between tests, so a test that
    /// changed a field here would upset the others.
    /// </summary>
    private static readonly PelloraGameConfig DEFAULTS = new();
    private static readonly FieldInfo[] FIELDS = typeof(PelloraGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);
    /// <summary>
    /// The place in this array decides what even and odd mean below. FIELDS has to be declared
    /// first, since static fields are initialised in the order they are written.
    /// </summary>
    private static readonly FieldInfo[] NUMBERS = FIELDS.Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float)).ToArray();

    private static FieldInfo FieldNamed(string name) => typeof(PelloraGameConfig).GetField(name)!;

    private static object? Field(PelloraGameConfig config, string name) => FieldNamed(name).GetValue(config);

    /// <summary>
    /// The round-trip format with the invariant culture gives a decimal point on any machine; a
    /// comma would break the JSON.
    /// </summary>
    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A number as the field holds it once read from a file.</summary>
    private static object AsField(FieldInfo field, double value) => field.FieldType == typeof(int) ? (int)value : (object)(float)value;

    /// <summary>Values the field may take other than its code default, as a file writes them.</summary>
    private static string[] Alternatives(FieldInfo field)
    {
        double current = Convert.ToDouble(field.GetValue(DEFAULTS), CultureInfo.InvariantCulture);
        IEnumerable<double> candidates;
        if (field.IsDefined(typeof(TuningFlagAttribute)))
        {
            // A flag takes integers other than 0 and 1 as well, though only 1 switches it on.
            candidates = new double[] { 0, 1, 2, -1 };
        }
        else
        {
            var range = field.GetCustomAttribute<TuningRangeAttribute>()!;
            double middle = (range.min + range.max) / 2;
            // An int field cannot hold a fraction: a range of 1 to 10 has its middle at 5.5 and
            // uses 5.
            if (field.FieldType == typeof(int)) middle = Math.Floor(middle);
            candidates = new[] { range.max, middle, range.min };
        }
        // The order matters: entry 0 goes into the shipped file and entry 1 into the player's. The
        // default is dropped so that neither can be mistaken for it; a flag with default 1 leaves
        // 0, 2 and -1, so the shipped file says 0 and the player's 2.
        return candidates.Where(v => v != current).Distinct().Select(Text).ToArray();
    }

    /// <summary>
    /// Any other word, such as none, picks no field, and FileOf then writes {}, a valid file that
    /// sets nothing.
    /// </summary>
    private static bool Picked(string which, int index) => which switch
    {
        "all" => true,
        "even" => index % 2 == 0,
        "odd" => index % 2 == 1,
        _ => false,
    };

    /// <summary>A file giving each picked number field its <paramref name="alternative"/>-th other value.</summary>
    private static string FileOf(string which, int alternative) =>
        "{" + string.Join(", ", NUMBERS.Where((_, i) => Picked(which, i)).Select(f => $"\"{f.Name}\": {Alternatives(f)[alternative]}")) + "}";

    /// <summary>Points the game at a data folder like the shipped one but with this tuning file.</summary>
    private void Ship(string tuning)
    {
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, PelloraGameConfig.SHIPPED_FILE), tuning);
        // The record takes its level list and environments from the same folder, so these files
        // have to be there. They are copied from shippedData because after a first Ship
        // DataFiles.folder is the target itself.
        foreach (string name in new[] { PelloraGameConfig.LEVELS_FILE, PelloraGameConfig.ENVIRONMENTS_FILE })
            File.Copy(Path.Combine(shippedData, name), Path.Combine(data, name), true);
        DataFiles.folder = data;
    }

    /// <summary>Loads the record with <paramref name="overrideFile"/> as the player's file, or none.</summary>
    private PelloraGameConfig Load(string? overrideFile = null)
    {
        string path = Path.Combine(playerFolder, PelloraGameConfig.OVERRIDE_FILE);
        // Deleting clears away the file of an earlier Load in the same test and does nothing if
        // there is none. In a file that is given, single quotes become double ones, which lets the
        // rows below write JSON without escapes.
        if (overrideFile == null) File.Delete(path);
        else File.WriteAllText(path, overrideFile.Replace('\'', '"'));
        Debug.recent.Clear();
        return PelloraGameConfig.Load(playerFolder);
    }

    private static List<string> Warnings() => Debug.recent.Where(l => l.level != LogLevel.Info).Select(l => l.message).ToList();

    [Fact]
    public void Every_field_of_the_shipped_file_is_read_as_written_and_agrees_with_the_code_default()
    {
        using var shipped = JsonDocument.Parse(File.ReadAllText(DataFiles.PathOf(PelloraGameConfig.SHIPPED_FILE)));
        var loaded = Load();
        // nothing refused, nothing dropped
        Assert.Empty(Warnings());
        foreach (var member in shipped.RootElement.EnumerateObject())
        {
            var field = Array.Find(NUMBERS, f => f.Name == member.Name);
            Assert.True(field != null, $"the shipped \"{member.Name}\" is not a number of the record");
            // A boxed int is not equal to a boxed float of the same value, so AsField first turns
            // the file's double into the field's own type.
            Assert.Equal(AsField(field!, member.Value.GetDouble()), field!.GetValue(loaded));
        }
        // a game whose data file is missing or lacks a field plays the same
        foreach (var field in NUMBERS)
            Assert.True(Equals(field.GetValue(DEFAULTS), field.GetValue(loaded)), $"{field.Name}: the code says {field.GetValue(DEFAULTS)}, the shipped file {field.GetValue(loaded)}");
        Assert.Equal(File.ReadAllText(DataFiles.PathOf(PelloraGameConfig.LEVELS_FILE)), loaded.jsonLevelList);
        Assert.Equal(File.ReadAllText(DataFiles.PathOf(PelloraGameConfig.ENVIRONMENTS_FILE)), loaded.environmentJson);
    }

    [Theory]
    // the values the match and the rewards are balanced around
    [InlineData("rate_us_after_level", 1)]
    [InlineData("defaultPuckSpeed", 15f)]
    [InlineData("catchDistance", 0.5f)]
    [InlineData("unfriendlyDisc", 0)]
    [InlineData("hoursForThirdLuckyBox", 12f)]
    [InlineData("coinsPerPopup", 200)]
    [InlineData("missionsAfterLevelX", 6)]
    [InlineData("hoursBetweenBigRewards", 24f)]
    // a record built in code has no level list of its own
    [InlineData("jsonLevelList", null)]
    public void The_game_plays_with_these_values(string field, object? expected)
    {
        Assert.Equal(expected, Field(DEFAULTS, field));
        if (expected != null) Assert.Equal(expected, Field(Load(), field));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Flags_are_on_only_at_one(int value, bool on)
    {
        var config = new PelloraGameConfig { comboSystemEnabled = value, bombsEnabled = value, socialButtonsEnabled = value };
        Assert.Equal(on, config.ComboSystemOn);
        Assert.Equal(on, config.BombsOn);
        Assert.Equal(on, config.SocialButtonsOn);
    }

    [Theory]
    // which number fields the shipped file sets, and which the player's file sets
    [InlineData("all", null)]
    [InlineData("even", null)]
    [InlineData("odd", null)]
    [InlineData("none", null)]
    [InlineData("all", "all")]
    [InlineData("all", "odd")]
    [InlineData("even", "odd")]
    [InlineData("even", "even")]
    [InlineData("none", "even")]
    public void Each_field_takes_the_players_file_then_the_shipped_file_then_the_code_default(string shipped, string? player)
    {
        // Entry 0 is shipped and entry 1 is the player's, so with the default each field has three
        // distinct values and the result shows which layer it came from. With even and odd, each
        // number field is set by one file; with even twice, both set the same fields and the
        // player's must win.
        Ship(FileOf(shipped, 0));
        var config = Load(player == null ? null : FileOf(player, 1));
        Assert.Empty(Warnings());
        for (int i = 0; i < NUMBERS.Length; i++)
        {
            var field = NUMBERS[i];
            var alternatives = Alternatives(field);
            Assert.True(alternatives.Length >= 2, $"{field.Name} has no two values to tell the files apart");
            object? expected = player != null && Picked(player, i) ? AsField(field, double.Parse(alternatives[1], CultureInfo.InvariantCulture))
                : Picked(shipped, i) ? AsField(field, double.Parse(alternatives[0], CultureInfo.InvariantCulture))
                : field.GetValue(DEFAULTS);
            Assert.True(Equals(expected, field.GetValue(config)), $"{field.Name} is {field.GetValue(config)}, not {expected}");
        }
        // The message is logged at Info, as there were no warnings above, and only when there is a
        // player's file.
        Assert.Equal(player != null, Debug.recent.Any(l => l.message.StartsWith("Game configuration overridden from")));
    }

    [Theory]
    // the whole file refused
    [InlineData("{'coinsPerPopup': 300", "Malformed")]
    [InlineData("not json at all", "Malformed")]
    [InlineData("", "Malformed")]
    [InlineData("[{'coinsPerPopup': 300}]", "not a JSON object")]
    [InlineData("42", "not a JSON object")]
    [InlineData("null", "not a JSON object")]
    // one value refused, named with what the field expects
    [InlineData("{'coinsPerPopup': 'many'}", "\"coinsPerPopup\" expects an integer")]
    [InlineData("{'coinsPerPopup': null}", "\"coinsPerPopup\" expects an integer")]
    [InlineData("{'coinsPerPopup': 2.5}", "\"coinsPerPopup\" expects an integer")]
    [InlineData("{'bombsEnabled': '1'}", "\"bombsEnabled\" expects an integer")]
    [InlineData("{'defaultPuckSpeed': true}", "\"defaultPuckSpeed\" expects a number")]
    [InlineData("{'defaultPuckSpeed': [12]}", "\"defaultPuckSpeed\" expects a number")]
    [InlineData("{'jsonLevelList': 5}", "\"jsonLevelList\" expects a string")]
    [InlineData("{'environmentJson': false}", "\"environmentJson\" expects a string")]
    public void A_malformed_players_file_is_logged_and_the_shipped_values_stay(string file, string warning)
    {
        // The number fields are all shipped with values other than the code's, so a fall back to
        // the defaults would show as a difference.
        Ship(FileOf("all", 0));
        var shipped = Load();
        var config = Load(file);
        Assert.Contains(Warnings(), w => w.Contains(warning));
        // Takes in the string fields too, so a refused level list or environment text must leave
        // the shipped text in place.
        foreach (var field in FIELDS)
            Assert.True(Equals(field.GetValue(shipped), field.GetValue(config)), $"{field.Name} is {field.GetValue(config)}, the shipped file gives {field.GetValue(shipped)}");
        Assert.Equal(PelloraGameConfig.ShippedJsonLevelList(), config.jsonLevelList);
    }

    [Theory]
    // a name the record does not have, however close, is named in the log; the rest of the file still counts
    [InlineData(false, "noSuchField")]
    [InlineData(false, "DefaultPuckSpeed")]
    [InlineData(false, "default_puck_speed")]
    [InlineData(false, " defaultPuckSpeed")]
    [InlineData(true, "noSuchField")]
    [InlineData(true, "coinsperpopup")]
    public void An_unknown_field_is_logged_by_name(bool inShippedFile, string name)
    {
        string file = $"{{\"{name}\": 12, \"coinsPerPopup\": 300}}";
        if (inShippedFile) Ship(file);
        var config = Load(inShippedFile ? null : file);
        Assert.Equal(300, config.coinsPerPopup);
        // Exactly one warning: the good field beside the unknown name passes without a remark.
        // Names must match to the letter, with neither case nor a leading space forgiven.
        string line = Assert.Single(Warnings());
        Assert.Contains($"unknown field \"{name}\"", line);
    }

    public static TheoryData<string> RANGED => new(NUMBERS.Where(f => f.IsDefined(typeof(TuningRangeAttribute))).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(RANGED))]
    public void A_value_beyond_the_range_is_refused_and_the_layer_below_gives_the_value(string name)
    {
        var field = FieldNamed(name);
        var range = field.GetCustomAttribute<TuningRangeAttribute>()!;
        // The upper end of the range, or the next candidate if the default is that end. Either way
        // it is not the default, so the shipped layer can be told from the code.
        string shippedValue = Alternatives(field)[0];
        object shippedAsField = AsField(field, double.Parse(shippedValue, CultureInfo.InvariantCulture));
        // The smallest step out of an int range is 1. A float steps by a hundredth of the range's
        // width, 0.24 for 0 to 24, and by at least 0.001, so that a very narrow range is still
        // left.
        double step = field.FieldType == typeof(int) ? 1 : Math.Max((range.max - range.min) / 100, 1e-3);
        // With zeroOrLess, values of 0 and below are accepted although they lie under the minimum.
        // For an int range of 1 to 10 that leaves 11 and 10001 as refused; without it, 0 is
        // refused too.
        bool Refused(double v) => (v < range.min || v > range.max) && !(range.zeroOrLess && v <= 0);
        var beyond = new[] { range.max + step, range.min - step, range.max * 1000 + 1 }.Where(Refused).ToList();
        // An empty list would skip the loop and let the test pass with nothing refused.
        Assert.NotEmpty(beyond);
        foreach (double v in beyond)
        {
            // in the shipped file: the code default stays
            Ship($"{{\"{name}\": {Text(v)}}}");
            // Also removes the player's file left by the pass before, which would otherwise take
            // part in this load.
            var config = Load();
            Assert.Equal(field.GetValue(DEFAULTS), field.GetValue(config));
            string line = Assert.Single(Warnings());
            Assert.Contains($"\"{name}\" = {Text(v)}", line);
            Assert.Contains(range.ToString(), line);

            // in the player's file: the shipped value stays
            Ship($"{{\"{name}\": {shippedValue}}}");
            config = Load($"{{\"{name}\": {Text(v)}}}");
            Assert.Equal(shippedAsField, field.GetValue(config));
            line = Assert.Single(Warnings());
            Assert.Contains($"\"{name}\" = {Text(v)}", line);
            Assert.Contains(range.ToString(), line);
        }
        // both ends, and below zero where every such value means the same
        var accepted = new List<double> { range.min, range.max };
        if (range.zeroOrLess) accepted.AddRange(new double[] { 0, -1, -1000 });
        foreach (double v in accepted)
        {
            Ship($"{{\"{name}\": {shippedValue}}}");
            var config = Load($"{{\"{name}\": {Text(v)}}}");
            Assert.Empty(Warnings());
            // The value is kept as written and not clamped: -1000 stays -1000 where the range
            // allows zero or less.
            Assert.Equal(AsField(field, v), field.GetValue(config));
        }
    }

    /// <summary>
    /// Ship is not called here, so fields the file leaves alone or gets wrong show the real shipped
    /// values: 15, 4 and 200. An object given for a text field is kept as its raw JSON, spaces
    /// included. Flags are not held to a range, hence -7 without a warning.
    /// </summary>
    [Theory]
    [InlineData("{'defaultPuckSpeed': 12, 'bombsEnabled': 2}", "defaultPuckSpeed", 12f, null)]
    [InlineData("{'defaultPuckSpeed': 12, 'bombsEnabled': 2}", "bombsEnabled", 2, null)]
    [InlineData("{'bombsEnabled': -7}", "bombsEnabled", -7, null)]
    [InlineData("{'defaultPuckSpeed': 'fast', 'fieldCoinValue': 7}", "defaultPuckSpeed", 15f, "defaultPuckSpeed")]
    [InlineData("{'defaultPuckSpeed': 'fast', 'fieldCoinValue': 7}", "fieldCoinValue", 7, "defaultPuckSpeed")]
    [InlineData("{'fieldCoinValue': 2.5}", "fieldCoinValue", 4, "fieldCoinValue")]
    [InlineData("{'coinsPerPopup': null}", "coinsPerPopup", 200, "coinsPerPopup")]
    [InlineData("{'noSuchField': 1, 'coinsPerPopup': 300}", "coinsPerPopup", 300, "noSuchField")]
    [InlineData("{'coinsPerPopup': 300", "coinsPerPopup", 200, "Malformed")]
    [InlineData("[{'coinsPerPopup': 300}]", "coinsPerPopup", 200, "not a JSON object")]
    [InlineData("{'environmentJson': 'raw text'}", "environmentJson", "raw text", null)]
    [InlineData("{'environmentJson': {'environmentBlueprints': []}}", "environmentJson", "{\"environmentBlueprints\": []}", null)]
    [InlineData("{'jsonLevelList': {'levels': {}}}", "jsonLevelList", "{\"levels\": {}}", null)]
    // comments and trailing commas, as a designer writes by hand
    [InlineData("{\n  // slower for the test group\n  'defaultPuckSpeed': 9,\n}", "defaultPuckSpeed", 9f, null)]
    public void Override_file_replaces_present_fields_only(string file, string field, object expected, string? warning)
    {
        var config = Load(file);
        Assert.Equal(expected, Field(config, field));
        var warnings = Warnings();
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning));
    }
}
