/*
 * Decodes a binary-formatter stream with the platform's NrbfDecoder and rebuilds its object graph
 * by reflection, so tests can hold the result against the project's own reader. Read decodes the
 * stream, then Value and FromRecord call each other down from the root record, while Resolve turns
 * stored type names into admitted types. An instance serves one read and carries the objects built
 * so far, which preserves sharing and cycles, and a running element count. Failures other than
 * running out of memory leave Read as SerializationException.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using Juyi.Data;

namespace Juyi.Tests.Save;

/// <summary>
/// The reference peer for our reader: the platform's safe decoder, mapped onto the same classes by member name
/// with plain reflection, under the same allowlist and bounds. What it reads, ours must read to the same values;
/// what it refuses, ours must refuse.
/// </summary>
internal sealed class DecoderPeer
{
    /// <summary>
    /// Caps the parts of a stored type name, so a deeply nested generic name fails in parsing,
    /// before Resolve recurses over it.
    /// </summary>
    private static readonly PayloadOptions Options = new() { TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 } };

    private readonly Dictionary<string, Type> _records;
    /// <summary>
    /// Objects enter before their contents are read, so a cycle finds the object still being
    /// filled.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _objects = new();
    /// <summary>
    /// Sum over the arrays and dictionary entries of one read; Count keeps it within MaxElements.
    /// </summary>
    private long _elements;

    // The game's records are written bare; the namespaced form is what saves of a while carried.
    private DecoderPeer(Type[] records)
    {
        // A type listed twice throws here, whereas a bare name already taken keeps its first
        // owner.
        _records = records.ToDictionary(t => t.FullName);
        foreach (var t in records)
            if (NrbfTypes.IsGameClass(t)) _records.TryAdd(t.Name, t);
    }

    public static object Read(byte[] data, Type[] records, Type expected)
    {
        if (data.Length > NrbfReader.MaxBytes) throw new SerializationException("too large");
        try
        {
            var root = NrbfDecoder.Decode(new MemoryStream(data), out var all, Options);
            // Counts every identified record decoded, including those the root never reaches.
            if (all.Count > NrbfReader.MaxRecords) throw new SerializationException("too many records");
            return new DecoderPeer(records).Value(root, expected, 0);
        }
        catch (SerializationException)
        {
            // Keeps the first message; the clause below would wrap it a second time.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through several exception types, such as an end of
            // stream. The fuzz tests catch only SerializationException, so the rest are folded
            // into it.
            throw new SerializationException("unreadable stream: " + e.Message, e);
        }
    }

    /// <summary>
    /// Returns null for a name that is not admitted, and a null part makes the whole null: a
    /// Dictionary of Int32 to an unknown class resolves to null. Names are matched without their
    /// assembly.
    /// </summary>
    private Type Resolve(TypeName name)
    {
        if (name.IsSZArray) return Resolve(name.GetElementType())?.MakeArrayType();
        // Single-dimension arrays also count as IsArray, so they must be handled first; what
        // remains here is multi-dimensional.
        if (name.IsArray || name.IsPointer || name.IsByRef) return null;
        if (!name.IsConstructedGenericType)
            return name.FullName == typeof(string).FullName ? typeof(string)
                : NrbfTypes.PrimitiveTypes.FirstOrDefault(t => t.FullName == name.FullName) ?? _records.GetValueOrDefault(name.FullName);
        var arguments = name.GetGenericArguments().Select(Resolve).ToArray();
        if (arguments.Any(a => a == null)) return null;
        // The three comparer classes share one marker type, which ReadMap matches against and
        // FromRecord refuses to build.
        var definition = name.GetGenericTypeDefinition().FullName switch
        {
            "System.Collections.Generic.List`1" => typeof(List<>),
            "System.Collections.Generic.Dictionary`2" => typeof(Dictionary<,>),
            "System.Collections.Generic.KeyValuePair`2" => typeof(KeyValuePair<,>),
            "System.Collections.Generic.GenericEqualityComparer`1" or "System.Collections.Generic.ObjectEqualityComparer`1"
                or "System.Collections.Generic.EnumEqualityComparer`1" => typeof(EqualityComparer<>),
            _ => null,
        };
        // MakeGenericType would throw on a wrong argument count, so the count is compared first.
        return definition == null || definition.GetGenericArguments().Length != arguments.Length ? null : definition.MakeGenericType(arguments);
    }

    private object Value(object raw, Type expected, int depth)
    {
        switch (raw)
        {
            case null:
                return expected.IsValueType ? throw Fault("missing value") : null;
            case PrimitiveTypeRecord p:
                // Must precede the general record case, since a primitive record is also a
                // SerializationRecord.
                return Value(p.Value, expected, depth);
            case SerializationRecord record:
                return FromRecord(record, expected, depth);
            case string s:
                Check(s);
                return expected.IsAssignableFrom(typeof(string)) ? s : throw Fault("text where another type was expected");
            default:
                // The match is exact, without widening: an Int32 is refused for a long field, but
                // an object field takes it boxed.
                return raw.GetType() == expected || expected == typeof(object) ? raw : throw Fault("wrong primitive");
        }
    }

    private static void Check(string s)
    {
        if (s != null && s.Length > NrbfReader.MaxStringLength) throw Fault("string too long");
    }

    private void Count(long n)
    {
        // The running total is a long, so adding lengths cannot wrap before the limit is met.
        if (n > NrbfReader.MaxArrayLength || (_elements += n) > NrbfReader.MaxElements) throw Fault("arrays too long");
    }

    private object FromRecord(SerializationRecord record, Type expected, int depth)
    {
        // Comes before the depth check, so a back reference costs no depth and no element count.
        if (_objects.TryGetValue(record.Id, out var known))
            return expected.IsInstanceOfType(known) ? known : throw Fault("shared object of the wrong type");
        if (record is not ClassRecord and not ArrayRecord) throw Fault("unexpected record");
        // The depth is a local copy: siblings share a level, while each link of a ProbeNode chain
        // goes one deeper.
        if (++depth > NrbfReader.MaxDepth) throw Fault("too deep");
        var type = Resolve(record.TypeName) ?? throw Fault("not admitted");
        // Resolve admits pairs and comparers only so that ReadMap can recognise them as parts of a
        // dictionary.
        if (type.IsValueType || type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(EqualityComparer<>))
            throw Fault("cannot stand alone");
        if (!expected.IsAssignableFrom(type)) throw Fault("wrong type");
        if (type.IsSZArray) return ReadArray((ArrayRecord)record, type.GetElementType(), depth);
        var c = record as ClassRecord ?? throw Fault("class record expected");
        if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(c, type, depth);
        if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadMap(c, type, depth);
        if (!type.Attributes.HasFlag(TypeAttributes.Serializable)) throw Fault("cannot be stored");
        // No constructor or field initializer runs, so a stored field gets its value from the
        // record alone; Member throws if it is absent.
        var obj = RuntimeHelpers.GetUninitializedObject(type);
        _objects.Add(c.Id, obj);
        foreach (var f in NrbfTypes.StoredFields(type)) f.SetValue(obj, Value(Member(c, f.Name), f.FieldType, depth));
        return obj;
    }

    private static object Member(ClassRecord c, string name) =>
        c.HasMember(name) ? c.GetRawValue(name) : throw Fault($"lacks member {name}");

    private Array ReadArray(ArrayRecord a, Type element, int depth)
    {
        if (a.Rank != 1) throw Fault("rank");
        // Checked before the allocation, so a huge declared length is refused without reserving
        // memory.
        Count(a.Lengths[0]);
        var result = Array.CreateInstance(element, a.Lengths[0]);
        _objects.Add(a.Id, result);
        // Class elements arrive as records and object elements as mixed raw values; the rest, such
        // as numbers and strings, need the array type named.
        var items = a switch
        {
            SZArrayRecord<SerializationRecord> r => r.GetArray(allowNulls: true).Cast<object>().ToArray(),
            SZArrayRecord<object> o => o.GetArray(allowNulls: true),
            _ => a.GetArray(element.MakeArrayType(), allowNulls: true).Cast<object>().ToArray(),
        };
        // A null among value-type elements keeps the element's default, as Value would throw on
        // it.
        for (int i = 0; i < items.Length; i++)
            if (items[i] != null || !element.IsValueType) result.SetValue(Value(items[i], element, depth), i);
        return result;
    }

    private object ReadList(ClassRecord c, Type type, int depth)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(type);
        _objects.Add(c.Id, list);
        // The backing array may be longer than the list: with three items in four slots, _size is
        // 3 and slots 0 to 2 are copied.
        var items = (Array)Value(Member(c, "_items"), type.GetGenericArguments()[0].MakeArrayType(), depth) ?? throw Fault("no storage");
        if (Member(c, "_size") is not int size || size < 0 || size > items.Length) throw Fault("size");
        for (int i = 0; i < size; i++) list.Add(items.GetValue(i));
        return list;
    }

    private object ReadMap(ClassRecord c, Type type, int depth)
    {
        var map = (System.Collections.IDictionary)Activator.CreateInstance(type);
        _objects.Add(c.Id, map);
        var k = type.GetGenericArguments();
        // The rebuilt map uses the default comparer, so a stored one must be a default comparer
        // for the same key type; none at all is accepted.
        if (c.HasMember("Comparer") && c.GetRawValue("Comparer") is { } comparer &&
            (comparer is not ClassRecord cr || Resolve(cr.TypeName) != typeof(EqualityComparer<>).MakeGenericType(k[0])))
            throw Fault("comparer");
        // A dictionary that never held anything is stored without this member and reads back
        // empty.
        if (!c.HasMember("KeyValuePairs") || c.GetRawValue("KeyValuePairs") is not { } entries) return map;
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(k);
        if (entries is not SZArrayRecord<SerializationRecord> pairs || Resolve(pairs.TypeName) != pairType.MakeArrayType()) throw Fault("entries");
        Count(pairs.Length);
        foreach (var item in pairs.GetArray(allowNulls: true))
        {
            if (item is not ClassRecord pair || Resolve(pair.TypeName) != pairType) throw Fault("entry");
            var key = Value(Member(pair, "key"), k[0], depth) ?? throw Fault("no key");
            // Entries are added in stored order, which GraphAssert relies on when it pairs keys by
            // position.
            if (map.Contains(key)) throw Fault("repeated key");
            map.Add(key, Value(Member(pair, "value"), k[1], depth));
        }
        return map;
    }

    private static SerializationException Fault(string what) => new("unreadable stream: " + what);
}
