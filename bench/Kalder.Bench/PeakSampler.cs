using System.Diagnostics;
using System.Globalization;

namespace Kalder.Bench;

/// <summary>
/// A child's peak resident memory: the kernel's high-water mark (VmHWM in /proc/PID/status), read every few
/// milliseconds while the child runs; the last reading before it exits is the peak. Linux only; -1 elsewhere.
/// </summary>
public static class PeakSampler
{
    private const int INTERVAL_MS = 20;

    public static Task<double> Watch(Process p)
    {
        if (!OperatingSystem.IsLinux()) return Task.FromResult(-1.0);
        string status = $"/proc/{p.Id}/status";
        return Task.Run(() =>
        {
            double peak = -1;
            while (!p.HasExited)
            {
                try
                {
                    if (ReadHighWater(File.ReadAllText(status)) is double kb) peak = Math.Max(peak, kb / 1024.0);
                }
                catch (IOException) { } // gone between the check and the read
                catch (UnauthorizedAccessException) { }
                Thread.Sleep(INTERVAL_MS);
            }
            return peak;
        });
    }

    /// <summary>The VmHWM line of a /proc status text, in kB; null without one.</summary>
    public static double? ReadHighWater(string status)
    {
        foreach (var line in status.Split('\n'))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var parts = line["VmHWM:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double kb)) return kb;
        }
        return null;
    }
}
