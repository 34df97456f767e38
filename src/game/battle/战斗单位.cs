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
/// The card of one fighting unit in its cell: its name, level, kind and health bar, lit by a hit, riding until its
/// horse runs off, fading when it falls. The unit itself (its state, cooldowns, targets and hits) is the fight's
/// (<see cref="战局.单位"/>, read here through the Part's names); the battle panel moves the card as its unit goes.
/// </summary>
public class 战斗单位 : 面板基类
{
    public const int 近战 = 战局.近战, 远程 = 战局.远程, 骑兵 = 战局.骑兵, 骑射手 = 战局.骑射手, 长枪兵 = 战局.长枪兵, 投掷兵 = 战局.投掷兵;
    public const string 马匹路径 = "UI/功能/马匹";
    /// <summary>Layout units per second of game time.</summary>
    public const float 前进速度 = 战局.前进速度;

    /// <summary>The icon of each kind on the field (a name of the icon sheet).</summary>
    public static readonly string[] 兵种标记 = { "刀", "弓", "骑", "骑射", "枪", "投" };
    public const string 伤害数字路径 = "UI/功能/伤害数字";
    /// <summary>Seconds a hit card stays lit, and a fallen one takes to fade out.</summary>
    public const float 闪光时长 = 0.15f, 淡出时长 = 0.3f;
    private static readonly string[] 等级文字 = Enumerable.Range(0, 100).Select(i => i.ToString()).ToArray();

    /// <summary>This card's unit in the fight (its number there and in the fight's account).</summary>
    public int 编号 = -1;
    /// <summary>The battle panel; none once the unit has fallen (the card is then only fading).</summary>
    public 战斗 战斗;
    public Slider 血条;

    private Image _图标, _底;
    private Color _底色;
    private float _闪, _淡出;
    private Group _透明度;
    // The battle this card belongs to, kept after the unit has fallen (战斗 is then null) for its fade.
    private 战斗 _场;
    private 战局 _局;

    private ref readonly 战局.单位 单位 => ref _局.取单位(编号);

    public 玩家 wj => _场.wj;
    public 小兵 xb => 单位.兵;
    public int 阵营 => 单位.阵营;
    public int 敌人阵营 => 单位.敌人阵营;
    public int 索引 => 单位.索引;
    public int 小兵类型 => 单位.小兵类型;
    /// <summary>Horse hit points; 0 on foot.</summary>
    public int 临时血量 => 单位.临时血量;
    public int 弹药数量 => 单位.弹药数量;
    public int 减少攻击力 => 单位.减少攻击力;
    public int 减少防御 => 单位.减少防御;
    /// <summary>0 waiting, 1 advancing, 2 engaging.</summary>
    public int 状态 => 单位.状态;
    public int 敌人位置 => 单位.敌人位置;
    public int 射击敌人位置 => 单位.射击敌人位置;
    public float 近战冷却 => 单位.近战冷却;
    public float 远程冷却 => 单位.远程冷却;
    /// <summary>The soldier's hit points as the fight has them (the record gets them when the fight ends).</summary>
    public int 血量 => 单位.血量;
    /// <summary>Shoots or throws besides its melee blow.</summary>
    public bool 会射击 => 单位.会射击;

    /// <summary>Shows unit 编号 of the panel's fight.</summary>
    public void 初始化(战斗 战斗, int 编号)
    {
        this.战斗 = 战斗;
        _场 = 战斗;
        _局 = 战斗.局;
        this.编号 = 编号;
        ref readonly var u = ref 单位;
        血条 = 获取UI<Slider>("血条");
        if (血条 != null)
        {
            血条.Min = 0;
            血条.Max = u.血量上限 + u.开战马血;
            血条.Value = u.血量 + u.临时血量;
        }
        _图标 = 获取对象.TryGetValue("图标", out var 图标节点) ? 图标节点.GameObject.GetComponent<Image>() : null;
        _底 = g.GetComponent<Image>();
        _透明度 = g.GetComponent<Group>();
        _底色 = _底?.Color ?? Color.White;
        var 等级 = 获取UI<Label>("等级");
        if (等级 != null) 等级.Text = 等级文字[Math.Clamp(u.等级, 0, 等级文字.Length - 1)];
        更新标记();
    }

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

    /// <summary>A hit of d points got through: the card lights, the damage rises from where the card is (gliding or
    /// in its cell), and the bar shows what is left (a fallen card's keeps what it showed before the last blow).</summary>
    internal void 受击(int d)
    {
        _闪 = 闪光时长;
        _场.亮起(this);
        ref readonly var u = ref 单位;
        _场.显示伤害(d, u.阵营, u.索引, u.偏移);
        if (!u.活着) return;
        int 值 = u.血量 + u.临时血量;
        if (血条 != null && 血条.Value != 值) 血条.Value = 值;
    }

    /// <summary>The horse died: it runs off, and the card shows the rider on foot.</summary>
    internal void 失马()
    {
        声音.播放(声音.失马, 1);
        var 马匹 = 对象池.单例.取出对象(马匹路径);
        if (马匹 != null)
        {
            马匹.Node.SetParent(t);
            马匹.Node.AnchoredPosition = Vector2.Zero;
            马匹.Node.LocalScale = Vector3.One;
            马匹.GetComponent<马>()?.初始化(阵营);
        }
        if (血条 != null)
        {
            血条.Max = 单位.血量上限;
            if (单位.活着) 血条.Value = 单位.血量;
        }
        更新标记();
    }

    /// <summary>The unit fell: out of the fight at once; the card fades before the element goes.</summary>
    internal void 倒下()
    {
        战斗 = null;
        g.Tag = null;
        _淡出 = 淡出时长;
    }
}
