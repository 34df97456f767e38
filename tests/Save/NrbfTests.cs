/*
 * Checks NrbfWriter and NrbfReader against each other and against BinaryFormatter, which Probes
 * wraps as the peer. Graphs pass through different pairings of writer and reader, and GraphAssert
 * then compares values and object sharing. Other tests feed in hand-built or byte-patched streams
 * that must still be read, and forbidden types, mismatched members and excess sizes that must end
 * in SerializationException. Theory data carries only names, from which each test builds its graph
 * or stream, so a new name also needs an arm in the matching switch.
 */
using System.Runtime.Serialization;
using Juyi.Data;

namespace Juyi.Tests.Save;

public class NrbfTests
{
    /// <summary>
    /// Without an expected type the root is asked for as object, which any root satisfies, so a
    /// refusal must then come from another check.
    /// </summary>
    private static object Read(byte[] data, Type expected = null) =>
        NrbfReader.Read(data, Probes.Allowlist, expected ?? typeof(object));

    public static TheoryData<string> Graphs => new() { "slots", "campaign", "empty", "strings", "nulls", "chain" };

    /// <summary>
    /// The 600 nulls exceed 255, the most a one-byte run count can hold, so a single run needs the
    /// four-byte form. The 5000 characters take three UTF-8 bytes each, 15000 in all, so the
    /// string's length prefix needs more than one byte.
    /// </summary>
    private static object Graph(string name) => name switch
    {
        "slots" => Probes.Slots(),
        "campaign" => Probes.Campaign(7),
        // Never-filled maps, emptied maps and lists, empty arrays.
        "empty" => MakeEmpty(),
        "strings" => new List<string> { "", "a", "a", "中文\n\"引号\"", new string('长', 5000), null, "😀" },
        "nulls" => new ProbeUnit[600],
        "chain" => Chain(40),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A cleared dictionary keeps its buckets, while Untouched never had any, so the two empty maps
    /// reach the writer in different states.
    /// </summary>
    private static ProbeCampaign MakeEmpty()
    {
        // Team would otherwise hold 50 slots and the other two would be null, which is not the
        // same as empty.
        var c = new ProbeCampaign { Team = [], Numbers = [], Texts = [] };
        c.Reserve["x"] = 1;
        c.Reserve.Clear();
        c.Log.Add("x");
        c.Log.Clear();
        return c;
    }

    /// <summary>
    /// Grows from the tail, each pass putting a new node in front: n = 40 gives 40 nodes and 39
    /// links. An n of 1 or less gives a single node.
    /// </summary>
    private static ProbeNode Chain(int n)
    {
        var head = new ProbeNode();
        for (int i = 1; i < n; i++) head = new ProbeNode { Next = head };
        return head;
    }

    [Theory, MemberData(nameof(Graphs))]
    public void OursReadsBackWhatItWrites(string name)
    {
        var graph = Graph(name);
        GraphAssert.Equal(graph, Read(NrbfWriter.Write(graph)));
    }

    [Theory, MemberData(nameof(Graphs))]
    public void PeerReadsWhatWeWrite(string name)
    {
        var graph = Graph(name);
        // A mistake made alike in our writer and our reader cancels out in a round trip of our
        // own; an independent reader exposes it.
        GraphAssert.Equal(graph, Probes.PeerRead(NrbfWriter.Write(graph)));
    }

    [Theory, MemberData(nameof(Graphs))]
    public void WeReadWhatPeerWrites(string name)
    {
        var graph = Graph(name);
        GraphAssert.Equal(graph, Read(Probes.PeerWrite(graph)));
    }

    [Theory, MemberData(nameof(Graphs))]
    public void WeWriteWhatPeerRead(string name)
    {
        // A graph the peer built holds the peer's own comparer instances.
        var graph = Probes.PeerRead(Probes.PeerWrite(Graph(name)));
        GraphAssert.Equal(graph, Read(NrbfWriter.Write(graph)));
    }

    [Fact]
    public void SharedRecordsStayOneObjectAfterReading()
    {
        // Sharing can be lost on either side, so streams from both writers go through our reader.
        foreach (var data in new[] { NrbfWriter.Write(Probes.Slots()), Probes.PeerWrite(Probes.Slots()) })
        {
            var slots = (ProbeCampaign[])Read(data, typeof(ProbeCampaign[]));
            Assert.Same(slots[3], slots[5]);
            Assert.Same(slots[0].Sides[3], slots[0].Target);
            Assert.Same(slots[0], slots[0].Self);
            // Villages was 4 here (index 3 plus seed 1), so finding -1 through Sides proves both
            // paths lead to one object.
            slots[0].Target.Villages = -1;
            Assert.Equal(-1, slots[0].Sides[3].Villages);
        }
    }

    // Layouts the format allows that neither writer here produces.
    public static TheoryData<string> OtherLayouts => new()
    {
        "record in place", "primitive array as a binary array", "other library name", "ordinal string comparer",
    };

    [Theory, MemberData(nameof(OtherLayouts))]
    public void OtherLayoutsAreRead(string name)
    {
        // The cast to object in the first arm gives the arms a common tuple type. Both library
        // names are 27 bytes long, as Replace demands, and the class names stay unchanged.
        var (data, expected) = name switch
        {
            "record in place" => (Craft.NodeWithNextInPlace(), (object)new ProbeNode { Next = new ProbeNode() }),
            "primitive array as a binary array" => (Craft.IntsAsBinaryArray(1, -2, 3), new[] { 1, -2, 3 }),
            "other library name" => (Replace(NrbfWriter.Write(new ProbeSide { Name = "甲" }), "Juyi.Tests, Version=1.0.0.0",
                "Elsewhere9, Version=7.7.7.7"), new ProbeSide { Name = "甲" }),
            // Ordinal comparison is what the default comparer of text does.
            "ordinal string comparer" => (Probes.PeerWrite(new Dictionary<string, int>(StringComparer.Ordinal) { ["甲"] = 1, ["乙"] = 2 }),
                new Dictionary<string, int> { ["甲"] = 1, ["乙"] = 2 }),
            _ => throw new ArgumentException(name),
        };
        GraphAssert.Equal(expected, Read(data));
    }

    /// <summary>Hand-made streams, record by record.</summary>
    private static class Craft
    {
        /// <summary>
        /// Writes the 17 bytes both streams open with: one byte and four ints. Each caller then
        /// gives its root record id 1.
        /// </summary>
        private static BinaryWriter Start(out MemoryStream m)
        {
            var w = new BinaryWriter(m = new MemoryStream(), System.Text.Encoding.UTF8);
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            return w;
        }

        /// <summary>
        /// BinaryWriter hands each write straight to the stream, so ToArray sees all of it without
        /// a flush.
        /// </summary>
        private static byte[] End(BinaryWriter w, MemoryStream m)
        {
            w.Write((byte)11);
            return m.ToArray();
        }

        /// <summary>
        /// The inner node stands where the value of Next belongs, instead of a reference to a later
        /// record. Nodes take ids 1 and 3 because 2 went to the library, which has to be written
        /// before the nodes that name it.
        /// </summary>
        public static byte[] NodeWithNextInPlace()
        {
            var w = Start(out var m);
            w.Write((byte)12);
            w.Write(2);
            w.Write("Probe");
            void Node(int id, bool withNext)
            {
                w.Write((byte)5); // class with members and types
                w.Write(id);
                w.Write("Juyi.Tests.Save.ProbeNode");
                w.Write(1);
                w.Write("Next");
                w.Write((byte)4); // a class
                w.Write("Juyi.Tests.Save.ProbeNode");
                w.Write(2);
                w.Write(2);
                // Node(1, true) nests Node(3, false) here, and the inner node's Next is the null
                // that ends the recursion.
                if (withNext) Node(3, false);
                else w.Write((byte)10);
            }
            Node(1, true);
            return End(w, m);
        }

        /// <summary>
        /// Values follow the element type bare, with no record code each. For 1, -2, 3 that is 17
        /// opening bytes, 16 for the array's head, 12 for the values and 1 to end: 46.
        /// </summary>
        public static byte[] IntsAsBinaryArray(params int[] values)
        {
            var w = Start(out var m);
            w.Write((byte)7);
            w.Write(1);
            w.Write((byte)0);
            w.Write(1);
            w.Write(values.Length);
            w.Write((byte)0); // primitive elements
            w.Write((byte)8); // int32
            foreach (var v in values) w.Write(v);
            return End(w, m);
        }
    }

    [Fact]
    public void StreamIsNoLargerThanThePeers()
    {
        var slots = Probes.Slots();
        Assert.True(NrbfWriter.Write(slots).Length <= Probes.PeerWrite(slots).Length);
    }

    public static TheoryData<string> Refused => new()
    {
        "secret root", "secret in list", "secret as map value", "secret in object field", "system type",
        "custom comparer", "wrong root type", "wrong field type", "missing member",
    };

    [Theory, MemberData(nameof(Refused))]
    public void TypesOutsideTheAllowlistAreRefused(string name)
    {
        // Most arms use the peer's writer, since ours refuses some of these graphs itself. The
        // object field matters because its declared type rules nothing out, leaving the allowlist
        // to refuse the value. In "wrong root type" ProbeSide is an allowed class, so only the
        // expected type can refuse it.
        var (data, expected) = name switch
        {
            "secret root" => (Probes.PeerWrite(new ProbeSecret()), typeof(object)),
            "secret in list" => (Probes.PeerWrite(new List<ProbeSecret> { new() }), typeof(object)),
            "secret as map value" => (Probes.PeerWrite(new Dictionary<int, ProbeSecret> { [1] = new() }), typeof(object)),
            "secret in object field" => (Probes.PeerWrite(new ProbeCampaign { Anything = new ProbeSecret() }), typeof(object)),
            "system type" => (Probes.PeerWrite(new Version(1, 2)), typeof(object)),
            "custom comparer" => (Probes.PeerWrite(new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["a"] = 1 }),
                typeof(object)),
            "wrong root type" => (NrbfWriter.Write(new ProbeSide()), typeof(ProbeCampaign[])),
            "wrong field type" => (Retyped(), typeof(object)),
            "missing member" => (Replace(NrbfWriter.Write(new ProbeSide()), "Villages", "Villagez"), typeof(object)),
            _ => throw new ArgumentException(name),
        };
        Assert.Throws<SerializationException>(() => Read(data, expected));
    }

    // The int and the self-reference of a campaign swap names: each member now holds a value of the wrong type.
    private static byte[] Retyped()
    {
        var data = NrbfWriter.Write(new ProbeCampaign());
        // The third name keeps the swap apart: renaming Year straight to Self would leave two
        // members called Self, and the next step would rename both. All three names have four
        // bytes.
        return Replace(Replace(Replace(data, "Year", "Tmp_"), "Self", "Year"), "Tmp_", "Self");
    }

    /// <summary>
    /// Patches every match in a copy and leaves the input alone. Equal byte lengths are required
    /// because strings in the stream carry a length prefix, which a longer or shorter name would
    /// falsify.
    /// </summary>
    internal static byte[] Replace(byte[] data, string from, string to)
    {
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var t = System.Text.Encoding.UTF8.GetBytes(to);
        Assert.Equal(f.Length, t.Length);
        var result = (byte[])data.Clone();
        int found = 0;
        for (int i = 0; i + f.Length <= result.Length; i++)
            if (result.AsSpan(i, f.Length).SequenceEqual(f))
            {
                t.CopyTo(result, i);
                found++;
            }
        // Without this check "other library name" would pass on an unpatched stream and prove
        // nothing.
        Assert.True(found > 0, $"{from} not found");
        return result;
    }

    public static TheoryData<string> Oversized => new() { "long string", "long array", "many elements", "deep", "huge stream" };

    [Theory, MemberData(nameof(Oversized))]
    public void SizesBeyondTheBoundsAreRefused(string name)
    {
        // In "many elements" no array is longer than MaxArrayLength, so the bound on a single
        // array cannot be what refuses it; five of them together must be too much.
        var data = name switch
        {
            "long string" => Probes.PeerWrite(new ProbeSide { Name = new string('x', NrbfReader.MaxStringLength + 1) }),
            "long array" => Probes.PeerWrite(new ProbeUnit[NrbfReader.MaxArrayLength + 1]),
            "many elements" => Probes.PeerWrite(Enumerable.Range(0, 5).Select(_ => new ProbeUnit[NrbfReader.MaxArrayLength]).ToList()),
            "deep" => Probes.PeerWrite(Chain(NrbfReader.MaxDepth + 5)),
            "huge stream" => new byte[NrbfReader.MaxBytes + 1],
            _ => throw new ArgumentException(name),
        };
        Assert.Throws<SerializationException>(() => Read(data));
    }

    [Fact]
    public void WriterRefusesWhatTheReaderWouldRefuse()
    {
        Assert.Throws<SerializationException>(() => NrbfWriter.Write(new ProbeSide { Name = new string('x', NrbfReader.MaxStringLength + 1) }));
        // The map is empty, so the comparer alone has to cause the refusal.
        Assert.Throws<SerializationException>(() => NrbfWriter.Write(new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)));
        Assert.Throws<SerializationException>(() => NrbfWriter.Write(new System.Text.StringBuilder()));
    }
}
