using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

/// <summary>
/// Reads a binary object stream with the platform's decoder and maps its records onto our classes. Only types
/// the allowlist admits are created; sizes are bounded before anything is allocated for them; every fault of
/// the stream, whatever its cause, ends as one <see cref="SerializationException"/>.
/// </summary>
internal sealed class NrbfReader
{
    // A full save of six campaigns is a few hundred kilobytes; the bounds leave ample room above that while
    // keeping what a hostile file can make the decoder hold to a modest amount.
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxRecords = 1_000_000;
    public const int MaxArrayLength = 1 << 20;
    public const int MaxElements = 4 * 1024 * 1024;
    public const int MaxStringLength = 64 * 1024;
    public const int MaxDepth = 64;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
    };

    private readonly NrbfAllowlist _allowlist;
    private readonly Dictionary<SerializationRecordId, object> _objects = new();
    private readonly Dictionary<TypeName, NrbfShape> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeName, Type> _types = new(ReferenceEqualityComparer.Instance);
    private long _elements;

    private NrbfReader(NrbfAllowlist allowlist) => _allowlist = allowlist;

    /// <summary>Reads the stream's root object, which must be of the expected type.</summary>
    public static object Read(byte[] data, NrbfAllowlist allowlist, Type expected)
    {
        if (data.Length > MaxBytes) throw new SerializationException($"stream of {data.Length} bytes is too large");
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(stream, out var records, Options);
            if (records.Count > MaxRecords) throw new SerializationException($"stream of {records.Count} records is too large");
            return new NrbfReader(allowlist).Value(root, expected, 0);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports truncation, bad values and unsupported records in several ways; to the caller
            // they are all the same: this stream cannot be read.
            throw new SerializationException("unreadable stream: " + e.Message, e);
        }
    }

    /// <summary>
    /// The object for a member or element value as the decoder gives it: a primitive, a string, a null or a
    /// record.
    /// </summary>
    public object Value(object raw, Type expected, int depth)
    {
        switch (raw)
        {
            case null:
                if (expected.IsValueType) throw Fault($"missing value for {expected.Name}");
                return null;
            case SerializationRecord record:
                return FromRecord(record, expected, depth);
            case string text:
                CheckString(text);
                if (!expected.IsAssignableFrom(typeof(string))) throw Fault($"text where {expected.Name} was expected");
                return text;
            default:
                if (raw.GetType() != expected && expected != typeof(object))
                    throw Fault($"{raw.GetType().Name} where {expected.Name} was expected");
                return raw;
        }
    }

    private object FromRecord(SerializationRecord record, Type expected, int depth)
    {
        if (record is PrimitiveTypeRecord primitive) return Value(primitive.Value, expected, depth);
        if (_objects.TryGetValue(record.Id, out var known))
        {
            if (!expected.IsInstanceOfType(known)) throw Fault($"{known.GetType().Name} where {expected.Name} was expected");
            return known;
        }
        if (record is not ClassRecord and not ArrayRecord) throw Fault($"unexpected {record.RecordType} record");
        if (++depth > MaxDepth) throw Fault("objects nested too deeply");
        var shape = ShapeOf(record.TypeName);
        if (!expected.IsAssignableFrom(shape.Type)) throw Fault($"{shape.Type.Name} where {expected.Name} was expected");
        return shape.Read(this, record, depth);
    }

    /// <summary>
    /// The admitted type a written name stands for, or null. Records of one class share their name object, so
    /// the allowlist is asked once per class and stream.
    /// </summary>
    public Type TypeOf(TypeName name)
    {
        if (!_types.TryGetValue(name, out var type)) _types.Add(name, type = _allowlist.Resolve(name));
        return type;
    }

    private NrbfShape ShapeOf(TypeName name)
    {
        if (_shapes.TryGetValue(name, out var shape)) return shape;
        var type = TypeOf(name) ?? throw Fault($"type {name.FullName} is not admitted");
        if (type.IsValueType || type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(EqualityComparer<>))
            throw Fault($"{type.Name} cannot stand alone");
        _shapes.Add(name, shape = NrbfShape.Of(type));
        return shape;
    }

    /// <summary>Records the object made for a record before its members are read, so cycles close on it.</summary>
    public void Remember(SerializationRecord record, object obj) => _objects.Add(record.Id, obj);

    public void CountElements(long n)
    {
        if (n > MaxArrayLength || (_elements += n) > MaxElements) throw Fault("arrays too long");
    }

    public void CheckString(string s)
    {
        if (s != null && s.Length > MaxStringLength) throw Fault($"string of {s.Length} characters");
    }

    private static SerializationException Fault(string what) => new("unreadable stream: " + what);
}
