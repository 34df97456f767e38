using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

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

    private static readonly Dictionary<Type, NrbfPrimitive> Primitives = new()
    {
        [typeof(bool)] = NrbfPrimitive.Boolean,
        [typeof(byte)] = NrbfPrimitive.Byte,
        [typeof(char)] = NrbfPrimitive.Char,
        [typeof(decimal)] = NrbfPrimitive.Decimal,
        [typeof(double)] = NrbfPrimitive.Double,
        [typeof(short)] = NrbfPrimitive.Int16,
        [typeof(int)] = NrbfPrimitive.Int32,
        [typeof(long)] = NrbfPrimitive.Int64,
        [typeof(sbyte)] = NrbfPrimitive.SByte,
        [typeof(float)] = NrbfPrimitive.Single,
        [typeof(TimeSpan)] = NrbfPrimitive.TimeSpan,
        [typeof(DateTime)] = NrbfPrimitive.DateTime,
        [typeof(ushort)] = NrbfPrimitive.UInt16,
        [typeof(uint)] = NrbfPrimitive.UInt32,
        [typeof(ulong)] = NrbfPrimitive.UInt64,
    };

    public static IEnumerable<Type> PrimitiveTypes => Primitives.Keys;

    public static NrbfPrimitive PrimitiveOf(Type t) => Primitives.GetValueOrDefault(t);

    private static readonly Type[] ByCode = Primitives.OrderBy(p => p.Value).Aggregate(new Type[17], (a, p) =>
    {
        a[(int)p.Value] = p.Key;
        return a;
    });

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

    private static readonly ConcurrentDictionary<Type, string> Names = new();

    /// <summary>The class name written for a type: its full name, with generic arguments qualified by library.</summary>
    public static string NameOf(Type t) => Names.GetOrAdd(t, static t =>
    {
        if (t.IsSZArray) return NameOf(t.GetElementType()) + "[]";
        if (!t.IsConstructedGenericType) return t.FullName;
        var arguments = t.GetGenericArguments()
            .Select(a => "[" + NameOf(a) + ", " + LibraryName(LibraryOf(a)) + "]");
        return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "]";
    });

    /// <summary>
    /// The fields a record class stores: every instance field, public or private, in declaration order, except
    /// those marked not to be stored.
    /// </summary>
    public static FieldInfo[] StoredFields(Type t)
    {
        for (var b = t.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(f => !f.Attributes.HasFlag(FieldAttributes.NotSerialized)))
                throw new System.Runtime.Serialization.SerializationException(
                    $"{t.FullName}: fields inherited from {b.FullName} are not supported");
        return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.Attributes.HasFlag(FieldAttributes.NotSerialized))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
    }
}

/// <summary>Type names as the stream writes them, parsed by the runtime's own type-name parser.</summary>
internal static class NrbfTypeNames
{
    /// <summary>Parts of one written type name (the type, its generic arguments, array marks).</summary>
    public const int MaxParts = 16;

    private static readonly TypeNameParseOptions Options = new() { MaxNodes = MaxParts };
    // The names a process meets are those of its own classes, over and over; a damaged file adds a few.
    private static readonly ConcurrentDictionary<string, TypeName> Parsed = new(StringComparer.Ordinal);

    /// <summary>The parsed name, or null when the text is not a type name.</summary>
    public static TypeName Parse(string text)
    {
        if (Parsed.TryGetValue(text, out var name)) return name;
        if (!TypeName.TryParse(text.AsSpan(), out name, Options)) return null;
        if (Parsed.Count < 4096) Parsed.TryAdd(text, name);
        return name;
    }

    private static readonly ConcurrentDictionary<string, bool> Libraries = new(StringComparer.Ordinal);

    /// <summary>Whether a library record's text is an assembly name.</summary>
    public static bool IsLibraryName(string text)
    {
        if (Libraries.ContainsKey(text)) return true;
        if (!AssemblyNameInfo.TryParse(text.AsSpan(), out _)) return false;
        if (Libraries.Count < 256) Libraries.TryAdd(text, true);
        return true;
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
    private readonly ConcurrentDictionary<string, Type> _resolved = new(StringComparer.Ordinal);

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
        }
    }

    /// <summary>
    /// The admitted type that a written name stands for, or null when the name is refused. A map entry stands
    /// for the reader's own entry record and a default comparer for the comparer of its key type.
    /// </summary>
    public Type Resolve(TypeName name)
    {
        if (name == null) return null;
        if (_resolved.TryGetValue(name.FullName, out var t)) return t;
        t = Find(name);
        if (_resolved.Count < 4096) _resolved.TryAdd(name.FullName, t);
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
