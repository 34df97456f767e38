using System.Collections;
using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>
/// What the game sounds like, in one place: the clips under "audio/" (made by tools/synth) and the moments that
/// play them. Screens and battle units call these; everything goes through the audio manager <see cref="音效"/>,
/// so the home screen's switches silence it all.
/// </summary>
public static class 声音
{
    public const string 大厅音乐 = "audio/大厅";
    public const string 战斗音乐 = "audio/战斗";
    public const string 胜利 = "audio/胜利";
    public const string 失败 = "audio/失败";
    public const string 按钮 = "audio/按钮";
    public const string 得钱 = "audio/得钱";
    public const string 抽签 = "audio/抽奖";
    public const string 揭晓 = "audio/揭晓";
    public const string 近战 = "audio/近战";
    public const string 弓箭 = "audio/弓箭";
    public const string 投掷 = "audio/投掷";
    public const string 冲锋 = "audio/冲锋";
    public const string 倒下 = "audio/倒下";
    public const string 失马 = "audio/失马";
    public const string 广告奖励 = "audio/广告奖励";

    private static Engine _接上的引擎;

    /// <summary>Every press of an interactable control, clicked or keyed, taps from now on in this engine.</summary>
    public static void 接上按钮()
    {
        if (_接上的引擎 == null) Selectable.Clicked += _ => { if (Engine.Current == _接上的引擎) 播放(按钮, 1); };
        _接上的引擎 = Engine.Current;
    }

    /// <summary>The home screen and the campaign's own screens share the calm track; it runs on across them.</summary>
    public static void 大厅() => 音乐(大厅音乐);

    /// <summary>
    /// The battle's own effects come decoded with its track, on its worker: the first hits wait for no decode in a
    /// frame, and the decoding's garbage goes with the collection that follows the track into the sound device
    /// rather than staying in the heap through the battle (about 3.5 MiB resident).
    /// </summary>
    private static readonly string[] 战斗音效 = { 近战, 弓箭, 投掷, 冲锋, 倒下, 失马 };

    public static void 战斗() => 音乐(战斗音乐, 战斗音效);

    // A run without a window has no sound device: a track would be decoded for nobody.
    private static void 音乐(string 名称, string[] 一并解码 = null)
    {
        if (音效.单例.已初始化 && !Engine.Current.Headless) 音效.单例.切换背景音乐(名称, 一并解码);
    }

    /// <summary>The battle music gives way to a short sting; the hall music comes back when the battle closes.</summary>
    public static void 结局(bool 胜)
    {
        if (!音效.单例.已初始化) return;
        音效.单例.停止背景音乐();
        播放(胜 ? 胜利 : 失败, 1);
    }

    /// <summary>Shaking the lot cup, and when it has stopped, the reveal.</summary>
    public static void 抽奖()
    {
        if (音效.单例.已初始化) 音效.单例.播放限量音效(抽签, 1, 源 => monom.单例.开启携程(播完再放(源, 揭晓)));
    }

    private static IEnumerator 播完再放(SoundSource 源, string 下一个)
    {
        while (!源.IsDestroyed && 源.IsPlaying) yield return null;
        播放(下一个, 1);
    }

    public static void 播放(string 名称, int 上限 = 音效.同名上限)
    {
        if (音效.单例.已初始化) 音效.单例.播放限量音效(名称, 上限);
    }
}
