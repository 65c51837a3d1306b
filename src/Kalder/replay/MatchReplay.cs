using System.Numerics;
using Kalder.Match;

namespace Kalder.Replays;

/// <summary>
/// One recorded match: where it started (the random sources, the clock and time, the save record, the tuning file
/// and the control settings) and everything that happened to it after: each frame's length and time scale, and in each
/// physics step what the pawn's control read and how many numbers the bot drew.
/// </summary>
public sealed class MatchReplay
{
    public string gameVersion = "";
    public int seed, effectsSeed;
    public long draws, effectsDraws;
    /// <summary>
    /// The random sources' draws when the pawn's control first acted in play. The screens before play (the daily
    /// calendar's claim) are not replayed, so a replay takes the sources from here on.
    /// </summary>
    public long playDraws = -1, playEffectsDraws = -1;
    /// <summary>The engine's clocks when the match's scene was built.</summary>
    public double time, fixedTime, unscaledTime, fixedAccumulator;
    public long frameCount;
    /// <summary>The frame count at the match's first frame (one on from <see cref="frameCount"/> when the scene was built inside a frame).</summary>
    public long firstFrameCount;
    /// <summary>The game's wall clock when the scene was built (it decides the first screen: the daily calendar or the menu).</summary>
    public long clockTicks;
    /// <summary>The session's flags: no match played yet, no level won yet.</summary>
    public bool firstRunInSession, sessionFirstWinReached;
    public byte aimControl;
    public int dragGain, keySpeed;
    /// <summary>The save record as the game writes it.</summary>
    public byte[] record = [];
    /// <summary>The tuning record in play, as JSON (<see cref="ReplayTuning"/>).</summary>
    public byte[] tuning = [];
    /// <summary>The advertisement stand-in's settings (JSON) and pacing, and the no-ads purchase: an interstitial can come between stages.</summary>
    public byte[] sdk = [];
    public float adRealTime, adRewardedReady, adInterstitialReady, adLastInterstitial;
    public bool adStarted, premium;
    public int adLevelsFinished;
    /// <summary>The advertisement on screen when the scene was built (one asked for at the last level's end can outlast it), or null.</summary>
    public ShownAd? adShowing;
    /// <summary>
    /// The game had the SDK stand-in's panels and views (the advertisement, the store's sheet, the banner), which take
    /// the taps on them; a headless bot run has none.
    /// </summary>
    public bool sdkViews = true;
    public string level = "";
    /// <summary>The match's result line (<see cref="MatchOutcome.Line"/>).</summary>
    public string result = "";
    public readonly List<Frame> frames = new();
    public readonly List<Step> steps = new();
    /// <summary>The blocks the player's disc broke, by step.</summary>
    public readonly List<Break> breaks = new();

    /// <param name="pointer">The pointer as the frame's interface saw it, in frame pixels.</param>
    public record struct Frame(float length, float timeScale, int steps, Vector2 pointer = default, bool held = false, bool pressed = false, bool released = false);

    public struct Step
    {
        public bool hasControl;
        public PlayerControl control;
        public long botDraws;
    }

    public record struct Break(int step, Vector3 at);

    public record struct ShownAd(string place, bool rewarded, float duration, float closeDelay, float elapsed);

    /// <summary>The match's length in game time, for the progress bar.</summary>
    public double Duration()
    {
        double t = 0;
        foreach (var f in frames) t += f.length * f.timeScale;
        return t;
    }
}

/// <summary>How a match ended, as one line: the same for the match and each replay of it.</summary>
public readonly record struct MatchOutcome(bool won, string level, int stages, int throws, int blocks, double seconds)
{
    public string Line => $"match: {(won ? "won " : "lost")}  {level}  stages {stages}  throws {throws}  blocks {blocks}  {seconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} s";
}
