using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Kalder.Tests.Save;

/// <summary>
/// Records that still decode but lack parts. Every damage is found by walking a complete record, so a
/// member added to the record later is damaged too. A part is damaged in one of these ways: set to null,
/// left out of the file altogether (the record is written as a look-alike type without that member),
/// a dictionary key dropped or a value nulled, a list emptied or given a null entry.
/// </summary>
public static class RecordDamage
{
    public enum Kind { Null, Missing, DropKey, NullValue, NullEntry, Empty }

    public sealed record Damage(Kind kind, string path, object? key = null)
    {
        public override string ToString() => key == null ? $"{kind} {path}" : $"{kind} {path}[{key}]";
    }

    /// <summary>Every way to damage each part of <paramref name="record"/> (the version is left alone).</summary>
    public static List<Damage> Of(object record) => Walk(record, "").ToList();

    private static IEnumerable<Damage> Walk(object record, string prefix)
    {
        foreach (var field in SaveFileWriter.FieldsOf(record.GetType()))
        {
            if (field.Name == nameof(Var.SaveData.saveVersion)) continue;
            string path = prefix + field.Name;
            var value = field.GetValue(record);
            if (!field.FieldType.IsValueType) yield return new(Kind.Null, path);
            if (!IsScalar(field.FieldType)) yield return new(Kind.Missing, path);
            switch (value)
            {
                case null or string:
                    break;
                case IDictionary dictionary:
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        yield return new(Kind.DropKey, path, entry.Key);
                        if (entry.Value != null && !entry.Value.GetType().IsValueType) yield return new(Kind.NullValue, path, entry.Key);
                    }
                    yield return new(Kind.Empty, path);
                    break;
                case IList:
                    yield return new(Kind.NullEntry, path);
                    yield return new(Kind.Empty, path);
                    break;
                default:
                    if (IsScalar(value.GetType())) break;
                    foreach (var inner in Walk(value, path + ".")) yield return inner;
                    break;
            }
        }
    }

    private static bool IsScalar(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(DateTime) || type == typeof(decimal);

    /// <summary>
    /// The object to write for <paramref name="record"/> with the damages applied: the record itself,
    /// changed in place, or for a missing member a look-alike that lacks it.
    /// </summary>
    public static object Apply(Var.SaveData record, IEnumerable<Damage> damages)
    {
        object written = record;
        foreach (var damage in damages.OrderBy(d => d.kind == Kind.Missing))
        {
            if (damage.kind == Kind.Missing) written = Without(written, damage.path.Split('.'));
            else Change(written, damage.path.Split('.'), value => Damaged(value, damage));
        }
        return written;
    }

    private static object? Damaged(object? value, Damage damage)
    {
        switch (damage.kind)
        {
            case Kind.Null: return null;
            case Kind.DropKey: (value as IDictionary)?.Remove(damage.key!); return value;
            case Kind.NullValue:
                if (value is IDictionary d && d.Contains(damage.key!)) d[damage.key!] = null;
                return value;
            case Kind.NullEntry: (value as IList)?.Insert(0, null); return value;
            case Kind.Empty: (value as IList)?.Clear(); (value as IDictionary)?.Clear(); return value;
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>Changes the member at <paramref name="path"/>; a structure on the way is written back, since it is a copy.</summary>
    private static void Change(object parent, string[] path, Func<object?, object?> change)
    {
        var field = parent.GetType().GetField(path[0]);
        if (field == null) return; // already left out by another damage
        var value = field.GetValue(parent);
        if (path.Length == 1)
        {
            field.SetValue(parent, change(value));
            return;
        }
        if (value == null) return;
        Change(value, path[1..], change);
        if (field.FieldType.IsValueType) field.SetValue(parent, value);
    }

    private static readonly ModuleBuilder MODULE = AssemblyBuilder
        .DefineDynamicAssembly(new AssemblyName("DamagedRecords"), AssemblyBuilderAccess.Run)
        .DefineDynamicModule("DamagedRecords");

    private static int lookAlikes;

    /// <summary>A copy of <paramref name="source"/> in a look-alike type (same simple name, same members) without the member at the path.</summary>
    private static object Without(object source, string[] path)
    {
        var type = source.GetType();
        var fields = SaveFileWriter.FieldsOf(type).ToList();
        var values = new Dictionary<string, object?>();
        var builder = MODULE.DefineType($"LookAlike{++lookAlikes}.{type.Name}",
            TypeAttributes.Public | (type.IsValueType ? TypeAttributes.Sealed | TypeAttributes.SequentialLayout : TypeAttributes.Class),
            type.IsValueType ? typeof(ValueType) : typeof(object));
        foreach (var field in fields)
        {
            var value = field.GetValue(source);
            var fieldType = field.FieldType;
            if (field.Name == path[0])
            {
                if (path.Length == 1) continue;
                if (value != null)
                {
                    value = Without(value, path[1..]);
                    fieldType = value.GetType();
                }
            }
            builder.DefineField(field.Name, fieldType, FieldAttributes.Public);
            values[field.Name] = value;
        }
        var lookAlike = builder.CreateType();
        object copy = Activator.CreateInstance(lookAlike)!;
        foreach (var (name, value) in values) lookAlike.GetField(name)!.SetValue(copy, value);
        return copy;
    }

    /// <summary>
    /// What in <paramref name="record"/> falls short of <paramref name="start"/>: a part the start record has
    /// that is null, a key it has that is missing, a start entry a list lacks, or a null list entry.
    /// </summary>
    public static List<string> Shortfalls(object record, object start)
    {
        var found = new List<string>();
        Compare(record, start, "", found);
        return found;
    }

    private static void Compare(object? value, object? start, string where, List<string> found)
    {
        if (value is IList list && list.Contains(null)) found.Add(where + " has a null entry");
        if (start == null) return;
        if (value == null)
        {
            found.Add(where + " is null");
            return;
        }
        switch (start)
        {
            case string:
                return;
            case IDictionary startDictionary:
                var dictionary = (IDictionary)value;
                foreach (DictionaryEntry entry in startDictionary)
                {
                    if (!dictionary.Contains(entry.Key)) found.Add($"{where} lacks {entry.Key}");
                    else Compare(dictionary[entry.Key], entry.Value, $"{where}[{entry.Key}]", found);
                }
                return;
            case IList startList:
                foreach (var item in startList)
                    if (!((IList)value).Contains(item)) found.Add($"{where} lacks {item}");
                return;
        }
        if (IsScalar(start.GetType())) return;
        foreach (var field in SaveFileWriter.FieldsOf(start.GetType()))
            Compare(field.GetValue(value), field.GetValue(start), where + "." + field.Name, found);
    }
}
