using Juyi.Campaign;
using Juyi.Foundation;


namespace Juyi.Shell;

/// <summary>
/// The small panel "UI/返回首页" on the upper layer during a campaign: whatever is pressed, all save slots are
/// stored first, then the home screen comes back on the bottom layer and its first frame clears the campaign's panels.
/// </summary>
public class 返回首页 : 面板基类
{
    protected override void 点击(string 名称)
    {
        存档.存储存档();
        UI.单例.显示面板<首页>(首页.路径, UI层级.底层);
    }
}
