/*
 * Scans the source text of the game, engine and platform projects and fails when a folder names
 * something that belongs to a folder it must not reach. AllSources loads the files with comments
 * and literals already blanked, and Violations first maps type names and namespaces to the rooms
 * that declare them, then tests each file's names against the rules. The other tests run the same
 * Violations, or the text scanner beneath it, on small snippets, to show that it neither misses a
 * reference nor invents one.
 */
using static Kalder.Tests.Architecture.SourceRooms;

namespace Kalder.Tests.Architecture;

/// <summary>
/// Each folder of the game and of the engine is a room; some doors go one way only. The match, the game's core and the
/// SDK stand-in never reach into the interface (it follows them, through <see cref="IGameUI"/> and the match's events);
/// the game's utilities never touch the platform; the engine's core never knows its interface toolkit.
/// </summary>
public class FolderDependencyTests
{
    /// <summary>A one-way door: no file of a room <paramref name="from"/> names a type or namespace of a room <paramref name="to"/>.</summary>
    public sealed record Rule(string name, Func<string, bool> from, Func<string, bool> to);

    /// <summary>
    /// A room is the project's label plus the first folder only, so files in deeper subfolders fall
    /// under the same rule.
    /// </summary>
    private static bool Game(string room, string folder) => room == "game/" + folder;
    /// <summary>
    /// Covers the engine's own Platform folder, files at the top of the platform project (room
    /// "platform") and those in its folders.
    /// </summary>
    private static bool Platform(string room) => room == "engine/Platform" || room == "platform" || room.StartsWith("platform/", StringComparison.Ordinal);

    public static readonly Rule[] RULES =
    {
        new("match → ui", r => Game(r, "match"), r => Game(r, "ui")),
        new("core → ui", r => Game(r, "core"), r => Game(r, "ui")),
        new("sdk → ui", r => Game(r, "sdk"), r => Game(r, "ui")),
        new("util → platform", r => Game(r, "util"), Platform),
        new("engine Core → UI", r => r == "engine/Core", r => r == "engine/UI"),
    };

    /// <summary>
    /// Reads the disk on each call; HandedServicesTests scans the same list. Throws when no folder
    /// above the test's own holds the solution file.
    /// </summary>
    public static List<SourceFile> AllSources()
    {
        string root = RepositoryRoot();
        return Files(root, "src/Kalder", "game")
            .Concat(Files(root, "src/Kalder.Engine", "engine"))
            .Concat(Files(root, "src/Kalder.Platform", "platform"))
            .ToList();
    }

    /// <summary>Every "path: name" where a file of a rule's first room names a type or namespace found only in its second rooms.</summary>
    public static SortedSet<string> Violations(IReadOnlyList<SourceFile> files, IEnumerable<Rule> rules)
    {
        // Both maps must be complete before a rule is tried, since a name counts as forbidden only
        // when all the rooms declaring it are known. Types are keyed by bare name, so equal names
        // from different namespaces share one entry.
        var typeRooms = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var namespaceRooms = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            foreach (var t in TopLevelTypes(f.code)) Add(typeRooms, t, f.room);
            foreach (var ns in Namespaces(f.code)) Add(namespaceRooms, ns, f.room);
        }
        // Sorted and free of duplicates, so a name used many times in a file is reported once and
        // the failure message keeps a stable order.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var rule in rules)
        {
            foreach (var f in files.Where(f => rule.from(f.room)))
            {
                // a name declared in the file's own room, or also elsewhere, is not taken for the other room's
                foreach (var name in NamesUsed(f.code))
                    if (typeRooms.TryGetValue(name, out var rooms) && !rooms.Contains(f.room) && rooms.All(rule.to))
                        found.Add($"{f.path}: {name}");
                // A using directive is matched by its whole dotted name. It is reported even if
                // the file then names no type from that namespace.
                foreach (var ns in UsingDirectives(f.code))
                    if (namespaceRooms.TryGetValue(ns, out var rooms) && !rooms.Contains(f.room) && rooms.All(rule.to))
                        found.Add($"{f.path}: using {ns}");
            }
        }
        return found;
    }

    private static void Add(Dictionary<string, HashSet<string>> map, string key, string room)
    {
        // A set is created only to receive a room at once, so none is empty; on an empty one,
        // rooms.All(rule.to) would be true.
        if (!map.TryGetValue(key, out var set)) map[key] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(room);
    }

    [Fact]
    public void No_folder_reaches_the_wrong_way()
    {
        var files = AllSources();
        // Files yields nothing for a missing project folder, and an empty scan would pass with no
        // violations. These two checks make a moved or renamed folder fail instead.
        Assert.Contains(files, f => f.room == "game/match");
        Assert.Contains(files, f => f.room == "engine/Core");
        var found = Violations(files, RULES);
        Assert.True(found.Count == 0, "Wrong-way references:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Blanks the snippet just as Files does for real sources; without that, the comment and text
    /// cases would be reported.
    /// </summary>
    private static SourceFile Src(string room, string code) => new(room, room + "/F.cs", CodeOnly(code));

    /// <summary>
    /// Each snippet is placed in game/match and must yield at least one violation; the first string
    /// only labels a failure. The using case names no ui type, so only the namespace check can find
    /// it.
    /// </summary>
    public static TheoryData<string, string> ReachingCode => new()
    {
        { "a field's type", "class Puck { GameUI ui; }" },
        { "a static call", "class Puck { void F() => OptionsScreen.Close(); }" },
        { "a type argument", "class Puck { void F() => Find<OptionsScreen>(); }" },
        { "nameof", "class Puck { string s = nameof(GameUI); }" },
        { "a hole of an interpolated text", "class Puck { string s = $\"open: {GameUI.count}\"; }" },
        { "a hole of a raw interpolated text", "class Puck { string s = $\"\"\"open: {GameUI.count}\"\"\"; }" },
        { "a namespace-qualified name", "class Puck { Kalder.Screens.GameUI? ui; }" },
        { "a using directive", "using Kalder.Screens;\nclass Puck { }" },
        { "a pattern", "class Puck { bool F(object o) => o is OptionsScreen; }" },
    };

    [Theory]
    [MemberData(nameof(ReachingCode))]
    public void A_reference_into_a_forbidden_room_is_found(string how, string code)
    {
        // GameUI, OptionsScreen and Kalder.Screens are declared in game/ui alone, as a violation
        // requires.
        var files = new[]
        {
            Src("game/match", code),
            Src("game/ui", "namespace Kalder.Screens;\npublic class GameUI { }\npublic sealed class OptionsScreen { }"),
        };
        Assert.True(Violations(files, RULES).Count > 0, how);
    }

    /// <summary>
    /// Each case gets past a different guard. In The.state.GameUI() only "The" counts as a name
    /// used, doubled braces stay text, enum bodies are skipped, and Menu is nested in GameUI and so
    /// never enters the type map.
    /// </summary>
    public static TheoryData<string, string> HarmlessCode => new()
    {
        { "a comment", "class Puck { } // GameUI\n/* OptionsScreen */" },
        { "a text", "class Puck { string a = \"GameUI\", b = @\"x \"\"OptionsScreen\"\"\", c = \"\\\"GameUI\"; }" },
        { "a raw text", "class Puck { string a = \"\"\"GameUI \"OptionsScreen\" \"\"\"; }" },
        { "the text of an interpolated text", "class Puck { string a = $\"GameUI {{OptionsScreen}} {n}\"; }" },
        { "a member of the same name", "class Puck { void F() => The.state.GameUI(); }" },
        { "an enum member of the same name", "class Puck { enum State { GameUI, OptionsScreen } }" },
        { "a type of the same name in the room itself", "class GameUI { }\nclass Puck { GameUI ui; }" },
        { "a name declared in another allowed room too", "class Puck { Widget w; }" },
        { "a nested type of the same name elsewhere", "class Puck { Menu m; }" },
    };

    [Theory]
    [MemberData(nameof(HarmlessCode))]
    public void What_only_looks_like_a_reference_is_not_one(string how, string code)
    {
        // Widget is declared in both game/ui and game/shop, so its rooms are not all forbidden and
        // the use passes. The namespace Kalder is shared in the same way.
        var files = new[]
        {
            Src("game/match", code),
            Src("game/ui", "namespace Kalder;\npublic class GameUI { public sealed class Menu { } }\npublic sealed class OptionsScreen { }\npublic class Widget { }"),
            Src("game/shop", "namespace Kalder;\npublic class Widget { }"),
        };
        Assert.True(Violations(files, RULES).Count == 0, how + ": " + string.Join(", ", Violations(files, RULES)));
    }

    [Fact]
    public void Only_types_outside_other_types_are_a_room_s_own()
    {
        // The three braces in ToString are an escaped pair and a hole. Were the escaped ones
        // counted as code, the scan would lose track of which body it is in. "record in" declares
        // nothing, because a type name must start with a capital or an underscore.
        const string code = """
            namespace Kalder
            {
                public sealed record Entry(int x)
                {
                    public override string ToString() => $"{x} at {{{x}}}";
                }
                public static partial class Var
                {
                    public sealed class SaveData { }
                    public enum Kind { A, B }
                    public delegate void Changed(int to);
                }
                public delegate bool Filter<T>(T item);
                public enum Team { Player }
                internal readonly record struct Span(int from, int to);
            }
            class Reader { void F() { foreach (var record in records) { } } }
            """;
        // In source order; SaveData, Kind and Changed are missing because Var's body encloses
        // them.
        Assert.Equal(new[] { "Entry", "Var", "Filter", "Team", "Span", "Reader" }, TopLevelTypes(CodeOnly(code)));
    }

    [Fact]
    public void Blanking_keeps_every_line_and_column()
    {
        // Holds a line break inside a block comment, an escaped quote, a character literal, an
        // interpolation hole and a line comment.
        const string code = "a /* x\ny */ b \"c\\\"d\" 'e' $\"{f} g\"\n// h\ni";
        string blanked = CodeOnly(code);
        Assert.Equal(code.Length, blanked.Length);
        Assert.Equal(code.Split('\n').Length, blanked.Split('\n').Length);
        // Only f survives from the literals, being code in a hole. The names come from a hash set,
        // so they are sorted before comparing.
        Assert.Equal(new[] { "a", "b", "f", "i" }, NamesUsed(blanked).Order(StringComparer.Ordinal));
    }
}
