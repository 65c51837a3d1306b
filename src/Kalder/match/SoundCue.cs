using System.Collections.Frozen;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// A short marker on the arena where a sound that carries play is heard: a catch, a block breaking, a bomb going off.
/// It lets a player who cannot hear the game see what the sound would have told.
///
/// Rules:
/// - Off unless the comfort setting says so; a player who never set it gets the markers while the sound is off.
/// - A marker is a ring that swells on the ground and fades in <see cref="LIFETIME"/> seconds, in the colour of its kind,
///   with a brighter dot in the middle; it takes no part in play.
/// </summary>
public static class SoundCue
{
    public enum Kind { Catch, BlockBreak, Bomb }
    public const float LIFETIME = 0.6f;
    public const string NAME = "SoundCue";

    private static readonly FrozenDictionary<Kind, (string hex, float size)> looks = new Dictionary<Kind, (string hex, float size)>
    {
        [Kind.Catch] = ("#FFFFFF", 2.2f),
        [Kind.BlockBreak] = ("#FFD23F", 3f),
        [Kind.Bomb] = ("#FF3B30", 5f),
    }.ToFrozenDictionary();

    public static GameEffect? Show(MatchState match, Kind kind, Vector3 position)
    {
        if (!Prefs.soundCues) return null;
        match.soundCuesShown++;
        var effect = GameEffect.Spawn(Template(match, kind), new Vector3(position.X, 0f, position.Z), Quaternion.Identity);
        if (effect != null) effect.gameObject.name = NAME;
        return effect;
    }

    private static GameEffect Template(MatchState match, Kind kind)
    {
        var templates = match.soundCueTemplates;
        if (templates.TryGetValue(kind, out var t) && t != null) return t;
        var (hex, size) = looks[kind];
        var color = Shapes.Hex(hex);
        var root = GameObject.CreateTemplate(NAME + kind);
        var effect = root.AddComponent<GameEffect>();
        effect.lifetime = LIFETIME;
        effect.particleSystems.Add(EffectTemplates.AddShockwave(root.transform, "Ring", color, size, LIFETIME));
        effect.particleSystems.Add(EffectTemplates.AddShockwave(root.transform, "Inner", color, size * 0.45f, LIFETIME * 0.7f));
        return templates[kind] = effect;
    }
}
