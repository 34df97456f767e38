using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The recruiting menu "UI/招兵": seven venues, each opened by a reputation threshold. It stays open beneath the
/// lottery and is not refreshed while open.
/// </summary>
public class 招兵 : 面板基类
{
    public const string 路径 = 游戏界面.招兵;

    public string[] 按钮名称 = { "村庄招募", "城镇酒馆招募", "村庄征兵", "城池征兵", "城镇征兵", "精英选拔", "奇遇招募（广告）" };
    /// <summary>The reputation each venue needs, by venue number.</summary>
    public static readonly int[] 解锁声望 = { 0, 10, 50, 300, 1000, 10000, 0 };
    public int[] 招募解锁声望 = (int[])解锁声望.Clone();

    protected override void Start() => 更新页面();

    public void 更新页面()
    {
        int 声望 = 资源.单例.玩家.声望;
        for (int i = 0; i < 按钮名称.Length; i++)
        {
            string 名称 = i.ToString();
            bool 已解锁 = 声望 >= 招募解锁声望[i];
            var 标签 = 获取UI<Label>(名称);
            if (标签 != null)
                标签.Text = 已解锁 ? 按钮名称[i] : 按钮名称[i] + string.Format("(声望{0})", 招募解锁声望[i]);
            var 按钮 = 获取UI<Button>(名称);
            if (按钮 != null) 按钮.Interactable = 已解锁;
        }
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回")
            UI.单例.隐藏面板(路径);
        else if (名称.Length == 1 && 名称[0] is >= '0' and <= '6')
        {
            int v = 名称[0] - '0';
            UI.单例.显示面板<招兵2>(招兵2.路径, UI层级.底层, p => p?.初始化(v));
        }
    }
}
