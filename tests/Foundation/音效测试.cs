/*
 * Exercises the sound singleton through the game fixture, with silent clips made in memory in
 * place of files for all but the last test. Effects asked for in one frame start, join 音效列表 and
 * reach their callback in the next, and leave the list once they no longer play. Music goes
 * through 播放器 and is decoded on a worker thread, so those tests run frames until the wanted clip
 * is on. Tests share the singleton, so each one calls 已初始化 before using it. The last test decodes
 * the real sound files and checks their peak level.
 */
using Juyi.Platform;
using Juyi.Foundation;

public class 音效测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public 音效测试()
    {
        // Clips by path: "短" lasts a tenth of a second, "长…" ten seconds, anything else is missing.
        _夹具.引擎.Resources.RegisterLoader<AudioClip>(p => p switch
        {
            "audio/短" => 片段(p, 0.1f),
            _ when p.StartsWith("audio/长") => 片段(p, 10f),
            _ => null,
        });
    }

    /// <summary>
    /// Silent 16-bit mono at 8000 samples a second, two bytes each: 0.1 seconds is 800 samples, or
    /// 1600 bytes.
    /// </summary>
    private static AudioClip 片段(string 名称, float 秒) => new(名称, new byte[(int)(8000 * 秒) * 2], 8000, 1);

    public void Dispose() => _夹具.Dispose();

    /// <summary>
    /// Call this before using the singleton in a test: initialising reads the volumes from the
    /// settings, so values from an earlier test do not linger.
    /// </summary>
    private 音效 已初始化()
    {
        音效.单例.初始化();
        return 音效.单例;
    }

    [Fact]
    public void 初始化_无存储时两音量为1并写回_有存储时沿用()
    {
        var 设置 = _夹具.引擎.Settings;
        var au = 已初始化();
        Assert.Equal((1f, 1f), (au.音乐音量, au.音效音量));
        Assert.Equal((1f, 1f), (设置.GetFloat("音乐"), 设置.GetFloat("音效")));

        // A stored zero must be told apart from a missing value: a second initialisation keeps 0
        // for music and does not fall back to 1.
        设置.SetFloat("音乐", 0f);
        au.初始化();
        Assert.Equal((0f, 1f), (au.音乐音量, au.音效音量));
    }

    [Fact]
    public void 音效_加载后登记_播完或暂停后下一帧清理()
    {
        var au = 已初始化();
        SoundSource 短 = null, 长 = null;
        au.播放音效("audio/短", false, s => 短 = s);
        au.播放音效("audio/长", false, s => 长 = s);
        // Nothing is listed in the frame of the request; the sources are registered when the next
        // frame runs.
        Assert.Empty(au.音效列表);
        _夹具.帧();
        Assert.Equal(new[] { 短, 长 }, au.音效列表);

        // A paused source counts as finished, so the ten-second clip is cleaned up along with the
        // short one, which has played out within these ten frames.
        长.Pause();
        _夹具.帧(10);
        Assert.Empty(au.音效列表);
        Assert.True(短.IsDestroyed && 长.IsDestroyed);
    }

    [Fact]
    public void 回调里再放一个_再下一帧开始_各按自己的片段与循环()
    {
        var au = 已初始化();
        SoundSource 先 = null, 后 = null;
        au.播放音效("audio/长", true, s =>
        {
            先 = s;
            // Asked for while the pending effects are being started, this one must wait for the
            // following frame and must not overwrite the clip or loop flag of the first.
            au.播放音效("audio/短", false, t => 后 = t);
        });
        _夹具.帧();
        Assert.Equal(new[] { 先 }, au.音效列表);
        Assert.Null(后);
        _夹具.帧();
        Assert.Equal(new[] { 先, 后 }, au.音效列表);
        Assert.Equal(("audio/长", true), (先.Clip.Name, 先.Loop));
        Assert.Equal(("audio/短", false), (后.Clip.Name, 后.Loop));
        Assert.True(先.IsPlaying && 后.IsPlaying);
    }

    [Fact]
    public void 片段不存在_仍登记并交给回调_下一帧清理()
    {
        var au = 已初始化();
        SoundSource 源 = null;
        au.播放音效("audio/没有", true, s => 源 = s);
        _夹具.帧();
        Assert.NotNull(源);
        // Looping was requested, but without a clip nothing plays, so the next frame's cleanup
        // removes the source like a finished one.
        Assert.False(源.IsPlaying);
        _夹具.帧();
        Assert.Empty(au.音效列表);
    }

    [Fact]
    public void 改变音效音量_只及已登记者_加载中的按开始时的音量()
    {
        var au = 已初始化();
        SoundSource 早 = null, 晚 = null;
        au.播放音效("audio/长", true, s => 早 = s);
        _夹具.帧();
        au.播放音效("audio/长", true, s => 晚 = s);
        // The first source is listed and changes at once. The second is still loading and takes
        // the volume in force when it starts, so both end at 0.25.
        au.改变音效音量(0.25f);
        _夹具.帧();
        Assert.Equal((0.25f, 0.25f), (早.Volume, 晚.Volume));
        Assert.Equal(0.25f, _夹具.引擎.Settings.GetFloat("音效"));
    }

    [Fact]
    public void 停止音效_加载中或已清理的源_什么也不做()
    {
        var au = 已初始化();
        SoundSource 回调源 = null;
        au.播放音效("audio/长", true, s => 回调源 = s);
        // The source component already exists on 播放器2 before the effect is registered, which lets
        // the test try to stop it too early.
        var 加载中 = au.播放器2.GetComponent<SoundSource>();
        au.停止音效(加载中);
        _夹具.帧();
        Assert.Same(加载中, 回调源);
        Assert.True(回调源.IsPlaying);

        // Now that the source is listed, stopping it works, and the next frame destroys it.
        au.停止音效(回调源);
        _夹具.帧();
        Assert.True(回调源.IsDestroyed);
        // Stopping a source already destroyed must simply not throw.
        au.停止音效(回调源);
    }

    /// <summary>Music is decoded on a worker thread: frames run until the track asked for is on.</summary>
    private void 等音乐(音效 au, string 名称)
    {
        var 起 = System.Diagnostics.Stopwatch.StartNew();
        // The clip is null until the first track is on. The ten-second limit keeps a track that
        // never arrives from hanging the run, and the assertion after the loop then fails with the
        // name.
        while (au.播放器.Clip?.Name != 名称 && 起.Elapsed.TotalSeconds < 10)
        {
            _夹具.帧();
            Thread.Sleep(1);
        }
        Assert.Equal(名称, au.播放器.Clip?.Name);
    }

    [Fact]
    public void 背景音乐_后点的片段替换先点的并循环()
    {
        var au = 已初始化();
        au.播放背景音乐("audio/短");
        等音乐(au, "audio/短");
        au.播放背景音乐("audio/长");
        等音乐(au, "audio/长");
        // Two asked for in one frame: the second is heard whichever is decoded first.
        au.播放背景音乐("audio/长乙");
        au.播放背景音乐("audio/短");
        等音乐(au, "audio/短");
        au.播放背景音乐("audio/长");
        等音乐(au, "audio/长");
        Assert.True(au.播放器.Loop && au.播放器.IsPlaying);

        au.设置音量(0.5f);
        Assert.Equal(0.5f, au.播放器.Volume);
        au.暂停背景音乐();
        Assert.False(au.播放器.IsPlaying);
    }

    [Theory]
    [InlineData(1f, new[] { "audio/短", "audio/长乙", "audio/长" })]
    [InlineData(0f, new[] { "audio/长" })]
    public void 背景音乐_一并解码的音效在曲子之前于后台读好_音效关掉时不读(float 音效音量, string[] 读的顺序)
    {
        // The loader runs off the main thread, so reads are collected in a concurrent queue, each
        // with the id of the thread that made it.
        var 读过 = new System.Collections.Concurrent.ConcurrentQueue<(string, int)>();
        _夹具.引擎.Resources.RegisterLoader<AudioClip>(p =>
        {
            读过.Enqueue((p, Environment.CurrentManagedThreadId));
            return 片段(p, p == "audio/短" ? 0.1f : 10f);
        });
        var au = 已初始化();
        // Must come before the switch: at volume 0 the effects passed along are not read at all,
        // only the track.
        au.改变音效音量(音效音量);
        int 主线程 = Environment.CurrentManagedThreadId;
        au.切换背景音乐("audio/长", new[] { "audio/短", "audio/长乙" });
        等音乐(au, "audio/长");
        Assert.Equal(读的顺序, 读过.Select(x => x.Item1));
        Assert.DoesNotContain(读过, x => x.Item2 == 主线程);
    }

    [Fact]
    public void 切换背景音乐_同一首不重来_停止后加载中的不再响起()
    {
        var au = 已初始化();
        au.切换背景音乐("audio/长");
        等音乐(au, "audio/长");
        au.暂停背景音乐();
        // Asking for the track that is already current does nothing, so it stays paused.
        au.切换背景音乐("audio/长");
        _夹具.帧(3);
        Assert.False(au.播放器.IsPlaying);

        au.切换背景音乐("audio/长乙");
        au.停止背景音乐();
        _夹具.帧(3);
        // Gives the worker time to finish decoding, so that the frames after it would start the
        // stopped track if its result were still accepted.
        Thread.Sleep(50);
        _夹具.帧(3);
        Assert.Equal("audio/长", au.播放器.Clip.Name);
        Assert.False(au.播放器.IsPlaying);
        Assert.Null(au.当前音乐);
    }

    /// <summary>
    /// The cases pin three limits: two voices of one name, one start of a name per frame, and six
    /// voices in total. In the last case twelve frames outlast the 0.1-second clip, so its voice is
    /// free again each time.
    /// </summary>
    public static TheoryData<string, string[], int, bool[]> 限量场景 => new()
    {
        // name pattern, the names played one frame apart, frames between, which of them start
        { "同名两声", new[] { "audio/长", "audio/长", "audio/长" }, 5, new[] { true, true, false } },
        { "同名一帧内只一声", new[] { "audio/长", "audio/长" }, 0, new[] { true, false } },
        { "合计六声", new[] { "audio/长1", "audio/长2", "audio/长3", "audio/长4", "audio/长5", "audio/长6", "audio/长7" }, 0,
            new[] { true, true, true, true, true, true, false } },
        { "播完的让出声部", new[] { "audio/短", "audio/短", "audio/短" }, 12, new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(限量场景))]
    public void 限量音效_同名与合计的声部有上限(string 场景, string[] 名称, int 间隔帧, bool[] 开始)
    {
        // The scenario only labels the case in the test results.
        _ = 场景;
        var au = 已初始化();
        var 结果 = new List<bool>();
        foreach (var n in 名称)
        {
            结果.Add(au.播放限量音效(n));
            _夹具.帧(间隔帧);
        }
        Assert.Equal(开始, 结果);
    }

    [Fact]
    public void 限量音效_播完清理掉的源_下一声再用_交给回调的不再用()
    {
        var au = 已初始化();
        Assert.True(au.播放限量音效("audio/短"));
        var 第一 = au.播放器2.GetComponent<SoundSource>();
        _夹具.帧(12);
        Assert.True(第一.IsDestroyed);

        Assert.True(au.播放限量音效("audio/短"));
        // The destroyed source is brought back for the next effect: same object, no longer marked
        // destroyed, and listed again only after a frame.
        Assert.Same(第一, au.播放器2.GetComponent<SoundSource>());
        Assert.False(第一.IsDestroyed);
        Assert.Empty(au.音效列表);
        _夹具.帧();
        Assert.Equal(new[] { 第一 }, au.音效列表);
        Assert.True(第一.IsPlaying);

        // One a callback was given may still be held there: the next effect gets a source of its own.
        _夹具.帧(12);
        SoundSource 给出的 = null;
        Assert.True(au.播放限量音效("audio/短", 事件: s => 给出的 = s));
        _夹具.帧(13);
        Assert.NotSame(第一, 给出的);
        Assert.True(给出的.IsDestroyed);
        Assert.True(au.播放限量音效("audio/短"));
        // The recycled source is the one no callback received. The one handed out stays destroyed,
        // so code still holding it cannot end up controlling a later effect.
        Assert.Same(第一, au.播放器2.GetComponent<SoundSource>());
        Assert.True(给出的.IsDestroyed);
    }

    [Fact]
    public void 限量音效_音效关掉时什么也不响()
    {
        var au = 已初始化();
        au.改变音效音量(0);
        Assert.False(au.播放限量音效("audio/长"));
        _夹具.帧();
        Assert.Empty(au.音效列表);
        // At volume 0 the request is refused before any source is created.
        Assert.Null(au.播放器2.GetComponent<SoundSource>());
    }

    /// <summary>
    /// Collects the public string constants of 声音 by reflection, so a newly added constant is
    /// tested without touching this file.
    /// </summary>
    public static TheoryData<string> 全部声音 => new(typeof(声音).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()));

    [Theory]
    [MemberData(nameof(全部声音))]
    public void 每个声音_有文件_听得见_不削顶(string 名称)
    {
        var 文件 = Engine.Current.Resources.FindFile(名称, new[] { ".ogg" });
        Assert.NotNull(文件);
        using var 流 = File.OpenRead(文件);
        var 片段 = AudioDecoder.DecodeOgg(名称, 流);
        int 峰 = 0;
        // Samples are two bytes each. The cast to int matters, as Math.Abs on a short of -32768
        // would throw; as an int it gives 32768.
        for (int i = 0; i < 片段.Pcm16.Length; i += 2) 峰 = Math.Max(峰, Math.Abs((int)BitConverter.ToInt16(片段.Pcm16, i)));
        // The peak must reach a tenth of full scale (3276) to be audible and stay below 32767, the
        // largest sample value, where clipping would show.
        Assert.InRange(峰, 32768 / 10, 32766);
    }
}
