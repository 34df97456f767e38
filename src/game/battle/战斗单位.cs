using System;
using System.Linq;
using System.Numerics;
using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// One fighting unit in a cell: waits, advances into the cell ahead when it empties, picks targets, strikes from
/// the front row once a second, shoots or throws at its own interval, loses its horse and dies. Every attack is a
/// flying label aimed at a cell. Runs allocation-free per frame: targets come from the battle's grid.
/// </summary>
public class 战斗单位 : 面板基类
{
    public const int 近战 = 0, 远程 = 1, 骑兵 = 2, 骑射手 = 3, 长枪兵 = 4, 投掷兵 = 5;
    public const string 马匹路径 = "UI/功能/马匹";
    /// <summary>Layout units per second of game time.</summary>
    public const float 前进速度 = 200;
    /// <summary>Cells up to this index (rows 0 to 2) are close enough to throw from.</summary>
    public const int 投掷最远格 = 14;

    /// <summary>The icon of each kind on the field (a name of the icon sheet).</summary>
    public static readonly string[] 兵种标记 = { "刀", "弓", "骑", "骑射", "枪", "投" };
    public const string 伤害数字路径 = "UI/功能/伤害数字";
    /// <summary>Seconds a hit card stays lit, and a fallen one takes to fade out.</summary>
    public const float 闪光时长 = 0.15f, 淡出时长 = 0.3f;
    private static readonly string[] 等级文字 = Enumerable.Range(0, 100).Select(i => i.ToString()).ToArray();

    public 玩家 wj;
    public 小兵 xb;
    public int 阵营;
    public int 敌人阵营;
    public int 索引;
    /// <summary>This unit's number in the fight's account (<see cref="战报"/>).</summary>
    public int 编号 = -1;
    public int 小兵类型;
    /// <summary>Horse hit points; 0 on foot.</summary>
    public int 临时血量;
    public int 弹药数量;
    /// <summary>Added to every hit this unit sends (set once, when the horse dies).</summary>
    public int 减少攻击力;
    /// <summary>Added to every incoming attack before defence is subtracted.</summary>
    public int 减少防御;
    public 战斗 战斗;
    /// <summary>0 waiting, 1 advancing, 2 engaging.</summary>
    public int 状态;
    public int 敌人位置;
    public int 射击敌人位置;
    public float 近战冷却;
    public float 远程冷却;
    public Slider 血条;

    private Image _图标, _底;
    private Color _底色;
    private float _闪, _淡出;
    private Group _透明度;
    // The battle this card belongs to, kept after the unit has fallen (战斗 is then null) for its fade.
    private 战斗 _场;

    public void 初始化(小兵 xb, int v, int v1, int v2, 战斗 战斗, int v3)
    {
        // The battle's record: the campaign's, or a replay's own.
        wj = 战斗.wj;
        this.xb = xb;
        阵营 = v;
        敌人阵营 = v1;
        索引 = v2;
        this.战斗 = 战斗;
        _场 = 战斗;
        减少防御 = v3;
        小兵类型 = xb.种类;
        临时血量 = 0;
        弹药数量 = xb.弹药数;
        减少攻击力 = 0;

        if (小兵类型 == 骑兵 || 小兵类型 == 骑射手)
        {
            if (阵营 == 0)
                临时血量 = 100;
            else
            {
                // Cell order hands out the horses; levels 1 and 2 need none (a negative need frees one).
                int 可用 = wj.马匹 - 战斗.临时马匹;
                int 需要 = xb.等级 - 2;
                if (可用 < 需要)
                {
                    临时血量 = 0;
                    小兵类型 = 小兵类型 == 骑兵 ? 近战 : 远程;
                }
                else
                {
                    临时血量 = xb.等级 * 100;
                    战斗.临时马匹 += 需要;
                }
            }
        }

        敌人位置 = -1;
        射击敌人位置 = -1;
        近战冷却 = 1.0f;
        远程冷却 = 0.0f;

        血条 = 获取UI<Slider>("血条");
        if (血条 != null)
        {
            血条.Min = 0;
            血条.Max = xb.血量上限 + 临时血量;
            血条.Value = xb.血量 + 临时血量;
        }
        _图标 = 获取对象.TryGetValue("图标", out var 图标节点) ? 图标节点.GameObject.GetComponent<Image>() : null;
        _底 = g.GetComponent<Image>();
        _透明度 = g.GetComponent<Group>();
        _底色 = _底?.Color ?? Color.White;
        var 等级 = 获取UI<Label>("等级");
        if (等级 != null) 等级.Text = 等级文字[Math.Clamp(xb.等级, 0, 等级文字.Length - 1)];
        更新标记();
    }

    /// <summary>Shoots or throws besides its melee blow.</summary>
    public bool 会射击 => 小兵类型 == 远程 || 小兵类型 == 骑射手 || 小兵类型 == 投掷兵;

    private void 更新标记()
    {
        var 图 = 图标.取(兵种标记[Math.Clamp(小兵类型, 0, 兵种标记.Length - 1)]);
        if (_图标 != null && 图 != null) _图标.Picture = 图;
    }

    /// <summary>
    /// One frame of the card's look, run by the battle while the card is lit or fading (drawing only: the fight
    /// moves in the battle's steps). Real seconds: at 8× a flash or a fade in game time would be over before it is
    /// seen. False once there is nothing left to change; a card that has faded out goes.
    /// </summary>
    internal bool 画面(float 秒)
    {
        if (g.IsGoing) return false;
        if (_闪 > 0 && _底 != null)
        {
            _闪 = Math.Max(0, _闪 - 秒);
            float k = _闪 / 闪光时长;
            _底.Color = new Color(_底色.R + (1 - _底色.R) * k, _底色.G + (1 - _底色.G) * k, _底色.B + (1 - _底色.B) * k, _底色.A);
        }
        if (_淡出 > 0)
        {
            _淡出 -= 秒;
            if (_透明度 != null) _透明度.Alpha = Math.Max(0, _淡出 / 淡出时长);
            if (_淡出 <= 0) g.Destroy();
        }
        return (_闪 > 0 && _底 != null) || _淡出 > 0;
    }

    /// <summary>In the battle's list of cards whose look changes frame by frame.</summary>
    internal bool 画面中;

    // A hit that lands lights the card and lifts its damage from where the card is (gliding or in its cell).
    private void 显示受击(int d)
    {
        _闪 = 闪光时长;
        _场.亮起(this);
        战斗.显示伤害(d, 阵营, 索引, rt.MotionOffset);
    }

    /// <summary>One step of dt game seconds; the battle calls it for every living unit while the fight runs.</summary>
    public void 行动(float dt)
    {
        switch (状态)
        {
            case 2:
                if (近战冷却 >= 1.0f)
                {
                    if (敌人位置 == -1)
                        敌人位置 = 选择敌人(小兵类型 == 骑兵 ? 1 : 0);
                    else
                    {
                        近战冷却 = 0;
                        if (小兵类型 == 骑兵) 声音.播放(声音.冲锋, 1);
                        生成攻击文字(xb.攻击文字, 敌人位置);
                        状态 = 0;
                        敌人位置 = -1;
                    }
                }
                else 近战冷却 += dt;
                break;
            case 1:
                var p = rt.MotionOffset;
                if (p.LengthSquared() < 1e-10f) 状态 = 0;
                else rt.MotionOffset = 靠近原点(p, 前进速度 * dt);
                break;
            default:
                判断状态();
                break;
        }

        if (小兵类型 == 远程 || 小兵类型 == 骑射手 || 小兵类型 == 投掷兵)
        {
            bool 有弹药 = 阵营 == 0 || 弹药数量 >= 1;
            if (远程冷却 >= xb.射击间隔 && 有弹药 && (小兵类型 != 投掷兵 || 索引 <= 投掷最远格))
            {
                if (射击敌人位置 == -1)
                    射击敌人位置 = 选择敌人(小兵类型 == 远程 ? 0 : 1);
                else
                {
                    远程冷却 = 0;
                    if (阵营 == 1) 弹药数量 -= 1;
                    声音.播放(小兵类型 == 投掷兵 ? 声音.投掷 : 声音.弓箭);
                    生成攻击文字(小兵类型 == 投掷兵 ? xb.投掷文字 : xb.射击文字, 射击敌人位置);
                    射击敌人位置 = -1;
                }
            }
            else 远程冷却 += dt;
        }
    }

    // Called where the health changes; the bar of a fallen card keeps what it showed before the last blow.
    private void 更新血条()
    {
        int 值 = xb.血量 + 临时血量;
        if (血条 != null && 血条.Value != 值) 血条.Value = 值;
    }

    /// <summary>Moves p towards the origin by at most step, never past it.</summary>
    public static Vector2 靠近原点(Vector2 p, float 步长)
    {
        float 距离 = p.Length();
        return 距离 <= 步长 ? Vector2.Zero : p - p * (步长 / 距离);
    }

    public void 判断状态()
    {
        if (索引 < 战斗.列数)
        {
            状态 = 2;
            return;
        }
        int 前格 = 索引 - 战斗.列数;
        if (战斗.队伍单位[阵营, 前格] == null)
        {
            // The unit owns the new cell at once, while it is still gliding there.
            战斗.队伍单位[阵营, 索引] = null;
            战斗.移到格子(t, 阵营, 前格);
            索引 = 前格;
            战斗.队伍单位[阵营, 索引] = this;
            状态 = 1;
            return;
        }
        状态 = 索引 <= 9 && 小兵类型 == 长枪兵 ? 2 : 0;
    }

    /// <summary>
    /// The cell of a target on the other side, or -1. v 0: the nearest front-row unit (same column, then one to
    /// the higher side, one to the lower, two higher, ...); v 1: any unit at random. Other values admit none.
    /// </summary>
    public int 选择敌人(int v)
    {
        if (v != 0 && v != 1) return -1;
        var 格 = 战斗.候选格;
        var 键 = 战斗.候选键;
        int 数量 = 0;
        int 上限 = v == 0 ? 战斗.列数 : 战斗.格数;
        int 本列 = 索引 % 战斗.列数;
        for (int i = 0; i < 上限; i++)
        {
            if (战斗.队伍单位[敌人阵营, i] == null) continue;
            int a = i - 本列;
            float k = a > 0 ? a : -a + 0.5f;
            // Every cell gives its own key, so no candidate is ever dropped as a duplicate; sorted by insertion.
            int j = 数量++;
            while (j > 0 && 键[j - 1] > k)
            {
                键[j] = 键[j - 1];
                格[j] = 格[j - 1];
                j--;
            }
            键[j] = k;
            格[j] = i;
        }
        if (数量 == 0) return -1;
        return v == 0 ? 格[0] : 格[战斗.随机.Range(0, 数量)];
    }

    /// <summary>Launches one label with the given text at cell v of the other side.</summary>
    public void 生成攻击文字(string 攻击文字名称, int v)
    {
        var 文字 = 战斗.取攻击文字();
        if (文字 == null) return;
        var 标签 = 文字.GetComponent<Label>();
        if (标签 != null)
        {
            标签.Text = 攻击文字名称;
            标签.Color = 战斗.攻击颜色[阵营];
        }
        文字.初始化(战斗, xb.攻击 + 减少攻击力, 阵营, 索引, v, 敌人阵营, 编号);
    }

    /// <summary>
    /// One incoming hit of the given strength: the horse takes it first, then the soldier. 来源 is the attacker's
    /// number in the fight's account (-1 when unknown), which is credited with the points taken and a kill.
    /// </summary>
    public void 被攻击(int 攻击, int 来源 = -1)
    {
        float p = 命中率(攻击, xb.敏捷);
        int d = 伤害(攻击, 减少防御, xb.防御);
        // A chance test as everywhere in the game (a draw in [0, 1] at most p), from the fight's own generator.
        if (战斗.随机.Range(0f, 1f) > p) return;
        声音.播放(声音.近战);
        显示受击(d);

        var 报 = 战斗.战报;
        if (临时血量 >= 1)
        {
            报?.记录命中(来源, 编号, Math.Min(d, 临时血量), false);
            临时血量 -= d;
            if (临时血量 <= 0) 马死亡();
            更新血条();
            return;
        }

        int 剩 = xb.血量;
        xb.血量 = 剩 - d;
        报?.记录命中(来源, 编号, Math.Min(d, 剩), xb.血量 <= 0);
        if (xb.血量 > 0)
        {
            更新血条();
            return;
        }
        声音.播放(声音.倒下);
        战斗.队伍人数[阵营] -= 1;
        if (战斗.队伍单位[阵营, 索引] == this) 战斗.队伍单位[阵营, 索引] = null;
        战斗 = null;
        // Out of the fight at once; the card fades before the element goes.
        g.Tag = null;
        _淡出 = 淡出时长;
    }

    /// <summary>0.5 at equal attack and agility, 0.005 per point either way, kept within 0.01 .. 1.</summary>
    public static float 命中率(int 攻击, int 敏捷) => Math.Clamp((攻击 - 敏捷) * 0.005f + 0.5f, 0.01f, 1.0f);

    /// <summary>Attack plus the defence reduction minus defence, at least 1.</summary>
    public static int 伤害(int 攻击, int 减少防御, int 防御) => Math.Max(1, 攻击 + 减少防御 - 防御);

    // The rider is not hurt by the hit that kills the horse; he fights on foot and hits harder.
    private void 马死亡()
    {
        // Even a free mount of a low level costs one horse; the count may fall below zero, a debt that keeps
        // riders on foot in later battles until horses are bought back.
        if (阵营 == 1) wj.马匹 -= Math.Max(xb.等级 - 2, 1);
        临时血量 = 0;
        声音.播放(声音.失马, 1);
        减少攻击力 = (int)Math.Floor(xb.攻击 * 0.2);
        var 马匹 = 对象池.单例.取出对象(马匹路径);
        if (马匹 != null)
        {
            马匹.Node.SetParent(t);
            马匹.Node.AnchoredPosition = Vector2.Zero;
            马匹.Node.LocalScale = Vector3.One;
            马匹.GetComponent<马>()?.初始化(阵营);
        }
        小兵类型 = 小兵类型 == 骑兵 ? 近战 : 远程;
        if (血条 != null) 血条.Max = xb.血量上限;
        更新标记();
    }
}
