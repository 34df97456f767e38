using System.Numerics;
using Juyi.Platform;

namespace Juyi.Battle;

/// <summary>
/// A flying attack label: shows one of the fight's labels in flight (<see cref="Model.战局.投掷物"/>) on its way from
/// the sender's cell to the target cell. It lives on the field for the whole battle, hidden between landing and its
/// next launch, and is placed by its motion offset, so neither a launch nor a step of flight moves it in the tree or
/// queues layout. Where it is and whom it hits is the fight's business; this only shows it.
/// </summary>
public class 投掷物 : Component
{
    public const string 路径 = "UI/功能/攻击文字";
    /// <summary>Layout units per second of game time.</summary>
    public const float 飞行速度 = Model.战局.飞行速度;

    public bool 开始投掷;
    public int 攻击;
    public int 敌人位置;
    public int 被攻击阵营;

    // The target cell's centre on the field, which the fight's offset is drawn from.
    private Vector2 _靶心;

    /// <summary>Shows the label with its text and colour at 偏移 from the target cell's centre (靶心, on the field).</summary>
    public void 初始化(string 文字, Color 颜色, int 攻击力, int 敌人位置, int 被攻击阵营, Vector2 靶心, Vector2 偏移)
    {
        var 标签 = GameObject.GetComponent<Label>();
        if (标签 != null)
        {
            标签.Text = 文字;
            标签.Color = 颜色;
        }
        攻击 = 攻击力;
        this.敌人位置 = 敌人位置;
        this.被攻击阵营 = 被攻击阵营;
        _靶心 = 靶心;
        Node.MotionOffset = 靶心 + 偏移;
        Node.Hidden = false;
        开始投掷 = true;
    }

    /// <summary>Where the fight has it now, from the target cell's centre.</summary>
    public void 移到(Vector2 偏移) => Node.MotionOffset = _靶心 + 偏移;

    /// <summary>Landed (or the fight shown is over): hidden until its next launch.</summary>
    public void 收起()
    {
        开始投掷 = false;
        Node.Hidden = true;
    }
}
