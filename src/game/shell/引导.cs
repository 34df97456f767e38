using Juyi.Platform;
using Juyi.Data;

namespace Juyi.Shell;

/// <summary>
/// A new campaign's first steps, suggested in the hall until the player has done each once: recruit, then earn,
/// then fight. What was done is kept per slot in the stored settings ("引导.N", one bit a step); a campaign from
/// before these hints has no entry and is not shown them.
/// </summary>
public static class 引导
{
    public const int 招兵 = 1, 赚钱 = 2, 打仗 = 4, 全部 = 招兵 | 赚钱 | 打仗;

    private static Settings 设置 => Engine.Current.Settings;
    private static string 键(int 槽) => "引导." + 槽;

    /// <summary>A campaign begins in slot 槽: every hint is due again.</summary>
    public static void 新开(int 槽) => 设置.SetInt(键(槽), 0);

    /// <summary>The current campaign has done this step once.</summary>
    public static void 完成(int 步)
    {
        int 槽 = 资源.单例.存档索引;
        if (!设置.HasKey(键(槽))) return;
        int 已做 = 设置.GetInt(键(槽));
        if ((已做 & 步) != 步) 设置.SetInt(键(槽), 已做 | 步);
    }

    /// <summary>The suggestion for the current campaign's hall, or null once every step was done.</summary>
    public static string 提示()
    {
        int 槽 = 资源.单例.存档索引;
        int 已做 = 设置.HasKey(键(槽)) ? 设置.GetInt(键(槽)) : 全部;
        if ((已做 & 招兵) == 0) return "第一步：点「招兵」招几个兵，他们会先进后补，再到「队伍」里排上阵。";
        if ((已做 & 赚钱) == 0) return "下一步：点「赚钱」做份差事，挣些银两发军饷。";
        if ((已做 & 打仗) == 0) return "再下一步：点「战争」偷袭商人，或在「赚钱」里讨伐劫匪，打第一仗。";
        return null;
    }
}
