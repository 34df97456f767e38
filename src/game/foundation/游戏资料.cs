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
    };
}
