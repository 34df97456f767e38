using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;

namespace Juyi.Battle;

/// <summary>
/// A flying attack label: set off from the attacker's cell towards a target cell, it hits whatever unit holds that
/// cell when it arrives. It lives on the field for the whole battle, hidden between landing and its next launch, and
/// flies by its motion offset, so neither a launch nor a step of flight moves it in the tree or queues layout. The
/// battle moves it in its steps, so it is frozen while the fight is paused or over.
/// </summary>
public class 投掷物 : Component
{
    public const string 路径 = "UI/功能/攻击文字";
    /// <summary>Layout units per second of game time.</summary>
    public const float 飞行速度 = 300;

    public bool 开始投掷;
    public 战斗 zd;
    public int 攻击;
    public int 敌人位置;
    public int 被攻击阵营;
    public 玩家 wj;
    /// <summary>The launching unit's number in the fight's account, credited when the label lands.</summary>
    public int 来源 = -1;
    /// <summary>Where the label is, from the centre of the target cell, in the field's units; it lands on the step
    /// after this reaches zero.</summary>
    public Vector2 偏移;

    // The target cell's centre on the field, which the offset is drawn from.
    private Vector2 _靶心;

    /// <summary>Sets the label off from cell (发射阵营, 发射格) at cell 敌人位置 of side 被攻击阵营; the label is one of the
    /// battle's own (<see cref="战斗.取攻击文字"/>) with its text already set.</summary>
    public void 初始化(战斗 zd, int 攻击力, int 发射阵营, int 发射格, int 敌人位置, int 被攻击阵营, int 来源 = -1)
    {
        this.来源 = 来源;
        wj = zd.wj;
        this.zd = zd;
        攻击 = 攻击力;
        this.敌人位置 = 敌人位置;
        this.被攻击阵营 = 被攻击阵营;
        偏移 = zd.格子间距(发射阵营, 发射格, 被攻击阵营, 敌人位置);
        _靶心 = zd.格心(被攻击阵营, 敌人位置);
        Node.MotionOffset = _靶心 + 偏移;
        Node.Hidden = false;
        开始投掷 = true;
        zd.登记投掷物(this);
    }

    /// <summary>One step of dt game seconds, run by the battle; true once the label has landed (it is hidden again).</summary>
    public bool 飞行(float dt)
    {
        if (!开始投掷) return true;
        var p = 偏移;
        // Landing is tested before moving: a label arrives on the frame after it reached the centre.
        if (p.LengthSquared() < 1e-10f)
        {
            zd.队伍单位[被攻击阵营, 敌人位置]?.被攻击(攻击, 来源);
            开始投掷 = false;
            Node.Hidden = true;
            return true;
        }
        偏移 = 战斗单位.靠近原点(p, 飞行速度 * dt);
        Node.MotionOffset = _靶心 + 偏移;
        return false;
    }
}
