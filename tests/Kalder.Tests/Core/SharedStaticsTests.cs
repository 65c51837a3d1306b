using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kalder.Tests.Core;

/// <summary>
/// What changes while a game runs lives in its context or in its engine core: the game's static fields hold only
/// constants, read-only tables and the sound and floor caches made once per process; the one per-thread field is
/// the current context.
/// </summary>
public sealed class SharedStaticsTests
{
    // Made once per process from fixed recipes, behind a Lazy each: the same on every thread, read-only once made.
    private static readonly (string type, string field)[] PROCESS_CACHES =
    [
        ("SoundTemplates", "finished"),
        ("SoundTemplates", "calmSamples"),
        ("SoundTemplates", "drivenSamples"),
        ("SoundTemplates", "backgroundRun"),
        ("ArenaFloors", "painted"),
        // descriptions of the record's classes, facts of the code the writer learns once
        ("SaveFileWriter", "DESCRIPTIONS"),
        // read-only once the first record is written with them
        ("Var", "SAVE_JSON_OPTIONS"),
        // the drawers of the game's icons, registered once for every thread of the process
        ("UiIcons", "registration"),
        // the holder itself
        ("GameContext", "current"),
    ];

    /// <summary>Every type of the game, with the types nested in them.</summary>
    private static List<Type> GameTypes() =>
        typeof(GameContext).Assembly.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute))).ToList();

    private static IEnumerable<FieldInfo> StaticFields(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    /// <summary>Why a static field is state, or null when it cannot change.</summary>
    private static string? Fault(FieldInfo f)
    {
        if (PROCESS_CACHES.Contains((f.DeclaringType!.Name, f.Name))) return null;
        if (f.IsDefined(typeof(ThreadStaticAttribute))) return "per thread";
        if (f.IsLiteral) return null;
        if (!f.IsInitOnly) return "assignable";
        var type = f.FieldType;
        // a read-only value (an ImmutableArray, a colour, a tuple) cannot be changed in place
        if (type.IsValueType) return null;
        if (type == typeof(string) || type == typeof(StringComparer)) return null;
        if (type.IsArray) return "an array";
        if (IsGeneric(type, typeof(FrozenDictionary<,>)) || IsGeneric(type, typeof(FrozenSet<>))) return null;
        // a thread-safe cache of facts about the code, keyed by type
        if (IsGeneric(type, typeof(ConcurrentDictionary<,>)) && type.GetGenericArguments()[0] == typeof(Type)) return null;
        // an immutable record of the game's own (no field that can be set)
        if (type.Assembly == typeof(GameContext).Assembly && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(x => x.IsInitOnly)) return null;
        return "a " + type.Name;
    }

    private static bool IsGeneric(Type t, Type definition)
    {
        for (var b = t; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == definition) return true;
        return false;
    }

    [Fact]
    public void The_game_keeps_no_running_state_in_static_fields()
    {
        var types = GameTypes();
        Assert.Contains(typeof(Audio), types);
        Assert.Contains(typeof(Audio.State), types);
        var faults = types.SelectMany(StaticFields)
            .Select(f => (f, why: Fault(f)))
            .Where(x => x.why != null)
            .Select(x => $"{x.f.DeclaringType!.FullName}.{x.f.Name}: {x.why}")
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(faults.Count == 0, "Static state:\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, string?> Samples => new()
    {
        { nameof(Sample.perThread), "per thread" },
        { nameof(Sample.settable), "assignable" },
        { nameof(Sample.growing), "a List`1" },
        { nameof(Sample.cells), "an array" },
        { nameof(Sample.table), null },
        { nameof(Sample.names), null },
        { nameof(Sample.limit), null },
        { nameof(Sample.NAME), null },
    };

    /// <summary>The rule tells a table from state (the fields of a fixture, not the game's).</summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void The_rule_tells_tables_from_state(string field, string? expected)
    {
        var f = typeof(Sample).GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Equal(expected, Fault(f));
    }

#pragma warning disable CS0649, CA2211
    private static class Sample
    {
        [ThreadStatic] public static int perThread;
        public static int settable;
        public static readonly List<string> growing = new();
        public static readonly int[] cells = [1, 2];
        public static readonly FrozenDictionary<string, int> table = new Dictionary<string, int>().ToFrozenDictionary();
        public static readonly ImmutableArray<string> names = ["a"];
        public static readonly TimeSpan limit = TimeSpan.FromSeconds(1);
        public const string NAME = "n";
    }
#pragma warning restore CS0649, CA2211
}
