using System.Diagnostics;
using System.Globalization;
using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

/// <summary>
/// The start-up as named marks in milliseconds since the process started (the runtime's own start included). The
/// window host marks the window and the first frame in <see cref="process"/>, the game the rest. Only the first
/// mark of each name counts.
/// </summary>
public sealed class StartupTimeline
{
    public const string MAIN = "main", BOOT = "boot", WINDOW = "window", FIRST_FRAME = "first frame";

    /// <summary>The process's own timeline, kept with the log by the host's services.</summary>
    public static StartupTimeline process => EngineServices.OfThread.startup;

    private readonly object gate = new();
    private readonly List<(string name, long timestamp)> marks = new();
    private readonly Func<DateTime> startUtc;

    /// <param name="startUtc">When the counted start was (tests give their own).</param>
    public StartupTimeline(Func<DateTime> startUtc) { this.startUtc = startUtc; }

    public void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            foreach (var m in marks) if (m.name == name) return;
            marks.Add((name, now));
        }
    }

    public bool Has(string name)
    {
        lock (gate) return marks.Exists(m => m.name == name);
    }

    /// <summary>Each mark in order, in milliseconds since the start.</summary>
    public List<(string name, double ms)> Marks()
    {
        var start = startUtc();
        lock (gate) return marks.Select(m => (m.name, (DateTime.UtcNow - Stopwatch.GetElapsedTime(m.timestamp) - start).TotalMilliseconds)).ToList();
    }

    /// <summary>"main 52, boot 90, window 171, first frame 236": milliseconds since the start.</summary>
    public string Line() => string.Join(", ", Marks().Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.name} {m.ms:F0}")));

    /// <summary>When the process started, as the system tells it (to 10 ms on Linux); now, where it cannot tell.</summary>
    public static DateTime ProcessStartUtc => processStart.Value;
    private static readonly Lazy<DateTime> processStart = new(ReadProcessStart);

    private static DateTime ReadProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            Debug.LogWarning("The process's start time is not known; start-up is counted from now: " + e.Message);
            return DateTime.UtcNow;
        }
    }
}
