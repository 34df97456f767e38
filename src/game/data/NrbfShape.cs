using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;

namespace Juyi.Data;

/// <summary>
/// How one type is written and read: a record class by its stored fields; lists, maps and arrays in the layout
/// of the reference writer (a list as its storage array, size and version; a map as version, comparer, table
/// size and its entries in order).
/// </summary>
internal abstract class NrbfShape
{
    private static readonly NrbfCache<Type, NrbfShape> Shapes = new();

    public readonly Type Type;
    public readonly string Name;

    protected NrbfShape(Type type)
    {
        Type = type;
        ReadType = type;
        Name = NrbfTypes.NameOf(type);
    }

    /// <summary>The shape of a type, or a serialisation error for a type that cannot be stored.</summary>
    public static NrbfShape Of(Type t) => Shapes.GetOrAdd(t, Create);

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
            if (definition == typeof(NrbfPair<,>))
                return (NrbfShape)Activator.CreateInstance(typeof(PairShape<,>).MakeGenericType(t.GetGenericArguments()));
            if (definition == typeof(EqualityComparer<>)) return new ComparerShape(t);
        }
        if (t.IsClass && !t.IsAbstract && !t.IsGenericType && t.IsDefined(typeof(SerializableAttribute), false) && NrbfTypes.LibraryOf(t) != null &&
            !typeof(Delegate).IsAssignableFrom(t))
            return new RecordShape(t);
        throw new SerializationException($"type {t.FullName} cannot be stored");
    }

    public abstract void Write(NrbfWriter w, object value, int id);

    // ---- reading ----

    /// <summary>The type of the object a record of this type becomes in memory.</summary>
    public Type ReadType { get; protected init; }

    /// <summary>The members a class record of this type is read into; null for types that are not class records.</summary>
    public NrbfField[] ReadFields { get; protected init; }

    /// <summary>
    /// Starts the object for one class record: returns where its members go, and in made the object that
    /// references to the record stand for (the same object, but for lists and maps, which are filled later).
    /// </summary>
    public virtual object Begin(NrbfReader r, out object made) => throw new InvalidOperationException();

    /// <summary>A new array of this type, for an array record of record elements.</summary>
    public virtual object[] NewArray(int length) => throw new InvalidOperationException();
}

/// <summary>A class of the game's: every stored field by name.</summary>
internal sealed class RecordShape : NrbfShape
{
    private readonly NrbfField[] _fields;
    private readonly string[] _names;
    private readonly NrbfMemberType[] _types;

    public RecordShape(Type t) : base(t)
    {
        ReadFields = _fields = NrbfFields.Of(t);
        _names = new string[_fields.Length];
        _types = new NrbfMemberType[_fields.Length];
        for (int i = 0; i < _fields.Length; i++)
        {
            _names[i] = _fields[i].Name;
            _types[i] = NrbfMemberType.For(_fields[i].Type);
        }
    }

    public override void Write(NrbfWriter w, object value, int id)
    {
        w.DeclareLibraries(Type, _types);
        w.WriteClassStart(id, Type, 0, Name, _names, _types);
        for (int i = 0; i < _fields.Length; i++)
        {
            var f = _fields[i];
            // The common field types are written through their typed accessor, without boxing.
            switch (f)
            {
                case NrbfField<int> n: w.WriteInt32(n.Ref(value)); break;
                case NrbfField<long> n: w.WriteInt64(n.Ref(value)); break;
                case NrbfField<float> n: w.WriteSingle(n.Ref(value)); break;
                case NrbfField<bool> n: w.WriteByte(n.Ref(value) ? (byte)1 : (byte)0); break;
                case NrbfField<string> n: w.WriteStringValue(n.Ref(value)); break;
                default: w.WriteMember(_types[i], f.GetObject(value)); break;
            }
        }
    }

    public override object Begin(NrbfReader r, out object made)
    {
        // No constructor runs: every stored field comes from the stream, as with the reference reader.
        made = RuntimeHelpers.GetUninitializedObject(Type);
        return made;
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
                foreach (var item in items) w.WriteValue(Element, item);
                for (int i = items.Length; i < length; i++) w.WriteValue(Element, default(T));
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

    public override object[] NewArray(int length) => typeof(T).IsValueType ? null : (object[])(object)new T[length];
}

internal sealed class ListShape<T> : NrbfShape
{
    private static readonly string[] Names = ["_items", "_size", "_version"];
    private static readonly NrbfMemberType[] Types =
        [NrbfMemberType.For(typeof(T[])), NrbfMemberType.For(typeof(int)), NrbfMemberType.For(typeof(int))];

    public ListShape() : base(typeof(List<T>)) =>
        ReadFields =
        [
            new NrbfField<T[]>("_items", static o => ref ((Reading)o).Items),
            new NrbfField<int>("_size", static o => ref ((Reading)o).Size),
        ];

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


    public override object Begin(NrbfReader r, out object made)
    {
        var reading = new Reading();
        made = reading.List;
        r.FinishLater(reading);
        return reading;
    }

    /// <summary>A list's storage and size as read; the list takes its items once the storage is filled.</summary>
    private sealed class Reading : INrbfFinish
    {
        public readonly List<T> List = new();
        public T[] Items;
        public int Size;

        public void Finish(NrbfReader r)
        {
            if (Items == null) r.Mark(List, "list without storage");
            else if (Size < 0 || Size > Items.Length) r.Mark(List, "list size out of range");
            else if (r.IsMarked(Items)) r.Mark(List, "list storage unreadable");
            else List.AddRange(new ArraySegment<T>(Items, 0, Size));
        }
    }
}

internal sealed class DictionaryShape<TKey, TValue> : NrbfShape
{
    /// <summary>How the map is written; kept apart so that reading never computes it.</summary>
    private static class Written
    {
        public static readonly string[] FilledNames = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
        public static readonly string[] EmptyNames = ["Version", "Comparer", "HashSize"];
        // The default comparer is written under the class name the reference writer gives it for the key type.
        public static readonly string ComparerName = NrbfTypes.DefaultComparerName(typeof(TKey));
        public static readonly NrbfMemberType[] FilledTypes =
        [
            NrbfMemberType.For(typeof(int)), NrbfMemberType.SystemClass(ComparerName), NrbfMemberType.For(typeof(int)),
            NrbfMemberType.For(typeof(KeyValuePair<TKey, TValue>[])),
        ];
        public static readonly NrbfMemberType[] EmptyTypes = [FilledTypes[0], FilledTypes[1], FilledTypes[2]];
        public static readonly string PairName = NrbfTypes.NameOf(typeof(KeyValuePair<TKey, TValue>));
        public static readonly string[] PairNames = ["key", "value"];
        public static readonly NrbfMemberType[] PairTypes = [NrbfMemberType.For(typeof(TKey)), NrbfMemberType.For(typeof(TValue))];
    }

    public DictionaryShape() : base(typeof(Dictionary<TKey, TValue>)) =>
        ReadFields =
        [
            new NrbfField<NrbfComparerPiece>("Comparer", static o => ref ((Reading)o).Comparer) { Optional = true },
            new NrbfField<NrbfPair<TKey, TValue>[]>("KeyValuePairs", static o => ref ((Reading)o).Pairs) { Optional = true },
        ];

    private sealed class Comparer : NrbfPart
    {
        public override void Write(NrbfWriter w, int id) =>
            w.WriteClassStart(id, typeof(EqualityComparer<TKey>), 0, Written.ComparerName, [], []);
    }

    private sealed class Entries(Dictionary<TKey, TValue> map) : NrbfPart
    {
        public override void Write(NrbfWriter w, int id)
        {
            int count = map.Count;
            if (count > NrbfReader.MaxArrayLength) throw new SerializationException($"map of {count} entries is too large to store");
            foreach (var t in Written.PairTypes)
                if (t.Library != null) w.DeclareLibrary(t.Library);
            w.WriteByte((byte)NrbfRecord.BinaryArray);
            w.WriteInt32(id);
            w.WriteByte(0);
            w.WriteInt32(1);
            w.WriteInt32(count);
            w.WriteByte((byte)NrbfBinaryType.SystemClass);
            w.WriteString(Written.PairName);
            // Entries are values, written in place in the map's order.
            foreach (var pair in map)
            {
                w.WriteClassStart(w.NextValueId(), typeof(KeyValuePair<TKey, TValue>), 0, Written.PairName, Written.PairNames, Written.PairTypes);
                w.WriteValue(Written.PairTypes[0], pair.Key);
                w.WriteValue(Written.PairTypes[1], pair.Value);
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
        var types = filled ? Written.FilledTypes : Written.EmptyTypes;
        w.DeclareLibraries(Type, types);
        w.WriteClassStart(id, Type, filled ? 0 : 1, Name, filled ? Written.FilledNames : Written.EmptyNames, types);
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


    public override object Begin(NrbfReader r, out object made)
    {
        var reading = new Reading();
        made = reading.Map;
        r.FinishLater(reading);
        return reading;
    }

    /// <summary>A map's comparer and entries as read; the map takes its entries, in order, at the end.</summary>
    private sealed class Reading : INrbfFinish
    {
        public readonly Dictionary<TKey, TValue> Map = new();
        public NrbfComparerPiece Comparer;
        public NrbfPair<TKey, TValue>[] Pairs;

        public void Finish(NrbfReader r)
        {
            if (Comparer != null && (Comparer.Key != typeof(TKey) || Comparer.IgnoreCase || r.IsMarked(Comparer)))
            {
                r.Mark(Map, "map with a comparer other than the default one");
                return;
            }
            if (Pairs == null) return;
            if (r.IsMarked(Pairs))
            {
                r.Mark(Map, "map entries unreadable");
                return;
            }
            Map.EnsureCapacity(Pairs.Length);
            foreach (var pair in Pairs)
            {
                string fault = pair == null || r.IsMarked(pair) ? "map entry unreadable"
                    : pair.Key == null ? "map entry without a key"
                    : !Map.TryAdd(pair.Key, pair.Value) ? "map with a repeated key" : null;
                if (fault == null) continue;
                r.Mark(Map, fault);
                return;
            }
        }
    }
}

/// <summary>A map entry as read, before the map takes it.</summary>
internal sealed class NrbfPair<TKey, TValue> : INrbfPiece
{
    public TKey Key;
    public TValue Value;
}

internal sealed class PairShape<TKey, TValue> : NrbfShape
{
    public PairShape() : base(typeof(NrbfPair<TKey, TValue>)) =>
        ReadFields =
        [
            new NrbfField<TKey>("key", static o => ref ((NrbfPair<TKey, TValue>)o).Key),
            new NrbfField<TValue>("value", static o => ref ((NrbfPair<TKey, TValue>)o).Value),
        ];

    public override object Begin(NrbfReader r, out object made) => made = new NrbfPair<TKey, TValue>();

    public override void Write(NrbfWriter w, object value, int id) => throw new SerializationException("map entries are written by their map");
}

/// <summary>A map's default comparer as read: which key type it serves, and whether it ignores case.</summary>
internal sealed class NrbfComparerPiece : INrbfPiece
{
    public Type Key;
    public bool IgnoreCase;
}

internal sealed class ComparerShape : NrbfShape
{
    // An ordinal string comparer records whether it ignores case; only the one that does not is the default.
    private static readonly NrbfField[] Fields =
        [new NrbfField<bool>("_ignoreCase", static o => ref ((NrbfComparerPiece)o).IgnoreCase) { Optional = true }];

    private readonly Type _key;

    /// <summary>The default comparer of a key type (comparer is EqualityComparer of that type).</summary>
    public ComparerShape(Type comparer) : base(comparer)
    {
        _key = comparer.GetGenericArguments()[0];
        ReadType = typeof(NrbfComparerPiece);
        ReadFields = Fields;
    }

    public override object Begin(NrbfReader r, out object made) => made = new NrbfComparerPiece { Key = _key };

    public override void Write(NrbfWriter w, object value, int id) => throw new SerializationException("comparers are written by their map");
}
