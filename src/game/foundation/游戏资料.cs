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
        // The log's band over the status bar's two columns, left of the back-to-home button.
        NoticeBand = new ScreenBand(new(0, 0), new(0.775f, 0), new(14, 26), new(-50, 160)),
        SettingsUnreadableNotice = "设置文件现在读不了（可能被别的程序占用），没有动它；这次游戏用默认设置，设置的改动不会保留",
    };
}
