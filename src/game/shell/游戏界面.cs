/*
 * Holds template paths as compile-time constants, so that 选择存档 can define its own 路径 from one of
 * them; a changed value reaches code in another assembly only once that assembly is recompiled
 * too.
 */
using Juyi.Campaign;
using Juyi.Screens;


namespace Juyi.Shell;

/// <summary>Template paths of the screens the shell opens.</summary>
public static class 游戏界面
{
    public const string 存档 = "UI/存档";
    public const string 游戏主页 = "UI/游戏主页";
    public const string 返回首页 = "UI/返回首页";
    public const string 打架 = "UI/打架";
    public const string 招兵 = "UI/招兵";
    public const string 队伍 = "UI/队伍";
    public const string 赚钱 = "UI/赚钱";
    public const string 买马 = "UI/买马";
    public const string 战况 = "UI/战况";
    public const string 一统 = "UI/一统";
    public const string 选择开局 = "UI/选择开局";
    public const string 玩家属性 = "UI/玩家属性";
    public const string 赚钱2 = "UI/赚钱2";
    public const string 招兵2 = "UI/招兵2";
    public const string 战斗 = "UI/战斗";
}
