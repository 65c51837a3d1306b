/*
 * Parses the options, then picks one path: help exits with 0, bad options with 2, and otherwise
 * the exit code comes from Display, Baseline or Harness.
 */
namespace Kalder.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = BenchOptions.Parse(args);
        if (o.help)
        {
            Console.WriteLine(BenchOptions.USAGE);
            return 0;
        }
        if (o.errors.Count > 0)
        {
            foreach (var e in o.errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(BenchOptions.USAGE);
            return 2;
        }
        if (!Display.Available()) return Display.RunUnderXvfb(args, o);
        return o.baseline ? Baseline.Run(o) : Harness.Run(o);
    }
}
