using Juyi.Platform;

/// <summary>
/// One looping music track and any number of effects, each on a sound source of its own. The two volumes live in
/// the stored settings "音乐" and "音效". Finished effects are cleaned up by a per-frame step on the update hub.
/// </summary>
public class 音效 : 普通单例<音效>
{
    public SoundSource 播放器;
    public GameObject 播放器2;
    public List<SoundSource> 音效列表;
    public float 音乐音量;
    public float 音效音量;

    public 音效()
    {
        音效列表 = new List<SoundSource>();
        monom.单例.添加更新事件(清理);
    }

    private static Settings 设置 => Engine.Current.Settings;

    public void 初始化()
    {
        播放器 = new GameObject("音乐播放器").AddComponent<SoundSource>();
        播放器2 = new GameObject("音效播放器");
        音乐音量 = 设置.HasKey("音乐") ? 设置.GetFloat("音乐") : 1f;
        音效音量 = 设置.HasKey("音效") ? 设置.GetFloat("音效") : 1f;
        设置.SetFloat("音乐", 音乐音量);
        设置.SetFloat("音效", 音效音量);
    }

    public void 设置音量(float v)
    {
        音乐音量 = v;
        设置.SetFloat("音乐", v);
        if (音乐源在()) 播放器.Volume = v;
    }

    /// <summary>Every arriving clip replaces the current one and restarts, so the last to arrive is heard.</summary>
    public void 播放背景音乐(string 名称)
    {
        if (!音乐源在()) 播放器 = new GameObject("音乐播放器").AddComponent<SoundSource>();
        var 源 = 播放器;
        加载资源.单例.异步加载<AudioClip>(名称, 片段 =>
        {
            if (源.IsDestroyed) return;
            源.Clip = 片段;
            源.Volume = 音乐音量;
            源.Loop = true;
            源.Play();
        });
    }

    public void 暂停背景音乐()
    {
        if (音乐源在()) 播放器.Pause();
    }

    public void 停止背景音乐()
    {
        if (音乐源在()) 播放器.Stop();
    }

    /// <summary>The source exists at once but is listed, audible and handed to <paramref name="事件"/> only when its clip has loaded.</summary>
    public void 播放音效(string 名称, bool 循环, Action<SoundSource> 事件)
    {
        if (播放器2 == null || 播放器2.IsDestroyed) 播放器2 = new GameObject("音效播放器");
        var 源 = 播放器2.AddComponent<SoundSource>();
        加载资源.单例.异步加载<AudioClip>(名称, 片段 =>
        {
            if (源.IsDestroyed) return;
            源.Clip = 片段;
            源.Volume = 音效音量;
            源.Loop = 循环;
            源.Play();
            音效列表.Add(源);
            事件?.Invoke(源);
        });
    }

    public void 停止音效(SoundSource au)
    {
        if (!音效列表.Remove(au)) return;
        au.Stop();
        au.GameObject.DestroyComponent(au);
    }

    public void 改变音效音量(float f)
    {
        音效音量 = f;
        设置.SetFloat("音效", f);
        foreach (var 源 in 音效列表) 源.Volume = f;
    }

    // Backwards, so removals keep the indexes still to visit valid.
    private void 清理()
    {
        for (int i = 音效列表.Count - 1; i >= 0; i--)
        {
            var 源 = 音效列表[i];
            if (源.IsPlaying && !源.IsDestroyed) continue;
            if (!源.IsDestroyed) 源.GameObject.DestroyComponent(源);
            音效列表.RemoveAt(i);
        }
    }

    private bool 音乐源在() => 播放器 != null && !播放器.IsDestroyed && !播放器.GameObject.IsDestroyed;
}
