using System.Numerics;
using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// Items a screen builds into one of its containers. They are made after their panel indexed itself, so the
/// panel base has not wired them: the screen gives each item its action here.
/// </summary>
public static class 列表项
{
    /// <summary>
    /// A fresh instance of the item template, the container's last child, at scale 1. A name, when given, replaces
    /// the instance's "(Clone)" one, so that automation steps can tell the items of a list apart.
    /// </summary>
    public static GameObject 添加(Node 容器, string 模板, string 名称 = null)
    {
        var 项 = 加载资源.单例.加载<GameObject>(模板)
                ?? throw new InvalidOperationException($"no item template at {模板}");
        if (名称 != null) 项.Name = 名称;
        项.Node.SetParent(容器);
        项.Node.LocalScale = Vector3.One;
        return 项;
    }

    /// <summary>The lines an option with a preview carries: what it pits against and pays under its name, a warning over it.</summary>
    public static void 写预览(GameObject 项, 战前预览.文字 文字)
    {
        var 说明 = 项.Node.Find("说明")?.GameObject.GetComponent<Label>();
        if (说明 != null) 说明.Text = 文字.说明;
        var 警告 = 项.Node.Find("警告")?.GameObject.GetComponent<Label>();
        if (警告 != null) 警告.Text = 文字.警告;
    }

    /// <summary>Starts an option's win estimate on its "胜算" label (after 前缀); none when the option has no such
    /// label.</summary>
    public static 胜算估计 写胜算(GameObject 项, 胜算估计 估计, string 前缀 = "")
    {
        var 标签 = 项.Node.FindDeep("胜算")?.GameObject;
        if (标签 == null)
        {
            估计.取消();
            return null;
        }
        (标签.GetComponent<胜算标签>() ?? 标签.AddComponent<胜算标签>()).开始(估计, 前缀);
        return 估计;
    }

    /// <summary>The line-up as a preview line: "我方阵上12人　2-4级".</summary>
    public static string 我方阵容(Juyi.Campaign.玩家 wj)
    {
        int 人 = 0, 低 = int.MaxValue, 高 = 0;
        foreach (var xb in wj.队伍)
        {
            if (xb == null) continue;
            人++;
            低 = Math.Min(低, xb.等级);
            高 = Math.Max(高, xb.等级);
        }
        if (人 == 0) return "我方阵上一个兵也没有";
        return string.Format("我方阵上{0}人　{1}级", 人, 低 == 高 ? 低.ToString() : $"{低}-{高}");
    }

    /// <summary>An option: its root label shows the text, its root button runs the action when clickable.</summary>
    public static GameObject 添加选项(Node 容器, string 模板, string 文本, Action 动作, bool 可点击 = true, string 名称 = null)
    {
        var 项 = 添加(容器, 模板, 名称);
        项.GetComponent<Label>().Text = 文本;
        var 按钮 = 项.GetComponent<Button>();
        按钮.Interactable = 可点击;
        按钮.Click += 动作;
        return 项;
    }
}
