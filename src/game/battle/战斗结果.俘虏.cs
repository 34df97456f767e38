using System;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Battle;

// Prisoners, surrender, revival and the way back.
public partial class 战斗结果
{
    public const string 俘虏路径 = "UI/功能/俘虏";

    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "回主页":
                if (俘虏列表.Count > 0)
                    确认框.询问(string.Format("还有{0}名俘虏没有处置，离开后他们就会逃走。确定回主页吗？", 俘虏列表.Count), 离开);
                else 离开();
                break;
            case "重看本场":
                UI.单例.获取面板<战斗>(战斗.路径)?.重看();
                break;
            case "招降":
                战斗周边.当前?.播放广告(3);
                break;
            case "复活":
                战斗周边.当前?.播放广告(4);
                break;
        }
    }

    /// <summary>Back to the main page: the fallen leave the line-up, the rest are healed, every slot is stored.</summary>
    public void 离开()
    {
        结算队伍();
        存档.存储存档();
        UI.单例.隐藏面板(战斗.路径);
        UI.单例.隐藏面板(路径);
    }

    /// <summary>What leaving does to the campaign, without the panels: also run when the game closes on this page.</summary>
    public void 结算队伍()
    {
        if (已离开) return;
        已离开 = true;
        移除阵亡小兵();
    }

    public bool 已离开 { get; private set; }

    /// <summary>Esc is "回主页" (which asks first while prisoners wait).</summary>
    public override bool 返回()
    {
        按下("回主页");
        return true;
    }

    /// <summary>One card per prisoner; persuading needs a free place, counted once before the first card.</summary>
    public void 更新俘虏列表()
    {
        招降按钮列表 = new();
        int 空位 = wj.队伍空位数量();
        var 列表 = 获取对象.GetValueOrDefault("俘虏列表");
        foreach (var xb in 俘虏列表)
        {
            var 卡 = 加载资源.单例.加载<GameObject>(俘虏路径);
            if (列表 != null) 卡.Node.SetParent(列表);
            卡.Node.LocalScale = System.Numerics.Vector3.One;
            var 卡片 = 卡.GetComponent<俘虏>() ?? 卡.AddComponent<俘虏>();
            卡片.绑定(xb);
            卡片.显示详情(出售价格(xb), 释放声望(xb));
            if (卡片.招降按钮 != null)
            {
                卡片.招降按钮.Interactable = 空位 > 0;
                招降按钮列表.Add(卡片.招降按钮);
                卡片.招降按钮.Click += () => 劝降(卡片);
            }
            if (卡片.释放按钮 != null) 卡片.释放按钮.Click += () => 释放(卡片);
            if (卡片.出售按钮 != null) 卡片.出售按钮.Click += () => 出售(卡片);
        }
        更新无俘虏();
    }

    /// <summary>With nobody left to handle the list says "无俘虏" and persuading them all has nothing to do.</summary>
    public void 更新无俘虏()
    {
        bool 空 = 俘虏列表.Count == 0;
        获取对象.GetValueOrDefault("无俘虏")?.GameObject.SetActive(空);
        if (空) 设置可点击("招降", false);
    }

    /// <summary>Level squared, × 1.5 rounded up with talent 0.</summary>
    public long 释放声望(小兵 xb)
    {
        long 声望 = xb.等级 * xb.等级;
        return wj.天赋 == 天赋表.声望 ? 加半(声望) : 声望;
    }

    /// <summary>Twice the level's reward, × 1.5 rounded up with talent 3.</summary>
    public long 出售价格(小兵 xb)
    {
        long 钱 = 2L * 资源.单例.战斗奖励[xb.等级].奖励;
        return wj.天赋 == 天赋表.精明 ? 加半(钱) : 钱;
    }

    /// <summary>One attempt: he joins the reserve, or the persuade button is gone for good.</summary>
    public void 劝降(俘虏 卡片)
    {
        if (卡片.已处理) return;
        var xb = 卡片.xb;
        float q = 资源.单例.战斗奖励[xb.等级].招降概率;
        if (方法.单例.命中(0f, 1f, q))
        {
            招降按钮列表.Remove(卡片.招降按钮);
            俘虏列表.Remove(xb);
            wj.进后补(xb.名称);
            提示.更新日志(xb.名称 + "加入了队伍", 0);
            判断玩家队伍是否还有位置();
            卡片.关闭();
            更新无俘虏();
        }
        else
        {
            卡片.劝降失败();
            招降按钮列表.Remove(卡片.招降按钮);
        }
    }

    /// <summary>Let go for reputation: level squared (× 1.5 rounded up with talent 0).</summary>
    public void 释放(俘虏 卡片)
    {
        if (卡片.已处理) return;
        var xb = 卡片.xb;
        俘虏列表.Remove(xb);
        招降按钮列表.Remove(卡片.招降按钮);
        long 声望 = 释放声望(xb);
        wj.加声望(声望);
        提示.更新日志(string.Format("获得{0}声望", 声望), 0);
        卡片.关闭();
        更新无俘虏();
    }

    /// <summary>Sold for twice the level's reward (× 1.5 rounded up with talent 3).</summary>
    public void 出售(俘虏 卡片)
    {
        if (卡片.已处理) return;
        var xb = 卡片.xb;
        俘虏列表.Remove(xb);
        招降按钮列表.Remove(卡片.招降按钮);
        long 钱 = 出售价格(xb);
        wj.加钱(钱);
        声音.播放(声音.得钱, 1);
        提示.更新日志(string.Format("获得财富{0}两", 钱), 0);
        卡片.关闭();
        更新无俘虏();
    }

    /// <summary>With no free place left every remaining persuade button goes grey; it never turns back on.</summary>
    public void 判断玩家队伍是否还有位置()
    {
        if (wj.队伍空位数量() != 0) return;
        foreach (var 按钮 in 招降按钮列表) 按钮.Interactable = false;
    }

    /// <summary>Advert reward 3: every prisoner still here joins, past the team limit if need be.</summary>
    public void 招降()
    {
        var 列表 = 获取对象.GetValueOrDefault("俘虏列表");
        if (列表 != null) 清理(列表, 0);
        foreach (var xb in 俘虏列表)
        {
            wj.进后补(xb.名称);
            提示.更新日志(xb.名称 + "加入了队伍", 0);
        }
        // They have joined: the cards are gone, and nobody may join twice.
        俘虏列表.Clear();
        招降按钮列表.Clear();
        更新无俘虏();
    }

    /// <summary>Advert reward 4: every soldier of the line-up back to full hit points, the fallen included.</summary>
    public void 复活()
    {
        foreach (var xb in wj.队伍) xb?.恢复血量();
        设置可点击("复活", false);
    }

    /// <summary>The fallen leave the line-up for good; everyone else starts the next fight at full strength.</summary>
    public void 移除阵亡小兵()
    {
        var 队伍 = wj.队伍;
        int 阵亡 = 0;
        for (int i = 0; i < 队伍.Length; i++)
        {
            if (队伍[i] == null) continue;
            if (队伍[i].血量 <= 0)
            {
                队伍[i] = null;
                阵亡++;
            }
            else 队伍[i].恢复血量();
        }
        if (阵亡 > 0) 战役历史.记阵亡(wj, 阵亡);
    }
}
