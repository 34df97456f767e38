using System.Collections.Generic;
using System.Numerics;
using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Battle;

/// <summary>
/// The battle panel: two grids of 50 cells (side 0 the enemy, side 1 the player; row 0 of each faces the other),
/// a unit in every occupied cell, pause, four speeds and retreat. Ends as soon as a side has no unit left and
/// hands the outcome, the enemy team and the cause text to the result panel.
///
/// The fight runs in fixed steps of game time (<see cref="步长"/>), as many per frame as the chosen speed has
/// gathered (eight at 8x, none while paused), with a generator of its own seeded once at the start: its course
/// depends on the seed and the two teams only, never on the frame rate, and a window run, a headless run and
/// juyi simulate fight the same battle.
/// </summary>
public class 战斗 : 面板基类
{
    public const string 路径 = "UI/战斗";
    public const string 位置路径 = "UI/功能/战斗位置";
    public const string 兵种路径 = "UI/功能/战斗兵种";
    public const int 格数 = 50;
    public const int 列数 = 5;
    public const int 行数 = 格数 / 列数;

    public string 战斗原因;
    /// <summary>0 the enemy team, 1 the player's line-up itself (not a copy).</summary>
    public List<小兵[]> 双方队伍;
    public int[] 队伍人数;
    public 战斗单位[,] 队伍单位;
    public Node[,] 队伍父级;
    /// <summary>Engine time scale per speed setting; setting 0 is the pause.</summary>
    public float[] 倍速 = { 1, 1, 2, 4, 8 };
    /// <summary>Horses of the player already handed to mounted units in this battle.</summary>
    public int 临时马匹;
    public bool 开始;
    public 玩家 wj;

    /// <summary>Seconds of game time one step of the fight lasts.</summary>
    public const float 步长 = 1f / 60f;
    /// <summary>A frame that stalled (the window dragged, the machine busy) runs at most this many steps; the rest
    /// of its time is dropped, which slows the fight down but never changes its course.</summary>
    public const int 每帧最多步数 = 32;

    /// <summary>The seed of this fight's own generator, drawn from the game's generator at the start.</summary>
    public ulong 种子;
    /// <summary>Every draw of the fight (targets, hits) comes from here.</summary>
    public Rng 随机;
    /// <summary>Steps fought so far.</summary>
    public int 步数;
    /// <summary>The account of this fight (a replay keeps one of its own), made when the sides are laid out.</summary>
    public 战报 战报;
    /// <summary>Game seconds fought so far.</summary>
    public float 已过秒数 => 步数 * 步长;

    private double _积累;
    private int _开战马匹;
    private int[] _开战血量;

    /// <summary>A fight left before its end (the game closed): the player's soldiers and horses as they came in.</summary>
    public void 撤销()
    {
        if (已结束 || _开战血量 == null) return;
        开始 = false;
        已结束 = true;
        wj.马匹 = _开战马匹;
        for (int i = 0; i < 格数; i++)
            if (wj.队伍[i] != null) wj.队伍[i].血量 = _开战血量[i];
    }
    // Units in the order they were laid out (enemy cells, then the player's), and labels in flight in launch
    // order: a step runs them in these orders, whatever order the engine keeps its components in.
    private readonly List<战斗单位> _单位 = new();
    private readonly List<投掷物> _飞行 = new();
    // The field's own labels and damage numbers that wait, hidden, for their next use: taken from the pool once a
    // battle and kept on the field until it ends, so a launch or a landing moves nothing in the tree.
    private readonly List<投掷物> _备用文字 = new();
    private readonly List<伤害数字> _备用数字 = new();
    // What changes its look frame by frame, in real time, stepped by this panel rather than each by the engine:
    // cards lit by a hit or fading out, and rising numbers. Most cards are neither most of the time.
    private readonly List<战斗单位> _亮着 = new();
    private readonly List<伤害数字> _升起 = new();

    /// <summary>Per side (0 enemy, 1 player), from the style sheet's palette when the battle is set up: card, card
    /// rim, health bar, attack label and field colours.</summary>
    public readonly Color[] 阵营底色 = new Color[2], 阵营框色 = new Color[2], 血条颜色 = new Color[2], 攻击颜色 = new Color[2];
    private static readonly string[] 阵营色名 = { "敌方", "我方" };
    /// <summary>Card corners per side: the enemy's square, the player's round, so the sides differ in shape too.</summary>
    public static readonly float[] 卡片圆角 = { 2, 40 };
    public static readonly float[] 卡片边宽 = { 5, 3 };

    /// <summary>Set once the result has been asked for: a second end (retreat pressed twice, a speed button
    /// after the end) must neither pay the rewards again nor undo the result panel's time scale.</summary>
    public bool 已结束 { get; private set; }

    /// <summary>The element holding both side containers; horses that run off are moved here.</summary>
    public Node 战场 { get; private set; }

    // Cell centres in reference space, read once after the grid is laid out: cells never move, so reparenting a
    // unit or a label "keeping its place on screen" is a subtraction instead of a layout pass per attack.
    private Vector2[,] _格子中心;
    // The same centres on the field, in its units from its top-left corner: where labels and numbers are drawn from.
    private Vector2[,] _格心;
    private Vector2 _格子缩放 = Vector2.One;
    private RectF _战场矩形;
    private readonly Dictionary<Node, int> _格子编号 = new();

    // Scratch for target choice, shared by every unit of this battle (one frame runs them one at a time).
    internal readonly int[] 候选格 = new int[格数];
    internal readonly float[] 候选键 = new float[格数];

    /// <summary>Called once by the caller's ready action. The enemy array has 50 slots.</summary>
    public void 初始化战斗场景(小兵[] 敌人队伍, string 战斗原因)
    {
        var 玩家 = 资源.单例.玩家;
        this.战斗原因 = 战斗原因;
        _开战马匹 = 玩家.马匹;
        _开战血量 = new int[格数];
        for (int i = 0; i < 格数; i++) _开战血量[i] = 玩家.队伍[i]?.血量 ?? 0;
        // Both sides as they came in, for a replay; the player may fix the speed every battle starts at.
        _开战敌人 = 复制(敌人队伍);
        _开战我方 = 复制(玩家.队伍);
        if (游戏设置.开战倍速 != 0) 玩家.倍速 = 游戏设置.开战倍速;
        布阵(玩家, 敌人队伍, Engine.Current.Random.NextUInt64());
    }

    /// <summary>Lays out both sides for the record and starts the fight with a generator from the seed.</summary>
    private void 布阵(玩家 记录, 小兵[] 敌人队伍, ulong 种子)
    {
        开始 = false;
        已结束 = false;
        wj = 记录;
        临时马匹 = 0;
        队伍父级 = new Node[2, 格数];
        队伍人数 = new int[2];
        队伍单位 = new 战斗单位[2, 格数];
        双方队伍 = new List<小兵[]> { 敌人队伍, wj.队伍 };
        _格子中心 = new Vector2[2, 格数];
        _格心 = new Vector2[2, 格数];
        _格子编号.Clear();
        _单位.Clear();
        _飞行.Clear();
        战报 = new 战报();
        this.种子 = 种子;
        随机 = new Rng(种子);
        步数 = 0;
        _积累 = 0;
        读取配色();
        初始化队伍(0);
        初始化队伍(1);
        读取格子中心();
        // Every label and horse the fight can need is made now, so a frame of the fight makes nothing.
        int 文字 = 飞行文字上限();
        对象池.单例.预备(投掷物.路径, 文字);
        _飞行.Clear();
        _飞行.Capacity = Math.Max(_飞行.Capacity, 文字);
        _备用文字.Capacity = Math.Max(_备用文字.Capacity, 文字);
        _备用数字.Capacity = Math.Max(_备用数字.Capacity, 伤害数字上限);
        _升起.Capacity = Math.Max(_升起.Capacity, 伤害数字上限);
        _亮着.Capacity = Math.Max(_亮着.Capacity, _亮着.Count + _单位.Count);
        战场?.EnsureChildCapacity(战场.ChildCount + 文字 + 马匹上限() + 伤害数字上限);
        对象池.单例.预备(战斗单位.马匹路径, 马匹上限());
        对象池.单例.预备(战斗单位.伤害数字路径, 伤害数字上限);
        var 标题 = 获取UI<Label>("标题");
        if (标题 != null && !string.IsNullOrEmpty(战斗原因)) 标题.Text = 重看中 ? "重看：" + 战斗原因 : 战斗原因;
        更新倍速();
        开始 = true;
        声音.战斗();
    }

    private static 小兵[] 复制(小兵[] 队伍)
    {
        var 副本 = new 小兵[格数];
        for (int i = 0; i < 格数 && i < 队伍.Length; i++)
            if (队伍[i] != null) 副本[i] = 方法.单例.深拷贝(队伍[i]);
        return 副本;
    }

    private 小兵[] _开战敌人, _开战我方;
    private 玩家 _原记录;
    /// <summary>The step a retreat ended the fight at, so a replay ends where the player left; -1 when fought out.</summary>
    private int _撤退步数 = -1;

    /// <summary>The fight is being shown again from its start; nothing it does reaches the campaign.</summary>
    public bool 重看中 { get; private set; }

    /// <summary>
    /// "重看本场": the same fight again from its start, with copies of both sides, the same seed and a record of its
    /// own (its horses, its speed), shown over this panel's field while the result page waits hidden. It ends
    /// where the fight ended, or at Esc, and the result page comes back as it was.
    /// </summary>
    public void 重看()
    {
        if (!已结束 || 重看中 || _开战敌人 == null) return;
        _原记录 ??= wj;
        UI.单例.获取面板<战斗结果>(战斗结果.路径)?.g.SetActive(false);
        重看中 = true;
        清场();
        var 看 = new 玩家 { 天赋 = _原记录.天赋, 马匹 = _开战马匹, 倍速 = System.Math.Max(1, _原记录.倍速) };
        var 我方 = 复制(_开战我方);
        for (int i = 0; i < 格数; i++) 看.队伍[i] = 我方[i];
        布阵(看, 复制(_开战敌人), 种子);
    }

    /// <summary>Back from a replay to the result page, the field as the replay left it.</summary>
    public void 结束重看()
    {
        if (!重看中) return;
        已结束 = true;
        开始 = false;
        重看中 = false;
        收起();
        wj = _原记录;
        更新倍速();
        Engine.Current.Time.TimeScale = 1;
        UI.单例.获取面板<战斗结果>(战斗结果.路径)?.g.SetActive(true);
    }

    // Cells, units and labels of the fight shown so far go; horses and numbers still moving finish on their own.
    private void 清场()
    {
        foreach (var p in _飞行) _备用文字.Add(p);
        _飞行.Clear();
        收起();
        for (int v = 0; v < 2; v++)
            foreach (var 格 in new List<Node>(阵营容器(v).Children)) 格.GameObject.Destroy();
    }

    /// <summary>Lays out the 50 cells of side v and a unit in every occupied one, in cell order.</summary>
    public void 初始化队伍(int v)
    {
        队伍人数[v] = 0;
        var 容器 = 阵营容器(v);
        战场 ??= 容器.Parent;
        var 队伍 = 双方队伍[v];
        for (int i = 0; i < 格数; i++)
        {
            var 格 = 加载资源.单例.加载<GameObject>(位置路径);
            格.Name = string.Format("{0}-{1}", v, i);
            格.Node.SetParent(容器);
            摆放格子(格.Node, v, i);
            队伍父级[v, i] = 格.Node;
            _格子编号[格.Node] = v * 格数 + i;

            var xb = 队伍[i];
            if (xb == null) continue;
            var 兵 = 加载资源.单例.加载<GameObject>(兵种路径);
            兵.Tag = string.Format("{0}", v);
            兵.Node.SetParent(格.Node);
            兵.Node.AnchoredPosition = Vector2.Zero;
            var 名称 = 兵.Node.FindDeep("名称")?.GameObject.GetComponent<Label>();
            if (名称 != null) 名称.Text = xb.名称;
            着色(兵, v);
            var 单位 = 兵.AddComponent<战斗单位>();
            int 减少防御 = v == 0 && wj.天赋 == 天赋表.智力 ? 5 : 0;
            单位.初始化(xb, v, v == 0 ? 1 : 0, i, this, 减少防御);
            单位.编号 = 战报.登记(xb, v);
            队伍单位[v, i] = 单位;
            队伍人数[v] += 1;
            _单位.Add(单位);
        }
    }

    private void 读取配色()
    {
        for (int v = 0; v < 2; v++)
        {
            阵营底色[v] = 配色.颜色(阵营色名[v]);
            阵营框色[v] = 配色.颜色(阵营色名[v] + "框");
            血条颜色[v] = 配色.颜色(阵营色名[v] + "血");
            攻击颜色[v] = 配色.颜色(阵营色名[v] + "击");
            var 场 = 阵营容器(v)?.GameObject.GetComponent<Image>();
            if (场 != null) 场.Color = 配色.颜色(阵营色名[v] + "场");
        }
    }

    // The two sides must be told apart at a glance, at any speed, also by a player who does not tell red from
    // green: colour, and the shape of the card.
    private void 着色(GameObject 兵, int v)
    {
        var 底 = 兵.GetComponent<Image>();
        if (底 != null)
        {
            底.Color = 阵营底色[v];
            底.BorderColor = 阵营框色[v];
            底.CornerRadius = 卡片圆角[v];
            底.BorderWidth = 卡片边宽[v];
        }
        var 填充 = 兵.Node.FindDeep("填充")?.GameObject.GetComponent<Image>();
        if (填充 != null) 填充.Color = 血条颜色[v];
        // The name band is opaque: attack labels pass behind it.
        var 名牌 = 兵.Node.FindDeep("名称")?.GameObject.GetComponent<Image>();
        if (名牌 != null)
        {
            var c = 阵营底色[v];
            名牌.Color = new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, 1);
            名牌.CornerRadius = v == 0 ? 0 : 16;
        }
    }

    /// <summary>
    /// The side container "0" or "1". The speed buttons "0" and "1" share these names: the template puts the
    /// field before the speed bar, so the node index (first node of a name wins) holds the containers, while the
    /// buttons are found among the controls. A node that carries a button is never taken for a container.
    /// </summary>
    public Node 阵营容器(int v)
    {
        string 名称 = string.Format("{0}", v);
        if (获取对象.TryGetValue(名称, out var 节点) && 节点.GameObject.GetComponent<Button>() == null) return 节点;
        return 战场?.Find(名称) ?? t.FindDeep("战场")?.Find(名称);
    }

    /// <summary>A battle key: 0 pauses, or goes on at the speed before the pause; 1 to 4 choose that speed. Each
    /// presses the speed button a click would, so a greyed-out (current) setting does nothing.</summary>
    public void 按键(int 档)
    {
        if (已结束) return;
        if (档 == 0) 档 = wj.倍速 != 0 ? 0 : System.Math.Clamp(_暂停前倍速, 1, 4);
        倍速按钮(档)?.Press();
    }

    private int _暂停前倍速 = 1;

    /// <summary>Esc in a battle does nothing (retreat is a defeat, a button of its own) and reaches no page below.</summary>
    public override bool 返回()
    {
        结束重看();
        return true;
    }

    /// <summary>The speed button "0" to "4".</summary>
    public Button 倍速按钮(int i) => 获取UI<Button>(string.Format("{0}", i));

    // Row 0 of each side sits next to the middle line: the enemy grid grows upwards, the player's downwards.
    private static void 摆放格子(Node 格, int 阵营, int i)
    {
        int 行 = i / 列数, 列 = i % 列数;
        float 上 = 阵营 == 0 ? (行数 - 1 - 行) / (float)行数 : 行 / (float)行数;
        float 左 = 列 / (float)列数;
        格.SetRect(new Vector2(左, 上), new Vector2(左 + 1f / 列数, 上 + 1f / 行数), new Vector2(3, 3), new Vector2(-3, -3));
    }

    private void 读取格子中心()
    {
        for (int v = 0; v < 2; v++)
            for (int i = 0; i < 格数; i++)
                _格子中心[v, i] = 队伍父级[v, i].WorldPosition;
        _格子缩放 = 队伍父级[0, 0].WorldScale;
        if (战场 != null) _战场矩形 = 战场.WorldRect;
        for (int v = 0; v < 2; v++)
            for (int i = 0; i < 格数; i++)
            {
                var d = _格子中心[v, i] - new Vector2(_战场矩形.X, _战场矩形.Y);
                _格心[v, i] = new Vector2(d.X / _格子缩放.X, d.Y / _格子缩放.Y);
            }
    }

    /// <summary>
    /// The most attack labels that can be in flight at once: a label flies at most across the whole field, and a
    /// unit launches one per cooldown, its melee blow at most once a second and its shot once per shot interval.
    /// </summary>
    public int 飞行文字上限()
    {
        // The farthest two cells of the two grids are corners of them.
        ReadOnlySpan<int> 角 = stackalloc int[] { 0, 列数 - 1, 格数 - 列数, 格数 - 1 };
        float 最远 = 0;
        foreach (int a in 角)
            foreach (int b in 角)
                最远 = MathF.Max(最远, Vector2.Distance(_格子中心[0, a], _格子中心[1, b]));
        float 秒 = 最远 / MathF.Max(1e-3f, MathF.Min(_格子缩放.X, _格子缩放.Y)) / 投掷物.飞行速度;
        int 上限 = 0;
        foreach (var 单位 in _单位)
        {
            上限 += 1 + (int)MathF.Ceiling(秒 / 1.0f);
            if (单位.会射击) 上限 += 1 + (int)MathF.Ceiling(秒 / MathF.Max(步长, 单位.xb.射击间隔));
        }
        return 上限;
    }

    /// <summary>One horse for every unit that rides into the fight.</summary>
    /// <summary>Damage numbers shown at once; a hit beyond them shows none (the card still lights).</summary>
    public const int 伤害数字上限 = 40;

    public int 马匹上限()
    {
        int n = 0;
        foreach (var 单位 in _单位) if (单位.临时血量 > 0) n++;
        return n;
    }

    /// <summary>Moves a node that sits in a cell of this field under cell (v, i), keeping its place on screen: what
    /// it was off its old cell's centre, it now is off the new one's, in its motion offset.</summary>
    internal void 移到格子(Node 节点, int v, int i)
    {
        int 原 = _格子编号[节点.Parent];
        var 偏移 = 节点.MotionOffset * _格子缩放 + _格子中心[原 / 格数, 原 % 格数] - _格子中心[v, i];
        节点.SetParent(队伍父级[v, i]);
        节点.MotionOffset = new Vector2(偏移.X / _格子缩放.X, 偏移.Y / _格子缩放.Y);
    }

    /// <summary>The centre of cell (v, i) on the field, in its units from its top-left corner.</summary>
    internal Vector2 格心(int v, int i) => _格心[v, i];

    /// <summary>How far the centre of cell (a, b) lies from that of cell (v, i), in the field's units.</summary>
    internal Vector2 格子间距(int a, int b, int v, int i)
    {
        var d = _格子中心[a, b] - _格子中心[v, i];
        return new Vector2(d.X / _格子缩放.X, d.Y / _格子缩放.Y);
    }

    /// <summary>A label of this field for the next launch: one that has landed, or one more from the pool (made
    /// before the fight, from its bound), put on the field once. None only when the pool cannot make one.</summary>
    public 投掷物 取攻击文字()
    {
        if (_备用文字.Count > 0)
        {
            var 旧 = _备用文字[^1];
            _备用文字.RemoveAt(_备用文字.Count - 1);
            // The newest label is drawn over the others in flight, as one just put on the field would be.
            旧.Node.SetAsLastSibling();
            return 旧;
        }
        var o = 对象池.单例.取出对象(投掷物.路径);
        if (o == null) return null;
        上场(o.Node);
        return o.GetComponent<投掷物>();
    }

    /// <summary>Lifts the damage of a hit from the unit in cell (v, i), which is 偏移 off its cell's centre; a hit
    /// beyond the numbers made for the battle shows none.</summary>
    internal void 显示伤害(int 伤害, int v, int i, Vector2 偏移)
    {
        伤害数字 数字 = null;
        if (_备用数字.Count > 0)
        {
            数字 = _备用数字[^1];
            _备用数字.RemoveAt(_备用数字.Count - 1);
            数字.Node.SetAsLastSibling();
        }
        else
        {
            var o = 对象池.单例.取出存货(战斗单位.伤害数字路径);
            if (o == null) return;
            上场(o.Node);
            数字 = o.GetComponent<伤害数字>();
        }
        if (数字 == null) return;
        数字.初始化(伤害, _格心[v, i] + 偏移);
        _升起.Add(数字);
    }

    /// <summary>A card was hit: its look changes frame by frame until its flash or fade is over.</summary>
    internal void 亮起(战斗单位 单位)
    {
        if (单位.画面中) return;
        单位.画面中 = true;
        _亮着.Add(单位);
    }

    // After the fight's steps, so a card lit in this frame's steps shows it in this frame.
    private void 步进画面()
    {
        float 秒 = Engine.Current.Time.UnscaledDeltaTime;
        int 留下 = 0;
        for (int i = 0; i < _亮着.Count; i++)
        {
            var 单位 = _亮着[i];
            if (单位.画面(秒)) _亮着[留下++] = 单位;
            else 单位.画面中 = false;
        }
        _亮着.RemoveRange(留下, _亮着.Count - 留下);
        留下 = 0;
        for (int i = 0; i < _升起.Count; i++)
        {
            var 数字 = _升起[i];
            if (数字.升(秒)) _升起[留下++] = 数字;
            else 收回数字(数字);
        }
        _升起.RemoveRange(留下, _升起.Count - 留下);
    }

    /// <summary>A number that has faded waits on the field for the next hit; once the fight is over it goes back to the pool.</summary>
    internal void 收回数字(伤害数字 数字)
    {
        if (!已结束 && !数字.GameObject.IsGoing) _备用数字.Add(数字);
        else if (!数字.GameObject.IsGoing) 归还(战斗单位.伤害数字路径, 数字.GameObject);
    }

    // Anchored at the field's top-left corner, so the motion offset alone says where it is.
    private void 上场(Node 节点)
    {
        节点.SetParent(战场);
        节点.AnchorMin = Vector2.Zero;
        节点.AnchorMax = Vector2.Zero;
        节点.AnchoredPosition = Vector2.Zero;
        节点.Hidden = true;
    }

    // The waiting labels and numbers go back to the pool for the next battle: the field goes with its panel.
    private void 收起()
    {
        foreach (var p in _备用文字) if (!p.GameObject.IsGoing) 归还(投掷物.路径, p.GameObject);
        _备用文字.Clear();
        foreach (var n in _备用数字) if (!n.GameObject.IsGoing) 归还(战斗单位.伤害数字路径, n.GameObject);
        _备用数字.Clear();
    }

    private static void 归还(string 路径, GameObject o)
    {
        o.Node.Hidden = false;
        o.Node.MotionOffset = Vector2.Zero;
        对象池.单例.存入对象(路径, o);
    }

    protected override void 点击(string 名称)
    {
        // Once over, the result panel is in charge (and has set the time scale back to 1).
        if (已结束) return;
        if (名称 == "撤退")
        {
            战斗结束(1);
            return;
        }
        if (!int.TryParse(名称, out int 档) || 档 < 0 || 档 >= 倍速.Length) return;
        if (档 == 0 && wj.倍速 != 0) _暂停前倍速 = wj.倍速;
        wj.倍速 = 档;
        更新倍速();
    }

    /// <summary>The current setting's button is greyed out; the engine runs at that setting's time scale.</summary>
    public void 更新倍速()
    {
        for (int i = 0; i < 倍速.Length; i++)
        {
            var 按钮 = 倍速按钮(i);
            if (按钮 == null) continue;
            按钮.Interactable = wj.倍速 != i;
            // Greyed because it is the one in force, not because it is unavailable: it looks chosen.
            按钮.Selected = wj.倍速 == i;
        }
        Engine.Current.Time.TimeScale = 倍速[wj.倍速];
    }

    /// <summary>A label just launched at a cell; it flies from the next projectile phase on.</summary>
    internal void 登记投掷物(投掷物 p) => _飞行.Add(p);

    protected override void Update()
    {
        if (wj != null && wj.倍速 != 0 && 开始) 打();
        步进画面();
    }

    // As many steps as this frame's scaled time has gathered.
    private void 打()
    {
        // The engine's time scale is the chosen speed; a frame's share of steps is its scaled time. A millionth of a
        // second of slack keeps a window's frame (a whole number of clock ticks, a hair under 1/60 s) at one step.
        _积累 += Engine.Current.Time.DeltaTime;
        long 起 = System.Diagnostics.Stopwatch.GetTimestamp();
        int 步 = 0;
        while (_积累 >= 步长 - 1e-6 && 开始 && wj.倍速 != 0)
        {
            _积累 -= 步长;
            if (++步 > 每帧最多步数)
            {
                _积累 = 0;
                break;
            }
            走一步();
        }
        步耗时 += System.Diagnostics.Stopwatch.GetTimestamp() - 起;
    }

    /// <summary>Stopwatch ticks this panel has spent in the fight's steps so far: what a frame costs the fight
    /// itself, as against the engine's own work (layout, hit testing, drawing), read by the benchmark.</summary>
    public long 步耗时 { get; private set; }

    /// <summary>One step of the fight: every unit, then every label in flight, then the check for a side wiped out.</summary>
    public void 走一步()
    {
        // A replay of a fight the player left ends after as many steps.
        if (重看中 && 步数 == _撤退步数)
        {
            战斗结束(1);
            return;
        }
        步数++;
        for (int i = 0; i < _单位.Count; i++)
            if (_单位[i].战斗 != null) _单位[i].行动(步长);
        int 留下 = 0;
        for (int i = 0; i < _飞行.Count; i++)
        {
            if (!_飞行[i].飞行(步长)) _飞行[留下++] = _飞行[i];
            else _备用文字.Add(_飞行[i]);
        }
        _飞行.RemoveRange(留下, _飞行.Count - 留下);
        // The enemy side first: both sides empty in one step is a victory.
        if (队伍人数[0] == 0) 战斗结束(0);
        else if (队伍人数[1] == 0) 战斗结束(1);
    }

    /// <summary>v 0: the player won; 1: the player lost or retreated.</summary>
    public void 战斗结束(int v)
    {
        if (重看中)
        {
            结束重看();
            return;
        }
        if (已结束) return;
        if (v == 1 && 队伍人数[1] > 0) _撤退步数 = 步数;
        已结束 = true;
        开始 = false;
        收起();
        更新倍速();
        var 敌人队伍 = 双方队伍[0];
        string 原因 = 战斗原因;
        var 报 = 战报;
        报.秒数 = 已过秒数;
        UI.单例.显示面板<战斗结果>(战斗结果.路径, UI层级.上层, p =>
        {
            if (p == null) return;
            p.战报 = 报;
            p.初始化(v, 敌人队伍, 原因);
        });
    }

    // However the panel goes (the result's "回主页", or everything closed at once), the game must not stay fast,
    // and the hall's music comes back.
    protected override void OnDestroy()
    {
        Engine.Current.Time.TimeScale = 1;
        声音.大厅();
    }
}
