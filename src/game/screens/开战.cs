using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;


namespace Juyi.Screens;

/// <summary>How every fight starts: the battle panel on the upper layer, handed the enemy team and the cause once ready.</summary>
public static class 开战
{
    public const string 战斗路径 = 游戏界面.战斗;

    /// <param name="就绪后关闭">Panels to close once the battle panel has been set up.</param>
    public static void 开始(小兵[] 敌人队伍, string 战斗原因, params string[] 就绪后关闭)
    {
        UI.单例.显示面板<战斗>(战斗路径, UI层级.上层, zd =>
        {
            zd?.初始化战斗场景(敌人队伍, 战斗原因);
            foreach (var 路径 in 就绪后关闭) UI.单例.隐藏面板(路径);
        });
    }
}
