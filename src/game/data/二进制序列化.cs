using System.Runtime.Serialization;
using Juyi.Campaign;

namespace Juyi.Data;

/// <summary>
/// Binary object serialisation of the game's records: the save file and every deep copy go through here.
/// The stream format is the published binary object stream; we write it and read it ourselves, admitting only
/// the record classes listed below (plus strings, primitives, arrays, lists and maps of them).
/// </summary>
public static class 二进制序列化
{
    /// <summary>What a save file may hold: the campaign record and the records it keeps.</summary>
    internal static readonly NrbfAllowlist 存档类 = new(typeof(玩家), typeof(小兵), typeof(势力), typeof(招募概率));

    /// <summary>What a deep copy or a stream of ours may hold: every plain record of the game.</summary>
    internal static readonly NrbfAllowlist 记录类 = new(typeof(玩家), typeof(小兵), typeof(势力), typeof(招募概率),
        typeof(战斗奖励), typeof(战争敌人生成规则), typeof(遭遇战队伍));

    /// <summary>The bytes of obj's serialisation. A type that cannot be stored raises a serialisation error.</summary>
    public static byte[] 序列化(object obj) => NrbfWriter.Write(obj);

    /// <summary>Serialises obj and hands the bytes to 用途 without copying them (they are valid during the call).</summary>
    internal static void 序列化(object obj, NrbfWriter.ReadOnlySpanAction 用途) => NrbfWriter.Write(obj, 用途);

    /// <summary>The object read from buff; a stream that cannot be read raises a serialisation error.</summary>
    public static object 反序列化(byte[] buff) => NrbfReader.Read(buff, 记录类, typeof(object));

    /// <summary>The object read from buff, which must be a T.</summary>
    public static T 反序列化<T>(byte[] buff) => (T)NrbfReader.Read(buff, 记录类, typeof(T));

    /// <summary>The slot array of a save file's stream.</summary>
    internal static 玩家[] 读取存档(byte[] buff) => (玩家[])NrbfReader.Read(buff, 存档类, typeof(玩家[]));

    /// <summary>
    /// A copy of obj that shares nothing with it; objects shared inside obj stay shared in the copy. A record the
    /// build wrote a copy for is copied by it, field by field; anything else takes the round trip through the stream.
    /// </summary>
    public static T 深拷贝<T>(T obj) where T : class
    {
        if (obj == null) return null;
        if (记录类.Admits(obj.GetType()) && RecordCopy.TryCopy(obj, out var copy)) return copy;
        return 反序列化<T>(序列化(obj));
    }
}
