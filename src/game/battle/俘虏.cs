using Juyi.Platform;
using Juyi.Data;

namespace Juyi.Battle;

/// <summary>
/// A prisoner card: his name, his level, kind, price and release reputation, and three buttons, "1" persuade (one attempt), "2" release, "3" sell. The result
/// panel wires the buttons to its own actions; the card only remembers who it stands for.
/// </summary>
public class 俘虏 : Component
{
    public 小兵 xb;
    public Button 招降按钮;
    public Button 释放按钮;
    public Button 出售按钮;
    /// <summary>Joined, released or sold: the card is on its way out and takes no more clicks.</summary>
    public bool 已处理;

    public void 绑定(小兵 xb)
    {
        this.xb = xb;
        var 名称 = 子控件<Label>("0");
        if (名称 != null) 名称.Text = xb.名称;
        招降按钮 = 子控件<Button>("1");
        释放按钮 = 子控件<Button>("2");
        出售按钮 = 子控件<Button>("3");
    }

    /// <summary>Under the name: level and kind, what selling him brings and what letting him go is worth.</summary>
    public void 显示详情(long 售价, long 声望)
    {
        var 详情 = 子控件<Label>("详情");
        if (详情 != null) 详情.Text = string.Format("{0}级{1}　售价{2}两　释放声望+{3}", xb.等级, 小兵种类.名(xb.种类), 售价, 声望);
    }

    private T 子控件<T>(string 名称) where T : class => Node.FindDeep(名称)?.GameObject.GetComponent<T>();

    /// <summary>A failed persuasion: the button can no longer be pressed and is no longer seen.</summary>
    public void 劝降失败()
    {
        if (招降按钮 == null) return;
        招降按钮.Interactable = false;
        var 组 = 招降按钮.GetComponent<Group>();
        if (组 != null) 组.Alpha = 0;
    }

    public void 关闭()
    {
        已处理 = true;
        GameObject.Destroy();
    }
}
