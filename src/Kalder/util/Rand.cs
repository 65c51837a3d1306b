using System.Numerics;
using Kalder.Core;

namespace Kalder.Util;

/// <summary>
/// The game's random numbers: one seeded source so a run can be replayed (--seed), and a second one for what only
/// decorates (coins popping out of a block), so a change to an effect never changes how a seeded match plays.
/// </summary>
public static class Rand
{
    private static SeededRandom random => GameContext.Current.random;

    public static void Seed(int seed)
    {
        GameContext.Current.random = new SeededRandom(seed);
        GameContext.Current.effectsRandom = new SeededRandom(EffectsSeed(seed));
    }

    /// <summary>The decorations' seed that goes with the game's <paramref name="seed"/>.</summary>
    public static int EffectsSeed(int seed) => unchecked(seed * 7919 + 17);

    /// <summary>The numbers drawn from the game's source since it was seeded.</summary>
    public static long draws => random.draws;

    /// <summary>Draws <paramref name="count"/> numbers and throws them away (a replay catches up with draws it does not make itself).</summary>
    public static void Skip(long count) => random.Skip(count);

    /// <summary>The decorations' source: same distributions, its own sequence.</summary>
    public static class Effects
    {
        private static SeededRandom random => GameContext.Current.effectsRandom;

        /// <summary>A float in [min, max].</summary>
        public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

        /// <summary>An int in [min, max).</summary>
        public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

        public static Vector3 OnUnitSphere() => Rand.OnUnitSphere(random);
    }

    /// <summary>A value in [0, 1).</summary>
    public static float value => (float)random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>An int in [min, max) like the engine's integer range.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public static bool Bool() => random.Next(2) == 1;

    public static T Pick<T>(IReadOnlyList<T> list) => list[random.Next(list.Count)];

    public static Vector3 OnUnitSphere() => OnUnitSphere(random);

    private static Vector3 OnUnitSphere(SeededRandom source)
    {
        while (true)
        {
            var v = new Vector3(R(source), R(source), R(source));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private static float R(SeededRandom source) => -1f + 2f * (float)source.NextDouble();

    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>The list in a fresh random order (each element gets a random sort key).</summary>
    public static List<T> Shuffled<T>(IEnumerable<T> items) => items.Select(i => (key: random.NextDouble(), i)).OrderBy(p => p.key).Select(p => p.i).ToList();
}

/// <summary>
/// A seeded generator that counts what it has drawn, so its state is two numbers: the seed and the count. Every draw
/// takes one number of the underlying sequence, so <see cref="At"/> rebuilds the same state by drawing that many.
/// </summary>
public sealed class SeededRandom
{
    public readonly int seed;
    public long draws { get; private set; }
    private readonly Random source;

    public SeededRandom(int seed)
    {
        this.seed = seed;
        source = new Random(seed);
    }

    /// <summary>A generator on a seed of its own (a game started without --seed).</summary>
    public static SeededRandom Fresh() => new(Random.Shared.Next());

    /// <summary>The generator of <paramref name="seed"/> after <paramref name="draws"/> draws.</summary>
    public static SeededRandom At(int seed, long draws)
    {
        var r = new SeededRandom(seed);
        r.Skip(draws);
        return r;
    }

    public double NextDouble() { draws++; return source.NextDouble(); }

    /// <summary>An int in [0, max).</summary>
    public int Next(int max) { draws++; return source.Next(max); }

    /// <summary>An int in [min, max); the range must fit an int, so one number is drawn.</summary>
    public int Next(int min, int max)
    {
        if ((long)max - min > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(max), "the range must fit an int");
        draws++;
        return source.Next(min, max);
    }

    public void Skip(long count)
    {
        for (long i = 0; i < count; i++) source.NextDouble();
        if (count > 0) draws += count;
    }
}
