using System.Text;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>The chronicle "UI/战况": the player's faction with its holdings and the dated entries, oldest first.</summary>
public class 战况 : 面板基类
{
    public const string 路径 = 游戏界面.战况;

    public 玩家 wj;

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        var r = wj.势力;
        获取UI<Label>("势力").Text = string.Format("玩家阵营：{0}\n玩家势力：{1}首都{2}城镇{3}城池{4}村庄",
            r.名称, r.首都, r.城镇, r.城池, r.村庄);
        更新日志();
    }

    public void 更新日志()
    {
        var 文本 = new StringBuilder();
        foreach (var 条目 in wj.战况日志) 文本.Append(条目).Append('\n');
        获取UI<Label>("日志").Text = 文本.ToString();
        // Oldest first, as kept; the view opens at the end, where this month's news is.
        获取UI<ScrollView>("记录")?.ScrollToEnd();
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回") UI.单例.隐藏面板(路径);
    }
}
