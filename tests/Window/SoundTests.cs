using Juyi.Platform;
using Juyi.Tests.Platform;

namespace Juyi.Tests.Window;

/// <summary>
/// The whole sound path, heard through OpenAL Soft's wave-file device: the real program in a window plays a campaign
/// from the home screen through a battle and back, and what the mixer wrote is measured. With the stored switches
/// on there is sound; with both off the file is silence; a large battle at the top speed stays below full scale.
/// </summary>
public class SoundTests
{
    private const string Campaign =
        "wait-for 标题\nwait 30\nclick 0\nwait-for 存档一\nclick 存档一\nwait-for 滚动\nwait 3\n" +
        "click-text 林冲的统御\u3000\u3000队伍上限额外+50%\nwait 3\nclick-text 加入卢俊义的汉国\nwait-for 战争\n" +
        "click 战争\nwait-for 梁山\nclick 梁山\nwait 2\nclick 偷袭商人\nwait-for 确认\nclick 确认\nwait-for 撤退\nwait-for 回主页\nwait 60\n" +
        "click 回主页\nwait 60\nquit\n";

    private readonly record struct Level(double RmsDb, double Peak, int FullScale, double Seconds);

    private static Level Record(TempDirs dirs, IEnumerable<string> args, string settings = null)
    {
        var wav = Path.Combine(dirs.Root, "out.wav");
        var conf = Path.Combine(dirs.Root, "alsoft.conf");
        // No output limiter: an overload must show as clipped samples, not be squeezed out of sight.
        File.WriteAllText(conf, $"[general]\ndrivers = wave\noutput-limiter = false\n[wave]\nfile = {wav}\n");
        if (settings != null) File.WriteAllText(Path.Combine(dirs.Data, "settings.json"), settings);
        var run = JuyiProgram.Run(args, 120, environment: new Dictionary<string, string>
        {
            ["ALSOFT_DRIVERS"] = "wave",
            ["ALSOFT_CONF"] = conf,
        });
        Assert.True(run.ExitCode == 0, $"juyi exited {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(wav), "the wave device wrote no file");
        var clip = AudioDecoder.DecodeWav("out", File.ReadAllBytes(wav));
        double sum = 0, peak = 0;
        int full = 0, count = clip.Pcm16.Length / 2;
        for (int i = 0; i < count; i++)
        {
            double v = BitConverter.ToInt16(clip.Pcm16, 2 * i) / 32768.0;
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
            if (Math.Abs(v) >= 32767 / 32768.0) full++;
        }
        double rms = Math.Sqrt(sum / Math.Max(1, count));
        return new Level(20 * Math.Log10(Math.Max(rms, 1e-12)), peak, full, clip.Duration);
    }

    private static List<string> Play(TempDirs dirs)
    {
        var script = Path.Combine(dirs.Root, "campaign.txt");
        File.WriteAllText(script, Campaign);
        return new List<string> { "--no-login", "--data-dir", dirs.Data, "--script", script, "--seed", "7" };
    }

    [WindowTheory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_campaign_and_its_battle_are_heard_while_either_switch_is_on(int music, int effects)
    {
        using var dirs = new TempDirs();
        var level = Record(dirs, Play(dirs), $"{{\"floats\":{{\"音乐\":{music},\"音效\":{effects}}}}}");
        Assert.True(level.Seconds > 1, $"only {level.Seconds:0.00} s were written");
        Assert.True(level.RmsDb > -45, $"hardly anything was heard: RMS {level.RmsDb:0.0} dBFS over {level.Seconds:0.0} s");
        Assert.Equal(0, level.FullScale);
    }

    [WindowFact]
    public void With_music_and_effects_switched_off_the_game_is_silent()
    {
        using var dirs = new TempDirs();
        var level = Record(dirs, Play(dirs), "{\"floats\":{\"音乐\":0,\"音效\":0}}");
        Assert.True(level.Seconds > 1, $"only {level.Seconds:0.00} s were written");
        Assert.Equal(0, level.Peak);
    }

    [WindowFact]
    public void Fifty_against_fifty_at_the_top_speed_stays_below_full_scale()
    {
        using var dirs = new TempDirs();
        var script = Path.Combine(dirs.Root, "watch.txt");
        File.WriteAllText(script, "wait-for 撤退\nwait-for 回主页\nwait 30\nquit\n");
        var level = Record(dirs, new[]
        {
            "simulate", "--enemy", "0:3:50", "--team", "1:3:50", "--speed", "4", "--seed", "3", "--watch", "--script", script,
        });
        Assert.True(level.RmsDb > -40, $"the battle was hardly heard: RMS {level.RmsDb:0.0} dBFS");
        Assert.True(level.Peak < 0.9, $"the battle peaked at {20 * Math.Log10(level.Peak):0.0} dBFS");
        Assert.Equal(0, level.FullScale);
    }
}
