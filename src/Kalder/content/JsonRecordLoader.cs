using System.Reflection;
using System.Text.Json;
using Kalder.Engine;

namespace Kalder;

/// <summary>Marks a string field that holds a JSON text: a file may give it as a string or as inline JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EmbeddedJsonAttribute : Attribute { }

/// <summary>
/// Copies the members of a JSON object onto the public fields of a settings record with the same names.
/// Unknown members and values of the wrong type are logged and leave the field as it was.
/// </summary>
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
                if (TryConvert(field, member.Value, out object? value)) field.SetValue(target, value);
                else Debug.LogWarning($"{source}: field \"{member.Name}\" expects {TypeName(field.FieldType)}, got {member.Value.ValueKind}; default kept");
            }
        }
        return true;
    }

    private static bool TryConvert(FieldInfo field, JsonElement value, out object? result)
    {
        result = null;
        Type type = field.FieldType;
        if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return false;
            result = i;
            return true;
        }
        if (type == typeof(float))
        {
            if (value.ValueKind != JsonValueKind.Number) return false;
            float f = (float)value.GetDouble();
            if (!float.IsFinite(f)) return false;
            result = f;
            return true;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            result = value.GetBoolean();
            return true;
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) { result = value.GetString(); return true; }
            if (value.ValueKind is JsonValueKind.Object or JsonValueKind.Array && field.IsDefined(typeof(EmbeddedJsonAttribute)))
            {
                result = value.GetRawText();
                return true;
            }
            return false;
        }
        return false;
    }

    private static string TypeName(Type t) =>
        t == typeof(int) ? "an integer" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false" : t == typeof(string) ? "a string" : t.Name;
}
