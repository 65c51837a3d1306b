using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;

namespace Kalder.Tests.Config;

/// <summary>Runs only when KALDER_TUNING_FUZZ is set: the exhaustive fuzz takes many minutes.</summary>
public sealed class FullFuzzFactAttribute : FactAttribute
{
    public const string VARIABLE = "KALDER_TUNING_FUZZ";

    public FullFuzzFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VARIABLE)))
            Skip = $"the exhaustive tuning fuzz runs only with {VARIABLE}=1 (see tests/fuzz-tuning.sh)";
    }
}

public class TuningFuzzTests(ITestOutputHelper output)
{
    /// <summary>What a file may put in a field: zero, negatives, tiny, huge, overflowing, infinite, and text.</summary>
    public static readonly string[] ABSURD =
    {
        "0", "-1", "-2147483648", "1e-30", "0.5", "2147483647", "2147483648", "1e30", "-1e30", "1e400",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"",
    };

    /// <summary>The ends of a field's range and the nearest values beyond them; 1 and 2 for a flag.</summary>
    public static IEnumerable<string> Limits(FieldInfo field)
    {
        if (field.IsDefined(typeof(TuningFlagAttribute))) return new[] { "1", "2" };
        if (field.GetCustomAttribute<TuningRangeAttribute>() is not { } range) return Array.Empty<string>();
        double step = field.FieldType == typeof(int) ? 1 : Math.Max((range.max - range.min) / 100, 1e-3);
        return new[] { range.min, range.max, range.min - step, range.max + step }.Select(v => v.ToString("R", CultureInfo.InvariantCulture));
    }

    private static IEnumerable<(string field, string value)> AllCases()
    {
        foreach (var field in typeof(PelloraGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance))
            foreach (string value in ABSURD.Concat(Limits(field)).Distinct())
                yield return (field.Name, value);
    }

    /// <summary>A level that does not end within this much play counts as undecided here.</summary>
    private const float QUICK_TIME_LIMIT = 300f;

    [Theory]
    // the corners of the match numbers' ranges, where a level is hardest to decide
    [InlineData("{'defaultPuckSpeed': 16, 'puckScale': 0.8}")]
    [InlineData("{'defaultPuckSpeed': 5, 'timeForPuckToReturnToPlayer': 3}")]
    [InlineData("{'defaultPuckSpeed': 5, 'timeForPuckToReturnToPlayer': 0}")]
    [InlineData("{'defaultPuckSpeed': 16, 'catchDistance': 0.3, 'enemyCatchDistance': 0.3}")]
    [InlineData("{'catchDistance': 2, 'enemyCatchDistance': 2, 'maxNormalPuckBounces': 1}")]
    [InlineData("{'puckScale': 2, 'bossScale': 2, 'enemyScale': 2, 'enemyRespawnTime': 60}")]
    [InlineData("{'bossScale': 0.5, 'enemyScale': 0.5, 'enemyRespawnTime': 0.5}")]
    // values that crashed the game at start, lost the disc after one throw or never ended the level
    [InlineData("{'puckScale': 1e30, 'enemyScale': 2147483648, 'bossScale': 1e-30, 'defaultPuckSpeed': 1e30}")]
    [InlineData("{'puckScale': 0, 'enemyScale': -1e30, 'bossScale': 'NaN', 'defaultPuckSpeed': 0.5, 'catchDistance': 0}")]
    [InlineData("{'defaultPuckSpeed': -1, 'enemyCatchDistance': -1, 'timeForPuckToReturnToPlayer': 1e-30, 'fireShotSpeedModifier': 1e400}")]
    public void A_level_is_decided_at_the_limits_and_beyond(string file)
    {
        var result = TunedLevel.Play(file.Replace('\'', '"'), TunedLevel.BOSS_LEVEL, QUICK_TIME_LIMIT);
        output.WriteLine($"{result.outcome} after {result.seconds:F1} s {result.detail}");
        Assert.True(result.Decided, $"{result.outcome} after {result.seconds:F1} s: {result.detail}");
        Assert.False(result.discLost, "the disc left the arena");
    }

    /// <summary>
    /// Every field with every value, each through a real level. KALDER_TUNING_FUZZ_SHARD="i/n" runs a share,
    /// KALDER_TUNING_FUZZ_OUT names a file for one tab-separated line per case.
    /// </summary>
    [FullFuzzFact]
    public void Every_field_with_every_value_gives_a_decided_level()
    {
        var cases = AllCases().ToList();
        // KALDER_TUNING_FUZZ_FIELDS="puckScale,enemyScale" runs only those fields.
        string? only = Environment.GetEnvironmentVariable("KALDER_TUNING_FUZZ_FIELDS");
        if (!string.IsNullOrEmpty(only)) cases = cases.Where(c => only.Split(',').Contains(c.field)).ToList();
        string? shard = Environment.GetEnvironmentVariable("KALDER_TUNING_FUZZ_SHARD");
        if (shard != null)
        {
            var parts = shard.Split('/');
            int index = int.Parse(parts[0], CultureInfo.InvariantCulture), count = int.Parse(parts[1], CultureInfo.InvariantCulture);
            cases = cases.Where((_, i) => i % count == index).ToList();
        }
        // A run that takes the process down is resumed by the script: cases already in the report are skipped,
        // and the case in progress is named in the report's ".current" file.
        string? reportPath = Environment.GetEnvironmentVariable("KALDER_TUNING_FUZZ_OUT");
        var done = reportPath != null && File.Exists(reportPath)
            ? File.ReadLines(reportPath).Select(l => string.Join('\t', l.Split('\t').Take(2))).ToHashSet()
            : new HashSet<string>();
        using var report = reportPath != null ? new StreamWriter(reportPath, append: true) { AutoFlush = true } : null;
        var bad = new List<string>();
        foreach (var (field, value) in cases)
        {
            if (done.Contains(field + "\t" + value)) continue;
            if (reportPath != null) File.WriteAllText(reportPath + ".current", field + "\t" + value);
            var result = TunedLevel.Play($"{{\"{field}\": {value}}}");
            string line = $"{field}\t{value}\t{result.outcome}\t{(result.discLost ? "disc-lost" : "-")}\t{result.seconds:F1}\t{result.detail}";
            report?.WriteLine(line);
            output.WriteLine(line);
            if (!result.Decided || result.discLost) bad.Add(line);
        }
        Assert.True(bad.Count == 0, $"{bad.Count} of {cases.Count} cases went wrong:\n" + string.Join("\n", bad));
    }
}
