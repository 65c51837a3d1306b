using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Util;

/// <summary>
/// The language the player chose in the options, kept in the preference store by its code ("en", "pt-BR"). None
/// stored follows the system's locale. A stored code the game has no texts for is dropped with a log line.
/// </summary>
public static partial class Prefs
{
    public const string LANGUAGE_KEY = "Language";

    /// <summary>The stored choice, or null for none (or one the game does not know).</summary>
    public static string? StoredLanguage()
    {
        if (!PlayerPrefs.HasKey(LANGUAGE_KEY)) return null;
        string stored = PlayerPrefs.GetString(LANGUAGE_KEY);
        if (TextLanguages.Known(stored) is { } code) return code;
        Debug.LogWarning($"The stored language '{stored}' is not one of {string.Join(", ", TextLanguages.ALL.Select(l => l.code))}; following the system's");
        return null;
    }

    /// <summary>Stores the choice at once and shows the texts in it from now on.</summary>
    public static void SetLanguage(string code)
    {
        string? known = TextLanguages.Known(code);
        if (known == null)
        {
            Debug.LogWarning($"No texts in the language '{code}'; the language stays as it was");
            return;
        }
        Pellora.language = known;
        PlayerPrefs.SetString(LANGUAGE_KEY, known);
        PlayerPrefs.Save();
    }
}
