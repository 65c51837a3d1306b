using System.Collections.Immutable;

namespace Kalder.Sdk;

/// <summary>
/// The languages the game's texts come in, each named in its own words, and which of them a system locale or a
/// player's code asks for.
/// </summary>
public static class TextLanguages
{
    public readonly record struct Language(string code, string name);

    public static readonly ImmutableArray<Language> ALL =
    [
        new("en", "English"),
        new("de", "Deutsch"),
        new("fr", "Français"),
        new("es", "Español"),
        new("it", "Italiano"),
        new("pt-BR", "Português (Brasil)"),
        new("pl", "Polski"),
    ];

    /// <summary>The environment variables that name the locale of messages, strongest first.</summary>
    public static readonly ImmutableArray<string> LOCALE_VARIABLES = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The table code of a locale or language code: "fr_FR.UTF-8" and "FR" give "fr", "pt_BR" gives "pt-BR"; Portuguese
    /// of any other country ("pt_PT", "pt") reads the Brazilian texts, the only Portuguese ones. A language the game
    /// has no texts for keeps its language part in lower case ("nl_NL" gives "nl", "C.UTF-8" gives "c"); empty gives "".
    /// </summary>
    public static string Code(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        string s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        foreach (var l in ALL)
            if (string.Equals(l.code, s, StringComparison.OrdinalIgnoreCase)) return l.code;
        int dash = s.IndexOf('-');
        string language = (dash > 0 ? s[..dash] : s).ToLowerInvariant();
        if (language == "pt") return "pt-BR";
        foreach (var l in ALL)
            if (l.code == language) return l.code;
        return language;
    }

    /// <summary>The game's language for a locale, or null when it has none of the game's languages.</summary>
    public static string? Known(string? locale)
    {
        string code = Code(locale);
        foreach (var l in ALL)
            if (l.code == code) return code;
        return null;
    }

    /// <summary>The first locale variable that is set, as the system's libraries read it; null when none is.</summary>
    public static string? SystemLocale(Func<string, string?> variable)
    {
        foreach (string name in LOCALE_VARIABLES)
            if (variable(name) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>The language's own name ("Français"); the code itself for one the game does not know.</summary>
    public static string NameOf(string code)
    {
        foreach (var l in ALL)
            if (l.code == code) return l.name;
        return code;
    }
}
