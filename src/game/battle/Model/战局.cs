using System;
using System.Linq;
using System.Numerics;
using System.Threading;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;

namespace Juyi.Battle.Model;

/// <summary>
/// One fight, whole: both sides' grids and units (hit points, horses, cooldowns, targets, ammunition), the labels in
/// flight and the fight's own generator. <see cref="Step"/> advances it by one fixed step of game time and reports
/// what happened as events in a buffer it reuses, so a step makes nothing. Nothing here knows a panel or a frame:
/// the battle panel shows a 战局 and plays its events, juyi simulate and the balance run it alone, on any thread.
///
/// The soldiers' records are read when the fight is set up and left alone while it runs: <see cref="写回"/> puts the
/// hit points the fight left into them, and <see cref="马匹"/> is what the player's horses have come to.
/// </summary>
public sealed class 战局
{
    public const int 格数 = 50;
    public const int 列数 = 5;
    public const int 行数 = 格数 / 列数;
    public const int 近战 = 0, 远程 = 1, 骑兵 = 2, 骑射手 = 3, 长枪兵 = 4, 投掷兵 = 5;
    /// <summary>Seconds of game time one step lasts.</summary>
    public const float 步长 = 1f / 60f;
    /// <summary>Field units per second of game time: a unit gliding into the cell ahead, and a label in flight.</summary>
    public const float 前进速度 = 200, 飞行速度 = 300;
    /// <summary>Cells up to this index (rows 0 to 2) are close enough to throw from.</summary>
    public const int 投掷最远格 = 14;
    /// <summary>What talent 4 takes off every enemy's defence.</summary>
    public const int 智力减防 = 5;

    /// <summary>A unit of the fight, numbered in layout order: the enemy's cells 0 to 49, then the player's.</summary>
    public struct 单位
    {
        public 小兵 兵;
        public int 阵营, 敌人阵营;
        public int 索引;
        public int 小兵类型;
        /// <summary>Horse hit points; 0 on foot.</summary>
        public int 临时血量;
        /// <summary>The horse's hit points it rode in with (the health bar's share of it until the horse dies).</summary>
        public int 开战马血;
        public int 弹药数量;
        /// <summary>Added to every hit this unit sends (set once, when the horse dies).</summary>
        public int 减少攻击力;
        /// <summary>Added to every incoming attack before defence is subtracted.</summary>
        public int 减少防御;
        /// <summary>0 waiting, 1 advancing, 2 engaging.</summary>
        public int 状态;
        public int 敌人位置, 射击敌人位置;
        public float 近战冷却, 远程冷却;
        /// <summary>The soldier's hit points as stored (they may go below 0); 血量 reads them clamped.</summary>
        public int 存血;
        public bool 受过伤;
        public bool 活着;
        /// <summary>Steps added to each cooldown since it was last set to 0: the cooldown is then 冷却累计 of it.</summary>
        internal int 近战步, 远程步;
        /// <summary>The ranged cooldown's steps at which it first reaches the shot interval.</summary>
        internal int 射击步;
        /// <summary>The last step the unit's cooldowns have counted (the steps it slept included).</summary>
        internal int 算到步;
        /// <summary>The step it next acts on (无醒步: only when the cell ahead is left).</summary>
        internal int 醒步;
        /// <summary>While advancing: where the unit is, from its new cell's centre, in field units.</summary>
        public Vector2 偏移;
        // The soldier's figures, read once.
        public int 攻击, 敏捷, 防御, 血量上限, 等级;
        public float 射击间隔;

        public readonly int 血量 => 存血 < 0 ? 0 : Math.Min(存血, 血量上限);
        /// <summary>Shoots or throws besides its melee blow.</summary>
        public readonly bool 会射击 => 小兵类型 is 远程 or 骑射手 or 投掷兵;
    }

    /// <summary>A label in flight from a unit's cell to a cell of the other side; it hits whoever holds that cell on arrival.</summary>
    public struct 投掷物
    {
        public int 攻击;
        /// <summary>The unit that sent it.</summary>
        public int 来源;
        public int 被攻击阵营, 敌人位置;
        /// <summary>Where it set off, from the target cell's centre, in field units.</summary>
        public Vector2 起点;
        /// <summary>The step it was sent on (it moves once on that step too) and the step it lands on: the one
        /// after its last move, which puts it on the target cell's centre.</summary>
        public int 发出步, 落地步;
        public 出手方式 方式;
    }

    /// <summary>Where label k is after this step, from its target cell's centre, in field units (for the view: the
    /// fight itself goes by the step it lands on).</summary>
    public Vector2 投掷物偏移(int k)
    {
        ref readonly var p = ref _投掷物[k];
        int 全程 = p.落地步 - p.发出步, 已走 = 步数 - p.发出步 + 1;
        if (已走 >= 全程) return Vector2.Zero;
        float 全长 = p.起点.Length();
        float 余 = 全长 - 已走 * (飞行速度 * 步长);
        return 余 <= 0 || 全长 <= 0 ? Vector2.Zero : p.起点 * (余 / 全长);
    }

    public readonly 战局格局 格局;
    public readonly ulong 种子;
    /// <summary>The player's talent (4 lowers every enemy's defence).</summary>
    public readonly int 天赋;
    /// <summary>The player's horses: what he came in with, less what the fight has killed (it may go below 0).</summary>
    public int 马匹 { get; private set; }
    /// <summary>Horses handed to the player's mounted units at set-up.</summary>
    public int 临时马匹 { get; private set; }
    /// <summary>Living units per side (0 the enemy, 1 the player).</summary>
    public readonly int[] 队伍人数 = new int[2];
    public int 步数 { get; private set; }
    public float 已过秒数 => 步数 * 步长;
    public bool 已结束 { get; private set; }
    /// <summary>Once over: 0 the player won, 1 he lost (or left, <see cref="撤退"/>).</summary>
    public int 结局 { get; private set; } = -1;
    /// <summary>Who hit whom for how much, and who fell.</summary>
    public readonly 战报 战报 = new();

    private readonly Rng _随机;
    private readonly 单位[] _单位;
    private readonly int _单位数;
    // The unit in each cell (side × 50 + cell), or -1.
    private readonly int[] _格 = new int[2 * 格数];
    private 投掷物[] _投掷物;
    // Labels in flight by the step they land on: a ring of lists, each in launch order (a label is put at the end of
    // its landing step's list when it is sent, and steps only grow), so a step lands its labels in the order they
    // were sent, as if every label in flight were visited in that order. Then the free labels.
    private readonly int[] _落地首, _落地尾;
    private int[] _后一个;
    private int _飞行数;
    private int[] _空闲;
    private int _空闲数;
    private 战局事件[] _事件 = new 战局事件[256];
    private int _事件数;
    // Scratch for target choice.
    private readonly int[] _候选格 = new int[格数];

    // A unit whose next steps only count its cooldowns down sleeps through them: it is due again on the step its
    // count reaches a cooldown (or the cell ahead is left, for one waiting behind it), and the steps it slept are
    // added to its counts when it wakes or is read. The units due on a step: a ring of sets of unit bits, two
    // words each; a unit is in at most one, and sleeps at most a ring's length (waking on a step with nothing to
    // do costs a step and changes nothing).
    private const int 环长 = 128, 无醒步 = int.MaxValue;
    private readonly ulong[] _到期 = new ulong[环长 * 2];
    // The unit being stepped (units after it that wake now act on this step, the others on the next).
    private int _当前 = int.MaxValue;

    /// <summary>
    /// Sets up a fight of two 50-slot teams (0 the enemy's, 1 the player's; a slot is a soldier or empty), the player's
    /// talent and horses, and the seed of the fight's generator. Units are laid out in cell order, the enemy first;
    /// mounted units of the player take horses in that order.
    /// </summary>
    public 战局(小兵[] 敌人队伍, 小兵[] 我方队伍, int 天赋, int 马匹, ulong 种子, 战局格局 格局 = null)
    {
        this.格局 = 格局 ?? 战局格局.标准;
        this.种子 = 种子;
        this.天赋 = 天赋;
        this.马匹 = 马匹;
        _随机 = new Rng(种子);
        Array.Fill(_格, -1);
        _单位 = new 单位[2 * 格数];
        for (int v = 0; v < 2; v++)
        {
            var 队伍 = v == 0 ? 敌人队伍 : 我方队伍;
            for (int i = 0; i < 格数 && i < 队伍.Length; i++)
            {
                var xb = 队伍[i];
                if (xb == null) continue;
                int n = _单位数++;
                布置(ref _单位[n], xb, v, i);
                排到(n, 1);
                _格[v * 格数 + i] = n;
                队伍人数[v]++;
                战报.登记(xb, v);
            }
        }
        int 上限 = 飞行上限();
        _投掷物 = new 投掷物[上限];
        _后一个 = new int[上限];
        _空闲 = new int[上限];
        int 环 = this.格局.最多飞行步数 + 2;
        _落地首 = new int[环];
        _落地尾 = new int[环];
        Array.Fill(_落地首, -1);
        for (int k = 0; k < 上限; k++) _空闲[k] = 上限 - 1 - k;
        _空闲数 = 上限;
    }

    private void 布置(ref 单位 u, 小兵 xb, int v, int i)
    {
        u.兵 = xb;
        u.阵营 = v;
        u.敌人阵营 = v == 0 ? 1 : 0;
        u.索引 = i;
        u.减少防御 = v == 0 && 天赋 == 天赋表.智力 ? 智力减防 : 0;
        u.小兵类型 = xb.种类;
        u.弹药数量 = xb.弹药数;
        u.攻击 = xb.攻击;
        u.敏捷 = xb.敏捷;
        u.防御 = xb.防御;
        u.血量上限 = xb.血量上限;
        u.等级 = xb.等级;
        u.射击间隔 = xb.射击间隔;
        u.存血 = xb.血量;
        u.活着 = true;
        if (u.小兵类型 is 骑兵 or 骑射手)
        {
            if (v == 0) u.临时血量 = 100;
            else
            {
                // Cell order hands out the horses; levels 1 and 2 need none (a negative need frees one).
                int 可用 = 马匹 - 临时马匹;
                int 需要 = xb.等级 - 2;
                if (可用 < 需要) u.小兵类型 = u.小兵类型 == 骑兵 ? 近战 : 远程;
                else
                {
                    u.临时血量 = xb.等级 * 100;
                    临时马匹 += 需要;
                }
            }
        }
        u.开战马血 = u.临时血量;
        u.敌人位置 = -1;
        u.射击敌人位置 = -1;
        u.近战冷却 = 1.0f;
        u.远程冷却 = 0.0f;
        u.射击步 = 计到(u.射击间隔);
        u.醒步 = 无醒步;
    }

    /// <summary>
    /// The most labels that can be in flight at once: one flies at most across the whole field, and a unit sends one
    /// per cooldown, its blow at most once a second and its shot once per shot interval. More are made if ever needed.
    /// </summary>
    private int 飞行上限()
    {
        float 秒 = 格局.最远距离 / 飞行速度;
        int 上限 = 4;
        for (int n = 0; n < _单位数; n++)
        {
            上限 += 1 + (int)MathF.Ceiling(秒);
            if (_单位[n].会射击) 上限 += 1 + (int)MathF.Ceiling(秒 / MathF.Max(步长, _单位[n].射击间隔));
        }
        return 上限;
    }

    public int 单位数 => _单位数;

    /// <summary>Unit n (layout order), as it stands.</summary>
    public ref readonly 单位 取单位(int n)
    {
        算到(n, 步数);
        return ref _单位[n];
    }

    /// <summary>The unit in cell i of side v, or -1.</summary>
    public int 格中单位(int v, int i) => _格[v * 格数 + i];

    /// <summary>Label k (as numbered in the events), in flight or landed.</summary>
    public ref readonly 投掷物 取投掷物(int k) => ref _投掷物[k];

    /// <summary>Labels in flight.</summary>
    public int 飞行数 => _飞行数;

    /// <summary>
    /// One step of the fight: every living unit in layout order, then every label in flight in launch order, then the
    /// end check (the enemy side first: both sides empty is a victory). What happened comes back in order; the span
    /// holds until the next step.
    /// </summary>
    public ReadOnlySpan<战局事件> Step()
    {
        _事件数 = 0;
        if (已结束) return default;
        步数++;
        // The units due now in layout order; one woken on the way joins in when it comes later.
        int 槽 = 步数 % 环长 * 2;
        for (int w = 0; w < 2; w++)
            while (_到期[槽 + w] != 0)
            {
                int b = BitOperations.TrailingZeroCount(_到期[槽 + w]);
                _到期[槽 + w] &= ~(1UL << b);
                int n = w * 64 + b;
                _单位[n].醒步 = 无醒步;
                _当前 = n;
                算到(n, 步数 - 1);
                行动(n, 步长);
                _单位[n].算到步 = 步数;
                if (_单位[n].活着) 排到(n, 下次行动(n));
            }
        _当前 = int.MaxValue;
        int 环 = 步数 % _落地首.Length;
        for (int k = _落地首[环]; k >= 0; k = _后一个[k])
        {
            落地(k);
            _空闲[_空闲数++] = k;
            _飞行数--;
        }
        _落地首[环] = -1;
        if (队伍人数[0] == 0) 结束(0);
        else if (队伍人数[1] == 0) 结束(1);
        return new ReadOnlySpan<战局事件>(_事件, 0, _事件数);
    }

    /// <summary>Steps until the fight is over or has run 最多步数 steps in all; true when it is over.</summary>
    public bool 打完(int 最多步数 = int.MaxValue)
    {
        while (!已结束 && 步数 < 最多步数) Step();
        return 已结束;
    }

    /// <summary>The player leaves the field: a defeat, with both sides as they stand.</summary>
    public void 撤退()
    {
        if (已结束) return;
        _事件数 = 0;
        结束(1);
    }

    private void 结束(int v)
    {
        已结束 = true;
        结局 = v;
        战报.秒数 = 已过秒数;
        记(new 战局事件(战局事件类型.结束, -1, -1, v, default));
    }

    /// <summary>Puts the hit points the fight left into the soldiers' records (only of those who were hit).</summary>
    public void 写回()
    {
        for (int n = 0; n < _单位数; n++)
            if (_单位[n].受过伤) _单位[n].兵.血量 = _单位[n].存血;
    }

    private void 记(in 战局事件 e)
    {
        if (_事件数 == _事件.Length) Array.Resize(ref _事件, _事件.Length * 2);
        _事件[_事件数++] = e;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void 行动(int n, float dt)
    {
        ref var u = ref _单位[n];
        switch (u.状态)
        {
            case 2:
                if (u.近战冷却 >= 1.0f)
                {
                    if (u.敌人位置 == -1)
                        u.敌人位置 = 选择敌人(n, u.小兵类型 == 骑兵 ? 1 : 0);
                    else
                    {
                        u.近战冷却 = 0;
                        u.近战步 = 0;
                        发射(n, u.敌人位置, u.小兵类型 == 骑兵 ? 出手方式.冲锋 : 出手方式.近战);
                        u.状态 = 0;
                        u.敌人位置 = -1;
                    }
                }
                else
                {
                    u.近战冷却 += dt;
                    u.近战步++;
                }
                break;
            case 1:
                var p = u.偏移;
                if (p.LengthSquared() < 1e-10f) u.状态 = 0;
                else u.偏移 = 靠近原点(p, 前进速度 * dt);
                break;
            default:
                判断状态(n);
                break;
        }

        if (u.小兵类型 == 远程 || u.小兵类型 == 骑射手 || u.小兵类型 == 投掷兵)
        {
            bool 有弹药 = u.阵营 == 0 || u.弹药数量 >= 1;
            if (u.远程冷却 >= u.射击间隔 && 有弹药 && (u.小兵类型 != 投掷兵 || u.索引 <= 投掷最远格))
            {
                if (u.射击敌人位置 == -1)
                    u.射击敌人位置 = 选择敌人(n, u.小兵类型 == 远程 ? 0 : 1);
                else
                {
                    u.远程冷却 = 0;
                    u.远程步 = 0;
                    if (u.阵营 == 1) u.弹药数量 -= 1;
                    发射(n, u.射击敌人位置, u.小兵类型 == 投掷兵 ? 出手方式.投掷 : 出手方式.射击);
                    u.射击敌人位置 = -1;
                }
            }
            else
            {
                u.远程冷却 += dt;
                u.远程步++;
            }
        }
    }

    /// <summary>
    /// The next step unit n does more than count its cooldowns, as it stands after acting on this one: gliding,
    /// choosing or striking it acts on the next; a cooldown counting towards its mark, on the step it finds it
    /// reached; waiting behind an occupied cell and with no shot to count towards, never by itself.
    /// </summary>
    private int 下次行动(int n)
    {
        ref readonly var u = ref _单位[n];
        int 下步 = 步数 + 1;
        int 近 = u.状态 switch
        {
            2 => u.近战冷却 >= 1.0f ? 下步 : 步数 + 近战步数 - u.近战步 + 1,
            1 => 下步,
            _ => 前排受阻(u) ? 无醒步 : 下步,
        };
        if (!u.会射击 || !(u.阵营 == 0 || u.弹药数量 >= 1) || (u.小兵类型 == 投掷兵 && u.索引 > 投掷最远格)) return 近;
        int 远 = 步数 + Math.Max(1, u.射击步 - u.远程步 + 1);
        return Math.Min(近, 远);
    }

    // What 判断状态 finds for a unit in state 0: behind an occupied cell, and no spearman of the second row.
    private bool 前排受阻(in 单位 u) =>
        u.索引 >= 列数 && _格[u.阵营 * 格数 + u.索引 - 列数] >= 0 && !(u.索引 <= 9 && u.小兵类型 == 长枪兵);

    // Unit n is due on step s (for a sleep past the ring, its last step: waking early is harmless).
    private void 排到(int n, int s)
    {
        ref var u = ref _单位[n];
        if (u.醒步 != 无醒步) _到期[u.醒步 % 环长 * 2 + (n >> 6)] &= ~(1UL << n);
        if (s != 无醒步) s = Math.Min(s, 步数 + 环长 - 1);
        u.醒步 = s;
        if (s != 无醒步) _到期[s % 环长 * 2 + (n >> 6)] |= 1UL << n;
    }

    // Brings unit n's cooldowns up to step s: each step it slept added a step to each cooldown counting then (the
    // melee one in state 2, the ranged one of a shooter; it sleeps only while they count).
    private void 算到(int n, int s)
    {
        ref var u = ref _单位[n];
        int 睡 = s - u.算到步;
        if (睡 <= 0 || !u.活着) return;
        u.算到步 = s;
        if (u.状态 == 2)
        {
            u.近战步 += 睡;
            u.近战冷却 = 冷却累计(u.近战步);
        }
        if (u.会射击)
        {
            u.远程步 += 睡;
            u.远程冷却 = 冷却累计(u.远程步);
        }
    }

    // A cooldown after k steps from 0: 步长 added k times, one float addition at a time as a step adds it. The sums
    // are kept, for 18 minutes of counting at first (a fight's steps then allocate nothing), grown when a fight
    // runs longer (threads that race to grow it write the same numbers).
    private static float[] _累计 = 累加(new float[] { 0 }, 1 << 16);

    /// <summary>The melee cooldown's steps at which it reaches 1 (it is set to 0 on each blow).</summary>
    private static readonly int 近战步数 = 计到(1.0f);

    private static float 冷却累计(int k)
    {
        var 表 = _累计;
        if (k >= 表.Length) Volatile.Write(ref _累计, 表 = 累加(表, Math.Max(表.Length * 2, k + 1)));
        return 表[k];
    }

    private static float[] 累加(float[] 表, int 长)
    {
        var 新 = new float[长];
        Array.Copy(表, 新, 表.Length);
        for (int k = 表.Length; k < 长; k++) 新[k] = 新[k - 1] + 步长;
        return 新;
    }

    // The fewest steps a cooldown counts from 0 before it reaches 标记. A mark beyond 2^18 steps (73 minutes, past
    // any fight) counts as that many: such a unit then wakes every step after it, which changes nothing.
    private static int 计到(float 标记)
    {
        int k = 0;
        while (k < 1 << 18 && !(冷却累计(k) >= 标记)) k++;
        return k;
    }

    /// <summary>Moves p towards the origin by at most 步长, never past it.</summary>
    public static Vector2 靠近原点(Vector2 p, float 步长)
    {
        float 距离 = p.Length();
        return 距离 <= 步长 ? Vector2.Zero : p - p * (步长 / 距离);
    }

    private void 判断状态(int n)
    {
        ref var u = ref _单位[n];
        if (u.索引 < 列数)
        {
            u.状态 = 2;
            return;
        }
        int 前格 = u.索引 - 列数;
        if (_格[u.阵营 * 格数 + 前格] < 0)
        {
            // The unit owns the new cell at once, while it is still gliding there from where it was.
            _格[u.阵营 * 格数 + u.索引] = -1;
            唤醒后排(u.阵营, u.索引);
            u.偏移 = u.偏移 + 格局.中心(u.阵营, u.索引) - 格局.中心(u.阵营, 前格);
            u.索引 = 前格;
            _格[u.阵营 * 格数 + 前格] = n;
            u.状态 = 1;
            记(new 战局事件(战局事件类型.前进, n, -1, 前格, default));
            return;
        }
        u.状态 = u.索引 <= 9 && u.小兵类型 == 长枪兵 ? 2 : 0;
    }

    // Cell i of side v was left: the unit behind it (it is visited later in this step when it comes later in the
    // layout order, as it always was, else on the next) looks again.
    private void 唤醒后排(int v, int i)
    {
        if (i + 列数 >= 格数) return;
        int 后 = _格[v * 格数 + i + 列数];
        if (后 >= 0) 排到(后, 后 > _当前 ? 步数 : 步数 + 1);
    }

    /// <summary>
    /// The cell of a target on the other side for unit n, or -1. v 0: the nearest front-row unit (same column, then
    /// one to the higher side, one to the lower, two higher, ...); v 1: any unit at random. Other values admit none.
    /// </summary>
    public int 选择敌人(int n, int v)
    {
        if (v != 0 && v != 1) return -1;
        ref readonly var u = ref _单位[n];
        int 本列 = u.索引 % 列数;
        int 基 = u.敌人阵营 * 格数;
        if (v == 0)
        {
            foreach (int i in 前排顺序[本列])
                if (_格[基 + i] >= 0) return i;
            return -1;
        }
        int 数量 = 0;
        foreach (int i in 全场顺序[本列])
            if (_格[基 + i] >= 0) _候选格[数量++] = i;
        return 数量 == 0 ? -1 : _候选格[_随机.Range(0, 数量)];
    }

    // For a unit in each column, the other side's cells by how near they are taken: the offset a = cell - column
    // keys a when it is above 0 and |a| + 0.5 otherwise. Every cell has a key of its own, so the order is fixed.
    private static readonly int[][] 全场顺序 = 顺序(格数), 前排顺序 = 顺序(列数);

    private static int[][] 顺序(int 格子)
    {
        var 表 = new int[列数][];
        for (int c = 0; c < 列数; c++)
        {
            int 列 = c;
            表[c] = Enumerable.Range(0, 格子).OrderBy(i => i - 列 > 0 ? i - 列 : 列 - i + 0.5f).ToArray();
        }
        return 表;
    }

    // A label from unit n's cell at cell 目标 of the other side, carrying the unit's attack as it is now.
    private void 发射(int n, int 目标, 出手方式 方式)
    {
        ref readonly var u = ref _单位[n];
        if (_空闲数 == 0) 加投掷物();
        int k = _空闲[--_空闲数];
        ref var p = ref _投掷物[k];
        p.攻击 = u.攻击 + u.减少攻击力;
        p.来源 = n;
        p.被攻击阵营 = u.敌人阵营;
        p.敌人位置 = 目标;
        p.起点 = 格局.中心(u.阵营, u.索引) - 格局.中心(u.敌人阵营, 目标);
        p.发出步 = 步数;
        p.落地步 = 步数 + 格局.飞行步数(u.阵营, u.索引, 目标);
        p.方式 = 方式;
        int 环 = p.落地步 % _落地首.Length;
        _后一个[k] = -1;
        if (_落地首[环] < 0) _落地首[环] = k;
        else _后一个[_落地尾[环]] = k;
        _落地尾[环] = k;
        _飞行数++;
        记(new 战局事件(战局事件类型.出手, n, k, p.攻击, 方式));
    }

    private void 加投掷物()
    {
        int 旧 = _投掷物.Length, 新 = 旧 * 2;
        Array.Resize(ref _投掷物, 新);
        Array.Resize(ref _后一个, 新);
        Array.Resize(ref _空闲, 新);
        for (int k = 新 - 1; k >= 旧; k--) _空闲[_空闲数++] = k;
    }

    // A label lands on the step after the move that put it on its target cell's centre (landing is tested before
    // moving); a straight flight at a fixed speed between two cell centres always takes the same moves (战局格局),
    // so the step it lands on is known when it is sent. It hits whoever holds the cell then.
    private void 落地(int k)
    {
        ref readonly var p = ref _投掷物[k];
        int 目标 = _格[p.被攻击阵营 * 格数 + p.敌人位置];
        记(new 战局事件(战局事件类型.落地, 目标, k, 0, p.方式));
        if (目标 >= 0) 被攻击(目标, p.攻击, p.来源);
    }

    /// <summary>0.5 at equal attack and agility, 0.005 per point either way, kept within 0.01 .. 1.</summary>
    public static float 命中率(int 攻击, int 敏捷) => Math.Clamp((攻击 - 敏捷) * 0.005f + 0.5f, 0.01f, 1.0f);

    /// <summary>Attack plus the defence reduction minus defence, at least 1.</summary>
    public static int 伤害(int 攻击, int 减少防御, int 防御) => Math.Max(1, 攻击 + 减少防御 - 防御);

    /// <summary>
    /// One incoming hit of the given strength on unit n, from unit 来源 (-1: nobody known): a chance test from the
    /// fight's generator, then the horse takes it, or else the soldier.
    /// </summary>
    public void 被攻击(int n, int 攻击, int 来源 = -1)
    {
        ref var u = ref _单位[n];
        float p = 命中率(攻击, u.敏捷);
        int d = 伤害(攻击, u.减少防御, u.防御);
        if (_随机.Range(0f, 1f) > p) return;
        记(new 战局事件(战局事件类型.命中, n, 来源, d, default));

        if (u.临时血量 >= 1)
        {
            战报.记录命中(来源, n, Math.Min(d, u.临时血量), false);
            u.临时血量 -= d;
            if (u.临时血量 <= 0) 马死亡(n);
            return;
        }

        int 剩 = u.血量;
        u.存血 = 剩 - d;
        u.受过伤 = true;
        战报.记录命中(来源, n, Math.Min(d, 剩), u.血量 <= 0);
        if (u.血量 > 0) return;
        算到(n, 步数);
        队伍人数[u.阵营] -= 1;
        if (_格[u.阵营 * 格数 + u.索引] == n)
        {
            _格[u.阵营 * 格数 + u.索引] = -1;
            唤醒后排(u.阵营, u.索引);
        }
        u.活着 = false;
        排到(n, 无醒步);
        记(new 战局事件(战局事件类型.倒下, n, 来源, 0, default));
    }

    // The rider is not hurt by the hit that kills the horse; he fights on foot and hits harder.
    private void 马死亡(int n)
    {
        ref var u = ref _单位[n];
        // Even a free mount of a low level costs one horse; the count may fall below zero, a debt that keeps
        // riders on foot in later battles until horses are bought back.
        if (u.阵营 == 1)
        {
            int 失 = Math.Max(u.等级 - 2, 1);
            马匹 -= 失;
            战报.失马 += 失;
        }
        u.临时血量 = 0;
        u.减少攻击力 = (int)Math.Floor(u.攻击 * 0.2);
        u.小兵类型 = u.小兵类型 == 骑兵 ? 近战 : 远程;
        记(new 战局事件(战局事件类型.失马, n, -1, 0, default));
    }
}

/// <summary>How a label was sent: a blow (a rider's is a charge), a shot or a throw.</summary>
public enum 出手方式 : byte { 近战, 冲锋, 射击, 投掷 }

public enum 战局事件类型 : byte
{
    /// <summary>单位 sent label 投掷物 (数值: its strength, 方式: how).</summary>
    出手,
    /// <summary>Label 投掷物 landed on its cell; 单位 is who held it then, or -1.</summary>
    落地,
    /// <summary>A hit on 单位 got through, for 数值 points; 投掷物 here is the attacker (-1: nobody known).</summary>
    命中,
    /// <summary>单位's horse died: he fights on foot.</summary>
    失马,
    /// <summary>单位 fell.</summary>
    倒下,
    /// <summary>单位 took the cell ahead (数值) and glides there.</summary>
    前进,
    /// <summary>The fight is over: 数值 0 the player won, 1 he lost.</summary>
    结束,
}

/// <summary>One thing that happened in a step.</summary>
public readonly record struct 战局事件(战局事件类型 类型, int 单位, int 投掷物, int 数值, 出手方式 方式);
