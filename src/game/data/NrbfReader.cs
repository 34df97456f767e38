using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Juyi.Data;

/// <summary>
/// Reads a binary object stream in one pass over its bytes, straight onto our classes. Only types the allowlist
/// admits are created; sizes are bounded before anything is allocated for them; every fault of the stream ends
/// as one <see cref="SerializationException"/>.
/// </summary>
/// <remarks>
/// Objects are made as their records arrive; a reference to a record further on is set once the whole stream
/// is read, and lists and maps are filled after that. A fault in how a record maps onto our classes (a name
/// outside the allowlist, a member of the wrong type, a bound passed) refuses the stream only when the record
/// is reachable from the root: such a record is marked, and the graph is walked from the root only when some
/// record was marked. Faults of the stream's structure refuse it whole.
/// </remarks>
internal sealed class NrbfReader
{
    // A full save of six campaigns is a few hundred kilobytes; the bounds leave ample room above that while
    // keeping what a hostile file can make the reader hold to a modest amount.
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxRecords = 1_000_000;
    public const int MaxArrayLength = 1 << 20;
    public const int MaxElements = 4 * 1024 * 1024;
    public const int MaxStringLength = 64 * 1024;
    public const int MaxDepth = 64;

    private readonly byte[] _data;
    private int _pos;
    private readonly NrbfAllowlist _allowlist;
    // Records by id. Writers number records 1, 2, 3... and values written in place -1, -2...: both run in
    // plain arrays; other ids go to a map. (No generic collection over a value type: the first read of a save
    // would pay for compiling it.) They start at a size the stream can fill (a record takes at least five
    // bytes) and grow as ids arrive, so reading a small stream takes a small table.
    private Slot[] _ids;
    private Slot[] _valueIds;
    private Dictionary<int, Slot> _otherIds;
    private int _count;
    private readonly Dictionary<int, ClassInfo> _classes = new();
    private readonly Dictionary<int, string> _libraries = new();
    private Fixup[] _fixups;
    private int _fixupCount;
    private readonly List<INrbfFinish> _finish = new();
    private HashSet<object> _marked;
    private string _firstMark;
    private long _elements;
    private int _inPlace;

    private NrbfReader(byte[] data, NrbfAllowlist allowlist)
    {
        _data = data;
        _allowlist = allowlist;
        _ids = new Slot[Math.Min(1024, data.Length / 5 + 2)];
        _valueIds = new Slot[Math.Min(256, data.Length / 20 + 2)];
        _fixups = new Fixup[Math.Min(256, data.Length / 20 + 2)];
    }

    /// <summary>Reads the stream's root object, which must be of the expected type.</summary>
    public static object Read(byte[] data, NrbfAllowlist allowlist, Type expected)
    {
        if (data.Length > MaxBytes) throw new SerializationException($"stream of {data.Length} bytes is too large");
        try
        {
            return new NrbfReader(data, allowlist).ReadRoot(expected);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bad text, numbers out of range and the like: to the caller they are all the same.
            throw new SerializationException("unreadable stream: " + e.Message, e);
        }
    }

    /// <summary>What a record id stands for.</summary>
    private struct Slot(object value, Type type, string refused = null)
    {
        public object Value = value;
        public Type Type = type;
        /// <summary>Why the record cannot be used where it is named (a type not admitted, a bound passed).</summary>
        public string Refused = refused;
        public bool Present = true;
        /// <summary>Before the record arrives: the depth it will have, from the first record that named it.</summary>
        public int Wanted;
    }

    private ref Slot At(int id)
    {
        if (id > 0 && id < _ids.Length) return ref _ids[id];
        if (id < 0 && -id < _valueIds.Length) return ref _valueIds[-id];
        int bound = Math.Min(_data.Length, 2 * _count + 65536);
        if (id > 0 && id < bound) return ref Grow(ref _ids, id)[id];
        if (id < 0 && -id < bound) return ref Grow(ref _valueIds, -id)[-id];
        _otherIds ??= new Dictionary<int, Slot>();
        return ref CollectionsMarshal.GetValueRefOrAddDefault(_otherIds, id, out _);
    }

    private static Slot[] Grow(ref Slot[] slots, int index)
    {
        var bigger = new Slot[Math.Max(index + 1, slots.Length * 2)];
        Array.Copy(slots, bigger, slots.Length);
        return slots = bigger;
    }

    private bool TryGet(int id, out Slot slot)
    {
        slot = At(id);
        return slot.Present;
    }

    /// <summary>Where a value goes: a field of an object, or an element of an array; nowhere for ignored members.</summary>
    private readonly struct Dest(object owner, NrbfField field, int index, Type expected, object marks)
    {
        public readonly object Owner = owner;
        public readonly NrbfField Field = field;
        public readonly int Index = index;
        public readonly Type Expected = expected;
        /// <summary>The object refused along with a wrong value (the record, list or map the value belongs to).</summary>
        public readonly object Marks = marks;
    }

    private readonly struct Fixup(Dest dest, int id)
    {
        public readonly Dest Dest = dest;
        public readonly int Id = id;
    }

    private sealed class ClassInfo
    {
        public string Name;
        public Type Type;
        public string[] Members;
        public NrbfBinaryType[] Binary;
        public NrbfPrimitive[] Primitive;
        public Plan Plan;
    }

    /// <summary>How records of one written class map onto ours (resolved once per class and stream).</summary>
    private sealed class Plan
    {
        public NrbfShape Shape;
        public string Refused;
        public NrbfField[] Targets;
        public string Missing;
    }

    private object ReadRoot(Type expected)
    {
        if (ReadByte() != (byte)NrbfRecord.Header) throw Fault("no stream header");
        int rootId = ReadInt32();
        ReadInt32(); // header id, unused
        if (ReadInt32() != 1 || ReadInt32() != 0) throw Fault("unknown format version");
        for (bool end = false; !end;)
        {
            byte kind = ReadByte();
            switch ((NrbfRecord)kind)
            {
                case NrbfRecord.MessageEnd:
                    end = true;
                    break;
                case NrbfRecord.Library:
                    ReadLibrary();
                    break;
                case NrbfRecord.ObjectString:
                    ReadString();
                    break;
                case NrbfRecord.ClassWithId or NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes:
                    ReadClass(kind, 0);
                    break;
                case NrbfRecord.BinaryArray or NrbfRecord.ArraySinglePrimitive or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString:
                    ReadArray(kind, 0);
                    break;
                // Values that belong to nothing (an array written shorter than its elements, say) are passed
                // over, as the platform's decoder passes them over.
                case NrbfRecord.MemberReference:
                    ReadInt32();
                    break;
                case NrbfRecord.ObjectNull:
                    break;
                case NrbfRecord.MemberPrimitiveTyped:
                    ReadPrimitiveBoxed(ReadPrimitiveCode());
                    break;
                default:
                    throw Fault($"unexpected record {kind}");
            }
        }
        for (int i = 0; i < _fixupCount; i++)
        {
            ref var f = ref _fixups[i];
            // A reference to nothing is a fault only where the value is used.
            if (!TryGet(f.Id, out var slot)) Mark(f.Dest.Marks, $"reference to a missing object {f.Id}");
            else Assign(f.Dest, slot);
        }
        foreach (var f in _finish) f.Finish(this);
        if (!TryGet(rootId, out var root)) throw Fault("no root object");
        if (root.Refused != null) throw Fault(root.Refused);
        if (root.Type != null && typeof(INrbfPiece).IsAssignableFrom(root.Type.IsArray ? root.Type.GetElementType() : root.Type))
            throw Fault($"{root.Type.Name} cannot stand alone");
        if (!expected.IsAssignableFrom(root.Type)) throw Fault($"{root.Type.Name} where {expected.Name} was expected");
        if (root.Value is string s) CheckString(s);
        if (_marked != null) RefuseIfMarkedReachable(root.Value);
        return root.Value;
    }

    // ---- records ----

    private void ReadLibrary()
    {
        int id = ReadInt32();
        var name = ReadText();
        if (!NrbfTypeNames.IsLibraryName(name)) throw Fault($"malformed library name {name}");
        if (At(id).Present || !_libraries.TryAdd(id, name)) throw Fault($"repeated id {id}");
    }

    private Slot ReadString()
    {
        int id = ReadInt32();
        var slot = new Slot(ReadText(), typeof(string));
        Register(id, slot);
        return slot;
    }

    private void Register(int id, in Slot slot)
    {
        if (id == 0) throw Fault("record without an id");
        ref var at = ref At(id);
        if (at.Present)
        {
            // Records written in place as values (map entries) carry ids below zero that nothing refers to;
            // writers need not keep those distinct.
            if (id > 0) throw Fault($"repeated id {id}");
            return;
        }
        if (_libraries.ContainsKey(id)) throw Fault($"repeated id {id}");
        at = slot;
        if (++_count > MaxRecords) throw Fault("too many records");
    }

    private int DepthOf(int id, int parentDepth)
    {
        int wanted = At(id).Wanted;
        return wanted > 0 ? wanted : parentDepth + 1;
    }

    private Slot ReadClass(byte kind, int parentDepth)
    {
        int id = ReadInt32();
        ClassInfo info;
        if (kind == (byte)NrbfRecord.ClassWithId)
        {
            // Any class record may lend its layout, whether it had it written out or borrowed it too.
            if (!_classes.TryGetValue(ReadInt32(), out info)) throw Fault("class record refers to unknown metadata");
            _classes.TryAdd(id, info);
        }
        else
        {
            info = ReadClassInfo(system: kind == (byte)NrbfRecord.SystemClassWithMembersAndTypes);
            _classes[id] = info; // a repeated id is refused when the record registers
        }
        int depth = DepthOf(id, parentDepth);
        var plan = info.Plan ??= MakePlan(info);
        object target = null, made = null;
        Slot slot;
        if (plan.Refused != null) slot = new Slot(null, null, plan.Refused);
        else
        {
            target = plan.Shape.Begin(this, out made);
            slot = new Slot(made, plan.Shape.ReadType);
            if (plan.Missing != null) Mark(made, plan.Missing);
            if (depth > MaxDepth) Mark(made, "objects nested too deeply");
        }
        Register(id, slot);
        var targets = plan.Targets;
        var binary = info.Binary;
        for (int i = 0; i < binary.Length; i++)
        {
            var field = targets?[i];
            if (binary[i] == NrbfBinaryType.Primitive) ReadPrimitiveMember(info.Primitive[i], field, target, made);
            else ReadValue(ReadByte(), binary[i], field == null ? default : new Dest(target, field, 0, field.Type, made), depth);
        }
        return slot;
    }

    private ClassInfo ReadClassInfo(bool system)
    {
        var info = new ClassInfo { Name = ReadText() };
        info.Type = NameOf(info.Name, out _);
        int count = ReadInt32();
        // The platform's decoder takes a negative count for no members; so do we, so that both read alike.
        if (count < 0) count = 0;
        // Each member takes at least two bytes (its name's length and its kind).
        if (count > (_data.Length - _pos) / 2) throw Fault("member count out of range");
        info.Members = new string[count];
        for (int i = 0; i < count; i++) info.Members[i] = ReadText();
        info.Binary = new NrbfBinaryType[count];
        info.Primitive = new NrbfPrimitive[count];
        for (int i = 0; i < count; i++)
        {
            byte b = ReadByte();
            if (b > (byte)NrbfBinaryType.PrimitiveArray) throw Fault($"unknown member type {b}");
            info.Binary[i] = (NrbfBinaryType)b;
        }
        for (int i = 0; i < count; i++) ReadTypeInfo(info.Binary[i], out info.Primitive[i], out _, out _);
        if (!system && !_libraries.ContainsKey(ReadInt32())) throw Fault("class of an undeclared library");
        return info;
    }

    /// <summary>The extra description of a member or element type: a primitive code, or a class name.</summary>
    private void ReadTypeInfo(NrbfBinaryType binary, out NrbfPrimitive primitive, out Type className, out bool isArray)
    {
        primitive = NrbfPrimitive.None;
        className = null;
        isArray = false;
        switch (binary)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                primitive = ReadPrimitiveCode();
                break;
            case NrbfBinaryType.SystemClass:
                className = NameOf(ReadText(), out isArray);
                break;
            case NrbfBinaryType.Class:
                className = NameOf(ReadText(), out isArray);
                if (!_libraries.ContainsKey(ReadInt32())) throw Fault("class of an undeclared library");
                break;
        }
    }

    private NrbfPrimitive ReadPrimitiveCode()
    {
        byte p = ReadByte();
        if (p is 0 or 4 or > 16) throw Fault($"unknown primitive type {p}");
        return (NrbfPrimitive)p;
    }

    private Plan MakePlan(ClassInfo info)
    {
        var plan = new Plan();
        var type = info.Type;
        plan.Shape = type == null ? null : ShapeOrNull(type, out plan.Refused);
        if (plan.Shape == null)
        {
            plan.Refused ??= $"type {info.Name} is not admitted";
            return plan;
        }
        var fields = plan.Shape.ReadFields;
        if (fields == null)
        {
            plan.Shape = null;
            plan.Refused = $"{type.Name} cannot stand alone";
            return plan;
        }
        plan.Targets = new NrbfField[info.Members.Length];
        foreach (var f in fields)
        {
            int at = Array.IndexOf(info.Members, f.Name);
            if (at >= 0) plan.Targets[at] = f;
            else if (!f.Optional) plan.Missing ??= $"{info.Name} lacks member {f.Name}";
        }
        return plan;
    }

    private static NrbfShape ShapeOrNull(Type type, out string refused)
    {
        refused = null;
        try
        {
            return NrbfShape.Of(type);
        }
        catch (SerializationException e)
        {
            refused = e.Message;
            return null;
        }
    }

    // ---- arrays ----

    private Slot ReadArray(byte kind, int parentDepth)
    {
        int id = ReadInt32();
        int length;
        Type element;
        NrbfPrimitive primitive = NrbfPrimitive.None;
        var declared = NrbfBinaryType.Object;
        string refused = null;
        switch ((NrbfRecord)kind)
        {
            case NrbfRecord.ArraySinglePrimitive:
                length = ReadLength();
                primitive = ReadPrimitiveCode();
                element = NrbfTypes.TypeOf(primitive);
                break;
            case NrbfRecord.ArraySingleObject:
                length = ReadLength();
                element = typeof(object);
                break;
            case NrbfRecord.ArraySingleString:
                length = ReadLength();
                element = typeof(string);
                declared = NrbfBinaryType.String;
                break;
            default:
                byte layout = ReadByte();
                // Single-dimension arrays, plain or of arrays; ranks and lower bounds have no use here.
                if (layout > 1) throw Fault($"unsupported array layout {layout}");
                if (ReadInt32() != 1) throw Fault("arrays of more than one dimension are not supported");
                length = ReadLength();
                byte b = ReadByte();
                if (b > (byte)NrbfBinaryType.PrimitiveArray) throw Fault($"unknown element type {b}");
                var binary = declared = (NrbfBinaryType)b;
                ReadTypeInfo(binary, out primitive, out var className, out bool elementIsArray);
                // An array of arrays must say that its elements are arrays.
                if (layout == 1 && binary is not (NrbfBinaryType.ObjectArray or NrbfBinaryType.StringArray or NrbfBinaryType.PrimitiveArray) &&
                    !elementIsArray)
                    throw Fault($"array of arrays with elements of type {binary}");
                element = binary switch
                {
                    NrbfBinaryType.Primitive => NrbfTypes.TypeOf(primitive),
                    NrbfBinaryType.String => typeof(string),
                    NrbfBinaryType.Object => typeof(object),
                    NrbfBinaryType.ObjectArray => typeof(object[]),
                    NrbfBinaryType.StringArray => typeof(string[]),
                    NrbfBinaryType.PrimitiveArray => NrbfTypes.TypeOf(primitive).MakeArrayType(),
                    _ => className,
                };
                if (binary != NrbfBinaryType.Primitive) primitive = NrbfPrimitive.None;
                if (element == null) refused = "array of a type that is not admitted";
                break;
        }
        int depth = DepthOf(id, parentDepth);
        NrbfShape shape = null;
        if (refused == null) shape = ShapeOrNull(element.MakeArrayType(), out refused);
        if (refused == null && length > MaxArrayLength) refused = "arrays too long";
        if (refused == null && (_elements += length) > MaxElements) throw Fault("arrays too long");

        if (primitive != NrbfPrimitive.None)
        {
            if (length > (_data.Length - _pos) / NrbfTypes.MinSize(primitive)) throw Fault("stream ends early");
            var values = refused == null ? ReadPrimitiveArray(primitive, length) : null;
            if (values == null) SkipPrimitives(primitive, length);
            var primitiveSlot = refused == null ? new Slot(values, values.GetType()) : new Slot(null, null, refused);
            Register(id, primitiveSlot);
            return primitiveSlot;
        }

        var array = refused == null ? shape.NewArray(length) : null;
        if (array == null) refused ??= $"an array of {element.Name} cannot hold records";
        var slot = array == null ? new Slot(null, null, refused) : new Slot(array, array.GetType());
        Register(id, slot);
        if (array != null && depth > MaxDepth) Mark(array, "objects nested too deeply");
        for (int i = 0; i < length;)
        {
            byte k = ReadByte();
            switch ((NrbfRecord)k)
            {
                case NrbfRecord.ObjectNull:
                    i++;
                    break;
                case NrbfRecord.ObjectNullMultiple256:
                    i += ReadNulls(ReadByte(), length - i);
                    break;
                case NrbfRecord.ObjectNullMultiple:
                    i += ReadNulls(ReadInt32(), length - i);
                    break;
                default:
                    ReadValue(k, declared, array == null ? default : new Dest(array, null, i, element, array), depth);
                    i++;
                    break;
            }
        }
        return slot;
    }

    private int ReadNulls(int count, int room)
    {
        if (count < 1 || count > room) throw Fault("run of nulls past the end of its array");
        return count;
    }

    private int ReadLength()
    {
        int n = ReadInt32();
        if (n < 0) throw Fault("negative length");
        return n;
    }

    // ---- values ----

    /// <summary>Reads one value written as a record (kind is its first byte) and puts it where it goes.</summary>
    private void ReadValue(byte kind, NrbfBinaryType declared, in Dest d, int depth)
    {
        while (true)
        {
            if (!Fits((NrbfRecord)kind, declared)) throw Fault($"record {kind} where {declared} was declared");
            switch ((NrbfRecord)kind)
            {
                case NrbfRecord.ObjectNull:
                    if (d.Owner != null) AssignNull(d);
                    return;
                case NrbfRecord.MemberReference:
                {
                    int id = ReadInt32();
                    if (d.Owner == null) return;
                    ref var known = ref At(id);
                    if (known.Present) Assign(d, known);
                    else
                    {
                        if (_fixupCount == _fixups.Length)
                        {
                            var bigger = new Fixup[_fixups.Length * 2];
                            Array.Copy(_fixups, bigger, _fixupCount);
                            _fixups = bigger;
                        }
                        _fixups[_fixupCount++] = new Fixup(d, id);
                        if (known.Wanted == 0 || known.Wanted > depth + 1) known.Wanted = depth + 1;
                    }
                    return;
                }
                case NrbfRecord.ObjectString:
                {
                    var slot = ReadString();
                    if (d.Owner != null) Assign(d, slot);
                    return;
                }
                case NrbfRecord.MemberPrimitiveTyped:
                {
                    var p = ReadPrimitiveCode();
                    var value = ReadPrimitiveBoxed(p);
                    if (d.Owner != null) Assign(d, new Slot(value, value.GetType()));
                    return;
                }
                case NrbfRecord.Library:
                    // A library is declared just before the first record that names it, wherever that is.
                    ReadLibrary();
                    kind = ReadByte();
                    continue;
                case NrbfRecord.ClassWithId or NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes:
                case NrbfRecord.BinaryArray or NrbfRecord.ArraySinglePrimitive or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString:
                {
                    if (++_inPlace > MaxDepth) throw Fault("records nested too deeply");
                    var slot = kind is (byte)NrbfRecord.ClassWithId or (byte)NrbfRecord.SystemClassWithMembersAndTypes or
                        (byte)NrbfRecord.ClassWithMembersAndTypes
                        ? ReadClass(kind, depth)
                        : ReadArray(kind, depth);
                    _inPlace--;
                    if (d.Owner != null) Assign(d, slot);
                    return;
                }
                default:
                    throw Fault($"unexpected record {kind} where a value was expected");
            }
        }
    }

    /// <summary>Whether a record may stand where a member or element of the declared kind is written.</summary>
    private static bool Fits(NrbfRecord kind, NrbfBinaryType declared) => kind switch
    {
        NrbfRecord.ObjectNull or NrbfRecord.MemberReference or NrbfRecord.Library => true,
        _ when declared == NrbfBinaryType.Object => true,
        NrbfRecord.ObjectString => declared == NrbfBinaryType.String,
        NrbfRecord.ClassWithId or NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes =>
            declared is NrbfBinaryType.Class or NrbfBinaryType.SystemClass,
        NrbfRecord.BinaryArray => declared is not (NrbfBinaryType.String or NrbfBinaryType.Primitive),
        NrbfRecord.ArraySingleObject => declared is NrbfBinaryType.ObjectArray or NrbfBinaryType.Class or NrbfBinaryType.SystemClass,
        NrbfRecord.ArraySingleString => declared is NrbfBinaryType.StringArray or NrbfBinaryType.Class or NrbfBinaryType.SystemClass,
        NrbfRecord.ArraySinglePrimitive => declared is NrbfBinaryType.PrimitiveArray or NrbfBinaryType.Class or NrbfBinaryType.SystemClass,
        _ => false,
    };

    private void AssignNull(in Dest d)
    {
        // Fields and elements start out null; only a value type cannot take one.
        if (d.Expected.IsValueType) Mark(d.Marks, $"missing value for {d.Expected.Name}");
    }

    private void Assign(in Dest d, in Slot slot)
    {
        if (slot.Refused != null)
        {
            Mark(d.Marks, slot.Refused);
            return;
        }
        var type = slot.Type;
        if (type != d.Expected)
        {
            if (!d.Expected.IsAssignableFrom(type) || typeof(INrbfPiece).IsAssignableFrom(type.IsArray ? type.GetElementType() : type))
            {
                Mark(d.Marks, $"{type.Name} where {d.Expected.Name} was expected");
                return;
            }
        }
        var value = slot.Value;
        if (value is string s && s.Length > MaxStringLength)
        {
            Mark(d.Marks, $"string of {s.Length} characters");
            return;
        }
        if (d.Field != null) d.Field.SetObject(d.Owner, value);
        else if (d.Owner is object[] objects) objects[d.Index] = value;
        else ((Array)d.Owner).SetValue(value, d.Index);
    }

    /// <summary>A primitive member: written in place, set straight into a field of its type.</summary>
    private void ReadPrimitiveMember(NrbfPrimitive p, NrbfField field, object target, object marks)
    {
        switch (p)
        {
            case NrbfPrimitive.Int32:
            {
                int v = ReadInt32();
                if (field is NrbfField<int> f) f.Ref(target) = v;
                else if (field != null) SetBoxed(field, target, marks, v);
                return;
            }
            case NrbfPrimitive.Int64:
            {
                long v = ReadInt64();
                if (field is NrbfField<long> f) f.Ref(target) = v;
                else if (field != null) SetBoxed(field, target, marks, v);
                return;
            }
            case NrbfPrimitive.Single:
            {
                float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                if (field is NrbfField<float> f) f.Ref(target) = v;
                else if (field != null) SetBoxed(field, target, marks, v);
                return;
            }
            case NrbfPrimitive.Boolean:
            {
                bool v = ReadByte() != 0;
                if (field is NrbfField<bool> f) f.Ref(target) = v;
                else if (field != null) SetBoxed(field, target, marks, v);
                return;
            }
            default:
            {
                var v = ReadPrimitiveBoxed(p);
                if (field != null) SetBoxed(field, target, marks, v);
                return;
            }
        }
    }

    private void SetBoxed(NrbfField field, object target, object marks, object value)
    {
        if (field.Type == value.GetType() || field.Type == typeof(object)) field.SetObject(target, value);
        else Mark(marks, $"{value.GetType().Name} where {field.Type.Name} was expected");
    }

    public object ReadPrimitiveBoxed(NrbfPrimitive p) => p switch
    {
        NrbfPrimitive.Boolean => ReadByte() != 0,
        NrbfPrimitive.Byte => ReadByte(),
        NrbfPrimitive.SByte => (sbyte)ReadByte(),
        NrbfPrimitive.Char => ReadChar(),
        NrbfPrimitive.Int16 => BinaryPrimitives.ReadInt16LittleEndian(Take(2)),
        NrbfPrimitive.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(Take(2)),
        NrbfPrimitive.Int32 => ReadInt32(),
        NrbfPrimitive.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(Take(4)),
        NrbfPrimitive.Int64 => ReadInt64(),
        NrbfPrimitive.UInt64 => BinaryPrimitives.ReadUInt64LittleEndian(Take(8)),
        NrbfPrimitive.Single => BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
        NrbfPrimitive.Double => BinaryPrimitives.ReadDoubleLittleEndian(Take(8)),
        NrbfPrimitive.Decimal => decimal.Parse(ReadText(), System.Globalization.NumberStyles.Number,
            System.Globalization.CultureInfo.InvariantCulture),
        NrbfPrimitive.TimeSpan => new TimeSpan(ReadInt64()),
        NrbfPrimitive.DateTime => ReadDateTime(),
        _ => throw Fault($"unknown primitive type {p}"),
    };

    private DateTime ReadDateTime()
    {
        long raw = ReadInt64();
        long ticks = raw & 0x3FFF_FFFF_FFFF_FFFF;
        if (ticks > DateTime.MaxValue.Ticks) throw Fault("date out of range");
        return new DateTime(ticks, (DateTimeKind)Math.Min(2, (int)((ulong)raw >> 62)));
    }

    private char ReadChar()
    {
        byte first = ReadByte();
        if (first < 0x80) return (char)first;
        int extra = first >= 0xE0 ? (first >= 0xF0 ? 3 : 2) : 1;
        _pos--;
        var bytes = Take(1 + extra);
        Span<char> one = stackalloc char[2];
        int n = Utf8.GetChars(bytes, one);
        if (n != 1) throw Fault("bad character");
        return one[0];
    }

    private Array ReadPrimitiveArray(NrbfPrimitive p, int length) => p switch
    {
        NrbfPrimitive.Int32 => ReadBlittable<int>(length),
        NrbfPrimitive.Int64 => ReadBlittable<long>(length),
        NrbfPrimitive.Single => ReadBlittable<float>(length),
        NrbfPrimitive.Double => ReadBlittable<double>(length),
        NrbfPrimitive.Byte => ReadBlittable<byte>(length),
        NrbfPrimitive.SByte => ReadBlittable<sbyte>(length),
        NrbfPrimitive.Int16 => ReadBlittable<short>(length),
        NrbfPrimitive.UInt16 => ReadBlittable<ushort>(length),
        NrbfPrimitive.UInt32 => ReadBlittable<uint>(length),
        NrbfPrimitive.UInt64 => ReadBlittable<ulong>(length),
        _ => ReadEach(p, length),
    };

    /// <summary>Primitives of a fixed size, copied as they are written (little-endian, as this machine holds them).</summary>
    private T[] ReadBlittable<T>(int length) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("big-endian machine");
        var values = new T[length];
        Take(length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>()).CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }

    private Array ReadEach(NrbfPrimitive p, int length)
    {
        var values = Array.CreateInstance(NrbfTypes.TypeOf(p), length);
        for (int i = 0; i < length; i++) values.SetValue(ReadPrimitiveBoxed(p), i);
        return values;
    }

    private void SkipPrimitives(NrbfPrimitive p, int length)
    {
        for (int i = 0; i < length; i++) ReadPrimitiveBoxed(p);
    }

    // ---- marks ----

    /// <summary>Marks an object as unfit: the stream is refused if it turns out reachable from the root.</summary>
    public void Mark(object obj, string why)
    {
        _marked ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
        _marked.Add(obj);
        _firstMark ??= why;
    }

    public bool IsMarked(object obj) => _marked != null && _marked.Contains(obj);

    /// <summary>Registers a list or map to be filled once every reference is set.</summary>
    public void FinishLater(INrbfFinish f) => _finish.Add(f);

    private void RefuseIfMarkedReachable(object root)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var work = new Stack<object>();
        work.Push(root);
        while (work.TryPop(out var o))
        {
            if (o == null || o is string || o.GetType().IsValueType || !seen.Add(o)) continue;
            if (_marked.Contains(o)) throw Fault(_firstMark);
            switch (o)
            {
                case System.Collections.IDictionary map:
                    foreach (System.Collections.DictionaryEntry e in map)
                    {
                        work.Push(e.Key);
                        work.Push(e.Value);
                    }
                    break;
                case System.Collections.IEnumerable items:
                    foreach (var item in items) work.Push(item);
                    break;
                default:
                    foreach (var f in NrbfShape.Of(o.GetType()).ReadFields)
                        if (!f.Type.IsValueType) work.Push(f.GetObject(o));
                    break;
            }
        }
    }

    // ---- bytes ----

    public byte ReadByte()
    {
        if (_pos >= _data.Length) throw Fault("stream ends early");
        return _data[_pos++];
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> Take(int n)
    {
        if ((uint)n > (uint)(_data.Length - _pos)) throw Fault("stream ends early");
        var span = new ReadOnlySpan<byte>(_data, _pos, n);
        _pos += n;
        return span;
    }

    /// <summary>Length-prefixed UTF-8 text (the length in bytes, seven bits at a time).</summary>
    public string ReadText()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x0F) throw Fault("bad text length");
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0) throw Fault("bad text length");
        return Utf8.GetString(Take(length));
    }

    /// <summary>The admitted type a written class name stands for, or null; a name that is not a type name is damage.</summary>
    private Type NameOf(string text, out bool isArray)
    {
        var type = _allowlist.ResolveText(text, out isArray, out bool wellFormed);
        return wellFormed ? type : throw Fault($"malformed type name {text}");
    }

    public void CheckString(string s)
    {
        if (s != null && s.Length > MaxStringLength) throw Fault($"string of {s.Length} characters");
    }

    // Text that is not UTF-8 is damage, not something to patch over with replacement characters.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static SerializationException Fault(string what) => new("unreadable stream: " + what);
}

/// <summary>A list or map whose contents are put in once the whole stream is read.</summary>
internal interface INrbfFinish
{
    void Finish(NrbfReader r);
}

/// <summary>A piece of a system object (a map entry, a comparer) that only its map may hold.</summary>
internal interface INrbfPiece;
