using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;

/// <summary>
/// How one type is written and read: a record class by its stored fields; lists, maps and arrays in the layout
/// of the reference writer (a list as its storage array, size and version; a map as version, comparer, table
/// size and its entries in order).
/// </summary>
internal abstract class NrbfShape
{
    private static readonly ConcurrentDictionary<Type, NrbfShape> Shapes = new();

    public readonly Type Type;
    public readonly string Name;

    protected NrbfShape(Type type)
    {
        Type = type;
        Name = NrbfTypes.NameOf(type);
    }

    /// <summary>The shape of a type, or a serialisation error for a type that cannot be stored.</summary>
    public static NrbfShape Of(Type t) => Shapes.TryGetValue(t, out var s) ? s : Shapes.GetOrAdd(t, Create(t));

    private static NrbfShape Create(Type t)
    {
        if (t.IsSZArray)
            return (NrbfShape)Activator.CreateInstance(typeof(ArrayShape<>).MakeGenericType(t.GetElementType()));
        if (t.IsConstructedGenericType)
        {
            var definition = t.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
                return (NrbfShape)Activator.CreateInstance(typeof(ListShape<>).MakeGenericType(t.GetGenericArguments()));
            if (definition == typeof(Dictionary<,>))
                return (NrbfShape)Activator.CreateInstance(typeof(DictionaryShape<,>).MakeGenericType(t.GetGenericArguments()));
        }
        if (t.IsClass && !t.IsAbstract && !t.IsGenericType && t.Attributes.HasFlag(TypeAttributes.Serializable) && NrbfTypes.LibraryOf(t) != null &&
            !typeof(Delegate).IsAssignableFrom(t))
            return new RecordShape(t);
        throw new SerializationException($"type {t.FullName} cannot be stored");
    }

    public abstract void Write(NrbfWriter w, object value, int id);

    /// <summary>Builds the object for a record (the reader checked that the record's name stands for this type).</summary>
    public abstract object Read(NrbfReader r, SerializationRecord record, int depth);

    protected static SerializationException Malformed(string what) => new($"unreadable stream: {what}");

    protected static ClassRecord AsClass(SerializationRecord record, Type t) =>
        record as ClassRecord ?? throw Malformed($"{t.Name} expected a class record, found {record.RecordType}");

    protected static object Member(ClassRecord c, string name)
    {
        try
        {
            return c.GetRawValue(name);
        }
        catch (KeyNotFoundException)
        {
            throw Malformed($"{c.TypeName.Name} lacks member {name}");
        }
    }
}

/// <summary>A class of the game's: every stored field by name.</summary>
internal sealed class RecordShape : NrbfShape
{
    private readonly FieldInfo[] _fields;
    private readonly string[] _names;
    private readonly NrbfMemberType[] _types;

    public RecordShape(Type t) : base(t)
    {
        _fields = NrbfTypes.StoredFields(t);
        _names = _fields.Select(f => f.Name).ToArray();
        _types = _fields.Select(f => NrbfMemberType.For(f.FieldType)).ToArray();
    }

    public override void Write(NrbfWriter w, object value, int id)
    {
        w.DeclareLibraries(Type, _types);
        w.WriteClassStart(id, Type, 0, Name, _names, _types);
        for (int i = 0; i < _fields.Length; i++) w.WriteMember(_types[i], _fields[i].GetValue(value));
    }

    public override object Read(NrbfReader r, SerializationRecord record, int depth)
    {
        var c = AsClass(record, Type);
        // No constructor runs: every stored field comes from the stream, as with the reference reader.
        var obj = RuntimeHelpers.GetUninitializedObject(Type);
        r.Remember(c, obj);
        for (int i = 0; i < _fields.Length; i++)
        {
            var field = _fields[i];
            field.SetValue(obj, r.Value(Member(c, field.Name), field.FieldType, depth));
        }
        return obj;
    }
}

internal sealed class ArrayShape<T> : NrbfShape
{
    private static readonly NrbfMemberType Element = NrbfMemberType.For(typeof(T));

    public ArrayShape() : base(typeof(T[])) { }

    public override void Write(NrbfWriter w, object value, int id) => WriteElements(w, id, (T[])value, ((T[])value).Length);

    /// <summary>Writes an array record of the given length whose first elements are taken from items.</summary>
    public static void WriteElements(NrbfWriter w, int id, ReadOnlySpan<T> items, int length)
    {
        if (length > NrbfReader.MaxArrayLength) throw new SerializationException($"array of {length} elements is too long to store");
        switch (Element.Binary)
        {
            case NrbfBinaryType.Primitive:
                w.WriteByte((byte)NrbfRecord.ArraySinglePrimitive);
                w.WriteInt32(id);
                w.WriteInt32(length);
                w.WriteByte((byte)Element.Primitive);
                foreach (var item in items) w.WritePrimitive(Element.Primitive, item);
                for (int i = items.Length; i < length; i++) w.WritePrimitive(Element.Primitive, default(T));
                return;
            case NrbfBinaryType.String:
                w.WriteByte((byte)NrbfRecord.ArraySingleString);
                w.WriteInt32(id);
                w.WriteInt32(length);
                break;
            case NrbfBinaryType.Object:
                w.WriteByte((byte)NrbfRecord.ArraySingleObject);
                w.WriteInt32(id);
                w.WriteInt32(length);
                break;
            default:
                if (Element.Library != null) w.DeclareLibrary(Element.Library);
                w.WriteByte((byte)NrbfRecord.BinaryArray);
                w.WriteInt32(id);
                w.WriteByte(0); // single dimension, no offset
                w.WriteInt32(1);
                w.WriteInt32(length);
                w.WriteByte((byte)Element.Binary);
                w.WriteTypeInfo(Element);
                break;
        }
        int nulls = 0;
        foreach (var item in items)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            if (nulls > 0) w.WriteNulls(nulls);
            nulls = 0;
            // Elements are always records: strings and objects as for an object member, the rest by reference.
            if (Element.Binary == NrbfBinaryType.Object) w.WriteMember(Element, item);
            else w.WriteReference(item);
        }
        nulls += length - items.Length;
        if (nulls > 0) w.WriteNulls(nulls);
    }

    public override object Read(NrbfReader r, SerializationRecord record, int depth)
    {
        if (record is not ArrayRecord a || a.Rank != 1) throw Malformed("expected a single-dimension array");
        int length = a.Lengths[0];
        r.CountElements(length);
        switch (a)
        {
            case SZArrayRecord<SerializationRecord> records:
            {
                var result = new T[length];
                r.Remember(a, result);
                var items = records.GetArray(allowNulls: true);
                for (int i = 0; i < items.Length; i++)
                    if (items[i] != null) result[i] = (T)r.Value(items[i], typeof(T), depth);
                return result;
            }
            case SZArrayRecord<object> objects:
            {
                var result = new T[length];
                r.Remember(a, result);
                var items = objects.GetArray(allowNulls: true);
                for (int i = 0; i < items.Length; i++) result[i] = (T)r.Value(items[i], typeof(T), depth);
                return result;
            }
            case SZArrayRecord<T> values:
            {
                var result = values.GetArray(allowNulls: true);
                if (typeof(T) == typeof(string))
                    foreach (var s in result) r.CheckString((string)(object)s);
                r.Remember(a, result);
                return result;
            }
            default:
                throw Malformed($"array of {typeof(T).Name} has an unexpected layout");
        }
    }
}

internal sealed class ListShape<T> : NrbfShape
{
    private static readonly string[] Names = ["_items", "_size", "_version"];
    private static readonly NrbfMemberType[] Types =
        [NrbfMemberType.For(typeof(T[])), NrbfMemberType.For(typeof(int)), NrbfMemberType.For(typeof(int))];

    public ListShape() : base(typeof(List<T>)) { }

    private sealed class Storage(List<T> list) : NrbfPart
    {
        // The whole capacity is written, the unused tail as default values, as the list holds it.
        public override void Write(NrbfWriter w, int id) =>
            ArrayShape<T>.WriteElements(w, id, CollectionsMarshal.AsSpan(list), list.Capacity);
    }

    public override void Write(NrbfWriter w, object value, int id)
    {
        var list = (List<T>)value;
        w.DeclareLibraries(Type, Types);
        w.WriteClassStart(id, Type, 0, Name, Names, Types);
        w.WritePart(new Storage(list));
        w.WriteInt32(list.Count);
        // The version counter only guards enumeration in memory; it carries nothing across a file.
        w.WriteInt32(0);
    }

    public override object Read(NrbfReader r, SerializationRecord record, int depth)
    {
        var c = AsClass(record, Type);
        var list = new List<T>();
        r.Remember(c, list);
        var items = (T[])r.Value(Member(c, "_items"), typeof(T[]), depth) ?? throw Malformed("list without storage");
        if (Member(c, "_size") is not int size || size < 0 || size > items.Length) throw Malformed("list size out of range");
        list.AddRange(new ArraySegment<T>(items, 0, size));
        return list;
    }
}

internal sealed class DictionaryShape<TKey, TValue> : NrbfShape
{
    private static readonly string[] FilledNames = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] EmptyNames = ["Version", "Comparer", "HashSize"];
    // The default comparer is written under the class name the reference writer gives it for the key type.
    private static readonly string ComparerName = "System.Collections.Generic." +
        (typeof(IEquatable<TKey>).IsAssignableFrom(typeof(TKey)) ? "GenericEqualityComparer`1"
            : typeof(TKey).IsEnum ? "EnumEqualityComparer`1" : "ObjectEqualityComparer`1") +
        "[[" + NrbfTypes.NameOf(typeof(TKey)) + ", " + NrbfTypes.LibraryName(NrbfTypes.LibraryOf(typeof(TKey))) + "]]";
    private static readonly NrbfMemberType[] FilledTypes =
    [
        NrbfMemberType.For(typeof(int)), NrbfMemberType.SystemClass(ComparerName), NrbfMemberType.For(typeof(int)),
        NrbfMemberType.For(typeof(KeyValuePair<TKey, TValue>[])),
    ];
    private static readonly NrbfMemberType[] EmptyTypes = FilledTypes[..3];
    private static readonly string PairName = NrbfTypes.NameOf(typeof(KeyValuePair<TKey, TValue>));
    private static readonly string[] PairNames = ["key", "value"];
    private static readonly NrbfMemberType[] PairTypes = [NrbfMemberType.For(typeof(TKey)), NrbfMemberType.For(typeof(TValue))];

    public DictionaryShape() : base(typeof(Dictionary<TKey, TValue>)) { }

    private sealed class Comparer : NrbfPart
    {
        public override void Write(NrbfWriter w, int id) =>
            w.WriteClassStart(id, typeof(EqualityComparer<TKey>), 0, ComparerName, [], []);
    }

    private sealed class Entries(Dictionary<TKey, TValue> map) : NrbfPart
    {
        public override void Write(NrbfWriter w, int id)
        {
            int count = map.Count;
            if (count > NrbfReader.MaxArrayLength) throw new SerializationException($"map of {count} entries is too large to store");
            foreach (var t in PairTypes)
                if (t.Library != null) w.DeclareLibrary(t.Library);
            w.WriteByte((byte)NrbfRecord.BinaryArray);
            w.WriteInt32(id);
            w.WriteByte(0);
            w.WriteInt32(1);
            w.WriteInt32(count);
            w.WriteByte((byte)NrbfBinaryType.SystemClass);
            w.WriteString(PairName);
            // Entries are values, written in place in the map's order.
            foreach (var pair in map)
            {
                w.WriteClassStart(w.NextValueId(), typeof(KeyValuePair<TKey, TValue>), 0, PairName, PairNames, PairTypes);
                w.WriteMember(PairTypes[0], pair.Key);
                w.WriteMember(PairTypes[1], pair.Value);
            }
        }
    }

    public override void Write(NrbfWriter w, object value, int id)
    {
        var map = (Dictionary<TKey, TValue>)value;
        if (!IsDefault(map.Comparer)) throw new SerializationException("only maps with the default key comparer can be stored");
        // The table size is what the map has allocated; a map never filled has none and writes no entries.
        int tableSize = map.EnsureCapacity(0);
        bool filled = tableSize > 0;
        var types = filled ? FilledTypes : EmptyTypes;
        w.DeclareLibraries(Type, types);
        w.WriteClassStart(id, Type, filled ? 0 : 1, Name, filled ? FilledNames : EmptyNames, types);
        w.WriteInt32(0);
        w.WriteDefaultComparer(typeof(TKey), new Comparer());
        w.WriteInt32(tableSize);
        if (filled) w.WritePart(new Entries(map));
    }

    // A map read back by another reader may hold its own instance of a default comparer, of a class of its time.
    private static bool IsDefault(IEqualityComparer<TKey> comparer)
    {
        if (ReferenceEquals(comparer, EqualityComparer<TKey>.Default)) return true;
        var t = comparer.GetType();
        return t.Assembly == typeof(object).Assembly &&
               (t.IsGenericType ? t.GetGenericTypeDefinition().Name : t.Name) is "GenericEqualityComparer`1" or
               "ObjectEqualityComparer`1" or "EnumEqualityComparer`1" or "StringEqualityComparer";
    }

    public override object Read(NrbfReader r, SerializationRecord record, int depth)
    {
        var c = AsClass(record, Type);
        var map = new Dictionary<TKey, TValue>();
        r.Remember(c, map);
        if (c.HasMember("Comparer") && Member(c, "Comparer") is { } comparer)
        {
            if (comparer is not ClassRecord cr || r.TypeOf(cr.TypeName) != typeof(EqualityComparer<TKey>))
                throw Malformed("map with a comparer other than the default one");
        }
        if (!c.HasMember("KeyValuePairs")) return map;
        var entries = Member(c, "KeyValuePairs");
        if (entries == null) return map;
        if (entries is not SZArrayRecord<SerializationRecord> pairs ||
            r.TypeOf(pairs.TypeName) != typeof(KeyValuePair<TKey, TValue>[]))
            throw Malformed("map entries of an unexpected type");
        r.CountElements(pairs.Length);
        map.EnsureCapacity(pairs.Length);
        foreach (var item in pairs.GetArray(allowNulls: true))
        {
            if (item is not ClassRecord pair || r.TypeOf(pair.TypeName) != typeof(KeyValuePair<TKey, TValue>))
                throw Malformed("map entry of an unexpected type");
            var key = r.Value(Member(pair, "key"), typeof(TKey), depth) ?? throw Malformed("map entry without a key");
            if (!map.TryAdd((TKey)key, (TValue)r.Value(Member(pair, "value"), typeof(TValue), depth)))
                throw Malformed("map with a repeated key");
        }
        return map;
    }
}
