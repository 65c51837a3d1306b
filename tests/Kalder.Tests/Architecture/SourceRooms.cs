using System.Text;
using System.Text.RegularExpressions;

namespace Kalder.Tests.Architecture;

/// <summary>
/// Reads the sources of the game and the engine, folder by folder: which types each folder declares and which type
/// names and namespaces each file uses. Works on the text, so it needs no build and sees a reference whether the
/// type is named bare, qualified or through a using directive.
/// </summary>
public static partial class SourceRooms
{
    /// <summary>A source file: its room (project and first folder), its path from the repository, its code without comments and texts.</summary>
    public sealed record SourceFile(string room, string path, string code);

    /// <summary>The code of <paramref name="source"/> with comments and the text of string and character literals blanked; an interpolation's holes stay code.</summary>
    public static string CodeOnly(string source)
    {
        var code = new StringBuilder(source.Length);
        // one entry per open interpolated string: the brace depth its current hole started at
        var holes = new Stack<(int depth, bool verbatim, int rawQuotes, int dollars)>();
        int depth = 0, i = 0;
        void Blank(int from, int to) { for (int k = from; k < to; k++) code.Append(source[k] == '\n' ? '\n' : ' '); }
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                int end = source.IndexOf('\n', i);
                if (end < 0) end = source.Length;
                Blank(i, end);
                i = end;
                continue;
            }
            if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                Blank(i, end);
                i = end;
                continue;
            }
            if (c == '\'')
            {
                int end = i + 1;
                while (end < source.Length && source[end] != '\'' && source[end] != '\n') end += source[end] == '\\' ? 2 : 1;
                end = Math.Min(end + 1, source.Length);
                Blank(i, end);
                i = end;
                continue;
            }
            if (c == '"' || ((c == '$' || c == '@') && StartsString(source, i)))
            {
                i = SkipString(source, i, code, holes, depth);
                continue;
            }
            if (c == '{') depth++;
            if (c == '}')
            {
                depth--;
                if (holes.Count > 0 && holes.Peek().depth == depth)
                {
                    // back into the text of the interpolated string the hole belongs to
                    var (_, verbatim, rawQuotes, dollars) = holes.Pop();
                    code.Append('}');
                    i = ContinueString(source, i + 1, code, holes, depth, verbatim, rawQuotes, dollars);
                    continue;
                }
            }
            code.Append(c);
            i++;
        }
        return code.ToString();
    }

    private static bool StartsString(string s, int i)
    {
        int k = i;
        while (k < s.Length && (s[k] == '$' || s[k] == '@')) k++;
        return k > i && k < s.Length && s[k] == '"';
    }

    private static int SkipString(string s, int i, StringBuilder code, Stack<(int, bool, int, int)> holes, int depth)
    {
        int start = i, dollars = 0;
        bool verbatim = false;
        while (s[i] == '$' || s[i] == '@') { if (s[i] == '$') dollars++; else verbatim = true; i++; }
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
        int rawQuotes = quotes >= 3 ? quotes : 0;
        i += rawQuotes > 0 ? rawQuotes : 1;
        if (rawQuotes == 0 && quotes == 2 && !verbatim) { code.Append(' ', i + 1 - start); return i + 1; } // ""
        code.Append(' ', i - start);
        return ContinueString(s, i, code, holes, depth, verbatim, rawQuotes, dollars);
    }

    /// <summary>Blanks a string's text from <paramref name="i"/> to its end, or to the start of its next interpolation hole.</summary>
    private static int ContinueString(string s, int i, StringBuilder code, Stack<(int, bool, int, int)> holes, int depth, bool verbatim, int rawQuotes, int dollars)
    {
        int openBraces = Math.Max(1, dollars);
        while (i < s.Length)
        {
            char c = s[i];
            if (rawQuotes > 0)
            {
                if (c == '"' && Run(s, i, '"') >= rawQuotes) { code.Append(' ', rawQuotes); return i + rawQuotes; }
            }
            else if (verbatim)
            {
                if (c == '"' && i + 1 < s.Length && s[i + 1] == '"') { code.Append("  "); i += 2; continue; }
                if (c == '"') { code.Append(' '); return i + 1; }
            }
            else
            {
                if (c == '\\') { code.Append("  "); i += 2; continue; }
                if (c == '"' || c == '\n') { code.Append(c == '\n' ? '\n' : ' '); return i + 1; }
            }
            if (dollars > 0 && c == '{')
            {
                int run = Run(s, i, '{');
                if (run >= openBraces && (dollars > 1 || run % 2 == 1))
                {
                    // a hole: from its opening brace on, the code inside is read as code until its closing brace
                    code.Append(' ', run - 1);
                    holes.Push((depth, verbatim, rawQuotes, dollars));
                    return i + run - 1;
                }
                code.Append(' ', run);
                i += run;
                continue;
            }
            code.Append(c == '\n' ? '\n' : ' ');
            i++;
        }
        return i;
    }

    private static int Run(string s, int i, char c)
    {
        int n = 0;
        while (i + n < s.Length && s[i + n] == c) n++;
        return n;
    }

    // type names start with a capital here: "record" is also a plain word ("var record in records")
    [GeneratedRegex(@"\b(?:(?<kind>class|struct|interface|enum|record)\s+(?<name>[A-Z_]\w*)|delegate\s+[\w<>\[\],.?\s]+?\s(?<name>[A-Z_]\w*)\s*[<(])")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"(?<qualifier>(?:[A-Za-z_]\w*\s*\.\s*)*)\b(?<name>[A-Za-z_]\w*)")]
    private static partial Regex Name();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?<ns>[A-Za-z_][\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"\bnamespace\s+(?<ns>[A-Za-z_][\w.]*)")]
    private static partial Regex NamespaceDeclaration();

    /// <summary>The types declared outside any other type (nested types are reached through their outer one).</summary>
    public static IEnumerable<string> TopLevelTypes(string code) => Scan(code).types;

    /// <summary>The names used in the code, outside enum bodies; a name behind a dot counts only when the dots before it spell a namespace of the game.</summary>
    public static IEnumerable<string> NamesUsed(string code) => Scan(code).names;

    public static IEnumerable<string> UsingDirectives(string code) => UsingDirective().Matches(code).Select(m => m.Groups["ns"].Value);

    public static IEnumerable<string> Namespaces(string code) => NamespaceDeclaration().Matches(code).Select(m => m.Groups["ns"].Value);

    private static (List<string> types, HashSet<string> names) Scan(string code)
    {
        // brace kinds by position: which '{' opens a type's body, which an enum's
        var declarations = Declaration().Matches(code).ToList();
        var types = new List<string>();
        var enumBodies = new List<(int from, int to)>();
        var stack = new Stack<(bool type, bool isEnum, int from)>();
        int d = 0;
        (bool type, bool isEnum)? pending = null;
        for (int i = 0; i < code.Length; i++)
        {
            while (d < declarations.Count && declarations[d].Index == i)
            {
                var m = declarations[d++];
                bool isDelegate = !m.Groups["kind"].Success;
                if (!stack.Any(b => b.type)) types.Add(m.Groups["name"].Value);
                if (!isDelegate) pending = (true, m.Groups["kind"].Value == "enum");
            }
            char c = code[i];
            if (c == '{')
            {
                stack.Push(pending is { } p ? (p.type, p.isEnum, i) : (false, false, i));
                pending = null;
            }
            else if (c == '}' && stack.Count > 0)
            {
                var b = stack.Pop();
                if (b.isEnum) enumBodies.Add((b.from, i));
            }
            else if (c == ';') pending = null;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match m in Name().Matches(code))
        {
            int at = m.Groups["name"].Index;
            int before = m.Index - 1;
            while (before >= 0 && char.IsWhiteSpace(code[before])) before--;
            if (before >= 0 && code[before] == '.') continue; // a member: x.Name, f().Name, a?.Name
            if (enumBodies.Any(e => at > e.from && at < e.to)) continue;
            string qualifier = Regex.Replace(m.Groups["qualifier"].Value, @"\s", "");
            if (qualifier.Length == 0) names.Add(m.Groups["name"].Value);
            else if (qualifier.StartsWith("Kalder.", StringComparison.Ordinal) || qualifier.StartsWith("global::Kalder.", StringComparison.Ordinal))
            {
                // Kalder.Ui.GameUI.current: the first name after the namespace's
                foreach (var part in qualifier.Split('.', StringSplitOptions.RemoveEmptyEntries).Append(m.Groups["name"].Value))
                    names.Add(part);
            }
            else
            {
                // Foo.Bar: Foo is a name in its own right (the regex took it into the qualifier)
                names.Add(qualifier.Split('.')[0]);
            }
        }
        return (types, names);
    }

    /// <summary>The repository's root (the folder with Kalder.slnx), found upward from the test's folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kalder.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Kalder.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Every source file of <paramref name="project"/> (a folder under the root), in the room "<paramref name="label"/>/first folder";
    /// a file at the project's top is in the room "<paramref name="label"/>".
    /// </summary>
    public static IEnumerable<SourceFile> Files(string root, string project, string label)
    {
        string dir = Path.Combine(root, project);
        if (!Directory.Exists(dir)) yield break;
        foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(dir, path).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            int slash = rel.IndexOf('/');
            string room = slash < 0 ? label : label + "/" + rel[..slash];
            yield return new SourceFile(room, project + "/" + rel, CodeOnly(File.ReadAllText(path)));
        }
    }
}
