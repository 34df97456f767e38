using Juyi.Platform;

public class 音效测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public 音效测试()
    {
        // Clips by path: "短" lasts a tenth of a second, "长" ten seconds, anything else is missing.
        _夹具.引擎.Resources.RegisterLoader<AudioClip>(p => p switch
        {
            "audio/短" => 片段(p, 0.1f),
            "audio/长" => 片段(p, 10f),
            _ => null,
        });
    }

    private static AudioClip 片段(string 名称, float 秒) => new(名称, new byte[(int)(8000 * 秒) * 2], 8000, 1);

    public void Dispose() => _夹具.Dispose();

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
        Assert.Empty(au.音效列表);
        _夹具.帧();
        Assert.Equal(new[] { 短, 长 }, au.音效列表);

        长.Pause();
        _夹具.帧(10);
        Assert.Empty(au.音效列表);
        Assert.True(短.IsDestroyed && 长.IsDestroyed);
    }

    [Fact]
    public void 片段不存在_仍登记并交给回调_下一帧清理()
    {
        var au = 已初始化();
        SoundSource 源 = null;
        au.播放音效("audio/没有", true, s => 源 = s);
        _夹具.帧();
        Assert.NotNull(源);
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
        var 加载中 = au.播放器2.GetComponent<SoundSource>();
        au.停止音效(加载中);
        _夹具.帧();
        Assert.Same(加载中, 回调源);
        Assert.True(回调源.IsPlaying);

        au.停止音效(回调源);
        _夹具.帧();
        Assert.True(回调源.IsDestroyed);
        au.停止音效(回调源);
    }

    [Fact]
    public void 背景音乐_后到的片段替换先到的并循环()
    {
        var au = 已初始化();
        au.播放背景音乐("audio/短");
        _夹具.帧();
        au.播放背景音乐("audio/长");
        _夹具.帧();
        Assert.Equal("audio/长", au.播放器.Clip.Name);
        Assert.True(au.播放器.Loop && au.播放器.IsPlaying);

        au.设置音量(0.5f);
        Assert.Equal(0.5f, au.播放器.Volume);
        au.暂停背景音乐();
        Assert.False(au.播放器.IsPlaying);
    }
}
