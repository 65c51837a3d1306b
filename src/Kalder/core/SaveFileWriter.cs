/*
 * Flattens the objects reachable from one root into a run of records on a stream. Write makes a
 * fresh writer per call, because ids, the library and the described classes belong to a single
 * file. WriteGraph emits the header and the root, then drains a queue: WriteValue leaves a
 * reference to a class instance or array and queues it on first sight, while strings, primitives
 * and structures go inline. ShapeOf reduces an object to a name and typed members; TypeInfoOf and
 * NameOf settle how types are described. A reader takes the bytes strictly in sequence, so the
 * order of the output calls is the format.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Kalder;

/// <summary>
/// Writes an object graph in the binary format [MS-NRBF], laid out the way the legacy .NET
/// formatter wrote the game's save records, so that files stay readable by every version.
/// Game types are named as in the original game assembly ("Var+SaveData"), the core library as
/// "mscorlib"; lists and dictionaries are written as the legacy collections serialised themselves.
/// Only public instance fields are written, in declaration order.
/// Each class is described once, by the first record of it in the file; every later object of the
/// class names that record's id instead (ClassWithId), as the legacy formatter did, which keeps a
/// file about the legacy size. A class is its whole shape (name, library, every member's name and
/// type), so two classes stored under one name, or one generic with other type arguments, are
/// described apart. Object ids are handed out from one counter with the library's, so none repeats.
/// </summary>
internal sealed class SaveFileWriter
{
    public const string GAME_LIBRARY = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Appears here only inside the type arguments of generic names; a system class record carries
    /// no library id.
    /// </summary>
    public const string CORE_LIBRARY = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string GAME_NAMESPACE_PREFIX = "Kalder.";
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

    private readonly record struct Member(string name, TypeInfo type, object? value);

    /// <summary>
    /// An object reduced to what its record needs. The order of members is the order of both their
    /// descriptions and their values, and it enters Key, so the same members in another order make
    /// another class.
    /// </summary>
    private sealed record Shape(string typeName, bool system, Member[] members)
    {
        /// <summary>What makes two records one class; the values play no part.</summary>
        public ClassKey Key => new(typeName, system, string.Join("\n", members.Select(m => $"{m.name} {m.type}")));
    }

    /// <summary>A class's name, library (the core one or the game's) and members with their type infos.</summary>
    private readonly record struct ClassKey(string typeName, bool system, string members);

    /// <summary>Stands for a dictionary's equality comparer: a member-less object of the named type.</summary>
    private sealed record ComparerStub(string typeName);

    /// <summary>
    /// Must stay ascending: HashSize takes the first entry that is large enough.
    /// </summary>
    private static readonly int[] HASH_PRIMES =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103,
    };

    private readonly BinaryWriter output;
    /// <summary>
    /// Compares by reference, so two equal but separate objects keep separate ids, and an object
    /// met twice is stored once.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that have an id and a reference in the file but no record yet. Working through a
    /// queue instead of recursing keeps a long chain of references from deepening the call stack.
    /// </summary>
    private readonly Queue<(object obj, int id)> pending = new();
    /// <summary>
    /// Maps a class to the id of the object whose record described it, which is the id ClassWithId
    /// has to name.
    /// </summary>
    private readonly Dictionary<ClassKey, int> declaredClasses = new();
    private readonly Dictionary<string, ComparerStub> comparers = new();
    /// <summary>
    /// Starts at 1, which leaves 0 free to mean "library not written yet" in gameLibraryId.
    /// </summary>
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
        if (obj is Array array)
        {
            if (array.Rank != 1) throw new NotSupportedException("Only one-dimensional arrays are saved");
            WriteArray(array, id);
        }
        else
        {
            WriteClass(ShapeOf(obj), id);
        }
    }

    private void WriteClass(Shape shape, int id)
    {
        // The library record has to come before the class record that uses its id, since it can't
        // be slipped in once that record has begun. A system class needs it too when a member is a
        // game type, as with the _items array of a list of game objects.
        if (!shape.system || shape.members.Any(m => m.type.binType == BinType.Class)) EnsureGameLibrary();

        var key = shape.Key;
        if (declaredClasses.TryGetValue(key, out int metadataId))
        {
            output.Write((byte)RecordType.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }
        else
        {
            // Noted before the values are written, because a structure among them goes through
            // this method again and may look up classes itself.
            declaredClasses[key] = id;
            output.Write((byte)(shape.system ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
            output.Write(id);
            output.Write(shape.typeName);
            output.Write(shape.members.Length);
            // Names, type codes and extra type data form three separate blocks, so these loops
            // can't be merged into one.
            foreach (var m in shape.members) output.Write(m.name);
            foreach (var m in shape.members) output.Write((byte)m.type.binType);
            foreach (var m in shape.members) WriteAdditionalInfo(m.type);
            if (!shape.system) output.Write(gameLibraryId);
        }
        // Values carry no names; a reader matches them by position to the description, either the
        // one just written or the one metadataId points to.
        foreach (var m in shape.members) WriteValue(m.type, m.value);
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

    /// <summary>
    /// info is the declared type, value the actual one. A declared primitive goes out bare, because
    /// the class or array description already told its type; other values start with a record type
    /// byte.
    /// </summary>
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
                output.Write((byte)RecordType.BinaryObjectString);
                // Each occurrence is written in full under a new id, even when the same string
                // instance comes up again.
                output.Write(nextId++);
                output.Write(s);
                return;
        }
        var type = value.GetType();
        var prim = PrimOf(type);
        // Reached when the declared type hides a primitive. An object member holding the int 5 is
        // written as MemberPrimitiveTyped, the code for Int32, then the four bytes.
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
            // The id is stored at first sight, not when the record is written, so cycles end here
            // and an object is queued once.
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

    /// <summary>
    /// Order matters: the special cases come first, and what remains is read through its public
    /// fields. A comparer stub answers with the name it stands for instead of its own.
    /// </summary>
    private Shape ShapeOf(object obj)
    {
        var type = obj.GetType();
        if (obj is ComparerStub comparer) return new Shape(comparer.typeName, true, Array.Empty<Member>());
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            // An enum is stored as a structure with the single member value__, so a value of 2
            // over int becomes one Int32 member holding 2.
            return new Shape(NameOf(type), IsSystem(type),
                new[] { new Member("value__", TypeInfoOf(underlying), Convert.ChangeType(obj, underlying, System.Globalization.CultureInfo.InvariantCulture)) });
        }
        // Classes derived from Dictionary or List match too and are written as that base; public
        // fields they add are not stored.
        if (GenericBase(type, typeof(Dictionary<,>)) is { } dictionary) return DictionaryShape((IDictionary)obj, dictionary);
        if (GenericBase(type, typeof(List<>)) is { } list) return ListShape((IList)obj, list);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            var args = type.GetGenericArguments();
            return new Shape(NameOf(type), true, new[]
            {
                new Member("key", TypeInfoOf(args[0]), type.GetProperty("Key")!.GetValue(obj)),
                new Member("value", TypeInfoOf(args[1]), type.GetProperty("Value")!.GetValue(obj)),
            });
        }
        var members = FieldsOf(type).Select(f => new Member(f.Name, TypeInfoOf(f.FieldType), f.GetValue(obj))).ToArray();
        return new Shape(NameOf(type), IsSystem(type), members);
    }

    /// <summary>What the legacy dictionary wrote of itself: version, comparer, bucket count and its pairs.</summary>
    private Shape DictionaryShape(IDictionary dictionary, Type dictionaryType)
    {
        var args = dictionaryType.GetGenericArguments();
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var pairs = Array.CreateInstance(pairType, dictionary.Count);
        int i = 0;
        // Going through the non-generic interface yields DictionaryEntry, so each pair is rebuilt
        // as the typed KeyValuePair that the array holds.
        foreach (DictionaryEntry entry in dictionary) pairs.SetValue(Activator.CreateInstance(pairType, entry.Key, entry.Value), i++);

        // The default comparer is one object per key type, so dictionaries of one key type share it.
        string comparerName = ComparerName(args[0]);
        if (!comparers.TryGetValue(comparerName, out var comparer)) comparers[comparerName] = comparer = new ComparerStub(comparerName);
        // Four entries give Version 4, HashSize 7 and an array of four pairs.
        var members = new List<Member>
        {
            new("Version", TypeInfoOf(typeof(int)), dictionary.Count),
            new("Comparer", new TypeInfo(BinType.SystemClass, Prim.None, comparer.typeName), comparer),
            new("HashSize", TypeInfoOf(typeof(int)), HashSize(dictionary.Count)),
        };
        // An empty dictionary leaves the member out altogether, so it has another shape than a
        // filled one of the same type and is described separately.
        if (dictionary.Count > 0) members.Add(new("KeyValuePairs", TypeInfoOf(pairs.GetType()), pairs));
        return new Shape(NameOf(dictionaryType), true, members.ToArray());
    }

    private static Shape ListShape(IList list, Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        // The item array is as long as the list's capacity, with default values after the last
        // item; _size tells a reader how many count.
        int capacity = (int)listType.GetProperty("Capacity")!.GetValue(list)!;
        var items = Array.CreateInstance(element, Math.Max(capacity, list.Count));
        list.CopyTo(items, 0);
        return new Shape(NameOf(listType), true, new[]
        {
            new Member("_items", TypeInfoOf(items.GetType()), items),
            new Member("_size", TypeInfoOf(typeof(int)), list.Count),
            new Member("_version", TypeInfoOf(typeof(int)), 0),
        });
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

    /// <summary>
    /// Sorted by metadata token because GetFields promises no order, and member order shapes both
    /// the file and ClassKey. The save record repair walks its fields through this method as well.
    /// </summary>
    internal static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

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
            // Put together by hand because FullName of a constructed generic would embed the
            // assembly names of the running runtime. Each argument goes through QualifiedName and
            // back into NameOf, so nested generics work.
            var definition = type.GetGenericTypeDefinition().FullName!;
            return definition + "[" + string.Join(",", type.GetGenericArguments().Select(a => "[" + QualifiedName(a) + "]")) + "]";
        }
        string name = type.FullName!;
        // Turns "Kalder.Var+SaveData" into "Var+SaveData".
        if (!IsSystem(type) && name.StartsWith(GAME_NAMESPACE_PREFIX, StringComparison.Ordinal)) name = name[GAME_NAMESPACE_PREFIX.Length..];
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
