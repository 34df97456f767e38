using System.Runtime.Serialization;
using Juyi.Data;

namespace Juyi.Tests.Save;

/// <summary>
/// Damaged streams end in the one unreadable-stream error, never in another fault or a hang; and every damaged
/// stream is read to the same values, or refused, by both our reader and the platform's decoder.
/// </summary>
public class NrbfFuzzTests
{
    private const int Rounds = 4000;

    private static ProbeCampaign[] Graph()
    {
        var c = Probes.Campaign(3, units: 4);
        for (int i = 0; i < 50; i++) c.Team[i] = i < 6 ? c.Units[i % 4] : null;
        return [c, null, c];
    }

    /// <summary>The same graph as our writer and as the reference writer shape it.</summary>
    public static TheoryData<string> Samples => new() { "ours", "formatter's" };

    private static byte[] Sample(string name) => name == "ours" ? NrbfWriter.Write(Graph()) : Probes.PeerWrite(Graph());

    private static object Ours(byte[] data) => NrbfReader.Read(data, Probes.Allowlist, typeof(ProbeCampaign[]));

    private static object Peer(byte[] data) => DecoderPeer.Read(data, Probes.Records, typeof(ProbeCampaign[]));

    private static object ReadOrNull(Func<object> read, out string fault)
    {
        fault = null;
        try
        {
            return read();
        }
        catch (SerializationException e)
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>Where a damaged stream differs from its sample, for the failure message.</summary>
    private static string Changes(byte[] from, byte[] to) => string.Join(", ",
        Enumerable.Range(0, from.Length).Where(i => from[i] != to[i]).Select(i => $"@{i}: {from[i]:X2}->{to[i]:X2}"));

    private static void WithinBound(Action work)
    {
        var run = Task.Run(work);
        // A guard against a reader that never returns, not a speed target.
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "reader did not finish");
        run.GetAwaiter().GetResult();
    }

    [Theory, MemberData(nameof(Samples))]
    public void EveryTruncationIsRefused(string sample)
    {
        var data = Sample(sample);
        WithinBound(() =>
        {
            for (int n = 0; n < data.Length; n++) Assert.Throws<SerializationException>(() => Ours(data[..n]));
        });
    }

    /// <summary>Records that belong to nothing, put just before the stream's end.</summary>
    public static TheoryData<string, byte[]> StrayRecords => new()
    {
        { "a reference", [9, 1, 0, 0, 0] },
        { "a reference to nothing", [9, 99, 0, 0, 0] },
        { "a null", [10] },
        { "a number", [8, 8, 7, 0, 0, 0] },
        { "a run of nulls", [13, 2] },
        { "a long run of nulls", [14, 2, 0, 0, 0] },
    };

    [Theory, MemberData(nameof(StrayRecords))]
    public void StrayRecordsAreReadOrRefusedAsTheDecoderDoes(string what, byte[] stray)
    {
        var data = Sample("ours");
        var damaged = data[..^1].Concat(stray).Append(data[^1]).ToArray();
        var ours = ReadOrNull(() => Ours(damaged), out var ourFault);
        var peer = ReadOrNull(() => Peer(damaged), out var peerFault);
        Assert.True((ours == null) == (peer == null), $"{what}: ours {ourFault ?? "read"}; the decoder {peerFault ?? "read"}");
        if (ours != null) GraphAssert.Equal(peer, ours);
    }

    [Theory, MemberData(nameof(Samples))]
    public void MutatedStreamsAreReadAsTheDecoderReadsThemOrRefusedByBoth(string sample)
    {
        var data = Sample(sample);
        var random = new Random(20240229);
        int read = 0;
        WithinBound(() =>
        {
            for (int round = 0; round < Rounds; round++)
            {
                var mutated = (byte[])data.Clone();
                int changes = 1 + random.Next(4);
                for (int k = 0; k < changes; k++)
                {
                    int at = random.Next(mutated.Length);
                    mutated[at] = random.Next(3) switch
                    {
                        0 => (byte)random.Next(256),
                        1 => (byte)(mutated[at] ^ (1 << random.Next(8))),
                        _ => (byte)random.Next(18), // record and type codes
                    };
                }
                var ours = ReadOrNull(() => Ours(mutated), out var ourFault);
                var peer = ReadOrNull(() => Peer(mutated), out var peerFault);
                Assert.True((ours == null) == (peer == null),
                    $"round {round}, {Changes(data, mutated)}: ours {ourFault ?? "read"}; the decoder {peerFault ?? "read"}");
                if (ours == null) continue;
                GraphAssert.Equal(peer, ours);
                read++;
            }
        });
        // Most damage is refused; some (a changed number, a changed letter) still reads.
        Assert.InRange(read, 1, Rounds - 1);
    }
}
