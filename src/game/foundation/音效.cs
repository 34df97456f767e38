using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>
/// One looping music track and any number of effects, each on a sound source of its own. The two volumes live in
/// the stored settings "音乐" and "音效" (0 silent .. 1 full; the home screen's switches and any volume slider go
/// through <see cref="设置音量"/> and <see cref="改变音效音量"/>, which apply at once). Finished effects are cleaned
/// up by a per-frame step on the update hub. Music tracks are decoded off the main thread.
/// </summary>
public class 音效 : 普通单例<音效>
{
    public SoundSource 播放器;
    public GameObject 播放器2;
    public List<SoundSource> 音效列表;
    public float 音乐音量;
    public float 音效音量;

    /// <summary>The track last asked for (playing or still loading), or none.</summary>
    public string 当前音乐 { get; private set; }

    /// <summary>Startup has set audio up; runs without it (headless simulations) make no sound at all.</summary>
    public bool 已初始化 { get; private set; }

    /// <summary>Voices of one effect at once, unless the caller says otherwise, and of all effects together.</summary>
    public const int 同名上限 = 2;
    public const int 总上限 = 6;
    /// <summary>Seconds of real time before the same effect may start again: a crowd of hits in one frame is one.</summary>
    public const float 同名间隔 = 0.06f;

    private int _音乐请求;
    // 可回收: handed to no callback, so once destroyed it may come back as a later effect's source.
    private readonly List<(string 名称, SoundSource 源, bool 可回收)> _限量声部 = new();
    private readonly List<SoundSource> _回收源 = new();
    private readonly Dictionary<string, float> _上次开始 = new();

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
        音乐音量 = 读音量("音乐");
        音效音量 = 读音量("音效");
        已初始化 = true;
    }

    /// <summary>A volume from 0 to 1; one the settings lack is stored as 1. A value given for this run only
    /// (--set) is used and never stored.</summary>
    private static float 读音量(string 键)
    {
        if (!设置.HasKey(键)) 设置.SetFloat(键, 1f);
        return 设置.GetFloat(键, 1f, 0f, 1f);
    }

    public void 设置音量(float v)
    {
        音乐音量 = v;
        设置.SetFloat("音乐", v);
        if (音乐源在()) 播放器.Volume = v;
    }

    /// <summary>
    /// The clip replaces the current one and restarts when it arrives. It is decoded on a worker thread, so when two
    /// calls come close together the one asked for last is heard, whichever finishes decoding first. The effects of
    /// <paramref name="一并解码"/> (while effects are on) are decoded on that worker before it: their first plays find
    /// them ready rather than decoding in a frame.
    /// </summary>
    public void 播放背景音乐(string 名称, IReadOnlyList<string> 一并解码 = null)
    {
        if (!音乐源在()) 播放器 = new GameObject("音乐播放器").AddComponent<SoundSource>();
        var 源 = 播放器;
        当前音乐 = 名称;
        int 请求 = ++_音乐请求;
        加载资源.单例.后台加载<AudioClip>(名称, 片段 =>
        {
            if (源.IsDestroyed || 请求 != _音乐请求) return;
            源.Clip = 片段;
            源.Volume = 音乐音量;
            源.Loop = true;
            源.Play();
        }, 音效音量 > 0 ? 一并解码 : null);
    }

    public void 暂停背景音乐()
    {
        if (音乐源在()) 播放器.Pause();
    }

    public void 停止背景音乐()
    {
        当前音乐 = null;
        _音乐请求++; // a track still loading must not start after this
        if (音乐源在()) 播放器.Stop();
    }

    /// <summary>The music of a screen: the track keeps playing when it is the one already on, else it starts.</summary>
    public void 切换背景音乐(string 名称, IReadOnlyList<string> 一并解码 = null)
    {
        if (名称 == 当前音乐 && 音乐源在()) return;
        播放背景音乐(名称, 一并解码);
    }

    /// <summary>
    /// An effect that may come in crowds (hits, falls, shots): nothing starts while effects are switched off, the
    /// same effect waits <see cref="同名间隔"/> and keeps to <paramref name="上限"/> voices, and all such effects
    /// together to <see cref="总上限"/>, so a large fast battle stays a few clear sounds instead of a roar.
    /// Returns whether it started.
    /// </summary>
    public bool 播放限量音效(string 名称, int 上限 = 同名上限, Action<SoundSource> 事件 = null)
    {
        if (音效音量 <= 0) return false;
        放走停了的();
        float 现在 = Engine.Current.Time.UnscaledTime;
        // A clock behind the last start (a new engine) lets it through.
        if (_上次开始.TryGetValue(名称, out var 上次) && 现在 - 上次 < 同名间隔 && 现在 >= 上次) return false;
        if (_限量声部.Count >= 总上限) return false;
        int 同名 = 0;
        foreach (var v in _限量声部)
            if (v.名称 == 名称) 同名++;
        if (同名 >= 上限) return false;
        _上次开始[名称] = 现在;
        // The source exists at once (without a clip until it loads); it counts from now.
        _限量声部.Add((名称, 开始音效(名称, false, 事件, 事件 == null), 事件 == null));
        return true;
    }

    // In place, keeping the order: a predicate handed to RemoveAll would be a closure over the recycle list.
    private void 放走停了的()
    {
        int 留 = 0;
        for (int i = 0; i < _限量声部.Count; i++)
        {
            var v = _限量声部[i];
            if (v.源.IsDestroyed || v.源.Clip != null && !v.源.IsPlaying)
            {
                // Only one whose clip came: a source destroyed while loading still has its load to come.
                if (v.可回收 && v.源.Clip != null) _回收源.Add(v.源);
            }
            else _限量声部[留++] = v;
        }
        _限量声部.RemoveRange(留, _限量声部.Count - 留);
    }

    /// <summary>A source of an earlier effect, destroyed by now on the current effects' object, or none.</summary>
    private SoundSource 取回收源()
    {
        for (int i = _回收源.Count - 1; i >= 0; i--)
        {
            var 源 = _回收源[i];
            if (源.GameObject == 播放器2)
            {
                if (!源.IsDestroyed) continue; // finished, its cleanup still to come
                _回收源.RemoveAt(i);
                源.Clip = null;
                return 源;
            }
            _回收源.RemoveAt(i); // its object went with a scene
        }
        return null;
    }

    /// <summary>The source exists at once but is listed, audible and handed to <paramref name="事件"/> only when its clip has loaded.</summary>
    public void 播放音效(string 名称, bool 循环, Action<SoundSource> 事件) => 开始音效(名称, 循环, 事件);

    /// <summary>What a loading effect waits with; reused once it has started, so a stream of effects makes no garbage.</summary>
    private sealed class 待响
    {
        public SoundSource 源;
        public bool 循环;
        public Action<SoundSource> 事件;
    }

    private readonly Stack<待响> _空闲待响 = new();
    private Action<AudioClip, 待响> _已加载;

    private SoundSource 开始音效(string 名称, bool 循环, Action<SoundSource> 事件, bool 用回收的 = false)
    {
        if (播放器2 == null || 播放器2.IsDestroyed) 播放器2 = new GameObject("音效播放器");
        var 回收 = 用回收的 ? 取回收源() : null;
        var 源 = 回收 != null ? (SoundSource)播放器2.AddComponent(回收) : 播放器2.AddComponent<SoundSource>();
        if (!_空闲待响.TryPop(out var 待)) 待 = new 待响();
        (待.源, 待.循环, 待.事件) = (源, 循环, 事件);
        加载资源.单例.异步加载(名称, 待, _已加载 ??= 已加载);
        return 源;
    }

    private void 已加载(AudioClip 片段, 待响 待)
    {
        var (源, 循环, 事件) = (待.源, 待.循环, 待.事件);
        (待.源, 待.事件) = (null, null);
        _空闲待响.Push(待);
        if (源.IsDestroyed) return;
        源.Clip = 片段;
        源.Volume = 音效音量;
        源.Loop = 循环;
        源.Play();
        音效列表.Add(源);
        事件?.Invoke(源);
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
