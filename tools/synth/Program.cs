// The game's sound, made here and nowhere else: every music track and effect under src/game/resources/audio/ is
// rendered by this program, encoded with oggenc (Debian's vorbis-tools) and measured after decoding again with
// oggdec, so the levels printed are those the game plays. Same program, same files: the noise is seeded.
//
//   dotnet run -c Release --project tools/synth                 render all, print peak / RMS / clipped samples
//   dotnet run -c Release --project tools/synth -- --check      measure the committed files only
using System.Diagnostics;
using System.Text;

const int EffectRate = 22050;
string root = FindRoot();
string outDir = Path.Combine(root, "src", "game", "resources", "audio");
Directory.CreateDirectory(outDir);

// The mix lives in these peaks: the battle music lies under the battle's effects (a few dB by loudness, measured
// through the game with tools/measure-mix.py), and a battle as a whole about as loud as the hall.
var music = new (string name, Func<Stereo> make, double peakDb, string quality)[]
{
    ("大厅", Music.Hall, -6, "1"),
    ("战斗", Music.Battle, -10, "1"),
    ("胜利", Music.Victory, -4, "2"),
    ("失败", Music.Defeat, -4, "2"),
};
var effects = new (string name, Func<float[]> make, double peakDb)[]
{
    ("按钮", Effects.Button, -8),
    ("得钱", Effects.Coin, -6),
    ("抽奖", Effects.Draw, -6),
    ("揭晓", Effects.Reveal, -4),
    ("近战", Effects.Hit, -11),
    ("弓箭", Effects.Arrow, -12),
    ("投掷", Effects.Throw, -11),
    ("冲锋", Effects.Charge, -10),
    ("倒下", Effects.Fall, -10),
    ("失马", Effects.HorseLost, -8),
    ("广告奖励", Effects.Reward, -4),
};

bool checkOnly = args.Contains("--check");
if (!checkOnly)
{
    foreach (var m in music)
    {
        var s = m.make();
        s.Gain(Math.Pow(10, m.peakDb / 20) / s.Peak());
        Encode(Path.Combine(outDir, m.name + ".ogg"), s.L, s.R, s.Rate, m.quality);
    }
    foreach (var e in effects)
    {
        var x = e.make();
        double peak = x.Max(v => Math.Abs(v));
        Dsp.Scale(x, Math.Pow(10, e.peakDb / 20) / peak);
        Encode(Path.Combine(outDir, e.name + ".ogg"), x, null, EffectRate, "3");
    }
}

Console.WriteLine($"{"file",-14} {"seconds",8} {"peak dBFS",10} {"RMS dBFS",9} {"clipped",8} {"bytes",8}");
bool bad = false;
foreach (var name in music.Select(m => m.name).Concat(effects.Select(e => e.name)))
{
    string file = Path.Combine(outDir, name + ".ogg");
    var (seconds, peak, rms, clipped) = Measure(file);
    Console.WriteLine($"{name + ".ogg",-14} {seconds,8:0.00} {Db(peak),10:0.0} {Db(rms),9:0.0} {clipped,8} {new FileInfo(file).Length,8}");
    if (clipped > 0 || peak < 0.05) bad = true;
}
return bad ? 1 : 0;

static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

static string FindRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Juyi.slnx"))) return d.FullName;
    throw new InvalidOperationException("run from inside the repository");
}

static void Encode(string target, float[] l, float[] r, int rate, string quality)
{
    string wav = Path.Combine(Path.GetTempPath(), $"juyi-synth-{Guid.NewGuid():N}.wav");
    try
    {
        WriteWav(wav, l, r, rate);
        // A fixed stream serial (oggenc draws one at random otherwise): the same sound gives the same file.
        int serial = Path.GetFileNameWithoutExtension(target).Aggregate(17, (h, c) => h * 31 + c) & 0x7fffffff;
        Run("oggenc", "-Q", "--discard-comments", "-s", serial.ToString(), "-q", quality, "-o", target, wav);
    }
    finally { File.Delete(wav); }
}

static void WriteWav(string path, float[] l, float[] r, int rate)
{
    int channels = r == null ? 1 : 2;
    using var w = new BinaryWriter(File.Create(path));
    int bytes = l.Length * channels * 2;
    w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + bytes); w.Write(Encoding.ASCII.GetBytes("WAVE"));
    w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)channels);
    w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
    w.Write(Encoding.ASCII.GetBytes("data")); w.Write(bytes);
    for (int i = 0; i < l.Length; i++)
    {
        w.Write(ToShort(l[i]));
        if (r != null) w.Write(ToShort(r[i]));
    }
}

static short ToShort(float v) => (short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767);

/// <summary>Decodes the file as the game would hear it and measures it: length, peak, RMS, samples at full scale.</summary>
static (double seconds, double peak, double rms, int clipped) Measure(string ogg)
{
    string wav = Path.Combine(Path.GetTempPath(), $"juyi-synth-{Guid.NewGuid():N}.wav");
    try
    {
        Run("oggdec", "-Q", "-o", wav, ogg);
        var data = File.ReadAllBytes(wav);
        int channels = BitConverter.ToInt16(data, 22), rate = BitConverter.ToInt32(data, 24);
        int count = (data.Length - 44) / 2;
        double peak = 0, sum = 0;
        int clipped = 0;
        for (int i = 0; i < count; i++)
        {
            double v = BitConverter.ToInt16(data, 44 + 2 * i) / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
            if (Math.Abs(v) >= 32767 / 32768.0) clipped++;
        }
        return ((double)count / channels / rate, peak, Math.Sqrt(sum / Math.Max(1, count)), clipped);
    }
    finally { File.Delete(wav); }
}

static void Run(string program, params string[] arguments)
{
    var start = new ProcessStartInfo(program) { RedirectStandardError = true };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var p = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
    string err = p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err}");
}
