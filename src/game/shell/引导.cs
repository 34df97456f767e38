using Juyi.Platform;
using Juyi.Data;

namespace Juyi.Shell;

/// <summary>
/// What a campaign has done once, for the hall's standing goal: recruited, earned, fought, and seen the victory
/// page. Kept per slot in the stored settings ("引导.N", one bit a step); a campaign from before these hints has no
/// entry and counts its first steps as done.
/// </summary>
public static class 引导
{
    public const int 招兵 = 1, 赚钱 = 2, 打仗 = 4, 全部 = 招兵 | 赚钱 | 打仗;
    /// <summary>The victory page was shown and closed: the realm's end is told once.</summary>
    public const int 告捷 = 8;

    private static Settings 设置 => Engine.Current.Settings;
    private static string 键(int 槽) => "引导." + 槽;

    /// <summary>A campaign begins in slot 槽: every step is due again.</summary>
    public static void 新开(int 槽) => 设置.SetInt(键(槽), 0);

    private static int 已做() => 设置.HasKey(键(资源.单例.存档索引)) ? 设置.GetInt(键(资源.单例.存档索引)) : 全部;

    /// <summary>The current campaign has done this step once.</summary>
    public static void 完成(int 步)
    {
        int 做 = 已做();
        if ((做 & 步) != 步) 设置.SetInt(键(资源.单例.存档索引), 做 | 步);
    }

    /// <summary>Whether the current campaign has done every one of these steps.</summary>
    public static bool 做过(int 步) => (已做() & 步) == 步;
}
