using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

/// <summary>
/// Deep copy of a serialisable object graph, field by field, with the serialiser's rules: every object is copied
/// once (shared references and cycles survive), [NonSerialized] fields start empty, and a type not marked
/// serialisable is refused.
/// </summary>
internal static class 对象拷贝
{
    public static T 拷贝<T>(T obj) where T : class
    {
        if (obj == null) return null;
        return (T)复制(obj, new Dictionary<object, object>(ReferenceEqualityComparer.Instance), 检查: true);
    }

    /// <param name="检查">False inside a collection that writes its own contents (ISerializable), whose parts the serialiser never sees.</param>
    private static object 复制(object o, Dictionary<object, object> done, bool 检查)
    {
        if (o == null) return null;
        var t = o.GetType();
        if (t.IsPrimitive || t.IsEnum || o is string || o is decimal || o is DateTime) return o;
        if (!t.IsValueType && done.TryGetValue(o, out var seen)) return seen;
        if (检查 && !t.IsSerializable) throw new SerializationException($"Type '{t.FullName}' is not marked as serializable.");

        if (o is Array source)
        {
            var lengths = new int[source.Rank];
            for (int r = 0; r < source.Rank; r++) lengths[r] = source.GetLength(r);
            var target = Array.CreateInstance(t.GetElementType(), lengths);
            done[o] = target;
            var index = new int[source.Rank];
            for (long n = 0; n < source.LongLength; n++)
            {
                long rest = n;
                for (int r = source.Rank - 1; r >= 0; r--) { index[r] = (int)(rest % lengths[r]); rest /= lengths[r]; }
                target.SetValue(复制(source.GetValue(index), done, 检查), index);
            }
            return target;
        }

        var copy = RuntimeHelpers.GetUninitializedObject(t);
        if (!t.IsValueType) done[o] = copy;
        bool 检查字段 = 检查 && o is not ISerializable;
        foreach (var f in 字段(t))
            if (!f.IsNotSerialized) f.SetValue(copy, 复制(f.GetValue(o), done, 检查字段));
        return copy;
    }

    private static readonly Dictionary<Type, List<FieldInfo>> _字段 = new();

    private static List<FieldInfo> 字段(Type t)
    {
        lock (_字段)
        {
            if (_字段.TryGetValue(t, out var list)) return list;
            list = new List<FieldInfo>();
            for (var c = t; c != null && c != typeof(object); c = c.BaseType)
                list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            _字段[t] = list;
            return list;
        }
    }
}
