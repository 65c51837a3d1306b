/*
 * Rebuilds a save record by walking the decoded record tree and our own field types side by side.
 * Read decodes the stream and checks the root's name, then ReadObject fills one object field by
 * field and hands each stored value to Convert. Convert picks a treatment from the field's type
 * and recurses through ReadObject, ReadList and ReadDictionary, while Scalar and Elements unwrap
 * the decoder's records into plain values. Conversion errors of the expected kinds stop at the
 * nearest enclosing field, whereas decoding errors and a wrong root reach the caller.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using Kalder.Engine.Services;

namespace Kalder.Core;

/// <summary>
/// Reads a save record from [MS-NRBF] without loading any type named by the file: classes and
/// members are matched by name onto our records. A member the file lacks keeps its zero value, a
/// member we do not know is ignored, and a member whose stored type changed is converted where that
/// makes sense (else it keeps its zero value, with a warning).
/// </summary>
internal sealed class SaveFileReader
{
    /// <summary>
    /// Checked against the stored length before an array is materialised; a longer one fails just
    /// the member that holds it.
    /// </summary>
    private const int MAX_ELEMENTS = 1_000_000;

    /// <summary>
    /// Objects already built in this read, by record id: two references to one stored object stay
    /// one object, and a cycle ends here. Read makes a new reader each time, since ids have meaning
    /// only within one file.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> shared = new();

    /// <summary>Decodes a whole record; throws when the content is no save record.</summary>
    public static Var.SaveData Read(Stream stream) => Read(stream, out _);

    /// <summary><see cref="Read(Stream)"/>, also giving the names of the members the file stores for the record itself.</summary>
    public static Var.SaveData Read(Stream stream, out IReadOnlyCollection<string> members)
    {
        var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
        if (root.TypeName.Name != nameof(Var.SaveData))
            throw new SerializationException($"The file holds a {root.TypeName.FullName}, not a save record");
        // Names as stored, including those with no matching field; SaveFile.TryRead derives the
        // layout version from them.
        members = root.MemberNames.ToArray();
        return (Var.SaveData)new SaveFileReader().ReadObject(root, typeof(Var.SaveData), nameof(Var.SaveData));
    }

    private object ReadObject(ClassRecord record, Type type, string where)
    {
        // Structs are left out because each use is its own copy. The type check covers a record
        // already built as another type: it is then built anew.
        if (!type.IsValueType && shared.TryGetValue(record.Id, out var known) && type.IsInstanceOfType(known)) return known;
        // Like the legacy formatter: no constructor runs, so what the file lacks stays zero.
        object obj = RuntimeHelpers.GetUninitializedObject(type);
        // Registered before its fields are read, so a member that points back to this object finds
        // it instead of recursing without end.
        if (!type.IsValueType) shared[record.Id] = obj;
        foreach (var field in SaveFileWriter.FieldsOf(type))
        {
            if (!record.HasMember(field.Name)) continue;
            try
            {
                var value = Convert(record.GetRawValue(field.Name), field.FieldType, where + "." + field.Name);
                if (value != null || !field.FieldType.IsValueType) field.SetValue(obj, value);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException
                                          or InvalidOperationException or ArgumentException or SerializationException)
            {
                // The cost is one member at the innermost object: a bad number inside a list
                // element's record loses that number, but a bad entry in a list of plain integers
                // loses the whole list.
                Debug.LogWarning($"Save member {where}.{field.Name} could not be read ({e.Message}); it keeps its default");
            }
        }
        return obj;
    }

    /// <summary>
    /// The order of tests matters: lists and dictionaries are stored as class records too, so they
    /// must be recognised before the ReadObject fallback.
    /// </summary>
    private object? Convert(object? raw, Type target, string where)
    {
        if (raw == null) return null;
        if (SaveFileWriter.GenericBase(target, typeof(List<>)) is { } listType) return ReadList(AsClass(raw, where), target, listType, where);
        if (SaveFileWriter.GenericBase(target, typeof(Dictionary<,>)) is { } dictionaryType) return ReadDictionary(AsClass(raw, where), target, dictionaryType, where);
        if (target.IsArray && target.GetArrayRank() == 1)
        {
            var element = target.GetElementType()!;
            var items = Elements(raw, where);
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(Convert(items[i], element, where), i);
            return array;
        }
        // No check that the number has a name in the enumeration: a stored 99 comes back as 99.
        if (target.IsEnum) return Enum.ToObject(target, System.Convert.ToInt64(Scalar(raw, where), CultureInfo.InvariantCulture));
        if (target == typeof(string))
            return Scalar(raw, where) switch
            {
                string s => s,
                IConvertible c => c.ToString(CultureInfo.InvariantCulture),
                _ => throw new InvalidCastException($"{where} holds no text"),
            };
        // A stored int 5 becomes 5.0 in a float field; 300 for a byte overflows, and the field
        // stays 0.
        if (target.IsPrimitive || target == typeof(DateTime) || target == typeof(decimal))
            return System.Convert.ChangeType(Scalar(raw, where), target, CultureInfo.InvariantCulture);
        // A plain number is taken as ticks, so 10,000,000 is one second.
        if (target == typeof(TimeSpan))
            return Scalar(raw, where) is TimeSpan span ? span : TimeSpan.FromTicks(System.Convert.ToInt64(Scalar(raw, where), CultureInfo.InvariantCulture));
        if (raw is ClassRecord record) return ReadObject(record, target, where);
        throw new InvalidCastException($"{where} holds a {raw.GetType().Name}, not a {target.Name}");
    }

    /// <summary>A primitive value; an enumeration stored as its class record gives its number.</summary>
    private static object Scalar(object raw, string where)
    {
        if (raw is ClassRecord record)
        {
            if (record.HasMember("value__") && record.GetRawValue("value__") is { } number and not SerializationRecord) return number;
            throw new InvalidCastException($"{where} holds a {record.TypeName.Name}, not a simple value");
        }
        if (raw is SerializationRecord other) throw new InvalidCastException($"{where} holds a {other.RecordType}, not a simple value");
        return raw;
    }

    private object ReadList(ClassRecord record, Type target, Type listType, string where)
    {
        if (shared.TryGetValue(record.Id, out var known) && target.IsInstanceOfType(known)) return known;
        var element = listType.GetGenericArguments()[0];
        // The constructor has to run here, unlike in ReadObject, because Add needs a working list.
        var list = (IList)Activator.CreateInstance(target)!;
        shared[record.Id] = list;
        if (!record.HasMember("_items")) return list;
        var items = Elements(record.GetRawValue("_items"), where);
        int size = items.Length;
        // The stored array may have spare slots past the count: 4 slots with size 3 give 3 items.
        // Clamping turns a size of 9 into 4 and -1 into 0.
        if (record.HasMember("_size")) size = Math.Clamp(System.Convert.ToInt32(Scalar(record.GetRawValue("_size")!, where), CultureInfo.InvariantCulture), 0, items.Length);
        for (int i = 0; i < size; i++) list.Add(Convert(items[i], element, where) ?? DefaultOf(element));
        return list;
    }

    private object ReadDictionary(ClassRecord record, Type target, Type dictionaryType, string where)
    {
        if (shared.TryGetValue(record.Id, out var known) && target.IsInstanceOfType(known)) return known;
        var args = dictionaryType.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(target)!;
        shared[record.Id] = dictionary;
        if (!record.HasMember("KeyValuePairs")) return dictionary;
        foreach (var item in Elements(record.GetRawValue("KeyValuePairs"), where))
        {
            if (item is not ClassRecord pair || !pair.HasMember("key")) continue;
            var key = Convert(pair.GetRawValue("key"), args[0], where + "[key]");
            if (key == null) continue;
            var value = pair.HasMember("value") ? Convert(pair.GetRawValue("value"), args[1], where + "[" + key + "]") : null;
            // The indexer lets the last of two equal keys win; Add would throw and lose the whole
            // dictionary.
            dictionary[key] = value ?? DefaultOf(args[1]);
        }
        return dictionary;
    }

    /// <summary>
    /// A null cannot be added to a collection of value types, so it becomes their zero value.
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static ClassRecord AsClass(object raw, string where) =>
        raw as ClassRecord ?? throw new InvalidCastException($"{where} holds a {raw.GetType().Name}, not a collection");

    /// <summary>The elements of a one-dimensional array record: primitive values, texts, records or nulls.</summary>
    private static object?[] Elements(object? raw, string where)
    {
        if (raw is not ArrayRecord array || array.Rank != 1) throw new InvalidCastException($"{where} holds no list of items");
        if (array.Lengths[0] > MAX_ELEMENTS) throw new InvalidCastException($"{where} holds {array.Lengths[0]} items");
        // The element type is known only at run time, so GetArray is found on the closed generic
        // base by reflection.
        var type = SaveFileWriter.GenericBase(array.GetType(), typeof(SZArrayRecord<>))
            ?? throw new InvalidCastException($"{where} holds an array of an unknown kind");
        Array items;
        try
        {
            items = (Array)type.GetMethod("GetArray", new[] { typeof(bool) })!.Invoke(array, new object[] { true })!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps the decoder's error in a type ReadObject does not catch; rethrown
            // as a cast error, it costs one member instead of the whole read.
            throw new InvalidCastException($"{where}: {e.InnerException.Message}", e.InnerException);
        }
        var result = new object?[items.Length];
        for (int i = 0; i < items.Length; i++)
            result[i] = items.GetValue(i) is PrimitiveTypeRecord primitive ? primitive.Value : items.GetValue(i);
        return result;
    }
}
