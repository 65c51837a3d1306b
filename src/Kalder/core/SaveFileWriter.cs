using System.Collections.Immutable;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Kalder.Core;

/// <summary>
/// Writes an object graph in the binary format [MS-NRBF], in records the legacy .NET formatter
/// reads, so that files stay readable by every version and by the legacy formatter itself.
/// Game types are named as in the original game assembly, without a namespace ("Var+SaveData"), the core library as
/// "mscorlib"; lists and dictionaries are written as the legacy collections serialised themselves.
/// Only public instance fields are written, in declaration order.
/// Every class and library is described once, and every text written once: the first record of a
/// class describes it, later objects of the class name that record's id (ClassWithId), and a repeated
/// text refers to its first record. A member holding an object is typed as any object, where the
/// legacy formatter named its class again in every class that has such a member; the class names,
/// not the values, made up most of a legacy file. A class is its whole shape (name, library, every
/// member's name and type), so two classes stored under one name, or one generic with other type
/// arguments, are described apart. Object ids are handed out from one counter with the library's, so
/// none repeats. The layout of each type is worked out once per process.
/// </summary>
internal sealed class SaveFileWriter
{
    public const string GAME_LIBRARY = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CORE_LIBRARY = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string GAME_NAMESPACE = "Kalder";
    /// <summary>
    /// The run length is written as one byte, so 255 is the longest run a single record can hold.
    /// </summary>
    private const int MAX_NULL_RUN = 255;

    /// <summary>
    /// The numbers are cast to bytes and go straight into the file, as do those of BinType and
    /// Prim, so renumbering an entry changes the format.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    private enum BinType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>
    /// None is the answer for "not a primitive" and is tested for before a code is written.
    /// </summary>
    private enum Prim : byte
    {
        None = 0,
        Boolean = 1,
        Byte = 2,
        Char = 3,
        Decimal = 5,
        Double = 6,
        Int16 = 7,
        Int32 = 8,
        Int64 = 9,
        SByte = 10,
        Single = 11,
        TimeSpan = 12,
        DateTime = 13,
        UInt16 = 14,
        UInt32 = 15,
        UInt64 = 16,
    }

    /// <summary>
    /// How a member or array element is announced. prim is set for Primitive and PrimitiveArray,
    /// className for SystemClass and Class; WriteAdditionalInfo relies on that pairing.
    /// </summary>
    private readonly record struct TypeInfo(BinType binType, Prim prim, string? className);

    private enum Kind : byte { Fields, Enumeration, List, Dictionary }

    /// <summary>
    /// A class as the file describes it: name, library (the core one or the game's), members and their
    /// stored types. One description stands for every type that describes alike (see <see cref="Describe"/>),
    /// so a file describes it once; two classes stored under one name, or one generic with other type
    /// arguments, are described apart.
    /// </summary>
    private sealed record Description(string typeName, bool system, string[] names, TypeInfo[] types)
    {
        public string Key => typeName + "\n" + system + "\n" + string.Join("\n", names.Select((n, i) => $"{n} {types[i]}"));
    }

    /// <summary>How objects of one type are written: their description and where their values come from.</summary>
    private sealed class Layout(Description description, Kind kind)
    {
        public readonly Description description = description;
        public readonly Kind kind = kind;
        public FieldInfo[] fields = Array.Empty<FieldInfo>();
        public Type? underlying;
        public PropertyInfo? capacity;
        public Type? elementType;
        /// <summary>A dictionary's description without its pairs, for an empty one.</summary>
        public Description? empty;
        public Description? pair;
        public Description? comparer;
    }

    /// <summary>A dictionary's pairs, written as the array of key-value structures the legacy dictionary stored.</summary>
    private sealed record PairArray(IDictionary dictionary, Description pair);

    /// <summary>Stands for a dictionary's equality comparer: a member-less object of the named type.</summary>
    private sealed record ComparerStub(Description description);

    private static readonly ConcurrentDictionary<Type, Layout> LAYOUTS = new();
    private static readonly ConcurrentDictionary<string, Description> DESCRIPTIONS = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FIELDS = new();

    private static readonly ImmutableArray<int> HASH_PRIMES =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103,
    ];

    private readonly BinaryWriter output;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> texts = new(StringComparer.Ordinal);
    private readonly Queue<(object obj, int id)> pending = new();
    private readonly Dictionary<Description, int> declaredClasses = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Description, ComparerStub> comparers = new(ReferenceEqualityComparer.Instance);
    private int nextId = 1;
    private int gameLibraryId;

    private SaveFileWriter(BinaryWriter output) => this.output = output;

    /// <summary>
    /// The stream stays open and remains the caller's to close. An unsupported value throws midway,
    /// with the earlier records already written.
    /// </summary>
    public static void Write(Stream stream, object root)
    {
        using var output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        new SaveFileWriter(output).WriteGraph(root);
        output.Flush();
    }

    private void WriteGraph(object root)
    {
        int rootId = nextId++;
        // Registered before its members are written, so an object that points back to the root
        // gets a reference to it rather than a second copy.
        ids[root] = rootId;
        output.Write((byte)RecordType.SerializedStreamHeader);
        // The header fields are root id, header id, major version and minor version.
        output.Write(rootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        WriteRecord(root, rootId);
        // Writing a record may queue more objects, so the count is checked anew each round. For a
        // game-class root whose one field is a List<int>, the root takes id 1, the library 2, the
        // list 3 and its item array 4.
        while (pending.Count > 0)
        {
            var (obj, id) = pending.Dequeue();
            WriteRecord(obj, id);
        }
        output.Write((byte)RecordType.MessageEnd);
    }

    private void WriteRecord(object obj, int id)
    {
        switch (obj)
        {
            case PairArray pairs:
                WritePairs(pairs, id);
                return;
            case Array array:
                if (array.Rank != 1) throw new NotSupportedException("Only one-dimensional arrays are saved");
                WriteArray(array, id);
                return;
            case ComparerStub comparer:
                WriteClassHeader(comparer.description, id);
                return;
        }
        var layout = LayoutOf(obj.GetType());
        switch (layout.kind)
        {
            case Kind.Enumeration:
                WriteClassHeader(layout.description, id);
                WriteValue(layout.description.types[0], Convert.ChangeType(obj, layout.underlying!, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Kind.List:
                WriteList((IList)obj, layout, id);
                break;
            case Kind.Dictionary:
                WriteDictionary((IDictionary)obj, layout, id);
                break;
            default:
                WriteClassHeader(layout.description, id);
                for (int i = 0; i < layout.fields.Length; i++) WriteValue(layout.description.types[i], layout.fields[i].GetValue(obj));
                break;
        }
    }

    /// <summary>
    /// The record's start: the class described in full by its first record, named by id after. A member
    /// holding an object is typed as any object, so the member's class is named only by its own record.
    /// </summary>
    private void WriteClassHeader(Description description, int id)
    {
        if (!description.system) EnsureGameLibrary();
        if (declaredClasses.TryGetValue(description, out int metadataId))
        {
            output.Write((byte)RecordType.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
            return;
        }
        declaredClasses[description] = id;
        output.Write((byte)(description.system ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        output.Write(id);
        output.Write(description.typeName);
        output.Write(description.names.Length);
        foreach (var name in description.names) output.Write(name);
        foreach (var type in description.types) output.Write((byte)type.binType);
        foreach (var type in description.types) WriteAdditionalInfo(type);
        if (!description.system) output.Write(gameLibraryId);
    }

    /// <summary>What the legacy list wrote of itself: its whole backing array, the count and a version.</summary>
    private void WriteList(IList list, Layout layout, int id)
    {
        int capacity = (int)layout.capacity!.GetValue(list)!;
        var items = Array.CreateInstance(layout.elementType!, Math.Max(capacity, list.Count));
        list.CopyTo(items, 0);
        WriteClassHeader(layout.description, id);
        WriteValue(layout.description.types[0], items);
        output.Write(list.Count);
        output.Write(0);
    }

    /// <summary>What the legacy dictionary wrote of itself: version, comparer, bucket count and its pairs.</summary>
    private void WriteDictionary(IDictionary dictionary, Layout layout, int id)
    {
        // The default comparer is one object per key type, so dictionaries of one key type share it.
        if (!comparers.TryGetValue(layout.comparer!, out var comparer)) comparers[layout.comparer!] = comparer = new ComparerStub(layout.comparer!);
        bool empty = dictionary.Count == 0;
        WriteClassHeader(empty ? layout.empty! : layout.description, id);
        output.Write(dictionary.Count);
        WriteValue(layout.description.types[1], comparer);
        output.Write(HashSize(dictionary.Count));
        if (!empty) WriteValue(layout.description.types[3], new PairArray(dictionary, layout.pair!));
    }

    /// <summary>The pairs as the legacy dictionary stored them: an array of key-value structures, each written in place.</summary>
    private void WritePairs(PairArray pairs, int id)
    {
        output.Write((byte)RecordType.BinaryArray);
        output.Write(id);
        output.Write((byte)0); // single-dimensional
        output.Write(1);
        output.Write(pairs.dictionary.Count);
        output.Write((byte)BinType.SystemClass);
        output.Write(pairs.pair.typeName);
        foreach (DictionaryEntry entry in pairs.dictionary)
        {
            WriteClassHeader(pairs.pair, nextId++);
            WriteValue(pairs.pair.types[0], entry.Key);
            WriteValue(pairs.pair.types[1], entry.Value);
        }
    }

    /// <summary>
    /// Picks one of three layouts by the declared element type. Strings and primitives have compact
    /// records of their own; everything else, such as enums, structures, objects and nested arrays,
    /// takes the general BinaryArray with its element type spelled out.
    /// </summary>
    private void WriteArray(Array array, int id)
    {
        var element = array.GetType().GetElementType()!;
        var info = TypeInfoOf(element);
        if (info.binType == BinType.String)
        {
            output.Write((byte)RecordType.ArraySingleString);
            output.Write(id);
            output.Write(array.Length);
            WriteElements(array, info);
        }
        else if (info.binType == BinType.Primitive)
        {
            output.Write((byte)RecordType.ArraySinglePrimitive);
            output.Write(id);
            output.Write(array.Length);
            output.Write((byte)info.prim);
            // Elements follow as bare values without record headers. A primitive element can't be
            // null, so no null runs arise here.
            foreach (var item in array) WritePrimitive(info.prim, item!);
        }
        else
        {
            if (info.binType == BinType.Class) EnsureGameLibrary();
            output.Write((byte)RecordType.BinaryArray);
            output.Write(id);
            output.Write((byte)0); // single-dimensional
            // The rank, followed by one length per dimension.
            output.Write(1);
            output.Write(array.Length);
            output.Write((byte)info.binType);
            WriteAdditionalInfo(info);
            WriteElements(array, info);
        }
    }

    /// <summary>
    /// Gathers consecutive nulls and writes them as a run just before the next real element. A
    /// string list of size 2 and capacity 4 ends in two nulls, which become one
    /// ObjectNullMultiple256 record.
    /// </summary>
    private void WriteElements(Array array, TypeInfo info)
    {
        int nulls = 0;
        foreach (var item in array)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            WriteNullRun(nulls);
            nulls = 0;
            WriteValue(info, item);
        }
        // Nulls at the end have no element after them to trigger the write; without this the array
        // would come up short of its stated length.
        WriteNullRun(nulls);
    }

    /// <summary>
    /// Splits a run into chunks of at most 255. 300 nulls give runs of 255 and 45; 256 give a run
    /// of 255 and one ObjectNull. A count of zero writes nothing.
    /// </summary>
    private void WriteNullRun(int count)
    {
        while (count > 0)
        {
            int run = Math.Min(count, MAX_NULL_RUN);
            if (run == 1)
            {
                output.Write((byte)RecordType.ObjectNull);
            }
            else
            {
                output.Write((byte)RecordType.ObjectNullMultiple256);
                output.Write((byte)run);
            }
            count -= run;
        }
    }

    private void WriteValue(TypeInfo info, object? value)
    {
        if (info.binType == BinType.Primitive)
        {
            WritePrimitive(info.prim, value!);
            return;
        }
        switch (value)
        {
            case null:
                output.Write((byte)RecordType.ObjectNull);
                return;
            case string s:
                // A text is written once; a repeat refers to it, as the legacy formatter did for one string object.
                if (texts.TryGetValue(s, out int textId))
                {
                    output.Write((byte)RecordType.MemberReference);
                    output.Write(textId);
                    return;
                }
                texts[s] = textId = nextId++;
                output.Write((byte)RecordType.BinaryObjectString);
                output.Write(textId);
                output.Write(s);
                return;
        }
        var type = value.GetType();
        var prim = PrimOf(type);
        if (prim != Prim.None)
        {
            output.Write((byte)RecordType.MemberPrimitiveTyped);
            output.Write((byte)prim);
            WritePrimitive(prim, value);
        }
        else if (type.IsValueType)
        {
            // Structures and enumerations are written in place, never behind a reference.
            WriteRecord(value, nextId++);
        }
        else
        {
            if (!ids.TryGetValue(value, out int id))
            {
                id = nextId++;
                ids[value] = id;
                pending.Enqueue((value, id));
            }
            output.Write((byte)RecordType.MemberReference);
            output.Write(id);
        }
    }

    /// <summary>
    /// Writes the bare value; a caller that needs the type code writes it first. The casts unbox,
    /// so value must really be of the type prim names: an int passed with Int64 throws
    /// InvalidCastException.
    /// </summary>
    private void WritePrimitive(Prim prim, object value)
    {
        switch (prim)
        {
            case Prim.Boolean: output.Write((bool)value); break;
            case Prim.Byte: output.Write((byte)value); break;
            case Prim.SByte: output.Write((sbyte)value); break;
            case Prim.Char: output.Write((char)value); break;
            case Prim.Int16: output.Write((short)value); break;
            case Prim.UInt16: output.Write((ushort)value); break;
            case Prim.Int32: output.Write((int)value); break;
            case Prim.UInt32: output.Write((uint)value); break;
            case Prim.Int64: output.Write((long)value); break;
            case Prim.UInt64: output.Write((ulong)value); break;
            case Prim.Single: output.Write((float)value); break;
            case Prim.Double: output.Write((double)value); break;
            // The format stores a decimal as text, and the invariant culture keeps the decimal
            // point from becoming a comma on some systems.
            case Prim.Decimal: output.Write(((decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case Prim.TimeSpan: output.Write(((TimeSpan)value).Ticks); break;
            case Prim.DateTime:
                // Ticks with the kind in the top two bits; ToBinary() would move local times to UTC.
                var date = (DateTime)value;
                // Ticks stay below 2^62, so the kind can't collide with them: Utc (1) sets bit 62
                // and Local (2) sets bit 63, which makes the stored number negative.
                output.Write(date.Ticks | ((long)date.Kind << 62));
                break;
            default: throw new NotSupportedException($"Cannot save a primitive of kind {prim}");
        }
    }

    /// <summary>
    /// Adds what the type code alone leaves open. String, Object, ObjectArray and StringArray need
    /// nothing more and write nothing. For Class, EnsureGameLibrary must have run already, or the
    /// id would still be 0.
    /// </summary>
    private void WriteAdditionalInfo(TypeInfo info)
    {
        switch (info.binType)
        {
            case BinType.Primitive:
            case BinType.PrimitiveArray:
                output.Write((byte)info.prim);
                break;
            case BinType.SystemClass:
                output.Write(info.className!);
                break;
            case BinType.Class:
                output.Write(info.className!);
                output.Write(gameLibraryId);
                break;
        }
    }

    private void EnsureGameLibrary()
    {
        if (gameLibraryId != 0) return;
        gameLibraryId = nextId++;
        output.Write((byte)RecordType.BinaryLibrary);
        output.Write(gameLibraryId);
        output.Write(GAME_LIBRARY);
    }

    /// <summary>The one description of everything that describes alike.</summary>
    private static Description Describe(Description description) => DESCRIPTIONS.GetOrAdd(description.Key, description);

    private static Layout LayoutOf(Type type) => LAYOUTS.GetOrAdd(type, MakeLayout);

    private static Layout MakeLayout(Type type)
    {
        string name = NameOf(type);
        bool system = IsSystem(type);
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            return new Layout(Describe(new(name, system, new[] { "value__" }, new[] { TypeInfoOf(underlying) })), Kind.Enumeration) { underlying = underlying };
        }
        if (GenericBase(type, typeof(Dictionary<,>)) is { } dictionary)
        {
            var args = dictionary.GetGenericArguments();
            var pairName = NameOf(typeof(KeyValuePair<,>).MakeGenericType(args));
            var names = new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" };
            var types = new[] { TypeInfoOf(typeof(int)), MemberInfoOf(typeof(object)), TypeInfoOf(typeof(int)), MemberInfoOf(typeof(object)) };
            return new Layout(Describe(new(name, true, names, types)), Kind.Dictionary)
            {
                empty = Describe(new(name, true, names[..3], types[..3])),
                pair = Describe(new(pairName, true, new[] { "key", "value" }, new[] { MemberInfoOf(args[0]), MemberInfoOf(args[1]) })),
                comparer = Describe(new(ComparerName(args[0]), true, Array.Empty<string>(), Array.Empty<TypeInfo>())),
            };
        }
        if (GenericBase(type, typeof(List<>)) is { } list)
        {
            var element = list.GetGenericArguments()[0];
            var names = new[] { "_items", "_size", "_version" };
            var types = new[] { MemberInfoOf(element.MakeArrayType()), TypeInfoOf(typeof(int)), TypeInfoOf(typeof(int)) };
            return new Layout(Describe(new(name, true, names, types)), Kind.List) { capacity = list.GetProperty("Capacity"), elementType = element };
        }
        var fields = FieldsOf(type);
        var description = new Description(name, system, fields.Select(f => f.Name).ToArray(), fields.Select(f => MemberInfoOf(f.FieldType)).ToArray());
        return new Layout(Describe(description), Kind.Fields) { fields = fields };
    }

    /// <summary>
    /// Goes by the key type alone and does not look at the comparer the dictionary really uses. A
    /// string key gives GenericEqualityComparer; an enum over byte is not IEquatable of itself and
    /// falls through to ObjectEqualityComparer.
    /// </summary>
    private static string ComparerName(Type key)
    {
        string arg = "[[" + QualifiedName(key) + "]]";
        if (key.IsEnum && Enum.GetUnderlyingType(key) == typeof(int)) return "System.Collections.Generic.EnumEqualityComparer`1" + arg;
        if (typeof(IEquatable<>).MakeGenericType(key).IsAssignableFrom(key)) return "System.Collections.Generic.GenericEqualityComparer`1" + arg;
        return "System.Collections.Generic.ObjectEqualityComparer`1" + arg;
    }

    /// <summary>
    /// The smallest listed prime that is at least count: 4 gives 7, and 7 stays 7.
    /// </summary>
    private static int HashSize(int count)
    {
        if (count == 0) return 0;
        foreach (int prime in HASH_PRIMES) if (prime >= count) return prime;
        // Past the table, odd numbers are tried by trial division. For 10104 the search starts at
        // 10105 (divisible by 5), passes 10107 (by 3) and 10109 (by 11), and returns 10111.
        for (int n = count | 1; ; n += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= n && prime; d += 2) prime = n % d != 0;
            if (prime) return n;
        }
    }

    internal static FieldInfo[] FieldsOf(Type type) =>
        FIELDS.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray());

    /// <summary>How a member is typed: texts, primitives and their arrays by kind, anything else as any object.</summary>
    private static TypeInfo MemberInfoOf(Type type)
    {
        var info = TypeInfoOf(type);
        return info.binType is BinType.Class or BinType.SystemClass ? new TypeInfo(BinType.Object, Prim.None, null) : info;
    }

    /// <summary>
    /// Describes a declared type. String and object have codes of their own and must be caught
    /// before IsSystem, which would turn them into named system classes. Arrays of enums,
    /// structures or classes fall through and are named like a class, with "[]" at the end.
    /// </summary>
    private static TypeInfo TypeInfoOf(Type type)
    {
        var prim = PrimOf(type);
        if (prim != Prim.None) return new TypeInfo(BinType.Primitive, prim, null);
        if (type == typeof(string)) return new TypeInfo(BinType.String, Prim.None, null);
        if (type == typeof(object)) return new TypeInfo(BinType.Object, Prim.None, null);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (element == typeof(string)) return new TypeInfo(BinType.StringArray, Prim.None, null);
            if (element == typeof(object)) return new TypeInfo(BinType.ObjectArray, Prim.None, null);
            var elementPrim = PrimOf(element);
            if (elementPrim != Prim.None) return new TypeInfo(BinType.PrimitiveArray, elementPrim, null);
        }
        return IsSystem(type)
            ? new TypeInfo(BinType.SystemClass, Prim.None, NameOf(type))
            : new TypeInfo(BinType.Class, Prim.None, NameOf(type));
    }

    private static Prim PrimOf(Type type)
    {
        // GetTypeCode reports an enum as its underlying number, so without this check enums would
        // be written as plain integers.
        if (type.IsEnum) return Prim.None;
        if (type == typeof(DateTime)) return Prim.DateTime;
        if (type == typeof(TimeSpan)) return Prim.TimeSpan;
        if (type == typeof(decimal)) return Prim.Decimal;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => Prim.Boolean,
            TypeCode.Byte => Prim.Byte,
            TypeCode.SByte => Prim.SByte,
            TypeCode.Char => Prim.Char,
            TypeCode.Int16 => Prim.Int16,
            TypeCode.UInt16 => Prim.UInt16,
            TypeCode.Int32 => Prim.Int32,
            TypeCode.UInt32 => Prim.UInt32,
            TypeCode.Int64 => Prim.Int64,
            TypeCode.UInt64 => Prim.UInt64,
            TypeCode.Single => Prim.Single,
            TypeCode.Double => Prim.Double,
            _ => Prim.None,
        };
    }

    /// <summary>Our named collections (World.EnvironmentLevels...) are stored as the plain generic collection.</summary>
    private static Type Stored(Type type)
    {
        if (type.IsGenericType || type.IsArray) return type;
        return GenericBase(type, typeof(Dictionary<,>)) ?? GenericBase(type, typeof(List<>)) ?? type;
    }

    private static bool IsSystem(Type type)
    {
        // A constructed generic belongs to the assembly of its definition, so a List of game
        // objects counts as system, while an array counts as whatever its elements are.
        type = Stored(type);
        while (type.IsArray) type = type.GetElementType()!;
        return type.Assembly == typeof(object).Assembly;
    }

    internal static string NameOf(Type type)
    {
        type = Stored(type);
        if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition().FullName!;
            return definition + "[" + string.Join(",", type.GetGenericArguments().Select(a => "[" + QualifiedName(a) + "]")) + "]";
        }
        string name = type.FullName!;
        // the original assembly had no namespaces: a game type keeps its bare name whatever namespace it is in here
        if (!IsSystem(type) && type.Namespace is { } ns && (ns == GAME_NAMESPACE || ns.StartsWith(GAME_NAMESPACE + ".", StringComparison.Ordinal)))
            name = name[(ns.Length + 1)..];
        return name;
    }

    private static string QualifiedName(Type type) => NameOf(type) + ", " + (IsSystem(type) ? CORE_LIBRARY : GAME_LIBRARY);

    /// <summary>
    /// Walks up the base classes and returns the constructed type, so the caller can read its type
    /// arguments; interfaces are not considered. Null means no match.
    /// </summary>
    internal static Type? GenericBase(Type? type, Type definition)
    {
        for (; type != null && type != typeof(object); type = type.BaseType)
            if (type.IsGenericType && type.GetGenericTypeDefinition() == definition) return type;
        return null;
    }
}
