using System.Runtime.Serialization;

namespace Juyi.Tests.Save;

/// <summary>Damaged streams end in the one unreadable-stream error, never in another fault or a hang.</summary>
public class NrbfFuzzTests
{
    private static byte[] Sample()
    {
        var c = Probes.Campaign(3, units: 4);
        for (int i = 0; i < 50; i++) c.Team[i] = i < 6 ? c.Units[i % 4] : null;
        return NrbfWriter.Write(new[] { c, null, c });
    }

    private static void ReadOrRefuse(byte[] data)
    {
        try
        {
            NrbfReader.Read(data, Probes.Allowlist, typeof(ProbeCampaign[]));
        }
        catch (SerializationException)
        {
        }
    }

    private static void WithinBound(Action work)
    {
        var run = Task.Run(work);
        // A guard against a reader that never returns, not a speed target.
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "reader did not finish");
        run.GetAwaiter().GetResult();
    }

    [Fact]
    public void EveryTruncationIsRefused()
    {
        var data = Sample();
        WithinBound(() =>
        {
            for (int n = 0; n < data.Length; n++)
                Assert.Throws<SerializationException>(() => NrbfReader.Read(data[..n], Probes.Allowlist, typeof(ProbeCampaign[])));
        });
    }

    [Fact]
    public void MutatedStreamsAreReadOrRefused()
    {
        var data = Sample();
        var random = new Random(20240229);
        WithinBound(() =>
        {
            for (int round = 0; round < 4000; round++)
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
                ReadOrRefuse(mutated);
            }
        });
    }
}
