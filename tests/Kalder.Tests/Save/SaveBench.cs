using System.Diagnostics;
using System.Globalization;

namespace Kalder.Tests.Save;

/// <summary>
/// Save record size and in-memory write and read time, ours against the legacy formatter, for a fresh,
/// the reference, a well-progressed and a crowded record. Not a test: run the test assembly with
/// <c>--save-bench [rounds]</c>. Each round times ours and the legacy formatter alternately over the same
/// number of calls, after one warm-up round; the figures are the median round with the fastest and
/// slowest beside it.
/// </summary>
public static class SaveBench
{
    private const int CALLS_PER_ROUND = 2000;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 15;
        Console.WriteLine($"save bench: {rounds} rounds of {CALLS_PER_ROUND} calls, µs per call as median (min-max)");
        foreach (var (name, record) in Records())
        {
            byte[] ours = Ours(record);
            var mirror = Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(ours);
            byte[] legacy = Legacy.LegacyBinder.Serialize(mirror);
            var times = new Dictionary<string, List<double>>();
            void Time(string what, Action call)
            {
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < CALLS_PER_ROUND; i++) call();
                (times.TryGetValue(what, out var list) ? list : times[what] = new()).Add(clock.Elapsed.TotalMicroseconds / CALLS_PER_ROUND);
            }
            for (int round = -1; round < rounds; round++)
            {
                Time("write ours", () => Ours(record));
                Time("write legacy", () => Legacy.LegacyBinder.Serialize(mirror));
                Time("read ours", () => SaveFileReader.Read(new MemoryStream(ours, writable: false)));
                Time("read legacy", () => Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(legacy));
                if (round < 0) times.Clear(); // the warm-up round
            }
            Console.WriteLine($"{name}: size {ours.Length} B against {legacy.Length} B ({Ratio(ours.Length, legacy.Length)})");
            foreach (var step in new[] { "write", "read" })
            {
                var (o, l) = (times[step + " ours"], times[step + " legacy"]);
                Console.WriteLine($"  {step} {Figure(o)} against {Figure(l)} ({Ratio(Median(o), Median(l))})");
            }
        }
        return 0;
    }

    private static IEnumerable<(string, Var.SaveData)> Records()
    {
        yield return ("fresh", SaveFileFormatTests.FreshRecord());
        yield return ("reference", SaveFileFormatTests.RichRecord());
        yield return ("progressed", SaveFileFormatTests.ProgressedRecord());
        yield return ("crowded", SaveFileFormatTests.CrowdedRecord());
    }

    private static byte[] Ours(Var.SaveData record)
    {
        using var stream = new MemoryStream();
        SaveFileWriter.Write(stream, record);
        return stream.ToArray();
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Figure(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(values):F1} ({values.Min():F1}-{values.Max():F1})");

    private static string Ratio(double ours, double legacy) => string.Create(CultureInfo.InvariantCulture, $"{ours / legacy:F2}x");
}
