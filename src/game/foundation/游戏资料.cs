using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>What the game tells the platform about itself when an engine is made.</summary>
public static class 游戏资料
{
    public static readonly GameProfile 档案 = new()
    {
        Name = "梁山聚义",
        FontFile = "fonts/NotoSansCJKsc-Regular.otf",
        IconFile = "icon/juyi-128.png",
        LogFileName = "juyi.log",
        StylesPath = "UI/样式",
        ReferenceSize = new(1080, 2160),
        Layers = Enum.GetNames<UI层级>(),
        SettingsResetNotice = "设置文件已损坏，已恢复默认设置",
        NoticeBand = () => 当前消息带(),
        SettingsUnreadableNotice = "设置文件现在读不了（可能被别的程序占用），没有动它；这次游戏用默认设置，设置的改动不会保留",
    };

    /// <summary>Where the messages go: over the status bar's two columns, left of the back-to-home button, where no
    /// screen under the bar keeps a title, a hint or a control.</summary>
    public static readonly ScreenBand 状态栏消息带 = new(new(0, 0), new(0.775f, 0), new(14, 26), new(-50, 160));

    /// <summary>Where they go while the battle covers the status bar: below its title bar, over the top edge of
    /// the field (the enemy's back rows at 100 %), clear of the scroll bar down its right edge.</summary>
    public static readonly ScreenBand 战场消息带 = new(new(0, 0), new(1, 0), new(60, 126), new(-60, 260));

    /// <summary>
    /// The band of the message log and of the platform's notices now: the one the topmost page in the status bar's
    /// layer names (<see cref="面板基类.消息位置"/>, a page that covers the bar), else over the status bar.
    /// </summary>
    public static ScreenBand 当前消息带()
    {
        var 层 = UI.单例?.获取层级对象(UI层级.上层);
        if (层 != null)
            for (int i = 层.ChildCount - 1; i >= 0; i--)
            {
                var 子 = 层.GetChild(i).GameObject;
                if (子.ActiveInHierarchy && !子.IsGoing && 子.GetComponent<面板基类>() is { 消息位置: { } 带 }) return 带;
            }
        return 状态栏消息带;
    }
}
