using System.Reflection;
using System.Reflection.Metadata;

namespace Juyi.Data;

// Vocabulary of the binary object stream shared by our writer and our reader: record and type codes,
// the names a type is written under, and the allowlist that turns a written name back into a type.

internal enum NrbfRecord : byte
{
    Header = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    ObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    Library = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

internal enum NrbfBinaryType : byte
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

internal enum NrbfPrimitive : byte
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

/// <summary>How a member or an array element of one declared type is described in the stream.</summary>
internal readonly struct NrbfMemberType
{
    public readonly NrbfBinaryType Binary;
    public readonly NrbfPrimitive Primitive;
    /// <summary>Class name for Class and SystemClass members.</summary>
    public readonly string ClassName;
    /// <summary>Library of a Class member; null for everything the core library holds.</summary>
    public readonly Assembly Library;

    private NrbfMemberType(NrbfBinaryType binary, NrbfPrimitive primitive = NrbfPrimitive.None, string className = null,
        Assembly library = null)
    {
        Binary = binary;
        Primitive = primitive;
        ClassName = className;
        Library = library;
    }

    public static NrbfMemberType SystemClass(string name) => new(NrbfBinaryType.SystemClass, className: name);

    public static NrbfMemberType For(Type declared)
    {
        var primitive = NrbfTypes.PrimitiveOf(declared);
        if (primitive != NrbfPrimitive.None) return new(NrbfBinaryType.Primitive, primitive);
        if (declared == typeof(string)) return new(NrbfBinaryType.String);
        if (declared == typeof(object)) return new(NrbfBinaryType.Object);
        if (declared.IsSZArray)
        {
            var element = declared.GetElementType();
            var elementPrimitive = NrbfTypes.PrimitiveOf(element);
            if (elementPrimitive != NrbfPrimitive.None) return new(NrbfBinaryType.PrimitiveArray, elementPrimitive);
            if (element == typeof(string)) return new(NrbfBinaryType.StringArray);
            if (element == typeof(object)) return new(NrbfBinaryType.ObjectArray);
        }
        var library = NrbfTypes.LibraryOf(declared);
        return library == null
            ? new(NrbfBinaryType.SystemClass, className: NrbfTypes.NameOf(declared))
            : new(NrbfBinaryType.Class, className: NrbfTypes.NameOf(declared), library: library);
    }
}

internal static class NrbfTypes
{
    /// <summary>The core library is written under its historical name, as every reader of the format expects.</summary>
    public const string CoreLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Indexed by primitive code. Plain arrays and switches: this runs on the first read of a save, when every
    // generic collection over a value type would first have to be compiled.
    private static readonly Type[] ByCode =
    [
        null, typeof(bool), typeof(byte), typeof(char), null, typeof(decimal), typeof(double), typeof(short), typeof(int),
        typeof(long), typeof(sbyte), typeof(float), typeof(TimeSpan), typeof(DateTime), typeof(ushort), typeof(uint), typeof(ulong),
    ];

    public static readonly Type[] PrimitiveTypes =
    [
        typeof(bool), typeof(byte), typeof(char), typeof(decimal), typeof(double), typeof(short), typeof(int), typeof(long),
        typeof(sbyte), typeof(float), typeof(TimeSpan), typeof(DateTime), typeof(ushort), typeof(uint), typeof(ulong),
    ];

    public static NrbfPrimitive PrimitiveOf(Type t) => t.IsEnum ? NrbfPrimitive.None : Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => NrbfPrimitive.Boolean,
        TypeCode.Byte => NrbfPrimitive.Byte,
        TypeCode.Char => NrbfPrimitive.Char,
        TypeCode.Decimal => NrbfPrimitive.Decimal,
        TypeCode.Double => NrbfPrimitive.Double,
        TypeCode.Int16 => NrbfPrimitive.Int16,
        TypeCode.Int32 => NrbfPrimitive.Int32,
        TypeCode.Int64 => NrbfPrimitive.Int64,
        TypeCode.SByte => NrbfPrimitive.SByte,
        TypeCode.Single => NrbfPrimitive.Single,
        TypeCode.DateTime => NrbfPrimitive.DateTime,
        TypeCode.UInt16 => NrbfPrimitive.UInt16,
        TypeCode.UInt32 => NrbfPrimitive.UInt32,
        TypeCode.UInt64 => NrbfPrimitive.UInt64,
        _ => t == typeof(TimeSpan) ? NrbfPrimitive.TimeSpan : NrbfPrimitive.None,
    };

    /// <summary>The type of a primitive code the reader has checked.</summary>
    public static Type TypeOf(NrbfPrimitive p) => ByCode[(int)p];

    /// <summary>The fewest bytes one written value of a primitive takes.</summary>
    public static int MinSize(NrbfPrimitive p) => p switch
    {
        NrbfPrimitive.Int16 or NrbfPrimitive.UInt16 => 2,
        NrbfPrimitive.Int32 or NrbfPrimitive.UInt32 or NrbfPrimitive.Single => 4,
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double or NrbfPrimitive.TimeSpan or NrbfPrimitive.DateTime => 8,
        _ => 1,
    };

    /// <summary>The library a type is written with, or null when the core library holds it (a system class).</summary>
    public static Assembly LibraryOf(Type t)
    {
        while (t.HasElementType) t = t.GetElementType();
        if (t.IsGenericType) t = t.GetGenericTypeDefinition();
        return t.Assembly == typeof(object).Assembly ? null : t.Assembly;
    }

    public static string LibraryName(Assembly library) => library == null ? CoreLibraryName : library.FullName;

    /// <summary>The class name the reference writer gives the default comparer of a key type.</summary>
    public static string DefaultComparerName(Type key) => "System.Collections.Generic." +
        (typeof(IEquatable<>).MakeGenericType(key).IsAssignableFrom(key) ? "GenericEqualityComparer`1"
            : key.IsEnum ? "EnumEqualityComparer`1" : "ObjectEqualityComparer`1") +
        "[[" + NameOf(key) + ", " + LibraryName(LibraryOf(key)) + "]]";

    private static readonly NrbfCache<Type, string> Names = new();

    /// <summary>
    /// The class name written for a type: its full name, with generic arguments qualified by library. The game's
    /// own classes are written bare (玩家, 小兵, ...): saves have always named them so, whatever namespace holds
    /// them in code, and every earlier build and every other reader of our saves looks them up by that name.
    /// </summary>
    public static string NameOf(Type t) => Names.GetOrAdd(t, static t =>
    {
        if (t.IsSZArray) return NameOf(t.GetElementType()) + "[]";
        if (IsGameClass(t)) return t.Name;
        if (!t.IsConstructedGenericType) return t.FullName;
        var name = new System.Text.StringBuilder(t.GetGenericTypeDefinition().FullName).Append('[');
        var arguments = t.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
            name.Append(i == 0 ? "[" : ",[").Append(NameOf(arguments[i])).Append(", ").Append(LibraryName(LibraryOf(arguments[i]))).Append(']');
        return name.Append(']').ToString();
    });

    /// <summary>A top-level class of the game itself, whose stored name carries no namespace.</summary>
    public static bool IsGameClass(Type t) =>
        t.Assembly == typeof(NrbfTypes).Assembly && !t.IsGenericType && !t.IsNested && !t.IsArray && t.Namespace != null;

    /// <summary>
    /// The fields a record class stores: every instance field, public or private, in declaration order, except
    /// those marked not to be stored.
    /// </summary>
    public static FieldInfo[] StoredFields(Type t)
    {
        for (var b = t.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (Stored(b).Count > 0)
                throw new System.Runtime.Serialization.SerializationException(
                    $"{t.FullName}: fields inherited from {b.FullName} are not supported");
        var fields = Stored(t).ToArray();
        Array.Sort(fields, static (x, y) => x.MetadataToken.CompareTo(y.MetadataToken));
        return fields;
    }

    private static List<FieldInfo> Stored(Type t)
    {
        var result = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (!f.IsDefined(typeof(NonSerializedAttribute), false)) result.Add(f);
        return result;
    }
}

/// <summary>Type names as the stream writes them, parsed by the runtime's own type-name parser.</summary>
internal static class NrbfTypeNames
{
    /// <summary>Parts of one written type name (the type, its generic arguments, array marks).</summary>
    public const int MaxParts = 16;

    private static readonly TypeNameParseOptions Options = new() { MaxNodes = MaxParts };
    // The names a process meets are those of its own classes, over and over; a damaged file adds a few.
    private static readonly NrbfCache<string, TypeName> Parsed = new(StringComparer.Ordinal, limit: 4096);

    /// <summary>The parsed name, or null when the text is not a type name.</summary>
    public static TypeName Parse(string text)
    {
        if (Parsed.TryGet(text, out var name)) return name;
        if (!TypeName.TryParse(text.AsSpan(), out name, Options)) return null;
        Parsed.Set(text, name);
        return name;
    }

    private static readonly NrbfCache<string, string> Libraries = new(StringComparer.Ordinal, limit: 256);

    /// <summary>Whether a library record's text is an assembly name.</summary>
    public static bool IsLibraryName(string text)
    {
        if (Libraries.TryGet(text, out _)) return true;
        if (!AssemblyNameInfo.TryParse(text.AsSpan(), out _)) return false;
        Libraries.Set(text, text);
        return true;
    }

    /// <summary>Names the stream may hold that are known to be well formed, so that they need no parsing.</summary>
    public static void KnowLibrary(string text) => Libraries.Set(text, text);
}

/// <summary>A small thread-safe map for what this code looks up once and keeps.</summary>
internal sealed class NrbfCache<TKey, TValue>(IEqualityComparer<TKey> comparer = null, int limit = int.MaxValue)
    where TKey : class
{
    private readonly Dictionary<TKey, TValue> _map = new(comparer);

    public bool TryGet(TKey key, out TValue value)
    {
        lock (_map) return _map.TryGetValue(key, out value);
    }

    /// <summary>Keeps the value, unless the map is full (then it is simply not kept).</summary>
    public void Set(TKey key, TValue value)
    {
        lock (_map)
            if (_map.Count < limit) _map[key] = value;
    }

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> make)
    {
        if (TryGet(key, out var value)) return value;
        value = make(key);
        lock (_map) return _map.TryAdd(key, value) ? value : _map[key];
    }
}

/// <summary>
/// The classes a stream may name, found by class name whatever library the stream records. Besides the record
/// classes given, it admits strings and primitives, single-dimension arrays, lists and maps of admitted types and
/// the maps' default comparers. Any other name is refused, so reading never creates an object of another type.
/// </summary>
internal sealed class NrbfAllowlist
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly NrbfCache<string, Type> _resolved = new(StringComparer.Ordinal, limit: 4096);
    private readonly Type[] _records;
    private Dictionary<string, Type> _ownNames;

    /// <summary>
    /// Default equality comparers as the runtimes that write this format name them. Each stands for the default
    /// comparer of a map's key type: the generic ones for their argument, the others for the one key type they
    /// serve. Ordinal string comparison is what the default comparer of strings does.
    /// </summary>
    private static readonly Dictionary<string, Type> DefaultComparers = new(StringComparer.Ordinal)
    {
        ["System.Collections.Generic.GenericEqualityComparer`1"] = null,
        ["System.Collections.Generic.ObjectEqualityComparer`1"] = null,
        ["System.Collections.Generic.EnumEqualityComparer`1"] = null,
        ["System.Collections.Generic.SByteEnumEqualityComparer`1"] = null,
        ["System.Collections.Generic.ShortEnumEqualityComparer`1"] = null,
        ["System.Collections.Generic.LongEnumEqualityComparer`1"] = null,
        ["System.Collections.Generic.EqualityComparer`1+DefaultComparer"] = null,
        ["System.Collections.Generic.InternalStringComparer"] = typeof(string),
        ["System.Collections.Generic.StringEqualityComparer"] = typeof(string),
        ["System.Collections.Generic.RandomizedStringEqualityComparer"] = typeof(string),
        ["System.Collections.Generic.NonRandomizedStringEqualityComparer"] = typeof(string),
        ["System.Collections.Generic.NonRandomizedStringEqualityComparer+OrdinalComparer"] = typeof(string),
        ["System.Collections.Generic.OrdinalComparer"] = typeof(string),
        ["System.OrdinalComparer"] = typeof(string),
        ["System.Collections.Generic.IntEqualityComparer"] = typeof(int),
        ["System.Collections.Generic.Int32EqualityComparer"] = typeof(int),
        ["System.Collections.Generic.ByteEqualityComparer"] = typeof(byte),
    };

    public NrbfAllowlist(params Type[] recordClasses)
    {
        _byName[typeof(string).FullName] = typeof(string);
        foreach (var t in NrbfTypes.PrimitiveTypes) _byName[t.FullName] = t;
        foreach (var t in recordClasses)
        {
            if (!t.IsClass || t.IsAbstract || t.IsGenericType || NrbfTypes.LibraryOf(t) == null)
                throw new ArgumentException($"{t.FullName} cannot be a record class");
            _byName.Add(t.FullName, t);
            // What we write is the bare name; saves written while the namespaces were in the stored names carry them.
            if (NrbfTypes.IsGameClass(t)) _byName.TryAdd(t.Name, t);
        }
        _records = recordClasses;
    }

    /// <summary>Whether t is one of the record classes this list admits.</summary>
    public bool Admits(Type t) => System.Array.IndexOf(_records, t) >= 0;

    /// <summary>
    /// The type a written class name stands for (null when refused), and whether it names an array. A name our
    /// own writer writes for an admitted type is known at once; any other is parsed as the runtime parses type
    /// names, and a name that does not parse is damage.
    /// </summary>
    public Type ResolveText(string text, out bool isArray, out bool wellFormed)
    {
        var own = OwnNames();
        if (own.TryGetValue(text, out var known))
        {
            isArray = known.IsArray;
            wellFormed = true;
            return known;
        }
        var name = NrbfTypeNames.Parse(text);
        // A class name as a record writes it: its library comes from the record, never from the name.
        wellFormed = name is { AssemblyName: null };
        isArray = wellFormed && name.IsArray;
        return wellFormed ? Resolve(name) : null;
    }

    /// <summary>Every name our writer gives an admitted type (and the libraries it names), with what it stands for.</summary>
    private Dictionary<string, Type> OwnNames()
    {
        if (Volatile.Read(ref _ownNames) is { } known) return known;
        var names = new Dictionary<string, Type>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        var work = new Stack<Type>(_records);
        NrbfTypeNames.KnowLibrary(NrbfTypes.CoreLibraryName);
        while (work.TryPop(out var t))
        {
            if (!seen.Add(t)) continue;
            var library = NrbfTypes.LibraryOf(t);
            if (library != null) NrbfTypeNames.KnowLibrary(library.FullName);
            if (t.IsSZArray) work.Push(t.GetElementType());
            else if (t.IsConstructedGenericType)
            {
                var arguments = t.GetGenericArguments();
                foreach (var a in arguments) work.Push(a);
                if (t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                {
                    var pair = typeof(KeyValuePair<,>).MakeGenericType(arguments);
                    names[NrbfTypes.NameOf(pair)] = typeof(NrbfPair<,>).MakeGenericType(arguments);
                    names[NrbfTypes.NameOf(pair) + "[]"] = typeof(NrbfPair<,>).MakeGenericType(arguments).MakeArrayType();
                    names[NrbfTypes.DefaultComparerName(arguments[0])] = typeof(EqualityComparer<>).MakeGenericType(arguments[0]);
                }
            }
            else if (Array.IndexOf(_records, t) >= 0)
                foreach (var f in NrbfTypes.StoredFields(t)) work.Push(f.FieldType);
            if (t == typeof(object) || t.IsConstructedGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)) continue;
            names[NrbfTypes.NameOf(t)] = t;
            if (!t.IsSZArray) names[NrbfTypes.NameOf(t) + "[]"] = t.MakeArrayType();
        }
        Volatile.Write(ref _ownNames, names);
        return names;
    }

    /// <summary>
    /// The admitted type that a written name stands for, or null when the name is refused. A map entry stands
    /// for the reader's own entry record and a default comparer for the comparer of its key type.
    /// </summary>
    public Type Resolve(TypeName name)
    {
        if (name == null) return null;
        if (_resolved.TryGet(name.FullName, out var t)) return t;
        t = Find(name);
        _resolved.Set(name.FullName, t);
        return t;
    }

    private Type Find(TypeName name)
    {
        if (name.IsSZArray) return Resolve(name.GetElementType())?.MakeArrayType();
        if (name.IsArray || name.IsPointer || name.IsByRef) return null;
        if (!name.IsConstructedGenericType)
        {
            if (DefaultComparers.TryGetValue(name.FullName, out var key))
                return key == null ? null : typeof(EqualityComparer<>).MakeGenericType(key);
            return _byName.GetValueOrDefault(name.FullName);
        }
        var written = name.GetGenericArguments();
        var arguments = new Type[written.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            arguments[i] = Resolve(written[i]);
            if (arguments[i] == null || typeof(INrbfPiece).IsAssignableFrom(arguments[i])) return null;
        }
        var generic = name.GetGenericTypeDefinition().FullName;
        if (DefaultComparers.TryGetValue(generic, out var keyType))
            return keyType == null && arguments.Length == 1 ? typeof(EqualityComparer<>).MakeGenericType(arguments) : null;
        var definition = generic switch
        {
            "System.Collections.Generic.List`1" => typeof(List<>),
            "System.Collections.Generic.Dictionary`2" => typeof(Dictionary<,>),
            "System.Collections.Generic.KeyValuePair`2" => typeof(NrbfPair<,>),
            _ => null,
        };
        if (definition == null || definition.GetGenericArguments().Length != arguments.Length) return null;
        return definition.MakeGenericType(arguments);
    }
}
