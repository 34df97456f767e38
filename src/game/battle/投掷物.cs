using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// A flying attack label, pooled: set off from the attacker's cell towards a target cell, it hits whatever unit
/// holds that cell when it arrives, then goes back to the pool. The battle moves it in its steps, so it is frozen while the fight is paused or over.
/// </summary>
public class 投掷物 : Component
{
    public const string 路径 = "UI/功能/攻击文字";
    /// <summary>Layout units per second of game time.</summary>
    public const float 飞行速度 = 300;

    public Node rt;
    public Node t;
    public bool 开始投掷;
    public 战斗 zd;
    public int 攻击;
    public int 敌人位置;
    public int 被攻击阵营;
    public Node 攻击位置;
    public 玩家 wj;
    /// <summary>The launching unit's number in the fight's account, credited when the label lands.</summary>
    public int 来源 = -1;

    /// <summary>Called by the unit after it has put the label under its own cell and set the text.</summary>
    public void 初始化(战斗 zd, int 攻击力, int 敌人位置, int 被攻击阵营, int 来源 = -1)
    {
        this.来源 = 来源;
        wj = zd.wj;
        t = Node;
        rt = Node;
        rt.AnchoredPosition = Vector2.Zero;
        this.zd = zd;
        攻击 = 攻击力;
        this.敌人位置 = 敌人位置;
        this.被攻击阵营 = 被攻击阵营;
        攻击位置 = zd.队伍父级[被攻击阵营, 敌人位置];
        zd.移到格子上方(t, 被攻击阵营, 敌人位置);
        开始投掷 = true;
        zd.登记投掷物(this);
    }

    /// <summary>One step of dt game seconds, run by the battle; true once the label has landed (it is back in the pool).</summary>
    public bool 飞行(float dt)
    {
        if (!开始投掷) return true;
        var p = rt.AnchoredPosition;
        // Landing is tested before moving: a label arrives on the frame after it reached the centre.
        if (p.LengthSquared() < 1e-10f)
        {
            zd.队伍单位[被攻击阵营, 敌人位置]?.被攻击(攻击, 来源);
            开始投掷 = false;
            对象池.单例.存入对象(路径, GameObject);
            return true;
        }
        rt.AnchoredPosition = 战斗单位.靠近原点(p, 飞行速度 * dt);
        return false;
    }
}
