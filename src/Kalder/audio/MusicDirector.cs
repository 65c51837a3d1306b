using System.Collections.Frozen;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Util;

namespace Kalder.Sound;

/// <summary>
/// Chooses the music: the calm loop in the menus, the driven loop in a match, cross-faded when the game state
/// crosses between them, and ducked under jingles. Lives across scene reloads so an attempt does not restart the
/// music. Runs on real time: slow motion and a stopped clock do not hold a fade. With the music switch off no
/// music object exists.
/// </summary>
public class MusicDirector : Behaviour
{
    public enum Mood { None, Menu, Match }

    public const float CROSS_FADE = 1.2f;
    /// <summary>The music's level under a jingle (−12 dB), reached in <see cref="DUCK_ATTACK"/>, left in <see cref="DUCK_RELEASE"/>.</summary>
    public const float DUCKED = 0.25f;
    public const float DUCK_ATTACK = 0.1f, DUCK_RELEASE = 0.8f;

    /// <summary>The groups the music makes way for.</summary>
    public static readonly FrozenSet<string> jingles = new[]
    {
        SoundNames.WIN_GAME, SoundNames.GAME_OVER, SoundNames.GAME_OVER_CAN_CONTINUE, SoundNames.STAGE_COMPLETE,
        SoundNames.FINAL_STAGE, SoundNames.LAST_BLOCK_DESTROY, SoundNames.MISSION_COMPLETED, SoundNames.MISSION_REWARD_UNLOCK,
        SoundNames.LUCKY_BOX_OPEN,
    }.ToFrozenSet(StringComparer.Ordinal);

    public static MusicDirector? Instance => GameContext.Current.audio.musicDirector;

    public Mood mood { get; private set; }
    /// <summary>A mood to hold whatever the game state (the developer console, tests); none follows the state.</summary>
    public Mood? forcedMood;
    /// <summary>The loop of the current mood, and the one fading out after a change.</summary>
    public GameMusic? playing, leaving;
    /// <summary>The duck's gain now (1 when not ducked).</summary>
    public float duck = 1f;
    private float duckedFor;
    private EngineCore? core;
    private Audio.State? audio;

    /// <summary>Makes the director once; later calls keep the one there is.</summary>
    public static MusicDirector Ensure()
    {
        if (Instance != null && Instance.core == EngineCore.Current) return Instance;
        var go = new GameObject("Music");
        DontDestroyOnLoad(go);
        var director = go.AddComponent<MusicDirector>();
        director.core = EngineCore.Current;
        return director;
    }

    /// <summary>Holds the music down for a jingle of <paramref name="seconds"/>.</summary>
    public static void Duck(float seconds)
    {
        if (Instance is { } d) d.duckedFor = MathF.Max(d.duckedFor, seconds);
    }

    public static Mood MoodOf(GameLogic.GameState state) => state == GameLogic.GameState.Gameplay ? Mood.Match : Mood.Menu;

    protected override void Awake()
    {
        audio = GameContext.Current.audio;
        audio.musicDirector = this;
    }

    protected override void OnDestroy()
    {
        if (audio != null && audio.musicDirector == this) audio.musicDirector = null;
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        var want = !Prefs.musicEnabled ? Mood.None
            : forcedMood ?? (The.gameLogic is { } logic ? MoodOf(logic.CurrentGameState) : Mood.Menu);
        if (want != mood) Switch(want);

        duckedFor = MathF.Max(0f, duckedFor - dt);
        float goal = duckedFor > 0f ? DUCKED : 1f, time = goal < duck ? DUCK_ATTACK : DUCK_RELEASE;
        duck = goal < duck ? MathF.Max(goal, duck - dt * (1f - DUCKED) / time) : MathF.Min(goal, duck + dt * (1f - DUCKED) / time);

        Fade(playing, 1f, dt);
        if (leaving != null && Fade(leaving, 0f, dt)) { leaving.Stop(); leaving = null; }
    }

    private void Switch(Mood want)
    {
        mood = want;
        if (leaving != null) leaving.Stop();
        leaving = playing;
        playing = want == Mood.None ? null
            : GameMusic.Create(want == Mood.Match ? SoundTemplates.MatchLoop() : SoundTemplates.CalmLoop(), transform);
        if (playing != null) playing.fade = 0f;
        // Switched off: gone at once, not faded.
        if (want == Mood.None && leaving != null) { leaving.Stop(); leaving = null; }
    }

    /// <summary>Moves a loop's fade towards <paramref name="goal"/> over the cross-fade; true once it is there.</summary>
    private bool Fade(GameMusic? music, float goal, float dt)
    {
        if (music == null) return true;
        float step = dt / CROSS_FADE;
        music.fade = goal > music.fade ? MathF.Min(goal, music.fade + step) : MathF.Max(goal, music.fade - step);
        music.volume = duck;
        return music.fade == goal;
    }
}
