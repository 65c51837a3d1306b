using System.Globalization;
using System.Text;
using System.Text.Json;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Services;

namespace Kalder.Sdk;

/// <summary>
/// Translations from data/lang/&lt;language&gt;.json (a flat object of key → text). In a text, "{0}".."{4}" are
/// the parameters and "{0|one form|other form}" picks a plural form by the number in parameter 0 (Polish texts give three
/// forms: "{0|one|few|many}").
/// An instance is a text bound to a key, for a text component to show.
/// </summary>
public class PelloraLocalizedText
{
    public const string FALLBACK_LANGUAGE = "en";
    public const string LANG_FOLDER = "lang";
    /// <summary>
    /// Tied to the five optional arguments of UpdateText and GetLocalizedValue; raising it means
    /// extending both, and Refresh as well.
    /// </summary>
    public const int MAX_PARAMETERS = 5;

    /// <summary>One game's translation tables, the folder they came from, and the missing texts it reported.</summary>
    internal sealed class Loaded
    {
        internal Dictionary<string, Dictionary<string, string>>? tables;
        internal string? folder;
        internal readonly HashSet<string> reportedMissing = new();
    }

    private static Loaded L => GameContext.Current.translations;

    public string key = "";
    public readonly string?[] parameters = new string?[MAX_PARAMETERS];
    public string text { get; private set; } = "";
    /// <summary>
    /// Raised on every Refresh, even when the text comes out the same.
    /// </summary>
    public event Action<string>? textChanged;

    public PelloraLocalizedText() { }
    public PelloraLocalizedText(string key) { this.key = key; }

    /// <summary>Shows the translation with these parameters; returns the text.</summary>
    public string UpdateText(string? p1 = null, string? p2 = null, string? p3 = null, string? p4 = null, string? p5 = null)
    {
        // All five are replaced: an argument left out clears the value from an earlier call.
        parameters[0] = p1; parameters[1] = p2; parameters[2] = p3; parameters[3] = p4; parameters[4] = p5;
        return Refresh();
    }

    /// <summary>Re-translates with the current parameters (after a language change).</summary>
    public string Refresh()
    {
        text = GetLocalizedValue(key, parameters[0], parameters[1], parameters[2], parameters[3], parameters[4]);
        textChanged?.Invoke(text);
        return text;
    }

    /// <summary>The language in use: <see cref="Pellora.language"/>, else the system's, else English, whichever has a table first.</summary>
    public static string CurrentLanguage
    {
        get
        {
            var loaded = Tables;
            // With "fr" chosen but no French table, and "de_AT" as the system language, the result
            // is "de". A null choice normalises to an empty code and is skipped.
            foreach (string? candidate in new[] { Pellora.language, Application.systemLanguage })
            {
                string code = Normalize(candidate);
                if (code.Length > 0 && loaded.ContainsKey(code)) return code;
            }
            // Returned even if no English table was loaded; lookups then find nothing and yield
            // the key.
            return FALLBACK_LANGUAGE;
        }
    }

    public static IReadOnlyCollection<string> Languages => Tables.Keys;

    public static string GetLocalizedValue(string key, string? p1 = null, string? p2 = null, string? p3 = null, string? p4 = null, string? p5 = null)
    {
        string language = CurrentLanguage;
        string? template = Lookup(language, key);
        if (template == null && language != FALLBACK_LANGUAGE)
        {
            ReportMissing(language, key);
            template = Lookup(FALLBACK_LANGUAGE, key);
            // Format must get the language of the template it fills, not the one that lacked the
            // key.
            if (template != null) language = FALLBACK_LANGUAGE;
        }
        if (template == null)
        {
            ReportMissing(FALLBACK_LANGUAGE, key);
            return key;
        }
        return Format(template, language, new[] { p1, p2, p3, p4, p5 });
    }

    /// <summary>A text for the key exists in the language in use or in the fallback one.</summary>
    public static bool Has(string key) => Lookup(CurrentLanguage, key) != null || Lookup(FALLBACK_LANGUAGE, key) != null;

    /// <summary>Fills "{n}" and "{n|one|other}" in <paramref name="template"/>; anything else in braces stays as written.</summary>
    public static string Format(string template, string language, IReadOnlyList<string?> parameters)
    {
        if (template.IndexOf('{') < 0) return template;
        var result = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            int close = c == '{' ? template.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && char.IsAsciiDigit(template[i + 1]) && (close == i + 2 || template[i + 2] == '|'))
            {
                int index = template[i + 1] - '0';
                string? parameter = index < parameters.Count ? parameters[index] : null;
                if (close == i + 2)
                {
                    result.Append(parameter ?? "");
                }
                else
                {
                    string[] forms = template.Substring(i + 3, close - i - 3).Split('|');
                    result.Append(PluralForm(forms, PluralCategory(language, parameter)));
                }
                i = close + 1;
                continue;
            }
            result.Append(c);
            i++;
        }
        return result.ToString();
    }

    /// <summary>
    /// "one", "few", "many" or "other", by the language's rule for the number as shown (either decimal mark). English,
    /// German, Spanish and Italian: "one" for the whole number 1 only ("1.0", "0" and "2" are "other"). French and
    /// Portuguese: "one" for a number below 2 ("0", "1", "1,5"). Polish: "one" for 1, "few" for whole numbers ending in
    /// 2 to 4 but not 12 to 14, "many" for the other whole numbers, "other" for fractions. A text that is no number is "other".
    /// </summary>
    public static string PluralCategory(string language, string? number)
    {
        string n = (number ?? "").Trim().TrimStart('+');
        int mark = n.IndexOfAny(new[] { '.', ',' });
        string whole = mark < 0 ? n : n[..mark];
        if (whole.Length == 0 || !whole.All(char.IsAsciiDigit) || (mark >= 0 && (mark == n.Length - 1 || !n[(mark + 1)..].All(char.IsAsciiDigit))))
            return "other";
        bool fraction = mark >= 0;
        string digits = whole.TrimStart('0');
        switch (TextLanguages.Code(language))
        {
            case "fr" or "pt-BR":
                return digits.Length == 0 || digits == "1" ? "one" : "other";
            case "pl":
                if (fraction) return "other";
                if (digits == "1") return "one";
                int last = digits.Length == 0 ? 0 : digits[^1] - '0';
                int tens = digits.Length < 2 ? 0 : digits[^2] - '0';
                return last is >= 2 and <= 4 && tens != 1 ? "few" : "many";
            default:
                return !fraction && digits == "1" ? "one" : "other";
        }
    }

    /// <summary>The form of a category among the written ones: the first for "one"; of three, the second for "few" and "other" and the third for "many"; else the last.</summary>
    private static string PluralForm(string[] forms, string category)
    {
        if (forms.Length < 2) return forms[^1];
        if (category == "one") return forms[0];
        if (forms.Length >= 3 && category is "few" or "other") return forms[1];
        return forms[^1];
    }

    public static void ReloadTables()
    {
        var loaded = L;
        loaded.tables = null;
        loaded.reportedMissing.Clear();
    }

    // the tables belong to the data folder they came from: a game pointed at another folder reads that one's
    private static Dictionary<string, Dictionary<string, string>> Tables
    {
        get
        {
            var loaded = L;
            string folder = DataFiles.PathOf(LANG_FOLDER);
            if (loaded.tables == null || loaded.folder != folder) (loaded.tables, loaded.folder) = (LoadTables(folder), folder);
            return loaded.tables;
        }
    }

    private static Dictionary<string, Dictionary<string, string>> LoadTables(string folder)
    {
        var result = new Dictionary<string, Dictionary<string, string>>();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"No translations: {e.Message}");
            return result;
        }
        // Sorted because the last file for a code wins: "de-AT.json" sorts before "de.json" and is
        // replaced by it, while "de_AT.json" sorts after and replaces it.
        foreach (string file in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            string? text = DataFiles.ReadFile(file);
            if (text == null) continue;
            var table = new Dictionary<string, string>();
            try
            {
                using var document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
                // Caught below, so a file holding an array, say, is reported and skipped like
                // malformed JSON while the other files still load.
                if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var entry in document.RootElement.EnumerateObject())
                {
                    // When a key is repeated in a file, the last text wins.
                    if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
                    else Debug.LogWarning($"{file}: translation \"{entry.Name}\" is not a text; ignored");
                }
            }
            catch (JsonException e)
            {
                Debug.LogError($"Malformed translation file {file}: {e.Message}");
                continue;
            }
            // Replaces any earlier table with the same code; the two are not merged.
            result[Normalize(Path.GetFileNameWithoutExtension(file))] = table;
        }
        return result;
    }

    private static string? Lookup(string language, string key) =>
        Tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var value) ? value : null;

    private static void ReportMissing(string language, string key)
    {
        if (L.reportedMissing.Add(language + "\n" + key)) Debug.LogWarning($"Missing translation \"{key}\" for language {language}");
    }

    /// <summary>"de-DE", "de_AT" and "DE" all give "de"; "pt_BR.UTF-8" gives "pt-BR".</summary>
    private static string Normalize(string? language) => TextLanguages.Code(language);
}
