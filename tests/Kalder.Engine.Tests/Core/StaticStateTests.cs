/*
 * Walks the static fields of the engine assembly by reflection and fails with a list of those that
 * could hold changing state. Why judges a field by its modifiers first and then hands its type to
 * Unchanging, which goes through type arguments and instance fields recursively until it meets
 * something that can change. The nested Fixture holds one field for each kind of case, and a
 * second test runs Why over them, so the check itself is checked. Whoever loosens a rule in Why or
 * Unchanging should add a fixture field and its line in Kinds.
 */
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Collections.ObjectModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kalder.Engine.Tests.Core;

/// <summary>
/// Everything that changes while a game runs belongs to its engine core. A static field of the engine is a
/// constant, or a read-only value nothing can change, or a thread-safe cache of facts about code; the one
/// per-thread field is the current core.
/// </summary>
public class StaticStateTests
{
    /// <summary>
    /// DeclaredOnly leaves out inherited statics, so a field is reported once, under the type that
    /// declares it.
    /// </summary>
    private const BindingFlags STATICS = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Shared by the process on purpose, each with its reason.
    private static readonly FrozenSet<string> sharedByProcess = new[]
    {
        // pure drawing functions a game adds once per process, for every thread
        $"{typeof(IconLibrary).FullName}.drawers",
    }.ToFrozenSet();

    [Fact]
    public void The_engine_keeps_no_running_state_in_statics()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(EngineCore).Assembly.GetTypes())
        {
            // The allow list is matched on the full type name plus the field name, so renaming
            // either one brings the field back into the report.
            foreach (var f in type.GetFields(STATICS))
                if (!sharedByProcess.Contains($"{type.FullName}.{f.Name}") && Why(f) is string why) offenders.Add($"{type.FullName}.{f.Name}: {why}");
        }
        // Reflection promises no order, so sorting keeps the failure message stable from run to
        // run.
        offenders.Sort(StringComparer.Ordinal);
        Assert.True(offenders.Count == 0, "Static fields that hold running state:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// Pairs each fixture field with the verdict expected of it: true when Why must find nothing to
    /// say.
    /// </summary>
    public static TheoryData<string, bool> Kinds => new()
    {
        { nameof(Fixture.number), true },
        { nameof(Fixture.name), true },
        { nameof(Fixture.point), true },
        { nameof(Fixture.table), true },
        { nameof(Fixture.frozen), true },
        { nameof(Fixture.immutable), true },
        { nameof(Fixture.factsOfTypes), true },
        { nameof(Fixture.factsOfMembers), true },
        { nameof(Fixture.stateless), true },
        { nameof(Fixture.lockObject), true },
        { nameof(Fixture.counter), false },
        { nameof(Fixture.perThread), false },
        { nameof(Fixture.array), false },
        { nameof(Fixture.list), false },
        { nameof(Fixture.dictionary), false },
        { nameof(Fixture.cacheByName), false },
        { nameof(Fixture.mutableObject), false },
        { nameof(Fixture.listInStruct), false },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void The_check_tells_a_fixed_value_from_running_state(string field, bool allowed)
    {
        // STATICS includes public and non-public fields. A name with no matching field would give
        // null and fail inside Why.
        var f = typeof(Fixture).GetField(field, STATICS)!;
        Assert.Equal(allowed, Why(f) == null);
    }

#pragma warning disable CS0414, CS0649
    /// <summary>
    /// Read through reflection alone; the declared types and modifiers matter, not the values.
    /// </summary>
    private static class Fixture
    {
        public const int number = 1;
        public static readonly string name = "x";
        public static readonly System.Numerics.Vector3 point = new(1, 2, 3);
        /// <summary>
        /// The value is an array, yet the field passes because its declared type offers no way to
        /// write. The check sees declared types and does not look at what is stored.
        /// </summary>
        public static readonly IReadOnlyList<int> table = new[] { 1, 2 };
        public static readonly FrozenDictionary<string, int> frozen = FrozenDictionary<string, int>.Empty;
        public static readonly ImmutableArray<int> immutable = [1, 2];
        public static readonly ConcurrentDictionary<Type, int> factsOfTypes = new();
        public static readonly ConcurrentDictionary<(Type, string), int> factsOfMembers = new();
        public static readonly Stateless stateless = new();
        public static readonly object lockObject = new();
        public static int counter;
        [ThreadStatic] public static int perThread;
        public static readonly int[] array = [1, 2];
        public static readonly List<int> list = new();
        public static readonly Dictionary<string, int> dictionary = new();
        public static readonly ConcurrentDictionary<string, int> cacheByName = new();
        public static readonly Mutable mutableObject = new();
        public static readonly Holder listInStruct = new(new List<int>());
    }
#pragma warning restore CS0414, CS0649

    /// <summary>
    /// Passes because its one field is read-only and of a primitive type. Mutable differs just by
    /// the missing readonly and fails.
    /// </summary>
    private sealed class Stateless { public readonly float size = 1; }
    private sealed class Mutable { public float size = 1; }
    /// <summary>
    /// The struct is read-only, but the list it carries can still grow, so the check has to look
    /// inside structs.
    /// </summary>
    private readonly record struct Holder(List<int> items);

    /// <summary>Why a static field may hold running state, or null when it cannot.</summary>
    private static string? Why(FieldInfo f)
    {
        // Constants are literals in the metadata and have no storage that could change.
        if (f.IsLiteral) return null;
        // the compiler's cached lambdas
        if (f.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute))) return null;
        bool threadStatic = f.IsDefined(typeof(ThreadStaticAttribute));
        // This exception comes before the general per-thread rule, which would reject the field.
        // It also insists on the attribute, since without it the threads would share one current
        // core.
        if (f.DeclaringType == typeof(EngineCore) && f.Name == "current")
            return threadStatic ? null : "the current core must be per thread";
        if (threadStatic) return "per thread";
        // A field that can be reassigned is running state whatever its type, so the type is looked
        // at just for read-only fields.
        if (!f.IsInitOnly) return "writable";
        return Unchanging(f.FieldType, new HashSet<Type>()) ? null : $"{Describe(f.FieldType)} can be changed";
    }

    /// <summary>
    /// Being listed here is half the condition: the type arguments must be unchanging too.
    /// IReadOnlyList&lt;int&gt; passes, while IReadOnlyList&lt;List&lt;int&gt;&gt; fails on its
    /// element.
    /// </summary>
    private static readonly FrozenSet<Type> readOnlyDefinitions = new[]
    {
        typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>),
        typeof(IEnumerable<>), typeof(ReadOnlyCollection<>), typeof(ReadOnlyDictionary<,>), typeof(ReadOnlyMemory<>),
        typeof(FrozenDictionary<,>), typeof(FrozenSet<>), typeof(ImmutableArray<>), typeof(ImmutableList<>),
        typeof(ImmutableDictionary<,>), typeof(ImmutableHashSet<>), typeof(Lazy<>),
    }.ToFrozenSet();

    /// <summary>True when a value of this type, held in a read-only field, can never change.</summary>
    private static bool Unchanging(Type t, HashSet<Type> seen)
    {
        // A bare object has no fields to change, which lets lock objects through.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object) || t == typeof(Type)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        // The elements of an array can be replaced even when the field holding it is read-only.
        if (t.IsArray) return false;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (readOnlyDefinitions.Contains(def)) return args.All(a => Unchanging(a, seen));
            // a cache of facts about code: thread-safe, keyed by type
            if (def == typeof(ConcurrentDictionary<,>) || def == typeof(ConditionalWeakTable<,>)) return KeyedByType(args[0]);
        }
        // Stops endless recursion on types that contain themselves. Answering true is sound
        // because a type met before is either still being checked further up or has passed; a
        // failure ends the whole search at once.
        if (!seen.Add(t)) return true;
        // The object behind an interface or abstract type could be of any implementation, so
        // nothing can be promised about it.
        if (t.IsInterface || t.IsAbstract) return false;
        // Library classes that no earlier rule accepted count as changeable without a look at
        // their fields. Library structs such as Vector3 go on to the field check.
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && !t.IsValueType) return false;
        const BindingFlags INSTANCE = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Goes up the base classes one by one because reflection does not return a base class's
        // private fields for the derived type. A struct's own fields may be writable, since the
        // read-only static field protects the stored value, but their types must still be
        // unchanging.
        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            foreach (var field in c.GetFields(INSTANCE | BindingFlags.DeclaredOnly))
                if ((!field.IsInitOnly && !t.IsValueType) || !Unchanging(field.FieldType, seen)) return false;
        return true;
    }

    /// <summary>
    /// Accepts Type itself or a value tuple that begins with it: (Type, string) passes and string
    /// alone does not. The set of types in the code bounds such a cache, whereas free text does
    /// not.
    /// </summary>
    private static bool KeyedByType(Type key) =>
        key == typeof(Type) || (key.IsGenericType && key.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal) && key.GetGenericArguments()[0] == typeof(Type));

    /// <summary>
    /// Turns the reflection name into a readable one by cutting at the backtick and describing the
    /// arguments in turn: List`1 of int becomes List&lt;Int32&gt;.
    /// </summary>
    private static string Describe(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>" : t.Name;
}
