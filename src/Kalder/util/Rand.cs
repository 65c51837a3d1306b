using System.Numerics;
using Kalder.Core;

namespace Kalder.Util;

/// <summary>
/// The game's random numbers: one seeded source so a run can be replayed (--seed), and a second one for what only
/// decorates (coins popping out of a block), so a change to an effect never changes how a seeded match plays.
/// </summary>
public static class Rand
{
    private static Random random => GameContext.Current.random;

    public static void Seed(int seed)
    {
        GameContext.Current.random = new Random(seed);
        GameContext.Current.effectsRandom = new Random(unchecked(seed * 7919 + 17));
    }

    /// <summary>The decorations' source: same distributions, its own sequence.</summary>
    public static class Effects
    {
        private static Random random => GameContext.Current.effectsRandom;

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

    private static Vector3 OnUnitSphere(Random source)
    {
        while (true)
        {
            var v = new Vector3(R(source), R(source), R(source));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private static float R(Random source) => -1f + 2f * (float)source.NextDouble();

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
