using System.Reflection;

namespace Juyi.Data;

/// <summary>
/// Deep copies of records by the typed code the build writes for them (see the generator under src/generators):
/// no stream in between. One copy keeps a map of the objects it has copied, so an object met twice inside the
/// source is one object in the copy, and cycles end. The map is kept for the next copy on the same thread.
/// </summary>
internal sealed class RecordCopy
{
    /// <summary>Copies one record of the type it was made for.</summary>
    public delegate object Copier(object source, RecordCopy map);

    private static readonly NrbfCache<Assembly, Func<Type, Copier>> Sources = new();
    private static readonly NrbfCache<Type, Copier> Copiers = new();
    [ThreadStatic] private static RecordCopy _spare;

    private readonly Dictionary<object, object> _done = new(ReferenceEqualityComparer.Instance);

    public static void Register(Assembly assembly, Func<Type, Copier> copiers) => Sources.Set(assembly, copiers);

    /// <summary>The copier written for exactly this type, or null when its records are not copied by code.</summary>
    public static Copier For(Type t) =>
        Copiers.GetOrAdd(t, static t => Sources.TryGet(t.Assembly, out var source) ? source(t) : null);

    /// <summary>A copy of source made by the copier of its own type; false when its type has none.</summary>
    public static bool TryCopy<T>(T source, out T copy) where T : class
    {
        var copier = For(source.GetType());
        if (copier == null)
        {
            copy = null;
            return false;
        }
        // A copy started while another runs on this thread (none does today) simply gets a map of its own.
        var map = _spare ?? new RecordCopy();
        _spare = null;
        try
        {
            copy = (T)copier(source, map);
        }
        finally
        {
            map._done.Clear();
            _spare = map;
        }
        return true;
    }

    public bool TryGet(object source, out object copy) => _done.TryGetValue(source, out copy);

    public void Add(object source, object copy) => _done.Add(source, copy);

    public static T[] Array<T>(T[] source, RecordCopy m, Func<T, RecordCopy, T> item)
    {
        if (source == null) return null;
        if (m.TryGet(source, out var done)) return (T[])done;
        var copy = new T[source.Length];
        m.Add(source, copy);
        if (item == null) source.AsSpan().CopyTo(copy);
        else for (int i = 0; i < source.Length; i++) copy[i] = item(source[i], m);
        return copy;
    }

    public static List<T> List<T>(List<T> source, RecordCopy m, Func<T, RecordCopy, T> item)
    {
        if (source == null) return null;
        if (m.TryGet(source, out var done)) return (List<T>)done;
        var copy = new List<T>(source.Count);
        m.Add(source, copy);
        if (item == null) copy.AddRange(source);
        else foreach (var x in source) copy.Add(item(x, m));
        return copy;
    }

    /// <summary>A map's copy with the same comparer and its entries in the same order.</summary>
    public static Dictionary<TKey, TValue> Map<TKey, TValue>(Dictionary<TKey, TValue> source, RecordCopy m,
        Func<TKey, RecordCopy, TKey> key, Func<TValue, RecordCopy, TValue> value)
    {
        if (source == null) return null;
        if (m.TryGet(source, out var done)) return (Dictionary<TKey, TValue>)done;
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        m.Add(source, copy);
        foreach (var e in source)
            copy.Add(key == null ? e.Key : key(e.Key, m), value == null ? e.Value : value(e.Value, m));
        return copy;
    }
}
