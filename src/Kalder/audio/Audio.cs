using Kalder.Core;
using Kalder.Engine.Core;

namespace Kalder.Sound;

/// <summary>The game's sound player.</summary>
public static partial class Audio
{
    /// <summary>The sound player's state for one game (its context holds it).</summary>
    public sealed class State
    {
        internal bool disabled;
        internal bool limitsOff;
        internal bool synthesisedInBackground;
        internal Random random = new();

        internal readonly List<string> played = new();
        internal readonly HashSet<string> heard = new(StringComparer.Ordinal);
        /// <summary>Real time of each limited group's last start.</summary>
        internal readonly Dictionary<string, double> lastStart = new(StringComparer.Ordinal);

        // the pool's sound objects live in one engine core's scene
        internal readonly Stack<GameSound> free = new();
        internal readonly List<GameSound> all = new();
        internal GameObject? poolRoot;
        internal EngineCore? poolCore;

        internal GameMusic? music;
        internal MusicDirector? musicDirector;
    }

    private static State S => GameContext.Current.audio;

    /// <summary>Global sound switch: nothing plays while it is off.</summary>
    public static bool enabled { get => !S.disabled; set => S.disabled = !value; }
}
