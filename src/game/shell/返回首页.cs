using Juyi.Campaign;
using Juyi.Foundation;


namespace Juyi.Shell;

/// <summary>
/// The small panel "UI/返回首页" on the upper layer during a campaign: whatever is pressed, all save slots are
/// stored first, then the home screen comes back on the bottom layer and its first frame clears the campaign's panels.
/// </summary>
public class 返回首页 : 面板基类
{
    // One button a screen shows the Esc hint: this one only while Esc reaches it, in the hall with nothing over it;
    // on any other screen Esc is that screen's own back or close, which carries the hint.
    protected override void Update()
    {
        var 键 = 获取对象.GetValueOrDefault("键")?.GameObject;
        if (键 == null) return;
        bool 在大厅 = 最上面板(UI.单例.底层) is 游戏主页 && 最上面板(UI.单例.中层) == null;
        if (键.ActiveSelf != 在大厅) 键.SetActive(在大厅);
    }

    private static 面板基类 最上面板(Juyi.Platform.Node 层)
    {
        for (int i = 层.ChildCount - 1; i >= 0; i--)
        {
            var 对象 = 层.GetChild(i).GameObject;
            if (对象.IsGoing || !对象.ActiveInHierarchy) continue;
            if (对象.GetComponent<面板基类>() is { } 面板) return 面板;
        }
        return null;
    }

    protected override void 点击(string 名称)
    {
        存档.存储存档();
        UI.单例.显示面板<首页>(首页.路径, UI层级.底层);
    }
}
