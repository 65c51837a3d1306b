using System.Collections.Immutable;
using System.Globalization;
using Kalder.Sdk;

namespace Kalder.Util;

/// <summary>
/// Numbers short enough for a counter: 999, 1.2K, 34.5M (rounded down, so a counter never shows more than is held), with
/// the decimal mark of the language the texts are in ("3,9K" in German); and whole numbers with its thousands mark.
/// A mark that is missing, empty or longer than two characters keeps the English one.
/// </summary>
public static class NumberText
{
    private static readonly ImmutableArray<string> SUFFIXES = ["", "K", "M", "B", "T"];

    /// <summary>The translation key of the language's decimal mark.</summary>
    public const string DECIMAL_MARK_KEY = "decimalMark";
    /// <summary>The translation key of the language's thousands mark.</summary>
    public const string THOUSANDS_MARK_KEY = "thousandsMark";

    public static string WithSuffix(long value, int decimals = 1)
    {
        string text = WithSuffixInvariant(value, decimals);
        return text.Contains('.') ? text.Replace(".", Mark(DECIMAL_MARK_KEY, ".")) : text;
    }

    /// <summary>All the digits, grouped in thousands: 12,450 ("12.450" in German, "12 450" in French).</summary>
    public static string Grouped(long value)
    {
        string text = value.ToString("N0", CultureInfo.InvariantCulture);
        return text.Contains(',') ? text.Replace(",", Mark(THOUSANDS_MARK_KEY, ",")) : text;
    }

    private static string Mark(string key, string english)
    {
        string mark = PelloraLocalizedText.GetLocalizedValue(key);
        return mark is { Length: 0 or > 2 } ? english : mark;
    }

    private static string WithSuffixInvariant(long value, int decimals)
    {
        if (value < 0) return "-" + WithSuffixInvariant(value == long.MinValue ? long.MaxValue : -value, decimals);
        int tier = 0;
        decimal scaled = value;
        while (scaled >= 1000m && tier < SUFFIXES.Length - 1)
        {
            scaled /= 1000m;
            tier++;
        }
        if (tier == 0) return value.ToString(CultureInfo.InvariantCulture);
        decimal step = 1m;
        for (int i = 0; i < decimals; i++) step /= 10m;
        decimal down = Math.Floor(scaled / step) * step;
        return down.ToString("0." + new string('#', Math.Max(0, decimals)), CultureInfo.InvariantCulture) + SUFFIXES[tier];
    }
}
