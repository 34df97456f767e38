using System.Reflection;

namespace Juyi.Data;

/// <summary>A reference to one field of an object, typed by the field, so reads and writes neither box nor reflect.</summary>
internal delegate ref T NrbfFieldRef<T>(object owner);

/// <summary>One stored field of a record class: its name as written, its type, and the way in.</summary>
internal abstract class NrbfField
{
    public readonly string Name;
    public readonly Type Type;
    /// <summary>A member the stream may leave out (a map's comparer, say); record fields are all required.</summary>
    public bool Optional { get; init; }

    protected NrbfField(string name, Type type)
    {
        Name = name;
        Type = type;
    }

    /// <summary>Sets the field from an object of a type the caller has checked (a reference, or a boxed primitive).</summary>
    public abstract void SetObject(object owner, object value);

    public abstract object GetObject(object owner);
}

internal sealed class NrbfField<T>(string name, NrbfFieldRef<T> reference) : NrbfField(name, typeof(T))
{
    public readonly NrbfFieldRef<T> Ref = reference;

    public override void SetObject(object owner, object value) => Ref(owner) = (T)value;

    public override object GetObject(object owner) => Ref(owner);
}

/// <summary>
/// The typed field accessors of record classes, written at build time into each project that has records (see
/// the generator under src/generators) and registered when that project's assembly loads.
/// </summary>
internal static class NrbfFields
{
    private static readonly NrbfCache<Assembly, Func<Type, NrbfField[]>> Sources = new();

    public static void Register(Assembly assembly, Func<Type, NrbfField[]> fields) => Sources.Set(assembly, fields);

    /// <summary>
    /// The stored fields of a record class, in the order the class declares them, each with its accessor; an
    /// error for a class whose accessors were not generated or no longer match its fields.
    /// </summary>
    public static NrbfField[] Of(Type t)
    {
        var stored = NrbfTypes.StoredFields(t);
        var generated = (Sources.TryGet(t.Assembly, out var source) ? source(t) : null) ??
                        throw new System.Runtime.Serialization.SerializationException($"{t.FullName} has no generated field accessors");
        var result = new NrbfField[stored.Length];
        for (int i = 0; i < stored.Length; i++)
        {
            foreach (var g in generated)
                if (g.Name == stored[i].Name && g.Type == stored[i].FieldType) result[i] = g;
            if (result[i] == null)
                throw new System.Runtime.Serialization.SerializationException($"{t.FullName}.{stored[i].Name} has no generated accessor");
        }
        return result;
    }
}
