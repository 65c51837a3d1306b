using System.Collections.Frozen;
using static Kalder.Sound.SoundNames;
using Kalder.Engine.Core;

namespace Kalder.Sound;

public static partial class Audio
{
    /// <summary>How many sounds of one group may play at once, and the least real time between two starts.</summary>
    public readonly record struct Limit(int voices, float gap);

    /// <summary>No limit: menu sounds, jingles and whatever the table does not name.</summary>
    public static readonly Limit UNLIMITED = new(int.MaxValue, 0f);

    // The loud and the frequent: a powershot over a bomb cluster starts a dozen of these within a second, and more
    // of one explosion on top of itself only adds level, not sound.
    private static readonly FrozenDictionary<string, Limit> limits = new Dictionary<string, Limit>(StringComparer.Ordinal)
    {
        [BOMB_EXPLOSION] = new(2, 0.12f),
        [LIGHTNING] = new(1, 0.3f),
        [ELECTRIC_PUCK_HIT] = new(1, 0.12f),
        [LAST_BLOCK_DESTROY] = new(1, 0.3f),
        [ACTIVATE_EFFECT] = new(1, 0.25f),
        [DEACTIVATE_EFFECT] = new(1, 0.25f),
        [FROST_PUCK_CHANGE] = new(1, 0.2f),
        [BLOCK_OPPONENT_DESTROY] = new(3, 0.04f),
        [BLOCK_PLAYER_DESTROY] = new(3, 0.04f),
        [PUCK_WALL_HIT] = new(3, 0.04f),
        [WOOD_COLLISION] = new(3, 0.05f),
        [BOMB_COLLISION] = new(2, 0.08f),
        [FOOTSTEP] = new(3, 0.07f),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>False to hear every start (measuring what the limits hold back).</summary>
    public static bool limitsOff { get => S.limitsOff; set => S.limitsOff = value; }

    public static Limit VoiceLimit(string group) => limits.TryGetValue(group, out var l) ? l : UNLIMITED;

    /// <summary>Sounds of the group playing now.</summary>
    public static int Playing(string group)
    {
        int n = 0;
        foreach (var s in all)
            if (s != null && s.inUse && s.group == group) n++;
        return n;
    }

    /// <summary>Whether a sound of the group may start now (its cap and gap); a start that may is remembered.</summary>
    private static bool MayStart(string group)
    {
        var state = S;
        if (state.limitsOff || !limits.TryGetValue(group, out var limit)) return true;
        var lastStart = state.lastStart;
        double now = Time.unscaledTime;
        if (lastStart.TryGetValue(group, out double last) && now - last < limit.gap && now >= last) return false;
        if (Playing(group) >= limit.voices) return false;
        lastStart[group] = now;
        return true;
    }
}
