namespace Kalder.Sound;

/// <summary>What a sound is for, which sets how loud it is made.</summary>
public enum SoundCategory
{
    /// <summary>Buttons, counters, shop and mission screens: heard often, kept under the match.</summary>
    Menu,
    /// <summary>The one-shots of play: throw, catch, hits, breaks, steps, charges.</summary>
    Match,
    /// <summary>Moments and jingles: stage won or lost, boxes, rewards, powershots.</summary>
    Event,
    /// <summary>Bombs, the last block, electric hits: the loudest the game gets.</summary>
    Explosion,
    Music,
}

/// <summary>
/// Loudness targets in dB of <see cref="Loudness"/> (K-weighted), as heard at the camera. Short sounds are
/// measured over their loudest 100 ms, music over its whole loop. Every target sits well under full scale:
/// peaks stay at −1 dBFS and overlapping sounds still have room.
/// </summary>
public static class SoundLevels
{
    public const float MENU = -24f, MATCH = -20f, EVENT = -19f, EXPLOSION = -17f;
    /// <summary>The music's mean level: 6 dB or so under a match's one-shots, so they stand out over it and it is still heard.</summary>
    public const float MUSIC = -29f;
    /// <summary>The highest sample of the music, leaving the effects their room over it.</summary>
    public const float MUSIC_PEAK = 0.4f;
    /// <summary>
    /// What a positional sound loses at the camera: the listener sits beyond the 15 m hearing distance, where the
    /// level holds at 5/15 of the level at 5 m (−9.5 dB).
    /// </summary>
    public static readonly float POSITIONAL_DB = 20f * MathF.Log10(Audio.MIN_DISTANCE / Audio.MAX_DISTANCE);

    public static float Target(SoundCategory category) => category switch
    {
        SoundCategory.Menu => MENU,
        SoundCategory.Match => MATCH,
        SoundCategory.Event => EVENT,
        SoundCategory.Explosion => EXPLOSION,
        _ => MUSIC,
    };
}
