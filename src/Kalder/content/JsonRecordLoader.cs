using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kalder.Engine.Services;

namespace Kalder.Content;

/// <summary>Marks a string field that holds a JSON text: a file may give it as a string or as inline JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EmbeddedJsonAttribute : Attribute { }

/// <summary>
/// The values a number field may take, both ends included. A value outside it, from a file or set from outside,
/// is refused and the field keeps what it had. With <see cref="zeroOrLess"/>, 0 and every value below it are
/// accepted as well, for a field that gives them all one meaning (off, or every time).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningRangeAttribute(double min, double max) : Attribute
{
    public readonly double min = min;
    public readonly double max = max;
    public bool zeroOrLess { get; set; }

    public bool Contains(double value) => (value >= min && value <= max) || (zeroOrLess && value <= 0 && double.IsFinite(value));

    public override string ToString() => (zeroOrLess ? "0 or less, or " : "") + $"{Text(min)} to {Text(max)}";

    internal static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>An integer switch: any integer is accepted, and only 1 means on.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningFlagAttribute : Attribute { }

public static class JsonRecordLoader
{
    /// <summary>Applies the file at <paramref name="path"/>; returns false (logged) when it is missing or malformed.</summary>
    public static bool ApplyFile(object target, string path, bool logMissing = true)
    {
        if (!File.Exists(path))
        {
            if (logMissing) Debug.LogWarning($"Settings file not found: {path}");
            return false;
        }
        string? text = DataFiles.ReadFile(path);
        return text != null && ApplyText(target, text, path);
    }

    public static bool ApplyText(object target, string text, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Malformed settings file {source}, ignored: {e.Message}");
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Settings file {source} is not a JSON object, ignored");
                return false;
            }
            var fields = target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var field = Array.Find(fields, f => f.Name == member.Name);
                if (field == null)
                {
                    Debug.LogWarning($"{source}: unknown field \"{member.Name}\" ignored");
                    continue;
                }
                var range = field.GetCustomAttribute<TuningRangeAttribute>();
                switch (TryConvert(field, member.Value, range, out object? value))
                {
                    case Conversion.Done:
                        field.SetValue(target, value);
                        break;
                    case Conversion.OutOfRange:
                        string limits = range != null ? $"is outside its range {range}" : $"does not fit {TypeName(field.FieldType)}";
                        Debug.LogWarning($"{source}: field \"{member.Name}\" = {Shown(member.Value)} {limits}; kept {Shown(field.GetValue(target))}");
                        break;
                    default:
                        string expected = TypeName(field.FieldType) + (range != null ? $" from {range}" : "");
                        Debug.LogWarning($"{source}: field \"{member.Name}\" expects {expected}, got {Shown(member.Value)}; kept {Shown(field.GetValue(target))}");
                        break;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Puts every ranged field of <paramref name="target"/> that holds a value outside its range back to the
    /// record's default, logged; for records built in code rather than read from a file. Returns how many.
    /// </summary>
    public static int KeepInRange(object target, string source)
    {
        object? defaults = null;
        int reset = 0;
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var range = field.GetCustomAttribute<TuningRangeAttribute>();
            if (range == null || field.GetValue(target) is not { } value || range.Contains(Convert.ToDouble(value, CultureInfo.InvariantCulture)))
                continue;
            defaults ??= Activator.CreateInstance(target.GetType())!;
            object? fallback = field.GetValue(defaults);
            Debug.LogWarning($"{source}: field \"{field.Name}\" = {Shown(value)} is outside its range {range}; set to {Shown(fallback)}");
            field.SetValue(target, fallback);
            reset++;
        }
        return reset;
    }

    private enum Conversion { Done, WrongType, OutOfRange }

    private static Conversion TryConvert(FieldInfo field, JsonElement value, TuningRangeAttribute? range, out object? result)
    {
        result = null;
        Type type = field.FieldType;
        if (type == typeof(int) || type == typeof(float))
        {
            // Numbers are judged as doubles: a value beyond the field's type (2147483648, 1e39, 1e400) is out of range.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d)) return Conversion.WrongType;
            bool integer = type == typeof(int);
            if (integer && double.IsFinite(d) && Math.Floor(d) != d) return Conversion.WrongType;
            bool fits = integer ? d >= int.MinValue && d <= int.MaxValue : d >= -float.MaxValue && d <= float.MaxValue;
            if (!fits || (range != null && !range.Contains(d))) return Conversion.OutOfRange;
            result = integer ? (int)d : (object)(float)d;
            return Conversion.Done;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Conversion.WrongType;
            result = value.GetBoolean();
            return Conversion.Done;
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) { result = value.GetString(); return Conversion.Done; }
            if (value.ValueKind is JsonValueKind.Object or JsonValueKind.Array && field.IsDefined(typeof(EmbeddedJsonAttribute)))
            {
                result = value.GetRawText();
                return Conversion.Done;
            }
            return Conversion.WrongType;
        }
        return Conversion.WrongType;
    }

    /// <summary>A value as a log line shows it: the file's own text, cut short when long.</summary>
    private static string Shown(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    private static string Shown(object? value) => value switch
    {
        null => "null",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => TuningRangeAttribute.Text(d),
        string text => text.Length <= 40 ? "\"" + text + "\"" : "\"" + text[..36] + "...\"",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static string TypeName(Type t) =>
        t == typeof(int) ? "an integer" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false" : t == typeof(string) ? "a string" : t.Name;
}
