using System.Buffers;
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

namespace Juyi.Data;

/// <summary>
/// Writes an object graph as one binary object stream, shaped as the reference writer shapes it: the root
/// first, then every object it reaches, each once, in the order they are first met; a second mention is a
/// reference, so shared objects stay shared and cycles survive. Strings are written once per distinct text.
/// </summary>
internal sealed class NrbfWriter
{
    // Saves are a few hundred kilobytes: the buffer comes from the shared pool so that storing does not churn the
    // large-object heap.
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
    private int _length;
    private int _nextId = 1;
    private int _nextValueId = -1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, int), int> _metadata = new();
    private readonly Dictionary<Assembly, int> _libraries = new();
    private readonly Dictionary<Type, object> _comparers = new();
    private readonly Queue<(object Value, int Id)> _pending = new();

    private NrbfWriter() { }

    public static byte[] Write(object root)
    {
        byte[] result = null;
        Write(root, bytes => result = bytes.ToArray());
        return result;
    }

    /// <summary>Writes the stream and hands it to use, without a copy; the bytes are only valid during the call.</summary>
    public static void Write(object root, ReadOnlySpanAction use)
    {
        ArgumentNullException.ThrowIfNull(root);
        var w = new NrbfWriter();
        try
        {
            w.WriteGraph(root);
            if (w._length > NrbfReader.MaxBytes) throw new SerializationException($"stream of {w._length} bytes is too large to store");
            use(w._buffer.AsSpan(0, w._length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(w._buffer);
        }
    }

    public delegate void ReadOnlySpanAction(ReadOnlySpan<byte> bytes);

    private void WriteGraph(object root)
    {
        int rootId = _nextId++;
        WriteByte((byte)NrbfRecord.Header);
        WriteInt32(rootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
        if (root is string text)
        {
            _strings.Add(text, rootId);
            WriteByte((byte)NrbfRecord.ObjectString);
            WriteInt32(rootId);
            WriteString(text);
        }
        else
        {
            _ids.Add(root, rootId);
            _pending.Enqueue((root, rootId));
            while (_pending.TryDequeue(out var next))
            {
                if (next.Value is NrbfPart part) part.Write(this, next.Id);
                else NrbfShape.Of(next.Value.GetType()).Write(this, next.Value, next.Id);
            }
        }
        WriteByte((byte)NrbfRecord.MessageEnd);
    }

    // ---- objects and references ----

    /// <summary>Writes a reference to a reachable object (or a null), scheduling the object itself if it is new.</summary>
    public void WriteReference(object value)
    {
        if (value == null)
        {
            WriteByte((byte)NrbfRecord.ObjectNull);
            return;
        }
        if (value is string text)
        {
            WriteStringValue(text);
            return;
        }
        if (!_ids.TryGetValue(value, out int id))
        {
            id = _nextId++;
            _ids.Add(value, id);
            _pending.Enqueue((value, id));
        }
        WriteByte((byte)NrbfRecord.MemberReference);
        WriteInt32(id);
    }

    /// <summary>Schedules a part of a system object that the stream holds as an object of its own.</summary>
    public void WritePart(NrbfPart part)
    {
        int id = _nextId++;
        _pending.Enqueue((part, id));
        WriteByte((byte)NrbfRecord.MemberReference);
        WriteInt32(id);
    }

    /// <summary>The default comparer of a key type is one shared object, as it is in memory.</summary>
    public void WriteDefaultComparer(Type keyType, NrbfPart comparer)
    {
        if (!_comparers.TryGetValue(keyType, out var shared)) _comparers.Add(keyType, shared = comparer);
        WriteReference(shared);
    }

    public void WriteStringValue(string text)
    {
        if (text == null)
        {
            WriteByte((byte)NrbfRecord.ObjectNull);
            return;
        }
        if (text.Length > NrbfReader.MaxStringLength)
            throw new SerializationException($"string of {text.Length} characters is too long to store");
        if (_strings.TryGetValue(text, out int id))
        {
            WriteByte((byte)NrbfRecord.MemberReference);
            WriteInt32(id);
            return;
        }
        id = _nextId++;
        _strings.Add(text, id);
        WriteByte((byte)NrbfRecord.ObjectString);
        WriteInt32(id);
        WriteString(text);
    }

    /// <summary>Writes runs of nulls among array elements the way the format packs them.</summary>
    public void WriteNulls(int count)
    {
        if (count == 1) WriteByte((byte)NrbfRecord.ObjectNull);
        else if (count < 256)
        {
            WriteByte((byte)NrbfRecord.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteByte((byte)NrbfRecord.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    /// <summary>An id for a value-type record written in place (never referenced).</summary>
    public int NextValueId() => _nextValueId--;

    // ---- class records ----

    /// <summary>
    /// Starts a class record: the full member list and types the first time a (type, layout) pair is written,
    /// a short record pointing back at that one afterwards.
    /// </summary>
    public void WriteClassStart(int id, Type type, int layout, string name, string[] memberNames, NrbfMemberType[] memberTypes)
    {
        if (_metadata.TryGetValue((type, layout), out int metadataId))
        {
            WriteByte((byte)NrbfRecord.ClassWithId);
            WriteInt32(id);
            WriteInt32(metadataId);
            return;
        }
        _metadata.Add((type, layout), id);
        var library = NrbfTypes.LibraryOf(type);
        WriteByte((byte)(library == null ? NrbfRecord.SystemClassWithMembersAndTypes : NrbfRecord.ClassWithMembersAndTypes));
        WriteInt32(id);
        WriteString(name);
        WriteInt32(memberNames.Length);
        foreach (var m in memberNames) WriteString(m);
        WriteMemberTypes(memberTypes);
        if (library != null) WriteInt32(LibraryId(library));
    }

    /// <summary>Libraries are declared by records of their own, which must come before the record naming them.</summary>
    public void DeclareLibraries(Type type, NrbfMemberType[] memberTypes)
    {
        var library = NrbfTypes.LibraryOf(type);
        if (library != null) DeclareLibrary(library);
        foreach (var m in memberTypes)
            if (m.Library != null) DeclareLibrary(m.Library);
    }

    public void DeclareLibrary(Assembly library)
    {
        if (_libraries.ContainsKey(library)) return;
        int id = _nextId++;
        _libraries.Add(library, id);
        WriteByte((byte)NrbfRecord.Library);
        WriteInt32(id);
        WriteString(library.FullName);
    }

    private int LibraryId(Assembly library) => _libraries[library];

    public bool HasMetadata(Type type, int layout) => _metadata.ContainsKey((type, layout));

    private void WriteMemberTypes(NrbfMemberType[] types)
    {
        foreach (var t in types) WriteByte((byte)t.Binary);
        foreach (var t in types) WriteTypeInfo(t);
    }

    public void WriteTypeInfo(in NrbfMemberType t)
    {
        switch (t.Binary)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)t.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(t.ClassName);
                break;
            case NrbfBinaryType.Class:
                WriteString(t.ClassName);
                WriteInt32(LibraryId(t.Library));
                break;
        }
    }

    /// <summary>Writes one member value as its declared type describes it.</summary>
    public void WriteMember(in NrbfMemberType t, object value)
    {
        switch (t.Binary)
        {
            case NrbfBinaryType.Primitive:
                WritePrimitive(t.Primitive, value);
                break;
            case NrbfBinaryType.String:
                WriteStringValue((string)value);
                break;
            case NrbfBinaryType.Object:
                var primitive = value == null ? NrbfPrimitive.None : NrbfTypes.PrimitiveOf(value.GetType());
                if (primitive == NrbfPrimitive.None) WriteReference(value);
                else
                {
                    WriteByte((byte)NrbfRecord.MemberPrimitiveTyped);
                    WriteByte((byte)primitive);
                    WritePrimitive(primitive, value);
                }
                break;
            default:
                WriteReference(value);
                break;
        }
    }

    /// <summary>
    /// Writes a value of a known type as its member type describes it; the common primitives go straight to the
    /// stream (the type test folds away for each T), so a map's numbers or an array's are never boxed.
    /// </summary>
    public void WriteValue<T>(in NrbfMemberType t, T value)
    {
        if (t.Binary != NrbfBinaryType.Primitive) WriteMember(t, value);
        else if (typeof(T) == typeof(int)) WriteInt32(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) WriteInt64(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(float)) WriteSingle(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) WriteDouble(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) WriteByte(Unsafe.As<T, bool>(ref value) ? (byte)1 : (byte)0);
        else WritePrimitive(t.Primitive, value);
    }

    // ---- raw values ----

    public void WritePrimitive(NrbfPrimitive p, object value)
    {
        switch (p)
        {
            case NrbfPrimitive.Boolean: WriteByte((bool)value ? (byte)1 : (byte)0); break;
            case NrbfPrimitive.Byte: WriteByte((byte)value); break;
            case NrbfPrimitive.SByte: WriteByte((byte)(sbyte)value); break;
            case NrbfPrimitive.Char: WriteChar((char)value); break;
            case NrbfPrimitive.Int16: WriteInt16((short)value); break;
            case NrbfPrimitive.UInt16: WriteInt16((short)(ushort)value); break;
            case NrbfPrimitive.Int32: WriteInt32((int)value); break;
            case NrbfPrimitive.UInt32: WriteInt32((int)(uint)value); break;
            case NrbfPrimitive.Int64: WriteInt64((long)value); break;
            case NrbfPrimitive.UInt64: WriteInt64((long)(ulong)value); break;
            case NrbfPrimitive.Single: WriteSingle((float)value); break;
            case NrbfPrimitive.Double: WriteDouble((double)value); break;
            case NrbfPrimitive.Decimal:
                WriteString(((decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case NrbfPrimitive.TimeSpan: WriteInt64(((TimeSpan)value).Ticks); break;
            case NrbfPrimitive.DateTime:
                var d = (DateTime)value;
                WriteInt64(d.Ticks | (long)((ulong)d.Kind << 62));
                break;
            default: throw new SerializationException($"no primitive encoding for {p}");
        }
    }

    public void WriteByte(byte b)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = b;
    }

    public void WriteInt16(short v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);
    }

    public void WriteInt32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);
    }

    public void WriteInt64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);
    }

    public void WriteSingle(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v);
    }

    public void WriteDouble(double v)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), v);
    }

    private void WriteChar(char c)
    {
        if (char.IsSurrogate(c)) throw new SerializationException("a lone surrogate cannot be stored as a character");
        Span<char> one = [c];
        int n = Encoding.UTF8.GetBytes(one, Reserve(3));
        _length -= 3 - n;
    }

    /// <summary>Length-prefixed UTF-8 text (the length in bytes, seven bits at a time).</summary>
    public void WriteString(string s)
    {
        int bytes = Encoding.UTF8.GetByteCount(s);
        uint n = (uint)bytes;
        while (n >= 0x80)
        {
            WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        WriteByte((byte)n);
        Encoding.UTF8.GetBytes(s, Reserve(bytes));
    }

    private Span<byte> Reserve(int n)
    {
        if (_buffer.Length - _length < n) Grow(n);
        var span = _buffer.AsSpan(_length, n);
        _length += n;
        return span;
    }

    private void Grow(int n)
    {
        long wanted = Math.Max((long)_buffer.Length * 2, (long)_length + n);
        if (wanted > Array.MaxLength) throw new SerializationException("the object graph is too large to store");
        var bigger = ArrayPool<byte>.Shared.Rent((int)wanted);
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}

/// <summary>A piece of a system object that is written as an object of its own (a list's storage, a map's entries).</summary>
internal abstract class NrbfPart
{
    public abstract void Write(NrbfWriter w, int id);
}
