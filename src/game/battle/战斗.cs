using System.Collections.Generic;
using System.Numerics;
using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// The battle panel: two grids of 50 cells (side 0 the enemy, side 1 the player; row 0 of each faces the other),
/// a card in every occupied cell, pause, four speeds and retreat. Ends as soon as a side has no unit left and
/// hands the outcome, the enemy team and the cause text to the result panel.
///
/// The fight itself is a <see cref="战局"/>: this panel steps it (<see cref="步长"/> of game time a step, as many a
/// frame as the chosen speed has gathered: eight at 8x, none while paused) and shows it, playing each step's events
/// as flying labels, lit cards, damage numbers, horses running off and sounds. It adds no rule of its own, so the
/// window, a headless run, juyi simulate and a replay fight the same battle from the same seed and teams.
/// </summary>
public class 战斗 : 面板基类
{
    public const string 路径 = "UI/战斗";
    public const string 位置路径 = "UI/功能/战斗位置";
    public const string 兵种路径 = "UI/功能/战斗兵种";
    public const int 格数 = 战局.格数;
    public const int 列数 = 战局.列数;
    public const int 行数 = 战局.行数;

    /// <summary>The battle covers the status bar: messages go below its title bar instead.</summary>
    public override ScreenBand? 消息位置 => 游戏资料.战场消息带;

    public string 战斗原因;
    /// <summary>0 the enemy team, 1 the player's line-up itself (not a copy).</summary>
    public List<小兵[]> 双方队伍;
    /// <summary>Living units per side, as the fight has them.</summary>
    public int[] 队伍人数 => 局?.队伍人数;
    /// <summary>The card in each cell, or nothing.</summary>
    public 战斗单位[,] 队伍单位;
    public Node[,] 队伍父级;
    /// <summary>Engine time scale per speed setting; setting 0 is the pause.</summary>
    public float[] 倍速 = { 1, 1, 2, 4, 8 };
    /// <summary>Horses of the player already handed to mounted units in this battle.</summary>
    public int 临时马匹 => 局?.临时马匹 ?? 0;
    public bool 开始;
    public 玩家 wj;

    /// <summary>Seconds of game time one step of the fight lasts.</summary>
    public const float 步长 = 战局.步长;
    /// <summary>A frame that stalled (the window dragged, the machine busy) runs at most this many steps; the rest
    /// of its time is dropped, which slows the fight down but never changes its course.</summary>
    public const int 每帧最多步数 = 32;

    /// <summary>The seed of this fight's own generator, drawn from the game's generator at the start.</summary>
    public ulong 种子;
    /// <summary>The fight shown (a replay's is a fight of its own from the same seed and teams).</summary>
    public 战局 局 { get; private set; }
    /// <summary>Steps fought so far.</summary>
    public int 步数 => 局?.步数 ?? 0;
    /// <summary>The account of this fight (a replay keeps one of its own).</summary>
    public 战报 战报 => 局?.战报;
    /// <summary>Game seconds fought so far.</summary>
    public float 已过秒数 => 步数 * 步长;

    private double _积累;
    private int _开战马匹;

    /// <summary>A fight left before its end (the game closed): the player's soldiers and horses stay as they came in,
    /// since the fight puts its hit points and horses into the campaign only when it ends.</summary>
    public void 撤销()
    {
        if (已结束 || 局 == null) return;
        开始 = false;
        已结束 = true;
    }
    // Cards by the fight's unit numbers, and the label shown for each of the fight's labels in flight.
    private readonly List<战斗单位> _单位 = new();
    private 投掷物[] _标签 = Array.Empty<投掷物>();
    // The fight's labels that are shown in flight.
    private readonly List<int> _飞行标签 = new();
    // Cards gliding into the cell ahead: moved each frame to where the fight has them.
    private readonly List<战斗单位> _滑行 = new();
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

    /// <summary>Called once by the caller's ready action. The enemy array has 50 slots.</summary>
    public void 初始化战斗场景(小兵[] 敌人队伍, string 战斗原因)
    {
        var 玩家 = 资源.单例.玩家;
        this.战斗原因 = 战斗原因;
        _开战马匹 = 玩家.马匹;
        // Both sides as they came in, for a replay; the player may fix the speed every battle starts at.
        _开战敌人 = 复制(敌人队伍);
        _开战我方 = 复制(玩家.队伍);
        int 开战倍速 = 战斗周边.当前?.开战倍速 ?? 0;
        if (开战倍速 != 0) 玩家.倍速 = 开战倍速;
        布阵(玩家, 敌人队伍, Engine.Current.Random.NextUInt64());
    }

    /// <summary>Lays out both sides for the record and starts the fight with a generator from the seed.</summary>
    private void 布阵(玩家 记录, 小兵[] 敌人队伍, ulong 种子)
    {
        开始 = false;
        已结束 = false;
        wj = 记录;
        队伍父级 = new Node[2, 格数];
        队伍单位 = new 战斗单位[2, 格数];
        双方队伍 = new List<小兵[]> { 敌人队伍, wj.队伍 };
        _格子中心 = new Vector2[2, 格数];
        _格心 = new Vector2[2, 格数];
        _格子编号.Clear();
        _单位.Clear();
        _滑行.Clear();
        _飞行标签.Clear();
        this.种子 = 种子;
        局 = new 战局(敌人队伍, wj.队伍, wj.天赋, wj.马匹, 种子);
        _积累 = 0;
        读取配色();
        初始化队伍(0);
        初始化队伍(1);
        读取格子中心();
        取景();
        // Every label and horse the fight can need is made now, so a frame of the fight makes nothing.
        int 文字 = 飞行文字上限();
        对象池.单例.预备(投掷物.路径, 文字);
        if (_标签.Length < 文字) _标签 = new 投掷物[文字];
        else Array.Clear(_标签);
        _备用文字.Capacity = Math.Max(_备用文字.Capacity, 文字);
        _备用数字.Capacity = Math.Max(_备用数字.Capacity, 伤害数字上限);
        _升起.Capacity = Math.Max(_升起.Capacity, 伤害数字上限);
        _亮着.Capacity = Math.Max(_亮着.Capacity, _亮着.Count + _单位.Count);
        _飞行标签.Capacity = Math.Max(_飞行标签.Capacity, 文字);
        _滑行.Capacity = Math.Max(_滑行.Capacity, _单位.Count);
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
        // The replay's own copies of both sides as the replay left them.
        局.写回();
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
        for (int k = 0; k < _标签.Length; k++)
            if (_标签[k] != null)
            {
                _标签[k].收起();
                _备用文字.Add(_标签[k]);
                _标签[k] = null;
            }
        收起();
        for (int v = 0; v < 2; v++)
            foreach (var 格 in new List<Node>(阵营容器(v).Children)) 格.GameObject.Destroy();
    }

    /// <summary>Lays out the 50 cells of side v and a card in every occupied one, for the fight's unit there.</summary>
    public void 初始化队伍(int v)
    {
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
            int 编号 = 局.格中单位(v, i);
            if (xb == null || 编号 < 0) continue;
            var 兵 = 加载资源.单例.加载<GameObject>(兵种路径);
            兵.Tag = string.Format("{0}", v);
            兵.Node.SetParent(格.Node);
            兵.Node.AnchoredPosition = Vector2.Zero;
            var 名称 = 兵.Node.FindDeep("名称")?.GameObject.GetComponent<Label>();
            if (名称 != null) 名称.Text = xb.名称;
            着色(兵, v);
            var 单位 = 兵.AddComponent<战斗单位>();
            单位.初始化(this, 编号);
            队伍单位[v, i] = 单位;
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

    /// <summary>The room between the bars that holds the field and, above 100 %, pans it.</summary>
    public ScaleToFit 场区 => 战场?.Parent?.GameObject.GetComponent<ScaleToFit>();

    /// <summary>How far an arrow key pans the field, in its room's units.</summary>
    public const float 平移步长 = 160;

    /// <summary>An arrow key: the field pans that way (when it is larger than its room), the fight going on.</summary>
    public void 平移(Vector2 方向) => 场区?.PanBy(方向 * 平移步长);

    /// <summary>The speed button "0" to "4".</summary>
    public Button 倍速按钮(int i) => 获取UI<Button>(string.Format("{0}", i));

    // Where the fight has its cells (战局格局), so a card sits where its unit is.
    private static void 摆放格子(Node 格, int 阵营, int i)
    {
        var (最小, 最大) = 战局格局.锚点(阵营, i);
        格.SetRect(最小, 最大, new Vector2(3, 3), new Vector2(-3, -3));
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
    /// Where a field larger than its room starts: on the front where the sides meet, and sideways on the middle of
    /// the columns where soldiers stand, both sides', moved as little as it takes to keep the player's own soldiers
    /// whole in view when they fit (a lone soldier in an outer column against a wide enemy); the pan keeps it within
    /// the field's edges. A field that fits its room does not pan, so nothing moves there.
    /// </summary>
    private void 取景()
    {
        var 区 = 场区;
        if (区 == null) return;
        var (左, 右) = 占据(0, 1);
        if (左 > 右) return;
        float x = (左 + 右) / 2;
        // The room's half width in the field's units.
        float 半视 = 区.Node.Size.X / 2 / 战场.LocalScale.X;
        var (己左, 己右) = 占据(1, 1);
        if (己左 <= 己右) x = 己右 - 己左 <= 2 * 半视 ? Math.Clamp(x, 己右 - 半视, 己左 + 半视) : (己左 + 己右) / 2;
        // The pan counts in the room's units from the field's centre.
        区.PanOffset = new Vector2((x - 战场.Size.X / 2) * 战场.LocalScale.X, 0);
    }

    /// <summary>From the left edge of the leftmost to the right edge of the rightmost cell where a soldier of the
    /// sides 从 to 到 stands, in the field's units; left above right when none does.</summary>
    private (float 左, float 右) 占据(int 从, int 到)
    {
        float 半格 = 战场.Size.X / 列数 / 2, 左 = float.MaxValue, 右 = float.MinValue;
        for (int v = 从; v <= 到; v++)
            for (int i = 0; i < 格数; i++)
                if (队伍单位[v, i] != null)
                {
                    左 = MathF.Min(左, _格心[v, i].X - 半格);
                    右 = MathF.Max(右, _格心[v, i].X + 半格);
                }
        return (左, 右);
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
        return Math.Max(上限, 1);
    }

    /// <summary>One horse for every unit that rides into the fight.</summary>
    /// <summary>Where a number rises from, off its card's centre: the icon column at the card's left, between its own
    /// name and the name of the card to its left, so that no number covers a name.</summary>
    public static readonly Vector2 数字起点 = new(-74, 4);

    private readonly 伤害数字[,] _格上数字 = new 伤害数字[2, 格数];

    /// <summary>Damage numbers shown at once; a hit beyond them shows none (the card still lights).</summary>
    public const int 伤害数字上限 = 40;

    public int 马匹上限()
    {
        int n = 0;
        foreach (var 单位 in _单位) if (单位.临时血量 > 0) n++;
        return n;
    }

    /// <summary>The centre of cell (v, i) on the field, in its units from its top-left corner.</summary>
    internal Vector2 格心(int v, int i) => _格心[v, i];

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
        // Hits on a card whose number is still young add to it, so numbers never pile up on one card.
        if (_格上数字[v, i] is { 可合并: true } 年轻 && 年轻.格 == v * 格数 + i)
        {
            年轻.加(伤害);
            return;
        }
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
        数字.初始化(伤害, _格心[v, i] + 偏移 + 数字起点);
        数字.格 = v * 格数 + i;
        _格上数字[v, i] = 数字;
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
            if (重看中) 战斗结束(1);
            else 问撤退();
            return;
        }
        if (!int.TryParse(名称, out int 档) || 档 < 0 || 档 >= 倍速.Length) return;
        if (档 == 0 && wj.倍速 != 0) _暂停前倍速 = wj.倍速;
        wj.倍速 = 档;
        更新倍速();
    }

    public const string 撤退问话 = "撤退就算这一仗打输了：什么也得不到，还要过去一个月。已阵亡的士兵不会复活。确定撤退吗？";

    /// <summary>A retreat is a defeat: the fight holds still while the player is asked, and goes on at its speed on no.</summary>
    private void 问撤退()
    {
        Engine.Current.Time.TimeScale = 0;
        确认框.询问(撤退问话, () => 战斗结束(1), () =>
        {
            if (!已结束) 更新倍速();
        });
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

    protected override void Update()
    {
        if (wj != null && wj.倍速 != 0 && 开始) 打();
        摆到位置();
        步进画面();
    }

    // Labels in flight and gliding cards where the fight has them now: once a frame, however many steps it ran.
    private void 摆到位置()
    {
        if (局 == null) return;
        foreach (int k in _飞行标签) _标签[k].移到(局.投掷物偏移(k));
        int 留下 = 0;
        for (int i = 0; i < _滑行.Count; i++)
        {
            var 单位 = _滑行[i];
            ref readonly var u = ref 局.取单位(单位.编号);
            单位.t.MotionOffset = u.偏移;
            if (u.活着 && u.状态 == 1 && u.偏移 != Vector2.Zero) _滑行[留下++] = 单位;
        }
        _滑行.RemoveRange(留下, _滑行.Count - 留下);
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

    /// <summary>One step of the fight, and what it did shown.</summary>
    public void 走一步()
    {
        // A replay of a fight the player left ends after as many steps.
        if (重看中 && 步数 == _撤退步数)
        {
            战斗结束(1);
            return;
        }
        foreach (ref readonly var e in 局.Step()) 演(e);
        if (局.已结束) 战斗结束(局.结局);
    }

    // One event of the fight as the player sees and hears it.
    private void 演(in 战局事件 e)
    {
        switch (e.类型)
        {
            case 战局事件类型.出手:
                发出(e);
                break;
            case 战局事件类型.落地:
                var 标签 = _标签[e.投掷物];
                _标签[e.投掷物] = null;
                if (标签 == null) break;
                _飞行标签.Remove(e.投掷物);
                标签.收起();
                _备用文字.Add(标签);
                break;
            case 战局事件类型.命中:
                声音.播放(声音.近战);
                _单位[e.单位].受击(e.数值);
                break;
            case 战局事件类型.失马:
                _单位[e.单位].失马();
                break;
            case 战局事件类型.倒下:
                声音.播放(声音.倒下);
                var 倒下 = _单位[e.单位];
                if (队伍单位[倒下.阵营, 倒下.索引] == 倒下) 队伍单位[倒下.阵营, 倒下.索引] = null;
                倒下.倒下();
                break;
            case 战局事件类型.前进:
                var 单位 = _单位[e.单位];
                int 原 = _格子编号[单位.t.Parent] % 格数;
                if (队伍单位[单位.阵营, 原] == 单位) 队伍单位[单位.阵营, 原] = null;
                单位.t.SetParent(队伍父级[单位.阵营, e.数值]);
                单位.t.MotionOffset = 局.取单位(e.单位).偏移;
                队伍单位[单位.阵营, e.数值] = 单位;
                _滑行.Add(单位);
                break;
        }
    }

    private int _发出数;

    /// <summary>One launch in this many shows its flying label at speed setting 档 (1x and 2x all, 4x half, 8x a quarter).</summary>
    public static int 标签间隔(int 档) => 档 >= 4 ? 4 : 档 == 3 ? 2 : 1;

    // A label set off from the sender's cell, with the sender's text for a blow, a shot or a throw.
    private void 发出(in 战局事件 e)
    {
        ref readonly var u = ref 局.取单位(e.单位);
        switch (e.方式)
        {
            case 出手方式.冲锋: 声音.播放(声音.冲锋, 1); break;
            case 出手方式.射击: 声音.播放(声音.弓箭); break;
            case 出手方式.投掷: 声音.播放(声音.投掷); break;
        }
        if (e.投掷物 >= _标签.Length) Array.Resize(ref _标签, Math.Max(e.投掷物 + 1, _标签.Length * 2));
        _标签[e.投掷物] = null;
        // At 4x and 8x the field would be a swarm of labels: only every second or fourth launch shows one.
        if (_发出数++ % 标签间隔(wj.倍速) != 0) return;
        var 文字 = 取攻击文字();
        if (文字 == null) return;
        _标签[e.投掷物] = 文字;
        string 字 = e.方式 switch { 出手方式.射击 => u.兵.射击文字, 出手方式.投掷 => u.兵.投掷文字, _ => u.兵.攻击文字 };
        ref readonly var p = ref 局.取投掷物(e.投掷物);
        文字.初始化(字, 攻击颜色[u.阵营], p.攻击, p.敌人位置, p.被攻击阵营, _格心[p.被攻击阵营, p.敌人位置], 局.投掷物偏移(e.投掷物));
        _飞行标签.Add(e.投掷物);
    }

    /// <summary>The fight fought out at once, without showing its course (for a run nobody watches), then ended as
    /// usual; one still going after 最多步数 steps in all ends as a retreat.</summary>
    public void 打到底(int 最多步数)
    {
        if (已结束 || 局 == null) return;
        局.打完(最多步数);
        战斗结束(局.已结束 ? 局.结局 : 1);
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
        局.撤退();
        // What the fight took goes into the campaign now: the soldiers' hit points and the horses killed.
        局.写回();
        wj.马匹 = 局.马匹;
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
