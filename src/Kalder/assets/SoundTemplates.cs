/*
 * Synthesises the game's sound effects and two music loops and hands them to the resource store as
 * audio groups and clips. A table ties each name to a recipe, a variant count and a loudness
 * category; Register stores a factory per entry, and the factory runs Build, which wraps samples
 * from a process-wide cache in new clips. Whichever thread asks first fills a cache slot: the
 * caller's, or the background task walking the same table. Recipes layer tones, noise and strikes
 * on a SoundSketch, and Finish levels the result to the entry's target. The music loops take a
 * parallel route through two Lazy fields and FinishLoop.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using static Kalder.Sound.SoundNames;
using Kalder.Engine.Core;
using Kalder.Engine.Sound;
using Kalder.Sound;

namespace Kalder.Assets;

/// <summary>
/// The game's sound groups, made in code on first use and registered as "Sounds/" + name. One palette:
/// sines, triangles and rounded squares in C major, soft wooden and glassy strikes, a small bright room.
/// Frequent sounds (hits, steps, catches, coins) are Random groups of a few variations.
/// </summary>
public static class SoundTemplates
{
    /// <summary>
    /// Store paths carry this prefix, but the table, the sample cache and the lookups by name
    /// (Make, Target, Synthesised) use the bare name; passing a full path to those finds nothing.
    /// </summary>
    public const string PATH = "Sounds/";

    // Provisional levels of the recipes (RMS of the loudest 50 ms); the finished clip is levelled to its category.
    private const float QUIET = 0.065f, SOFT = 0.09f, NORMAL = 0.11f, LOUD = 0.13f, POSITIONAL = 0.3f, DRIVE = 1.6f;

    /// <summary>
    /// The variant counts from zero, while the name already carries its one-based suffix. A recipe
    /// must depend on nothing but these two arguments, because its output is cached for the whole
    /// process and may be made on any thread.
    /// </summary>
    private delegate AudioClip Recipe(string name, int variant);

    /// <summary>
    /// The name is also the key of the sample cache, so it must be unique: a second entry with the
    /// same name would be given the first one's samples. trim is in decibels and is added to the
    /// category's level, so -7 makes a group quieter than its neighbours.
    /// </summary>
    private readonly record struct Entry(string name, AudioGroup.Type type, int variants, Recipe recipe,
        SoundCategory category, bool positional = false, float trim = 0f);

    /// <summary>
    /// Table order is what Names returns and, within the match and non-match halves, the order of
    /// background synthesis. Groups of type One have a single variant, so recipes that ignore the
    /// variant number belong there; a Random group needs a recipe that uses it, or its clips would
    /// be identical. The initialiser only stores delegates, so no recipe runs when the class is
    /// first touched.
    /// </summary>
    private static readonly ImmutableArray<Entry> entries =
    [
        // Disc and match
        new(THROW_PUCK, AudioGroup.Type.Random, 3, Throw, SoundCategory.Match),
        new(CATCH_PUCK, AudioGroup.Type.Random, 3, Catch, SoundCategory.Match),
        new(PUCK_WALL_HIT, AudioGroup.Type.Random, 4, WallHit, SoundCategory.Match, positional: true),
        new(WOOD_COLLISION, AudioGroup.Type.Random, 3, Wood, SoundCategory.Match),
        new(BOMB_COLLISION, AudioGroup.Type.Random, 3, Metal, SoundCategory.Match),
        new(BLOCK_PLAYER_DESTROY, AudioGroup.Type.Random, 3, (n, v) => BlockBreak(n, v, bright: false), SoundCategory.Match, positional: true),
        new(BLOCK_OPPONENT_DESTROY, AudioGroup.Type.Random, 3, (n, v) => BlockBreak(n, v, bright: true), SoundCategory.Match, positional: true),
        new(LAST_BLOCK_DESTROY, AudioGroup.Type.One, 1, LastBlock, SoundCategory.Explosion),
        new(FOOTSTEP, AudioGroup.Type.Random, 4, Footstep, SoundCategory.Match, positional: true, trim: -7f),
        new(CHARGE_PUCK, AudioGroup.Type.Random, 2, Charge, SoundCategory.Match, trim: -2f),
        new(COMBO_BUILD_UP, AudioGroup.Type.One, 1, Combo, SoundCategory.Match, trim: -2f),
        new(ELECTRIC_PUCK_HIT, AudioGroup.Type.Random, 2, Zap, SoundCategory.Explosion),
        new(LIGHTNING, AudioGroup.Type.One, 1, Lightning, SoundCategory.Event),
        // heard in play over the hits: no louder than they are
        new(FROST_PUCK_CHANGE, AudioGroup.Type.One, 1, Frost, SoundCategory.Event, trim: -5f),
        new(BOMB_EXPLOSION, AudioGroup.Type.One, 1, Explosion, SoundCategory.Explosion),
        new(PORTAL_SOUND, AudioGroup.Type.Random, 2, Portal, SoundCategory.Match),
        new(PUCK_SWITCH, AudioGroup.Type.One, 1, PuckSwitch, SoundCategory.Menu),
        new(BLOCKS_APPEAR, AudioGroup.Type.One, 1, BlocksAppear, SoundCategory.Event),
        new(STAGE_COMPLETE, AudioGroup.Type.One, 1, StageComplete, SoundCategory.Event),
        new(FINAL_STAGE, AudioGroup.Type.One, 1, FinalStage, SoundCategory.Event),
        new(WIN_GAME, AudioGroup.Type.One, 1, Win, SoundCategory.Event),
        new(GAME_OVER, AudioGroup.Type.One, 1, Lose, SoundCategory.Event),
        new(GAME_OVER_CAN_CONTINUE, AudioGroup.Type.One, 1, LoseCanContinue, SoundCategory.Event),
        new(SCREEN_FADE_OPEN, AudioGroup.Type.One, 1, (n, v) => Swish(n, rising: true, 0.45f, QUIET), SoundCategory.Menu, trim: -2f),
        new(SCREEN_FADE_CLOSE, AudioGroup.Type.One, 1, (n, v) => Swish(n, rising: false, 0.4f, QUIET), SoundCategory.Menu, trim: -2f),

        // Coins, boxes and powerups
        new(COIN_COUNT, AudioGroup.Type.Random, 3, Coin, SoundCategory.Menu),
        new(COIN_EXPLOSION, AudioGroup.Type.One, 1, CoinBurst, SoundCategory.Event),
        new(LUCKY_BOX_LAND, AudioGroup.Type.One, 1, BoxLand, SoundCategory.Event),
        new(LUCKY_BOX_OPEN, AudioGroup.Type.One, 1, BoxOpen, SoundCategory.Event),
        new(PICKUP_EFFECT, AudioGroup.Type.One, 1, Pickup, SoundCategory.Match, trim: -3f),
        new(ACTIVATE_EFFECT, AudioGroup.Type.One, 1, (n, v) => PowerSweep(n, up: true), SoundCategory.Match),
        new(DEACTIVATE_EFFECT, AudioGroup.Type.One, 1, (n, v) => PowerSweep(n, up: false), SoundCategory.Match, trim: -2f),

        // Arena environments
        new(BASE_OPEN, AudioGroup.Type.One, 1, (n, v) => PopSwish(n, up: true), SoundCategory.Menu),
        new(BASE_CLOSE, AudioGroup.Type.One, 1, (n, v) => PopSwish(n, up: false), SoundCategory.Menu),
        new(BUILD_BASE, AudioGroup.Type.One, 1, BuildBase, SoundCategory.Event),
        new(BUILD_PROP, AudioGroup.Type.Random, 2, BuildProp, SoundCategory.Menu),
        new(ARENA_PROGRESS_UPDATING, AudioGroup.Type.One, 1, ProgressTicks, SoundCategory.Menu),
        new(ARENA_PROGRESS_FINISHED_UPDATING, AudioGroup.Type.One, 1, (n, v) => Chime(n, [84, 91], 0.05f, NORMAL), SoundCategory.Menu),

        // Interface, shop and missions
        new(CLICK, AudioGroup.Type.One, 1, Click, SoundCategory.Menu),
        new(OPEN_SOUND, AudioGroup.Type.One, 1, (n, v) => PopSwish(n, up: true), SoundCategory.Menu),
        new(CLOSE_SOUND, AudioGroup.Type.One, 1, (n, v) => PopSwish(n, up: false), SoundCategory.Menu),
        new(SWITCH_SHOP_TAB, AudioGroup.Type.One, 1, TabSwitch, SoundCategory.Menu),
        new(COMING_SOON_TEXT, AudioGroup.Type.One, 1, Bloop, SoundCategory.Menu),
        new(SHOP_OPEN, AudioGroup.Type.One, 1, (n, v) => TwoTone(n, 76, 83, SOFT, swish: true), SoundCategory.Menu),
        new(SHOP_CLOSE, AudioGroup.Type.One, 1, (n, v) => TwoTone(n, 79, 72, SOFT, swish: true), SoundCategory.Menu),
        new(SHOP_SELECT, AudioGroup.Type.One, 1, Select, SoundCategory.Menu),
        new(SHOP_EQUIP, AudioGroup.Type.One, 1, (n, v) => TwoTone(n, 88, 93, SOFT, swish: false), SoundCategory.Menu),
        new(SHOP_BUY, AudioGroup.Type.One, 1, Buy, SoundCategory.Event),
        new(SHOP_NOT_ENOUGH_COINS, AudioGroup.Type.One, 1, Denied, SoundCategory.Menu),
        new(MISSION_UI_APPEARS, AudioGroup.Type.One, 1, (n, v) => PopSwish(n, up: true), SoundCategory.Menu),
        new(MISSION_REWARD_UI_APPEARS, AudioGroup.Type.One, 1, RewardAppears, SoundCategory.Menu),
        new(MISSION_UPDATES, AudioGroup.Type.One, 1, MissionTick, SoundCategory.Menu),
        new(MISSION_COMPLETED, AudioGroup.Type.One, 1, (n, v) => Chime(n, [79, 84, 88, 91], 0.07f, NORMAL), SoundCategory.Event),
        new(MISSION_REFRESH, AudioGroup.Type.One, 1, Refresh, SoundCategory.Menu),
        new(MISSION_REWARD_POINT_UNLOCK, AudioGroup.Type.One, 1, (n, v) => Chime(n, [79, 84], 0.06f, SOFT), SoundCategory.Menu),
        new(MISSION_REWARD_POINT_FLY, AudioGroup.Type.One, 1, Fly, SoundCategory.Menu),
        new(MISSION_REWARD_UNLOCK, AudioGroup.Type.One, 1, Fanfare, SoundCategory.Event),
    ];

    /// <summary>Set once the factories were registered in the current resource store.</summary>
    public static bool registered => ContentCache.Current.IsRegistered(nameof(SoundTemplates));

    /// <summary>Registers every sound group's factory (paths already present are kept).</summary>
    public static void Register()
    {
        // The key is the one that the registered property reads, so the two must change together.
        ContentCache.Current.FirstRegistration(nameof(SoundTemplates));
        foreach (var e in entries)
        {
            string path = PATH + e.name;
            if (Resources.Contains(path)) continue;
            var entry = e;
            // The lambda holds the entry and nothing else. Synthesis waits until the factory is
            // called, which keeps registering the whole table cheap.
            Resources.RegisterFactory(path, () => Build(entry));
        }
        Audio.ClearGroupCache();
    }

    /// <summary>The names this class makes, in table order.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var e in entries) yield return e.name;
    }

    /// <summary>The names, the sounds of a match first: what a loading screen should make before play.</summary>
    public static IEnumerable<string> NamesMatchFirst() =>
        entries.Where(e => e.category == SoundCategory.Match).Concat(entries.Where(e => e.category != SoundCategory.Match)).Select(e => e.name);

    /// <summary>Builds one group's clips now (tests and the sound check use it; the game goes through the store).</summary>
    public static AudioGroup? Make(string name)
    {
        // The match is exact and case-sensitive. Build takes its samples from the cache, so asking
        // twice for a name gives two groups but one synthesis; an unknown name gives null.
        foreach (var e in entries) if (e.name == name) return Build(e);
        return null;
    }

    /// <summary>
    /// Each call creates new clips and a new group around the cached samples. The first call for a
    /// name runs the recipe on the calling thread, or blocks while another thread finishes it. If
    /// the recipe threw, the Lazy keeps the exception and throws it again here on every later call.
    /// </summary>
    private static AudioGroup Build(Entry e)
    {
        var made = Made(e).Value;
        var clips = new AudioClip[made.Length];
        for (int i = 0; i < clips.Length; i++) clips[i] = AudioClip.Create(made[i].name, made[i].rate, made[i].samples);
        return new AudioGroup(e.name, e.type, clips);
    }

    /// <summary>
    /// Plain data rather than a clip, so that it can outlive any one resource store. The array is
    /// shared between threads once the Lazy has published it and must not be written to afterwards.
    /// </summary>
    private readonly record struct Finished(string name, int rate, float[] samples);

    // A group's clips are fixed by its recipe: synthesised and levelled once per process, by group name, and shared
    // read-only (every resource store wraps them in clips of its own, which copy them).
    // A thread that asks for a group another thread is making waits for it (the Lazy's default locking).
    private static readonly ConcurrentDictionary<string, Lazy<Finished[]>> finished = new(StringComparer.Ordinal);

    /// <summary>
    /// GetOrAdd may call its factory on several racing threads and keep one result. Creating a Lazy
    /// costs almost nothing, and only the stored one is ever asked for its value, so Finish still
    /// runs once per name.
    /// </summary>
    private static Lazy<Finished[]> Made(Entry e) => finished.GetOrAdd(e.name, _ => new Lazy<Finished[]>(() => Finish(e)));

    /// <summary>Whether the group's clips are synthesised (by any thread): making the group then only copies them.</summary>
    public static bool Synthesised(string name) => finished.TryGetValue(name, out var made) && made.IsValueCreated;

    /// <summary>The synthesis started by <see cref="SynthesiseInBackground"/>, or null while none was.</summary>
    public static Task? background => backgroundRun.IsValueCreated ? backgroundRun.Value : null;

    /// <summary>
    /// Being lazy, it starts one task even if two threads call SynthesiseInBackground together, and
    /// it lets the background property check IsValueCreated without starting the work by accident.
    /// </summary>
    private static readonly Lazy<Task> backgroundRun = new(StartBackground);

    /// <summary>
    /// Synthesises the music loops and every group's clips on a thread of their own, in the order the game first
    /// plays them: the menus' loop and the opening swish, the sounds of a match, the rest, the matches' loop. Each
    /// recipe seeds its own noise, so what it makes is what the game's thread would make, and the game's random
    /// numbers are not touched. A sound asked for meanwhile is made by the thread that asks, or waited for while it is
    /// being made. Started once per process; later calls return the same task.
    /// </summary>
    public static Task SynthesiseInBackground() => backgroundRun.Value;

    /// <summary>
    /// The order is worked out on the caller's thread, and only the synthesis itself runs on the
    /// new one.
    /// </summary>
    private static Task StartBackground()
    {
        var order = new List<Entry>();
        // Prepend moves the opening swish to the front, and Distinct then drops its second
        // appearance among the Menu sounds. First would throw for a name missing from the table,
        // so SCREEN_FADE_OPEN must keep its entry.
        foreach (var name in NamesMatchFirst().Prepend(SCREEN_FADE_OPEN).Distinct())
            order.Add(entries.First(e => e.name == name));
        // LongRunning asks for a dedicated thread, as this work would otherwise hold a pool thread
        // throughout. Naming the default scheduler keeps the task off whatever scheduler the
        // caller happens to run under.
        return Task.Factory.StartNew(() =>
        {
            Touch(calmSamples);
            foreach (var e in order) Touch(Made(e));
            Touch(drivenSamples);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // A recipe that fails here fails again, with its message, on the thread that asks for it.
    private static void Touch<T>(Lazy<T> made)
    {
        // Swallowing the exception lets the remaining sounds be made after one recipe fails, so
        // the task completes normally even then. Its completion is therefore no proof that a group
        // exists: Synthesised stays false for the failed one, since a Lazy that threw has no
        // value.
        try { _ = made.Value; }
        catch (Exception) { }
    }

    /// <summary>A group's clips synthesised afresh, past the cache (tests compare them with what the cache holds).</summary>
    internal static float[][]? SynthesiseUncached(string name)
    {
        // Finish is called directly, so the cache is neither read nor filled. The comparison with
        // cached samples holds only while recipes use fixed seeds and no outside state.
        foreach (var e in entries) if (e.name == name) return Finish(e).Select(f => f.samples).ToArray();
        return null;
    }

    /// <summary>A music loop synthesised afresh, past the cache: the matches' one, or the menus'.</summary>
    internal static float[] SynthesiseLoopUncached(bool match) => FinishLoop(match ? RenderDriven() : RenderCalm());

    /// <summary>
    /// Runs the recipe once per variant and levels each clip separately to the same target, so a
    /// Random group does not jump in loudness from one pick to the next.
    /// </summary>
    private static Finished[] Finish(Entry e)
    {
        var made = new Finished[e.variants];
        float target = Target(e).clipDb;
        for (int i = 0; i < made.Length; i++)
        {
            // With three variants the clips are named name1 to name3 while the recipe sees 0 to 2;
            // a lone variant keeps the bare group name.
            var raw = e.recipe(e.variants > 1 ? $"{e.name}{i + 1}" : e.name, i);
            made[i] = new Finished(raw.name, raw.frequency, SoundSketch.LevelTo(raw.GetSamples(), raw.frequency, target, SoundSketch.PEAK));
        }
        return made;
    }

    /// <summary>How loud a group is made: its category, the level it is heard at and the level of its clips.</summary>
    public readonly record struct Level(SoundCategory category, bool positional, float heardDb, float clipDb);

    /// <summary>The level of a group of this table; null for a name it does not make.</summary>
    public static Level? Target(string name)
    {
        foreach (var e in entries) if (e.name == name) return Target(e);
        return null;
    }

    /// <summary>
    /// Works out two levels: the one the player should hear, and the one the clip must be made at
    /// to be heard so. For FOOTSTEP heardDb is the Match target minus 7, and clipDb is that figure
    /// minus POSITIONAL_DB; for a group that is not positional the two are equal.
    /// </summary>
    private static Level Target(Entry e)
    {
        float heard = SoundLevels.Target(e.category) + e.trim;
        // A positional sound is heard from the camera, beyond its hearing distance: a third of its level.
        float clip = e.positional ? heard - SoundLevels.POSITIONAL_DB : heard;
        return new Level(e.category, e.positional, heard, clip);
    }

    // ------------------------------------------------------------------ variation helpers

    private static readonly ImmutableArray<float> spread = [1f, 0.93f, 1.07f, 0.97f];
    /// <summary>
    /// A factor for the recipe's frequencies: variant 0 is unchanged, 1 is 7% lower, 2 is 7% higher
    /// (a little over a semitone) and 3 is 3% lower. Variant 4 wraps round to 1 again, so in a
    /// larger group only the noise seeds would tell it from the first. The variant must not be
    /// negative, or the index falls outside the array.
    /// </summary>
    private static float Vary(int v) => spread[v % spread.Length];
    /// <summary>
    /// Turns a MIDI note number into a frequency: 12 steps make an octave and 60 is middle C, so
    /// N(84) lies two octaves above it. The result can be scaled by a Vary factor like any plain
    /// frequency.
    /// </summary>
    private static float N(int midi) => SoundSketch.Note(midi);

    // ------------------------------------------------------------------ disc and match

    private static AudioClip Throw(string name, int v)
    {
        // Both ends of each sweep are multiplied by k, so a variation moves the whole gesture up
        // or down without changing its shape. The seed also moves with v, which gives each
        // variation noise of its own.
        float k = Vary(v);
        return new SoundSketch(0.4f)
            .Noise(0f, 0.24f, 700f * k, 2600f * k, 0.9f, q: 1.2f, attack: 0.05f, tau: 0.07f, seed: 10 + v)
            .Tone(0f, 0.16f, 260f * k, 520f * k, 0.16f, Timbre.Sine, attack: 0.03f, tau: 0.06f)
            .Room(0.08f)
            .Clip(name, SOFT);
    }

    /// <summary>
    /// The slap's noise has a decay constant of 12 ms against 35 ms for the hollow body, so the
    /// body is what remains once the first contact is over. Unlike the wall hit, all its layers
    /// follow k.
    /// </summary>
    private static AudioClip Catch(string name, int v)
    {
        float k = Vary(v);
        // A glove's smack: a bright slap and a hollow 400 Hz body carry it; the low thump only rounds it.
        return new SoundSketch(0.3f)
            .Noise(0f, 0.05f, 1900f * k, 1200f * k, 0.8f, q: 0.9f, attack: 0.0005f, tau: 0.012f, seed: 20 + v)
            .Tone(0f, 0.16f, 520f * k, 360f * k, 0.55f, Timbre.Sine, attack: 0.001f, tau: 0.035f, glide: 0.05f)
            .Tone(0f, 0.14f, 240f * k, 170f * k, 0.35f, Timbre.Sine, attack: 0.001f, tau: 0.03f, glide: 0.05f)
            .Tone(0f, 0.06f, N(84) * k, 0f, 0.1f, Timbre.Triangle, attack: 0.001f, tau: 0.02f)
            .Room(0.06f)
            .Clip(name, NORMAL);
    }

    /// <summary>
    /// Only the two tones follow k. The click keeps its 4000 to 3000 Hz sweep in each variation and
    /// differs by seed alone, so the attack stays alike while the pitch of the knock moves.
    /// </summary>
    private static AudioClip WallHit(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.3f)
            .Tone(0f, 0.16f, 900f * k, 720f * k, 0.7f, Timbre.Sine, attack: 0.0008f, tau: 0.035f, glide: 0.03f)
            .Tone(0f, 0.06f, 2100f * k, 0f, 0.2f, Timbre.Triangle, attack: 0.0005f, tau: 0.012f)
            .Noise(0f, 0.03f, 4000f, 3000f, 0.45f, q: 0.8f, attack: 0.0003f, tau: 0.004f, seed: 30 + v)
            .Room(0.1f)
            .Clip(name, POSITIONAL, DRIVE);
    }

    /// <summary>
    /// The three arrays are parallel, one element per partial. For variant 0 the partials lie at
    /// 360, about 994 and 1944 Hz, and the higher ones are both weaker and shorter, which makes the
    /// strike read as wood and not metal.
    /// </summary>
    private static AudioClip Wood(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.35f)
            .Strike(0f, 360f * k, [1f, 2.76f, 5.4f], [0.06f, 0.025f, 0.01f], [1f, 0.45f, 0.2f], 0.7f, click: 0.35f, seed: 40 + v)
            .Tone(0f, 0.12f, 150f * k, 110f * k, 0.35f, attack: 0.001f, tau: 0.03f)
            .Room(0.1f)
            .Clip(name, POSITIONAL, DRIVE);
    }

    /// <summary>
    /// Built like Wood, but with four partials (430, about 1036, 1690 and 2270 Hz for variant 0)
    /// and a longest decay of 0.16 instead of 0.06, which gives the ring. The low tone is not
    /// scaled by k, so the weight of the hit stays the same in each variation.
    /// </summary>
    private static AudioClip Metal(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.6f)
            .Strike(0f, 430f * k, [1f, 2.41f, 3.93f, 5.28f], [0.16f, 0.1f, 0.06f, 0.035f], [1f, 0.55f, 0.35f, 0.2f], 0.45f, click: 0.3f, seed: 50 + v)
            .Tone(0f, 0.15f, 140f, 90f, 0.45f, attack: 0.001f, tau: 0.04f)
            .Room(0.12f)
            .Clip(name, NORMAL);
    }

    /// <summary>
    /// Serves both players' blocks: the bright form uses higher bands and adds a short upward
    /// chirp, so the two sides can be told apart by ear.
    /// </summary>
    private static AudioClip BlockBreak(string name, int v, bool bright)
    {
        float k = Vary(v);
        // Steps of 7 leave room for the debris, which takes seed + 1: the bright variants use 100,
        // 107 and 114 with 101, 108 and 115, and the dark ones the same pattern from 200. No two
        // layers share a noise sequence.
        int seed = (bright ? 100 : 200) + v * 7;
        // A crunch in the middle of the band (where a small speaker still plays it), over a short knock.
        var s = new SoundSketch(0.6f)
            .Tone(0f, 0.2f, (bright ? 460f : 380f) * k, (bright ? 260f : 220f) * k, 0.4f, attack: 0.001f, tau: 0.04f, glide: 0.08f)
            .Tone(0f, 0.15f, (bright ? 200f : 150f) * k, (bright ? 130f : 100f) * k, 0.15f, attack: 0.001f, tau: 0.035f, glide: 0.08f)
            .Noise(0f, 0.3f, bright ? 3000f : 2000f, bright ? 1100f : 850f, 0.9f, q: 0.9f,
                attack: 0.001f, tau: bright ? 0.06f : 0.07f, seed: seed, crackle: 0.55f)
            .Debris(0.03f, 0.24f, 6, 0.4f, bright ? 3800f : 2400f, seed + 1);
        // Stands outside the chain because it is conditional, and comes before Room so that the
        // chirp is part of what Room works on. The recipes that use Room call it after their last
        // layer for the same reason.
        if (bright) s.Tone(0f, 0.12f, N(76) * k, N(83) * k, 0.2f, Timbre.Triangle, attack: 0.001f, tau: 0.04f, glide: 0.05f);
        return s.Room(0.12f).Clip(name, POSITIONAL, DRIVE);
    }

    /// <summary>
    /// A falling pair of tones and two bands of noise make the break itself, and each noise layer
    /// has its own seed so that they do not simply double one another.
    /// </summary>
    private static AudioClip LastBlock(string name, int v)
    {
        var s = new SoundSketch(1.4f)
            .Tone(0f, 0.4f, 380f, 170f, 0.6f, attack: 0.001f, tau: 0.1f, glide: 0.2f)
            .Tone(0f, 0.4f, 160f, 80f, 0.3f, attack: 0.001f, tau: 0.09f, glide: 0.2f)
            .Noise(0f, 0.5f, 3500f, 700f, 0.9f, q: 0.8f, attack: 0.001f, tau: 0.12f, seed: 300, crackle: 0.6f)
            .Noise(0f, 0.3f, 900f, 450f, 0.5f, q: 0.9f, attack: 0.001f, tau: 0.07f, seed: 302)
            .Debris(0.04f, 0.4f, 8, 0.35f, 3500f, 301);
        // The run starts at 0.12 s, after the first impact, and its fourth note begins at 0.30 and
        // ends at 0.90, which leaves half a second of the sketch for the room's tail.
        s.Bells(0.12f, 0.06f, [84, 88, 91, 96], 0.22f, bellIndex: 1.2f);
        return s.Room(0.2f, 1.3f).Clip(name, LOUD);
    }

    /// <summary>A run of bell notes, one every <paramref name="step"/> seconds from <paramref name="at"/>: the sparkle over a break, a build or an opening.</summary>
    private static SoundSketch Bells(this SoundSketch s, float at, float step, int[] notes, float amp, float bellIndex,
        float dur = 0.6f, float tau = 0.18f, float bellRatio = 2f)
    {
        // The last note ends at at + step * (notes.Length - 1) + dur, and the callers choose
        // sketch lengths that hold it. Frost, for example, ends its run at 0.85 s of 1.1. An empty
        // array adds nothing.
        for (int i = 0; i < notes.Length; i++)
            s.Tone(at + step * i, dur, N(notes[i]), 0f, amp, Timbre.Bell, attack: 0.002f, tau: tau, bellRatio: bellRatio, bellIndex: bellIndex);
        return s;
    }

    /// <summary>
    /// Has no Room call, so the steps stay short and dry when they come in quick succession. Seeds
    /// start at 400 and 410 for the two noise layers, which keeps them apart for up to ten
    /// variants.
    /// </summary>
    private static AudioClip Footstep(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.15f)
            .Noise(0f, 0.07f, 850f * k, 520f * k, 0.8f, q: 0.9f, attack: 0.002f, tau: 0.016f, seed: 400 + v)
            .Noise(0.004f, 0.04f, 2500f * k, 1800f, 0.25f, q: 0.9f, attack: 0.001f, tau: 0.01f, seed: 410 + v)
            .Tone(0f, 0.06f, 260f * k, 190f, 0.2f, attack: 0.002f, tau: 0.018f)
            .Clip(name, POSITIONAL * 0.6f, DRIVE);
    }

    /// <summary>
    /// Both tones climb an octave, 67 to 79 and 79 to 91. The upper one enters 0.05 s later, at the
    /// note the lower one is heading for, so the rise seems to continue past it.
    /// </summary>
    private static AudioClip Charge(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.45f)
            .Tone(0f, 0.24f, N(67) * k, N(79) * k, 0.35f, Timbre.Soft, attack: 0.01f, tau: 0.12f, vibrato: 0.02f, vibratoRate: 28f)
            .Tone(0.05f, 0.22f, N(79) * k, N(91) * k, 0.2f, Timbre.Bell, attack: 0.005f, tau: 0.08f, bellRatio: 3f, bellIndex: 1f)
            .Noise(0f, 0.2f, 2500f, 7000f, 0.12f, q: 1.5f, attack: 0.05f, tau: 0.06f, seed: 500 + v)
            .Room(0.12f)
            .Clip(name, SOFT);
    }

    /// <summary>
    /// The body slides up a fifth, from 84 to 91, under a steady bell at 96, so repeated hits keep
    /// the same top note.
    /// </summary>
    private static AudioClip Combo(string name, int v) =>
        new SoundSketch(0.3f)
            .Tone(0f, 0.14f, N(84), N(91), 0.4f, Timbre.Soft, attack: 0.002f, tau: 0.06f, glide: 0.04f)
            .Tone(0f, 0.16f, N(96), 0f, 0.15f, Timbre.Bell, attack: 0.002f, tau: 0.06f, bellRatio: 2f, bellIndex: 0.8f)
            .Room(0.1f)
            .Clip(name, SOFT);

    /// <summary>
    /// The main tone drops from 1400 to 160 Hz (times k) while a vibrato of 55 cycles a second, far
    /// too fast to hear as a wobble, roughens it into a buzz. The noise varies by seed alone, and
    /// the low thump is the same in both variants.
    /// </summary>
    private static AudioClip Zap(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.6f)
            .Tone(0f, 0.35f, 1400f * k, 160f * k, 0.35f, Timbre.Soft, attack: 0.001f, tau: 0.1f, glide: 0.2f, vibrato: 0.25f, vibratoRate: 55f)
            .Noise(0f, 0.35f, 4000f, 1500f, 0.75f, q: 1.1f, attack: 0.001f, tau: 0.08f, seed: 600 + v, crackle: 0.45f)
            .Tone(0f, 0.2f, 180f, 70f, 0.5f, attack: 0.001f, tau: 0.05f)
            .Room(0.12f)
            .Clip(name, NORMAL);
    }

    /// <summary>
    /// Three noise layers follow one another by decay: a crack (0.025), a crackling tear (0.12) and
    /// a rumble (0.35) that starts 0.03 s late with a softer attack, so it does not blunt the
    /// crack. Their bands step down in the same order.
    /// </summary>
    private static AudioClip Lightning(string name, int v) =>
        new SoundSketch(1.4f)
            .Noise(0f, 0.12f, 5000f, 2500f, 0.9f, q: 0.7f, attack: 0.0005f, tau: 0.025f, seed: 700)
            .Noise(0f, 0.45f, 3000f, 1000f, 0.7f, q: 0.9f, attack: 0.001f, tau: 0.12f, seed: 701, crackle: 0.35f)
            .Noise(0.03f, 1.2f, 700f, 260f, 0.7f, q: 0.8f, attack: 0.05f, tau: 0.35f, seed: 702)
            .Tone(0f, 0.8f, 110f, 60f, 0.25f, attack: 0.01f, tau: 0.25f)
            .Room(0.18f, 1.4f)
            .Clip(name, LOUD);

    private static AudioClip Frost(string name, int v)
    {
        // Ice forming: a glassy run over a cold hollow body, with only a breath of frost hiss on top.
        var s = new SoundSketch(1.1f)
            .Noise(0f, 0.7f, 5000f, 7000f, 0.08f, q: 1f, attack: 0.02f, tau: 0.25f, seed: 800)
            .Tone(0f, 0.8f, N(72), N(71), 0.2f, Timbre.Triangle, attack: 0.01f, tau: 0.3f, vibrato: 0.004f, vibratoRate: 7f)
            .Tone(0f, 0.6f, N(60), 0f, 0.12f, Timbre.Sine, attack: 0.01f, tau: 0.25f);
        // A bell ratio of 1.41 instead of the default 2 puts the overtones off the harmonic
        // series, which is what makes the run sound like glass. The notes go up, back and up again
        // so that it does not read as a jingle.
        s.Bells(0f, 0.05f, [84, 91, 88, 96], 0.18f, bellIndex: 0.7f, dur: 0.7f, tau: 0.2f, bellRatio: 1.41f);
        return s.Room(0.25f, 1.4f).Clip(name, SOFT);
    }

    /// <summary>
    /// The noise and debris layers use seeds 900 to 902, one each. The debris starts 0.08 s in,
    /// after the first blast, so that single fragments can be heard against the decaying roar.
    /// </summary>
    private static AudioClip Explosion(string name, int v) =>
        // The boom is told by its mid-band roar and crackle; the sub-bass under it is kept small.
        new SoundSketch(1.6f)
            .Tone(0f, 0.9f, 85f, 40f, 0.2f, attack: 0.002f, tau: 0.25f, glide: 0.5f)
            .Tone(0f, 0.5f, 260f, 120f, 0.4f, attack: 0.002f, tau: 0.12f, glide: 0.3f)
            .Noise(0f, 1.2f, 1400f, 450f, 1f, q: 0.8f, attack: 0.001f, tau: 0.28f, seed: 900)
            .Noise(0.01f, 0.6f, 2600f, 1200f, 0.6f, q: 1f, attack: 0.001f, tau: 0.15f, seed: 901, crackle: 0.35f)
            .Debris(0.08f, 0.7f, 12, 0.25f, 2500f, 902)
            .Room(0.15f, 1.5f)
            .Clip(name, LOUD);

    /// <summary>
    /// The second tone stays at 1.5 times the first through the whole sweep (570 over 380 Hz, 1425
    /// over 950), a steady fifth. The vibrato rates, 16 and 13, differ so that the two drift in and
    /// out of step and shimmer.
    /// </summary>
    private static AudioClip Portal(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.8f)
            .Tone(0f, 0.5f, 380f * k, 950f * k, 0.35f, Timbre.Sine, attack: 0.04f, hold: 0.2f, tau: 0.12f, vibrato: 0.06f, vibratoRate: 16f)
            .Tone(0f, 0.5f, 570f * k, 1425f * k, 0.2f, Timbre.Triangle, attack: 0.06f, hold: 0.15f, tau: 0.12f, vibrato: 0.06f, vibratoRate: 13f)
            .Noise(0f, 0.45f, 800f, 4000f, 0.2f, q: 2f, attack: 0.1f, tau: 0.1f, seed: 1000 + v)
            .Room(0.2f, 1.2f)
            .Clip(name, SOFT);
    }

    /// <summary>
    /// Two notes a fifth apart, 79 and 86. The second starts at 0.07 s, just before the first ends
    /// at 0.08, so no gap is heard between them.
    /// </summary>
    private static AudioClip PuckSwitch(string name, int v) =>
        new SoundSketch(0.35f)
            .Tone(0f, 0.08f, N(79), 0f, 0.35f, Timbre.Soft, attack: 0.002f, tau: 0.04f)
            .Tone(0.07f, 0.14f, N(86), 0f, 0.35f, Timbre.Soft, attack: 0.002f, tau: 0.05f)
            .Noise(0f, 0.15f, 1500f, 5000f, 0.15f, q: 1.2f, attack: 0.02f, tau: 0.05f, seed: 1100)
            .Room(0.12f)
            .Clip(name, SOFT);

    /// <summary>
    /// A swell that ends in a thud. The first noise peaks at 0.35 s and begins its release at 0.42;
    /// the three layers at 0.44 form the landing and must be moved together, and along with the
    /// swell if its length changes.
    /// </summary>
    private static AudioClip BlocksAppear(string name, int v) =>
        new SoundSketch(0.9f)
            .Noise(0f, 0.5f, 300f, 1200f, 0.7f, q: 0.9f, attack: 0.35f, tau: 0f, release: 0.08f, seed: 1200)
            .Noise(0.05f, 0.45f, 600f, 2500f, 0.25f, q: 1.2f, attack: 0.3f, release: 0.1f, seed: 1201)
            .Tone(0.44f, 0.3f, 260f, 140f, 0.5f, attack: 0.002f, tau: 0.07f)
            .Tone(0.44f, 0.3f, 110f, 60f, 0.3f, attack: 0.002f, tau: 0.07f)
            .Noise(0.44f, 0.2f, 1200f, 500f, 0.5f, q: 0.8f, attack: 0.001f, tau: 0.04f, seed: 1202)
            .Room(0.15f, 1.2f)
            .Clip(name, NORMAL);

    // ------------------------------------------------------------------ jingles

    /// <summary>A jingle note: triangle body, a little rounded square for bite, a soft bell on top.</summary>
    private static SoundSketch Lead(this SoundSketch s, float at, float dur, int midi, float amp, float tau = 0.18f, float vibrato = 0f)
    {
        // The three layers share one note, with the bell an octave higher (f * 2) and at most 0.4
        // s long, so that a held note keeps its body but not its ping.
        float f = N(midi);
        // The release is capped at 40% of the note so that short notes still sound before they
        // fade: 0.1 s gets 0.04, while 0.15 s and longer get the full 0.06.
        s.Tone(at, dur, f, 0f, amp, Timbre.Triangle, attack: 0.004f, tau: tau, release: MathF.Min(0.06f, dur * 0.4f), vibrato: vibrato, vibratoRate: 5.5f);
        s.Tone(at, dur, f, 0f, amp * 0.22f, Timbre.Soft, attack: 0.004f, tau: tau * 0.7f, release: MathF.Min(0.06f, dur * 0.4f), vibrato: vibrato, vibratoRate: 5.5f);
        s.Tone(at, MathF.Min(dur, 0.4f), f * 2f, 0f, amp * 0.12f, Timbre.Bell, attack: 0.002f, tau: 0.08f, bellRatio: 2f, bellIndex: 1f);
        return s;
    }

    /// <summary>
    /// The decay constant follows the length (0.6 of it), so short and long bass notes fade by the
    /// same proportion.
    /// </summary>
    private static SoundSketch Bass(this SoundSketch s, float at, float dur, int midi, float amp) =>
        s.Tone(at, dur, N(midi), 0f, amp, Timbre.Sine, attack: 0.005f, tau: dur * 0.6f, release: 0.05f);

    /// <summary>
    /// A burst of noise that marks the beat under a chord. The caller passes the seed, which keeps
    /// each jingle repeatable.
    /// </summary>
    private static SoundSketch Snap(this SoundSketch s, float at, float amp, int seed) =>
        s.Noise(at, 0.1f, 3500f, 2000f, amp, q: 0.8f, attack: 0.001f, tau: 0.03f, seed: seed);

    /// <summary>
    /// Three rising notes 0.08 s apart lead to the held one at 0.24, which is 3 * 0.08. The upper
    /// lead, its lower harmony, the second bass note and the snap are all written at 0.24, so a
    /// change of step must be carried through to them. Each pickup note lasts 0.14 s and so
    /// overlaps the next.
    /// </summary>
    private static AudioClip StageComplete(string name, int v)
    {
        var s = new SoundSketch(1.4f);
        int[] notes = [79, 84, 88];
        for (int i = 0; i < notes.Length; i++) s.Lead(0.08f * i, 0.14f, notes[i], 0.4f, tau: 0.12f);
        s.Lead(0.24f, 0.75f, 91, 0.45f, tau: 0.3f, vibrato: 0.006f).Lead(0.24f, 0.75f, 84, 0.2f, tau: 0.3f);
        s.Bass(0f, 0.24f, 48, 0.35f).Bass(0.24f, 0.6f, 55, 0.35f);
        s.Snap(0.24f, 0.18f, 1300);
        return s.Room(0.18f, 1.2f).Clip(name, NORMAL);
    }

    private static AudioClip FinalStage(string name, int v)
    {
        var s = new SoundSketch(1.8f);
        // Two drum hits, the second slightly stronger. The chord below starts at the same 0.32 s,
        // so the times must agree.
        foreach (var (at, amp) in new[] { (0f, 0.9f), (0.32f, 1f) })
        {
            s.Tone(at, 0.35f, 110f, 45f, 0.4f * amp, attack: 0.002f, tau: 0.1f, glide: 0.12f);
            s.Tone(at, 0.25f, 300f, 160f, 0.4f * amp, attack: 0.002f, tau: 0.06f, glide: 0.1f);
            // The seed is taken from the start time: 0 gives 1400, and 0.32 * 10 truncates to 3
            // and gives 1403, so the hits do not share their noise.
            s.Noise(at, 0.2f, 900f, 400f, 0.5f * amp, q: 0.8f, attack: 0.001f, tau: 0.05f, seed: 1400 + (int)(at * 10));
        }
        // A low brass chord in C minor that swells and wavers.
        int[] chord = [48, 51, 55, 60];
        // Each voice starts half a percent flat and slides up to its note, which gives the chord
        // the scoop of brass players finding their pitch.
        foreach (int m in chord)
            s.Tone(0.32f, 1.2f, N(m) * 0.995f, N(m), 0.16f, Timbre.Brass, attack: 0.06f, hold: 0.2f, tau: 0.45f, release: 0.3f, vibrato: 0.004f, vibratoRate: 5f);
        // A sine an octave under the lowest chord note (36 below 48) gives the chord its floor
        // without a further brass voice.
        s.Tone(0.32f, 1.2f, N(36), 0f, 0.15f, Timbre.Sine, attack: 0.02f, hold: 0.2f, tau: 0.5f, release: 0.3f);
        return s.Room(0.2f, 1.5f).Clip(name, NORMAL);
    }

    private static AudioClip Win(string name, int v)
    {
        var s = new SoundSketch(2.2f);
        // ta-da-da-daa, then a bright C major chord with a sparkle
        (float at, int midi)[] run = [(0f, 72), (0.1f, 76), (0.2f, 79), (0.3f, 84), (0.45f, 79)];
        foreach (var (at, m) in run) s.Lead(at, 0.13f, m, 0.38f, tau: 0.1f);
        // The chord, its bass, the second snap and the sparkle are all placed from this time. The
        // run above is not: its last note ends at 0.45 + 0.13 = 0.58 s, so an earlier hit would
        // run into it.
        float hit = 0.6f;
        foreach (int m in new[] { 76, 79, 84, 88 }) s.Lead(hit, 1.1f, m, 0.22f, tau: 0.45f, vibrato: 0.005f);
        s.Bass(0f, 0.3f, 48, 0.35f).Bass(0.3f, 0.3f, 55, 0.35f).Bass(hit, 0.9f, 48, 0.45f);
        s.Snap(0.3f, 0.12f, 1500).Snap(hit, 0.22f, 1501);
        // The sparkle plays notes 96, 103, 96, 115 and 108: odd steps add a fifth, and from the
        // fourth step on the figure is an octave higher.
        for (int i = 0; i < 5; i++)
            s.Tone(hit + 0.12f + 0.07f * i, 0.4f, N(96 + (i % 2 == 0 ? 0 : 7) + (i >= 3 ? 12 : 0)), 0f, 0.08f, Timbre.Bell, attack: 0.002f, tau: 0.12f, bellRatio: 1.41f, bellIndex: 1f);
        return s.Room(0.2f, 1.3f).Clip(name, NORMAL);
    }

    private static AudioClip Lose(string name, int v)
    {
        var s = new SoundSketch(2.1f);
        // A soft "wah wah wah waaah": rounded squares through a closing filter feel, the last one drooping.
        (float at, int midi)[] run = [(0f, 67), (0.24f, 66), (0.48f, 65)];
        // Each of the three notes is a semitone below the one before and sags a further 1.5% while
        // it sounds. They start 0.24 s apart and last 0.22, so a small gap separates the
        // syllables, and the bass follows two octaves below.
        foreach (var (at, m) in run)
        {
            s.Tone(at, 0.22f, N(m), N(m) * 0.985f, 0.3f, Timbre.Triangle, attack: 0.02f, tau: 0.14f, release: 0.05f);
            s.Tone(at, 0.22f, N(m), N(m) * 0.985f, 0.1f, Timbre.Soft, attack: 0.02f, tau: 0.1f, release: 0.05f);
            s.Bass(at, 0.22f, m - 24, 0.22f);
        }
        // The last note slides down a major third, from 64 to 60, to meet the bass on 36, two
        // octaves below its end. The second layer repeats the slide and the vibrato exactly, so
        // the two are heard as one voice.
        s.Tone(0.72f, 1.0f, N(64), N(60), 0.34f, Timbre.Triangle, attack: 0.02f, hold: 0.25f, tau: 0.35f, release: 0.25f, vibrato: 0.012f, vibratoRate: 5f);
        s.Tone(0.72f, 1.0f, N(64), N(60), 0.1f, Timbre.Soft, attack: 0.02f, hold: 0.2f, tau: 0.3f, release: 0.25f, vibrato: 0.012f, vibratoRate: 5f);
        s.Bass(0.72f, 1.0f, 36, 0.3f);
        return s.Room(0.18f, 1.3f).Clip(name, NORMAL);
    }

    private static AudioClip LoseCanContinue(string name, int v)
    {
        var s = new SoundSketch(1.5f);
        // Down, then a hopeful lift that does not resolve.
        s.Lead(0f, 0.18f, 76, 0.35f, tau: 0.12f).Lead(0.2f, 0.25f, 72, 0.35f, tau: 0.15f);
        // The held notes are D over G with G in the bass, an open fifth on the dominant of C. That
        // is what leaves the phrase hanging; a C here would close it.
        s.Lead(0.5f, 0.6f, 74, 0.32f, tau: 0.25f, vibrato: 0.008f).Lead(0.5f, 0.6f, 67, 0.16f, tau: 0.25f);
        s.Bass(0f, 0.45f, 45, 0.3f).Bass(0.5f, 0.6f, 43, 0.3f);
        return s.Room(0.2f, 1.3f).Clip(name, NORMAL);
    }

    // ------------------------------------------------------------------ coins, boxes, powerups

    private static AudioClip Coin(string name, int v)
    {
        // Variants move by semitones instead of through Vary, so the two notes keep their interval
        // of five and stay in tune: 83 to 88, 84 to 89, 85 to 90.
        int up = v % 3; // 0, +1, +2 semitones
        return new SoundSketch(0.45f)
            .Tone(0f, 0.07f, N(83 + up), 0f, 0.3f, Timbre.Bell, attack: 0.001f, tau: 0.05f, release: 0.01f, bellRatio: 2f, bellIndex: 0.7f)
            .Tone(0.06f, 0.3f, N(88 + up), 0f, 0.34f, Timbre.Bell, attack: 0.001f, tau: 0.1f, bellRatio: 2f, bellIndex: 0.9f)
            .Tone(0.06f, 0.3f, N(88 + up), 0f, 0.1f, Timbre.Soft, attack: 0.001f, tau: 0.05f)
            .Room(0.1f)
            .Clip(name, SOFT);
    }

    private static AudioClip CoinBurst(string name, int v)
    {
        var s = new SoundSketch(1.1f)
            .Tone(0f, 0.1f, 300f, 900f, 0.5f, attack: 0.002f, tau: 0.04f, glide: 0.05f)
            .Noise(0f, 0.08f, 2000f, 800f, 0.3f, q: 0.8f, attack: 0.001f, tau: 0.02f, seed: 1600);
        // A local generator with a fixed seed gives the same scatter on each run and on any
        // thread, and leaves the game's own random numbers alone. The order of the draws below is
        // part of the sound: swapping them changes the result.
        var rng = new Random(1601);
        for (int i = 0; i < 7; i++)
        {
            // The jitter is below 0.02 s and the step is 0.07, so coins never change places.
            float at = 0.05f + 0.07f * i + 0.02f * (float)rng.NextDouble();
            // Even steps draw 86, 88 or 90 and odd ones 91, 93 or 95, so the burst alternates
            // between a low and a high register whatever is drawn. The amplitude falls from 0.22
            // to about 0.13 over the seven coins.
            int m = 86 + rng.Next(0, 3) * 2 + (i % 2) * 5;
            s.Tone(at, 0.25f, N(m), 0f, 0.22f * (1f - 0.07f * i), Timbre.Bell, attack: 0.001f, tau: 0.07f, bellRatio: 2f, bellIndex: 0.9f);
        }
        return s.Room(0.15f, 1.2f).Clip(name, NORMAL);
    }

    /// <summary>
    /// A wooden knock with partials at 290, 783 and 1479 Hz, weighted by a falling low tone and a
    /// dull noise that use the same start time, so the box lands in one blow.
    /// </summary>
    private static AudioClip BoxLand(string name, int v) =>
        new SoundSketch(0.6f)
            .Strike(0f, 290f, [1f, 2.7f, 5.1f], [0.08f, 0.035f, 0.012f], [1f, 0.4f, 0.2f], 0.6f, click: 0.4f, seed: 1700)
            .Tone(0f, 0.3f, 110f, 60f, 0.35f, attack: 0.002f, tau: 0.08f)
            .Noise(0f, 0.2f, 800f, 400f, 0.4f, q: 0.8f, attack: 0.001f, tau: 0.04f, seed: 1701)
            .Room(0.12f)
            .Clip(name, NORMAL);

    private static AudioClip BoxOpen(string name, int v)
    {
        var s = new SoundSketch(1.3f)
            .Tone(0f, 0.12f, 250f, 800f, 0.5f, attack: 0.002f, tau: 0.05f, glide: 0.06f)
            .Noise(0f, 0.35f, 500f, 4000f, 0.4f, q: 1f, attack: 0.08f, tau: 0.1f, seed: 1800)
            .Noise(0.15f, 0.8f, 7000f, 9000f, 0.12f, q: 1f, attack: 0.05f, tau: 0.3f, seed: 1801);
        // The bells begin at 0.12 s, just as the opening pop ends, and five notes 0.055 s apart
        // put the last one at 0.34, while the high hiss is still fading beneath them.
        s.Bells(0.12f, 0.055f, [79, 84, 88, 91, 96], 0.2f, bellIndex: 1.1f);
        return s.Room(0.2f, 1.3f).Clip(name, NORMAL);
    }

    /// <summary>
    /// The slide from 72 to 79 runs into two notes at 0.08 s, one of which is that same 79, so the
    /// arrival is heard as a chord and not as a new event.
    /// </summary>
    private static AudioClip Pickup(string name, int v) =>
        new SoundSketch(0.55f)
            .Tone(0f, 0.1f, N(72), N(79), 0.35f, Timbre.Soft, attack: 0.002f, tau: 0.05f)
            .Tone(0.08f, 0.35f, N(84), 0f, 0.3f, Timbre.Bell, attack: 0.002f, tau: 0.12f, bellRatio: 2f, bellIndex: 0.7f)
            .Tone(0.08f, 0.35f, N(79), 0f, 0.2f, Timbre.Triangle, attack: 0.002f, tau: 0.1f)
            .Room(0.15f)
            .Clip(name, NORMAL);

    /// <summary>
    /// One recipe for both directions makes switching on and off mirror each other: the same two
    /// octaves, 220 and 880 Hz, with the ends swapped. The second voice runs a fifth above, from
    /// 330 to 1320 Hz or back.
    /// </summary>
    private static AudioClip PowerSweep(string name, bool up)
    {
        float a = up ? 220f : 880f, b = up ? 880f : 220f;
        return new SoundSketch(0.8f)
            .Tone(0f, 0.5f, a, b, 0.3f, Timbre.Soft, attack: 0.02f, hold: 0.25f, tau: 0.1f, vibrato: 0.03f, vibratoRate: 12f)
            .Tone(0f, 0.5f, a * 1.5f, b * 1.5f, 0.15f, Timbre.Triangle, attack: 0.03f, hold: 0.2f, tau: 0.1f)
            .Noise(0f, 0.45f, up ? 800f : 4000f, up ? 4000f : 800f, 0.2f, q: 1.5f, attack: 0.05f, hold: 0.2f, tau: 0.1f, seed: up ? 1900 : 1901)
            .Room(0.18f, 1.2f)
            .Clip(name, SOFT);
    }

    // ------------------------------------------------------------------ arena environments

    private static AudioClip BuildBase(string name, int v)
    {
        var s = new SoundSketch(1.4f);
        // Three hammer blows at 0, 0.13 and 0.26 s, each 6% of the base pitch higher (330, about
        // 350 and 370 Hz), so that they lead up to the thud at 0.4 and the bells after it.
        for (int i = 0; i < 3; i++)
            s.Strike(0.13f * i, 330f * (1f + 0.06f * i), [1f, 2.76f, 5.4f], [0.05f, 0.02f, 0.01f], [1f, 0.45f, 0.2f], 0.55f, click: 0.4f, seed: 2000 + i);
        s.Tone(0.4f, 0.3f, 120f, 60f, 0.5f, attack: 0.002f, tau: 0.07f);
        s.Bells(0.45f, 0.06f, [84, 88, 91, 96], 0.18f, bellIndex: 1f);
        return s.Room(0.18f, 1.2f).Clip(name, NORMAL);
    }

    /// <summary>
    /// Pop, knock and ping start at 0, 0.06 and 0.1 s, so they are heard in turn as one quick
    /// motion. The pitches share k, which keeps the three in the same relation in both variants.
    /// </summary>
    private static AudioClip BuildProp(string name, int v)
    {
        float k = Vary(v);
        return new SoundSketch(0.6f)
            .Tone(0f, 0.1f, 300f * k, 850f * k, 0.45f, attack: 0.002f, tau: 0.04f, glide: 0.05f)
            .Strike(0.06f, 420f * k, [1f, 2.76f, 5.4f], [0.05f, 0.02f, 0.01f], [1f, 0.45f, 0.2f], 0.45f, click: 0.3f, seed: 2100 + v)
            .Tone(0.1f, 0.35f, N(91) * k, 0f, 0.14f, Timbre.Bell, attack: 0.002f, tau: 0.1f, bellRatio: 2f, bellIndex: 1f)
            .Room(0.12f)
            .Clip(name, SOFT);
    }

    private static AudioClip ProgressTicks(string name, int v)
    {
        var s = new SoundSketch(0.6f);
        // Steps of the C major pentatonic, so the run has no semitone clash where a note (0.06 s)
        // overlaps the next (0.055 s later).
        int[] notes = [72, 74, 76, 79, 81, 84];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(0.055f * i, 0.06f, N(notes[i]), 0f, 0.3f, Timbre.Soft, attack: 0.001f, tau: 0.025f);
        return s.Room(0.1f).Clip(name, SOFT);
    }

    private static AudioClip Chime(string name, int[] notes, float step, float loudness)
    {
        // The length grows with the number of notes. Four notes at 0.07 give 1.28 s: the last
        // starts at 0.21 and ends at 0.91, which leaves 0.37 s for the room. The slack after the
        // last note is always step + 0.3.
        var s = new SoundSketch(0.4f + step * notes.Length + 0.6f);
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note rings longer in both layers so that the chime comes to rest; the
            // earlier ones are cut short to keep the run clear.
            bool last = i == notes.Length - 1;
            s.Tone(step * i, last ? 0.7f : 0.3f, N(notes[i]), 0f, 0.3f, Timbre.Bell, attack: 0.002f, tau: last ? 0.25f : 0.1f, bellRatio: 2f, bellIndex: 1f);
            s.Tone(step * i, last ? 0.6f : 0.25f, N(notes[i]), 0f, 0.15f, Timbre.Triangle, attack: 0.003f, tau: last ? 0.2f : 0.08f);
        }
        return s.Room(0.18f, 1.2f).Clip(name, loudness);
    }

    // ------------------------------------------------------------------ interface

    private static AudioClip Click(string name, int v) =>
        new SoundSketch(0.12f)
            .Tone(0f, 0.05f, 1500f, 1200f, 0.5f, attack: 0.0008f, tau: 0.014f)
            .Tone(0f, 0.03f, 3000f, 0f, 0.12f, Timbre.Triangle, attack: 0.0005f, tau: 0.005f)
            .Noise(0f, 0.02f, 5000f, 4000f, 0.2f, q: 1f, attack: 0.0003f, tau: 0.003f, seed: 2200)
            .Clip(name, QUIET);

    /// <summary>
    /// No Room call here, as in the click and the tab switch: the feedback has to be over almost at
    /// once.
    /// </summary>
    private static AudioClip Select(string name, int v) =>
        new SoundSketch(0.15f)
            .Tone(0f, 0.08f, 900f, 1250f, 0.45f, attack: 0.001f, tau: 0.025f, glide: 0.03f)
            .Tone(0f, 0.05f, 2500f, 0f, 0.08f, Timbre.Triangle, attack: 0.0005f, tau: 0.008f)
            .Clip(name, QUIET);

    private static AudioClip TabSwitch(string name, int v) =>
        new SoundSketch(0.2f)
            .Noise(0f, 0.1f, 900f, 2400f, 0.3f, q: 1.2f, attack: 0.02f, tau: 0.03f, seed: 2300)
            .Tone(0f, 0.05f, 700f, 0f, 0.3f, attack: 0.001f, tau: 0.012f)
            .Clip(name, QUIET);

    /// <summary>
    /// The upper layer follows exactly one octave above the lower (1040 over 520 Hz, 680 over 340),
    /// so it brightens the tone without being heard as a second note.
    /// </summary>
    private static AudioClip Bloop(string name, int v) =>
        new SoundSketch(0.35f)
            .Tone(0f, 0.2f, 520f, 340f, 0.5f, Timbre.Sine, attack: 0.003f, tau: 0.07f, glide: 0.12f)
            .Tone(0f, 0.2f, 1040f, 680f, 0.1f, Timbre.Triangle, attack: 0.003f, tau: 0.05f, glide: 0.12f)
            .Room(0.1f)
            .Clip(name, SOFT);

    private static AudioClip TwoTone(string name, int first, int second, float loudness, bool swish)
    {
        var s = new SoundSketch(0.45f)
            .Tone(0f, 0.08f, N(first), 0f, 0.35f, Timbre.Triangle, attack: 0.002f, tau: 0.04f)
            .Tone(0f, 0.08f, N(first), 0f, 0.08f, Timbre.Soft, attack: 0.002f, tau: 0.03f)
            .Tone(0.075f, 0.2f, N(second), 0f, 0.35f, Timbre.Triangle, attack: 0.002f, tau: 0.07f)
            .Tone(0.075f, 0.2f, N(second), 0f, 0.08f, Timbre.Soft, attack: 0.002f, tau: 0.05f);
        if (swish)
        {
            // The noise sweeps the same way as the notes: 76 to 83 rises, 79 to 72 falls, and
            // equal notes would count as falling. The first note is added to the seed, so opening
            // and closing the shop get different noise, 2476 and 2479.
            bool up = second > first;
            s.Noise(0f, 0.18f, up ? 800f : 3500f, up ? 3500f : 800f, 0.18f, q: 1.2f, attack: 0.05f, tau: 0.05f, seed: 2400 + first);
        }
        return s.Room(0.12f).Clip(name, loudness);
    }

    /// <summary>
    /// Rising, the noise swells for 60% of its length and fades over the last 35%, with no decay
    /// between: for 0.45 s that is 0.27 and about 0.16. Falling, it starts almost at once and dies
    /// away. The fractions must add up to less than the whole, and the extra 0.3 s is for the
    /// room's tail.
    /// </summary>
    private static AudioClip Swish(string name, bool rising, float dur, float loudness) =>
        new SoundSketch(dur + 0.3f)
            .Noise(0f, dur, rising ? 300f : 2200f, rising ? 2200f : 300f, 0.6f, q: 1.1f, attack: rising ? dur * 0.6f : 0.04f, tau: rising ? 0f : dur * 0.35f, release: rising ? dur * 0.35f : 0.05f, seed: rising ? 2500 : 2501)
            .Tone(0f, dur, rising ? N(60) : N(67), rising ? N(67) : N(60), 0.1f, Timbre.Sine, attack: dur * 0.4f, release: dur * 0.5f)
            .Room(0.15f, 1.2f)
            .Clip(name, loudness);

    /// <summary>
    /// Opening puts the swish first and the pop at 0.1 s, where the noise's attack ends; closing
    /// starts with the pop and lets the noise fall away beneath it. The order, and not just the
    /// pitch, tells the two apart.
    /// </summary>
    private static AudioClip PopSwish(string name, bool up) =>
        new SoundSketch(0.5f)
            .Noise(0f, 0.2f, up ? 600f : 3000f, up ? 3000f : 600f, 0.4f, q: 1.2f, attack: up ? 0.1f : 0.02f, tau: 0.06f, seed: up ? 2600 : 2601)
            .Tone(up ? 0.1f : 0f, 0.12f, up ? 400f : 900f, up ? 950f : 380f, 0.4f, attack: 0.002f, tau: 0.04f, glide: 0.05f)
            .Room(0.12f)
            .Clip(name, SOFT);

    private static AudioClip Buy(string name, int v)
    {
        var s = new SoundSketch(1f);
        // Three coin notes (88, 90, 92) at 0, 0.05 and 0.1 s lead to 0.18, where the chord, the
        // top bell and the snap fall together.
        for (int i = 0; i < 3; i++)
            s.Tone(0.05f * i, 0.2f, N(88 + 2 * i), 0f, 0.25f, Timbre.Bell, attack: 0.001f, tau: 0.06f, bellRatio: 2f, bellIndex: 0.9f);
        foreach (int m in new[] { 84, 88, 91 })
            s.Tone(0.18f, 0.6f, N(m), 0f, 0.16f, Timbre.Triangle, attack: 0.004f, tau: 0.22f);
        s.Tone(0.18f, 0.6f, N(96), 0f, 0.15f, Timbre.Bell, attack: 0.002f, tau: 0.2f, bellRatio: 2f, bellIndex: 1.2f);
        s.Snap(0.18f, 0.1f, 2700);
        return s.Room(0.18f, 1.2f).Clip(name, NORMAL);
    }

    /// <summary>
    /// Each of the two grunts is doubled an octave below (64 with 52, 61 with 49), and the second
    /// lies three semitones under the first, so the gesture falls.
    /// </summary>
    private static AudioClip Denied(string name, int v) =>
        new SoundSketch(0.5f)
            // a low "uh-uh", pitched where a phone's or a laptop's speaker still plays it
            .Tone(0f, 0.11f, N(64), 0f, 0.4f, Timbre.Soft, attack: 0.004f, tau: 0.08f, release: 0.03f)
            .Tone(0f, 0.11f, N(52), 0f, 0.25f, Timbre.Sine, attack: 0.004f, tau: 0.08f, release: 0.03f)
            .Tone(0.15f, 0.16f, N(61), 0f, 0.4f, Timbre.Soft, attack: 0.004f, tau: 0.1f, release: 0.04f)
            .Tone(0.15f, 0.16f, N(49), 0f, 0.25f, Timbre.Sine, attack: 0.004f, tau: 0.1f, release: 0.04f)
            .Room(0.1f)
            .Clip(name, SOFT);

    /// <summary>
    /// The noise swells for 0.2 s and the chord enters at 0.25 with a soft attack, as if carried in
    /// by it; the bell at 0.3 then marks the arrival.
    /// </summary>
    private static AudioClip RewardAppears(string name, int v)
    {
        var s = new SoundSketch(1.2f)
            .Noise(0f, 0.4f, 400f, 3500f, 0.45f, q: 1.1f, attack: 0.2f, tau: 0.1f, seed: 2800)
            .Noise(0.2f, 0.7f, 7000f, 9000f, 0.1f, q: 1f, attack: 0.1f, tau: 0.25f, seed: 2801);
        foreach (int m in new[] { 72, 76, 79, 84 })
            s.Tone(0.25f, 0.8f, N(m), 0f, 0.14f, Timbre.Triangle, attack: 0.05f, tau: 0.3f, vibrato: 0.004f, vibratoRate: 5f);
        s.Tone(0.3f, 0.5f, N(91), 0f, 0.12f, Timbre.Bell, attack: 0.002f, tau: 0.15f, bellRatio: 2f, bellIndex: 1f);
        return s.Room(0.2f, 1.3f).Clip(name, SOFT);
    }

    private static AudioClip MissionTick(string name, int v) =>
        new SoundSketch(0.35f)
            .Tone(0f, 0.05f, 1300f, 0f, 0.3f, attack: 0.001f, tau: 0.015f)
            .Tone(0.04f, 0.22f, N(88), 0f, 0.25f, Timbre.Bell, attack: 0.002f, tau: 0.07f, bellRatio: 2f, bellIndex: 0.8f)
            .Room(0.1f)
            .Clip(name, QUIET);

    /// <summary>
    /// The two voices climb an octave in parallel, a fifth apart (72 to 84 and 79 to 91). Their
    /// vibrato rates, 11 and 9, differ so that the whirl does not settle into one pulse.
    /// </summary>
    private static AudioClip Refresh(string name, int v) =>
        new SoundSketch(0.7f)
            .Tone(0f, 0.4f, N(72), N(84), 0.3f, Timbre.Sine, attack: 0.03f, hold: 0.15f, tau: 0.1f, vibrato: 0.04f, vibratoRate: 11f)
            .Tone(0.05f, 0.35f, N(79), N(91), 0.15f, Timbre.Triangle, attack: 0.03f, hold: 0.1f, tau: 0.1f, vibrato: 0.04f, vibratoRate: 9f)
            .Noise(0f, 0.35f, 900f, 3500f, 0.2f, q: 1.3f, attack: 0.1f, tau: 0.1f, seed: 2900)
            .Room(0.15f)
            .Clip(name, SOFT);

    /// <summary>
    /// A rising noise band carries a sine that climbs an octave, from 79 to 91; both end at about
    /// 0.3 s, and the rest of the sketch is left to the room.
    /// </summary>
    private static AudioClip Fly(string name, int v) =>
        new SoundSketch(0.55f)
            .Noise(0f, 0.3f, 700f, 4000f, 0.35f, q: 1.3f, attack: 0.12f, tau: 0.08f, seed: 3000)
            .Tone(0f, 0.28f, N(79), N(91), 0.2f, Timbre.Sine, attack: 0.05f, tau: 0.1f)
            .Room(0.12f)
            .Clip(name, QUIET);

    private static AudioClip Fanfare(string name, int v)
    {
        var s = new SoundSketch(1.8f);
        (float at, int midi)[] run = [(0f, 72), (0.09f, 72), (0.18f, 72), (0.3f, 79)];
        foreach (var (at, m) in run) s.Lead(at, 0.1f, m, 0.35f, tau: 0.08f);
        // The chord lands at 0.45 s, after the last run note has ended at 0.4. The second bass
        // note and the snap share that time and must move with it.
        s.Lead(0.45f, 0.9f, 84, 0.35f, tau: 0.35f, vibrato: 0.006f).Lead(0.45f, 0.9f, 79, 0.2f, tau: 0.35f).Lead(0.45f, 0.9f, 76, 0.18f, tau: 0.35f);
        s.Bass(0f, 0.3f, 48, 0.3f).Bass(0.45f, 0.8f, 48, 0.4f);
        s.Snap(0.45f, 0.18f, 3100);
        // The sparkle plays 96, 100, 104 and 96 again, since i % 3 returns to zero at the fourth
        // note.
        for (int i = 0; i < 4; i++)
            s.Tone(0.55f + 0.06f * i, 0.4f, N(96 + 4 * (i % 3)), 0f, 0.08f, Timbre.Bell, attack: 0.002f, tau: 0.12f, bellRatio: 1.41f, bellIndex: 1f);
        return s.Room(0.2f, 1.3f).Clip(name, NORMAL);
    }

    // ------------------------------------------------------------------ music

    // The loops take a moment to render: made once per process and shared (each resource store wraps its own clip),
    // and only once something reads them; a run without an audio device never does.
    private static readonly Lazy<float[]> calmSamples = new(() => FinishLoop(RenderCalm()));
    /// <summary>
    /// Laziness matters for correctness too: chords and roots are declared further down, and static
    /// fields are initialised in textual order, so rendering in this initialiser would read them
    /// before they are set. The loops have separate Lazy fields, so reading one does not render the
    /// other.
    /// </summary>
    private static readonly Lazy<float[]> drivenSamples = new(() => FinishLoop(RenderDriven()));

    /// <summary>The menus' loop (16 s): a soft pad over Cmaj7, Am7, Fmaj7, G6, a slow plucked arpeggio and a round bass.</summary>
    public static AudioClip CalmLoop() =>
        ContentCache.Current.calmLoop ??= AudioClip.Deferred("calmLoop", SoundSketch.SAMPLE_RATE, LoopFrames, () => calmSamples.Value);

    /// <summary>The matches' loop (16 s at 120 bpm): the same chords, pushed on by a plucked bass, a muted kick and a ticking hat.</summary>
    public static AudioClip MatchLoop() =>
        ContentCache.Current.matchLoop ??= AudioClip.Deferred("matchLoop", SoundSketch.SAMPLE_RATE, LoopFrames, () => drivenSamples.Value);

    /// <summary>
    /// The length of a bar in seconds. Each chord lasts one bar, so the four of them make the 16 s
    /// loop.
    /// </summary>
    private const float BAR = 4f;
    /// <summary>
    /// Arpeggio reads elements 0 to 3, so a chord needs at least four notes. Adding a chord
    /// lengthens the loop through LoopFrames and calls for a matching entry in roots.
    /// </summary>
    private static readonly ImmutableArray<ImmutableArray<int>> chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
    /// <summary>
    /// Indexed together with chords, one root for each. Every value lies two octaves below the
    /// first note of its chord: 36 under 60, 33 under 57, 29 under 53, 31 under 55.
    /// </summary>
    private static readonly ImmutableArray<int> roots = [36, 33, 29, 31];
    /// <summary>
    /// Used both for the length announced to the deferred clips and for the array FinishLoop
    /// returns, so the two cannot drift apart.
    /// </summary>
    private static int LoopFrames => (int)(BAR * chords.Length * SoundSketch.SAMPLE_RATE);

    private static SoundSketch RenderCalm()
    {
        // The two extra seconds catch what rings past the last bar; FinishLoop folds them back
        // onto the start. Without them the final chord would be cut off at the loop point.
        var s = new SoundSketch(BAR * chords.Length + 2f);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * BAR;
            Pad(s, at, chords[c], 0.05f);
            s.Tone(at, BAR, N(roots[c]), 0f, 0.2f, Timbre.Sine, attack: 0.05f, tau: 2.5f, release: 0.5f);
            // An octave above the root, from the middle of the bar, when the first bass note has
            // begun to fade.
            s.Tone(at + BAR / 2f, BAR / 2f, N(roots[c] + 12), 0f, 0.08f, Timbre.Sine, attack: 0.05f, tau: 1.2f, release: 0.3f);
            int[] arp = Arpeggio(chords[c]);
            // Eight notes half a second apart, each 0.9 s long so that they ring into one another,
            // with the even ones slightly louder to mark the pulse.
            for (int i = 0; i < arp.Length; i++)
                s.Tone(at + i * BAR / arp.Length, 0.9f, N(arp[i]), 0f, i % 2 == 0 ? 0.1f : 0.07f, Timbre.Bell, attack: 0.004f, tau: 0.35f, release: 0.2f, bellRatio: 2f, bellIndex: 0.6f, bellTau: 0.3f);
        }
        // Returns the sketch and not a clip, because FinishLoop needs the raw buffer, including
        // the part beyond the loop.
        return s.Room(0.3f, 1.6f, 0.5f);
    }

    private static SoundSketch RenderDriven()
    {
        // Half a second per beat, so a bar holds the eight beats of the loop below; BAR, BEAT and
        // that count have to change together.
        const float BEAT = 0.5f;
        var s = new SoundSketch(BAR * chords.Length + 2f);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * BAR;
            Pad(s, at, chords[c], 0.03f);
            for (int b = 0; b < 8; b++)
            {
                float t = at + b * BEAT;
                // Bass on the root, an octave jump on the off-beats.
                int bass = roots[c] + 12 + (b % 2 == 1 ? 12 : 0);
                // For the first chord this is note 48 on even beats and 60 on odd ones. The
                // triangle layer doubles it an octave up, which keeps the line audible where the
                // low note is weak.
                s.Tone(t, 0.3f, N(bass), 0f, 0.16f, Timbre.Soft, attack: 0.004f, tau: 0.12f, release: 0.05f);
                s.Tone(t, 0.3f, N(bass) * 2f, 0f, 0.05f, Timbre.Triangle, attack: 0.004f, tau: 0.08f, release: 0.05f);
                // The kick falls on even beats, once a second, and the bass jumps up on the beats
                // between, so the two seldom crowd the same register.
                if (b % 2 == 0) s.Tone(t, 0.18f, 180f, 70f, 0.18f, attack: 0.002f, tau: 0.05f, glide: 0.06f);
                // The hat sits halfway between beats. Its seeds run from 3200 to 3231 without a
                // repeat (four chords of eight beats), so that the ticks are not exact copies.
                s.Noise(t + BEAT / 2f, 0.06f, 8000f, 7000f, 0.07f, q: 1.2f, attack: 0.001f, tau: 0.015f, seed: 3200 + c * 8 + b);
            }
            int[] arp = Arpeggio(chords[c]);
            // Sixteen steps of 0.25 s play the eight-note figure twice per bar, twice as fast as
            // in the calm loop and an octave higher, with an accent on each fourth step.
            for (int i = 0; i < 16; i++)
                s.Tone(at + i * BAR / 16f, 0.35f, N(arp[i % arp.Length] + 12), 0f, i % 4 == 0 ? 0.07f : 0.045f, Timbre.Bell, attack: 0.003f, tau: 0.12f, release: 0.08f, bellRatio: 2f, bellIndex: 0.6f, bellTau: 0.1f);
        }
        return s.Room(0.22f, 1.3f, 0.45f);
    }

    /// <summary>
    /// Two voices per note, 0.3% flat and 0.3% sharp, beat slowly against each other, about 1.6
    /// times a second at 262 Hz, and their different attacks and vibrato rates keep the pad moving.
    /// Each lasts 0.6 s beyond its bar, so chords cross-fade; the last one spills past the loop's
    /// end and is folded onto the first.
    /// </summary>
    private static void Pad(SoundSketch s, float at, ImmutableArray<int> chord, float amp)
    {
        foreach (int m in chord)
        {
            s.Tone(at, BAR + 0.6f, N(m) * 0.997f, 0f, amp, Timbre.Triangle, attack: 0.8f, release: 1.2f, vibrato: 0.003f, vibratoRate: 4.3f);
            s.Tone(at, BAR + 0.6f, N(m) * 1.003f, 0f, amp, Timbre.Triangle, attack: 0.9f, release: 1.2f, vibrato: 0.003f, vibratoRate: 3.7f);
        }
    }

    /// <summary>
    /// Climbs the chord an octave up, turns back to its second note and climbs again: the first
    /// chord gives 72, 76, 79, 83, 79, 76, 79, 83. Eight notes divide the sixteen steps of the
    /// driven loop evenly.
    /// </summary>
    private static int[] Arpeggio(ImmutableArray<int> chord) =>
        [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[2] + 12, chord[1] + 12, chord[2] + 12, chord[3] + 12];

    /// <summary>Folds the tail past the loop's end back onto its start (no seam), then sets the music's level and peak.</summary>
    private static float[] FinishLoop(SoundSketch s)
    {
        int loop = LoopFrames;
        var b = s.buffer;
        var samples = new float[loop];
        // The sketch must be at least as long as the loop, or the copy throws.
        Array.Copy(b, samples, loop);
        // Adds and does not overwrite, so the tail sounds over the opening just as it would have
        // over a next bar. The tail must be no longer than the loop itself, or the index would run
        // off the end; here it is 2 s against 16.
        for (int i = loop; i < b.Length; i++) samples[i - loop] += b[i];
        // Measured after the fold, because the added tail changes both the loudness and the peak
        // of the opening.
        float level = Loudness.Integrated(samples, SoundSketch.SAMPLE_RATE), peak = Loudness.Peak(samples);
        // A silent buffer is returned as it is: dividing by a peak near zero would give a huge or
        // infinite gain.
        if (peak < 1e-6f) return samples;
        // Takes the smaller of the gain that reaches the music's loudness and the gain that brings
        // the peak to its limit, so the limit wins. With a peak of 0.5 the gain never exceeds
        // twice MUSIC_PEAK, and the loop may then end up quieter than its target.
        float gain = MathF.Min(Loudness.Gain(SoundLevels.MUSIC - level), SoundLevels.MUSIC_PEAK / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}
