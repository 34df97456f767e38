/*
 * Supplies the save tests with sample classes, filled object graphs, a reference writer and
 * reader, and a graph comparison. Probes builds graphs from a seed, so equal arguments give equal
 * but separate graphs, and PeerWrite and PeerRead pass them through the platform's
 * BinaryFormatter. GraphAssert.Equal then walks two graphs side by side, checking values and which
 * objects are shared.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Juyi.Data;

namespace Juyi.Tests.Save;

// Small record classes shaped like the game's: every field kind the save holds, plus the odd ones.

[Serializable]
public sealed class ProbeUnit
{
    public int Kind;
    public string Name;
    /// <summary>
    /// Stored under the field's name, not the property's, so a reader has to reach private fields.
    /// </summary>
    private int _health;
    public float Interval;
    public long Money;
    public double Ratio;
    public bool Flag;
    public char Mark;
    public byte B;
    public sbyte SB;
    public short S;
    public ushort US;
    public uint U;
    public ulong UL;
    public decimal Dec;
    public DateTime When;
    public TimeSpan Span;
    /// <summary>
    /// Left out of the stream; GraphAssert skips it too.
    /// </summary>
    [NonSerialized] public int Scratch;

    public int Health
    {
        get => _health;
        set => _health = value;
    }
}

[Serializable]
public sealed class ProbeSide
{
    public int Index;
    public string Name;
    public int Villages;
}

[Serializable]
public sealed class ProbeOdds
{
    public Dictionary<int, float> Chances = new();
    public string Text;
    public int Draws;
}

[Serializable]
public sealed class ProbeCampaign
{
    public int Year;
    public long Money;
    public ProbeUnit[] Team = new ProbeUnit[50];
    public List<ProbeSide> Sides = new();
    public Dictionary<int, ProbeOdds> Odds = new();
    public List<string> Log = new();
    public Dictionary<string, int> Reserve = new();
    public List<ProbeUnit> Units = new();
    public ProbeSide Target;
    public int[] Numbers;
    public string[] Texts;
    public List<int> Ints = new();
    /// <summary>
    /// The declared type says nothing here, so the value's type has to come from the stream.
    /// </summary>
    public object Anything;
    /// <summary>
    /// Campaign points this at its own object, giving the smallest possible cycle.
    /// </summary>
    public ProbeCampaign Self;
    /// <summary>
    /// Never filled, which covers a dictionary stored without entries.
    /// </summary>
    public Dictionary<string, int> Untouched = new();
}

/// <summary>A class no allowlist admits.</summary>
[Serializable]
public sealed class ProbeSecret
{
    public int Value;
}

/// <summary>
/// Nests one level per link, so a chain's length sets the depth a recursive reader reaches.
/// </summary>
[Serializable]
public sealed class ProbeNode
{
    public ProbeNode Next;
}

internal static class Probes
{
    /// <summary>
    /// Feeds both our reader's allowlist and DecoderPeer, so the two admit the same classes.
    /// ProbeSecret is left out.
    /// </summary>
    public static readonly Type[] Records = [typeof(ProbeUnit), typeof(ProbeSide), typeof(ProbeOdds), typeof(ProbeCampaign), typeof(ProbeNode)];
    /// <summary>
    /// Static fields initialize in textual order, so this must stay below Records.
    /// </summary>
    public static readonly NrbfAllowlist Allowlist = new(Records);

    /// <summary>
    /// Mixes values at the limits of their types with ones that vary by index. Unit(3) has Kind 3,
    /// Health 97, Interval 4.5, Mark 'a' and an Unspecified date; an even index gives '中' and Utc.
    /// </summary>
    public static ProbeUnit Unit(int i) => new()
    {
        Kind = i % 6,
        Name = "兵" + i,
        Health = 100 - i,
        Interval = 1.5f + i,
        Money = long.MaxValue - i,
        Ratio = -i / 3.0,
        Flag = i % 2 == 0,
        Mark = i % 2 == 0 ? '中' : 'a',
        B = 255,
        SB = -128,
        S = short.MinValue,
        US = ushort.MaxValue,
        U = uint.MaxValue,
        UL = ulong.MaxValue,
        Dec = 12345.6789m + i,
        When = new DateTime(2024, 2, 29, 12, 0, 0, i % 2 == 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified),
        Span = TimeSpan.FromMilliseconds(i),
    };

    /// <summary>A full campaign: a 50-slot line-up, shared records, a 99-line chronicle, a big reserve.</summary>
    public static ProbeCampaign Campaign(int seed, int units = 120)
    {
        var c = new ProbeCampaign { Year = seed, Money = -seed * 1000L };
        for (int i = 0; i < 11; i++) c.Sides.Add(new ProbeSide { Index = i, Name = "势力" + i, Villages = i + seed });
        // Shares one object between Target and the list, so the list has to be filled first.
        c.Target = c.Sides[3];
        // Leaves seven empty slots among the fifty: 3, 10, 17 and so on to 45.
        for (int i = 0; i < 50; i++) c.Team[i] = i % 7 == 3 ? null : Unit(i + seed);
        for (int i = 0; i < units; i++) c.Units.Add(Unit(i));
        for (int v = 0; v < 7; v++)
        {
            var odds = new ProbeOdds { Text = "一级:50%\n二级:30%", Draws = v * seed };
            for (int level = 1; level <= 6; level++) odds.Chances[level] = level / 10f;
            c.Odds[v] = odds;
        }
        for (int i = 0; i < 99; i++) c.Log.Add($"{i}年{i % 12 + 1}月,梁山夺取了汉国1村庄");
        for (int i = 0; i < 60; i++) c.Reserve["兵" + i] = i + 1;
        // Frees a place in the middle, so the next key enumerates eighth of 60 instead of last,
        // and a reader that reorders entries fails the comparison.
        c.Reserve.Remove("兵7");
        c.Reserve["新兵"] = 3; // takes the freed place, as the reserve does in play
        c.Numbers = [1, -2, int.MaxValue];
        // Holds empty strings beside nulls, and both a lone null and a run of two.
        c.Texts = ["", null, "文字", "", null, null];
        c.Ints.AddRange([5, 6, 7]);
        c.Anything = 42;
        c.Self = c;
        return c;
    }

    /// <summary>
    /// Slots 1, 2 and 4 stay null, so a reader meets gaps between campaigns.
    /// </summary>
    public static ProbeCampaign[] Slots()
    {
        var slots = new ProbeCampaign[6];
        slots[0] = Campaign(1);
        slots[3] = Campaign(4);
        slots[5] = slots[3]; // one record in two slots stays one record
        return slots;
    }

#pragma warning disable SYSLIB0011 // the reference peer, for tests only
    public static byte[] PeerWrite(object graph)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// The binder is needed because a bare class name cannot be found by the formatter's own
    /// lookup.
    /// </summary>
    public static object PeerRead(byte[] data) => new BinaryFormatter { Binder = new BareNames() }.Deserialize(new MemoryStream(data));

    /// <summary>The game's classes are stored under their bare names; the peer finds them in the game's library.</summary>
    private sealed class BareNames : SerializationBinder
    {
        private static readonly Type[] Game = [typeof(Juyi.Campaign.玩家), typeof(小兵), typeof(势力), typeof(招募概率)];

        public override Type BindToType(string assemblyName, string typeName)
        {
            // Replaces whole names only: at the start or after a bracket, and up to the end, a
            // comma or a bracket. This reaches names inside generic arguments and array types,
            // while one already carrying its namespace follows a dot and stays as it is.
            foreach (var t in Game)
                typeName = System.Text.RegularExpressions.Regex.Replace(typeName, $@"(?<=^|\[){t.Name}(?=$|[,\[\]])", t.FullName);
            // Throws on an unknown type, because a null result would send the formatter to its
            // default lookup.
            return Type.GetType($"{typeName}, {assemblyName}", throwOnError: true);
        }
    }
#pragma warning restore SYSLIB0011
}

/// <summary>
/// Compares two object graphs field by field, and checks that they share objects in the same places: an
/// object met twice on one side must be met twice, as one object, on the other.
/// </summary>
internal static class GraphAssert
{
    public static void Equal(object expected, object actual)
    {
        // Pairs are kept by reference in both directions: the first map catches a shared object
        // that was split, the second catches two objects that were merged.
        var forward = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var backward = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // An explicit stack replaces recursion, so a long chain of objects cannot exhaust the call
        // stack.
        var work = new Stack<(object E, object A, string Path)>();
        work.Push((expected, actual, "root"));
        while (work.TryPop(out var item))
        {
            var (e, a, path) = item;
            if (e == null || a == null)
            {
                Assert.True(e == null && a == null, $"{path}: {e ?? "null"} vs {a ?? "null"}");
                continue;
            }
            Assert.True(e.GetType() == a.GetType(), $"{path}: {e.GetType()} vs {a.GetType()}");
            var t = e.GetType();
            // Leaves are compared by value and never enter the maps, so sharing of strings is not
            // checked.
            if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan))
            {
                Assert.True(e.Equals(a), $"{path}: {e} vs {a}");
                // DateTime equality looks at the ticks alone, so the kind needs its own check.
                if (e is DateTime de) Assert.Equal(de.Kind, ((DateTime)a).Kind);
                continue;
            }
            if (forward.TryGetValue(e, out var seen))
            {
                Assert.True(ReferenceEquals(seen, a), $"{path}: shared object not shared after reading");
                // Its contents were queued at the first meeting; stopping here is also what ends a
                // cycle.
                continue;
            }
            // If the expected side holds two equal units and the actual side one unit twice, the
            // second pair fails here.
            Assert.False(backward.ContainsKey(a), $"{path}: two objects became one");
            forward.Add(e, a);
            backward.Add(a, e);
            switch (e)
            {
                // Arrays also implement IList, so this case has to come first.
                case Array ea:
                    var aa = (Array)a;
                    Assert.True(ea.Length == aa.Length, $"{path}: length {ea.Length} vs {aa.Length}");
                    for (int i = 0; i < ea.Length; i++) work.Push((ea.GetValue(i), aa.GetValue(i), $"{path}[{i}]"));
                    break;
                case IDictionary ed:
                    var ad = (IDictionary)a;
                    Assert.True(ed.Count == ad.Count, $"{path}: {ed.Count} vs {ad.Count} entries");
                    var ek = ed.Keys.Cast<object>().ToList();
                    var ak = ad.Keys.Cast<object>().ToList();
                    // Keys are paired by enumeration order, so the same entries in another order
                    // fail. Each value is looked up with its own side's key.
                    for (int i = 0; i < ek.Count; i++)
                    {
                        work.Push((ek[i], ak[i], $"{path}.key#{i}"));
                        work.Push((ed[ek[i]], ad[ak[i]], $"{path}[{ek[i]}]"));
                    }
                    break;
                case IList el:
                    var al = (IList)a;
                    Assert.True(el.Count == al.Count, $"{path}: {el.Count} vs {al.Count} items");
                    for (int i = 0; i < el.Count; i++) work.Push((el[i], al[i], $"{path}[{i}]"));
                    break;
                default:
                    // Lists and dictionaries were handled above, so their spare capacity and
                    // internal counters are not compared.
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                        if (!f.IsNotSerialized) work.Push((f.GetValue(e), f.GetValue(a), $"{path}.{f.Name}"));
                    break;
            }
        }
    }
}
