using System.Numerics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// Every screen at every interface size can be used: a campaign is played through each template the game shows,
/// with its lists filled, and every control and text on the screen must lie inside the window or inside the content
/// of the scroll view that holds it (so scrolling brings it into view), and no text may run past its parent's
/// width.
/// </summary>
public sealed class 界面大小测试
{
    private const int 最大 = 游戏设置.最大缩放;

    [Theory]
    [InlineData(最大)]
    [InlineData(120)]
    [InlineData(游戏设置.最小缩放)]
    [InlineData(100)]
    public void 每个界面的控件都够得着(int 缩放)
    {
        using var f = new 屏幕夹具(启动: true, 登录: true, 界面缩放: 缩放);
        var 查 = new 够得着检查(f.引擎);

        // The login steps of a fresh data folder, then the title with its help page and the settings.
        foreach (var 步 in new[] { "wait-for 登录\nwait 3", "click 登录\nwait-for 授权登录\nwait 3", "click 授权登录\nwait-for 成年\nwait 3", "click 成年\nwait-for 标题\nwait 8" })
        {
            f.运行(步);
            查.看();
        }
        f.运行("click 1\nwait 2");
        查.看();
        f.运行("click 6\nwait 2\nclick 设置\nwait-for 缩放文字\nwait 2");
        查.看();
        f.运行("click 帮助\nwait-for 正文\nwait 2");
        查.看();
        f.运行("key Escape\nwait 2\nclick 关闭\nwait 2\nclick 3\nwait-for 答/确认\nwait 2");
        查.看();

        // A campaign from an empty slot: the slots, the talents, the factions, the hall with its bars and log.
        f.运行("click 取消\nwait 2\nclick 0\nwait-for 存档一\nwait 2");
        查.看();
        f.运行("click 存档一\nwait-for 滚动\nwait 2");
        查.看();
        f.运行("click-text 林冲的统御\u3000\u3000队伍上限额外+50%\nwait 2");
        查.看();
        f.运行("click-text 加入卢俊义的汉国\nwait-for 战争\nwait 4");
        查.看();
        var wj = 资源.单例.存档数组[资源.单例.存档索引];
        wj.钱 = 10_000_000;
        wj.声望 = 100_000;

        f.运行("click 设置\nwait-for 缩放文字\nwait 2");
        查.看();
        f.运行("click 关闭\nwait 2\nclick 招兵\nwait-for 招募处\nwait 2");
        查.看();
        f.运行("click 招募处/0\nwait-for 概率\nwait 2");
        查.看();
        f.运行("click 连抽\nwait-for 卡片列表\nwait 150");
        查.看();

        // A full line-up and a long reserve list.
        var 兵种 = 资源.单例.势力_等级_小兵[0];
        for (int i = 0; i < 12; i++) wj.队伍[i] = 方法.单例.深拷贝(兵种[1 + i % 3][i % 兵种[1 + i % 3].Count]);
        foreach (var 级 in 兵种.Values)
            foreach (var xb in 级) wj.后补队伍[xb.名称] = 3;
        f.运行("click 关闭\nwait 2\nclick 返回\nwait 2\nclick 返回\nwait 2\nclick 队伍\nwait-for 队伍位置\nwait 3");
        查.看();
        f.运行($"click 队伍位置/0/{队伍.卡片模板[(队伍.卡片模板.LastIndexOf('/') + 1)..]}(Clone)\nwait 2");
        查.看();

        f.运行("click 关闭\nwait 2\nclick 返回\nwait 2\nclick 赚钱\nwait-for 差事\nwait 2");
        查.看();
        f.运行("click 差事/5\nwait-for 难度\nwait 2");
        查.看();
        f.运行("click 返回\nwait 2\nclick 返回\nwait 2\nclick 买马\nwait-for 买卖\nwait 2");
        查.看();
        f.运行("click 返回\nwait 2\nclick 战况\nwait-for 记录\nwait 60");
        查.看();
        f.运行("click 切换\nwait 4");
        查.看();
        // The curves' view holds one chart whole at every size (the realm chart makes way when it would not).
        float 曲线高 = UI.单例.获取面板<战况>(战况.路径).获取对象["曲线"].Size.Y;
        if (曲线高 < 战况.曲线最低) 查.问题.Add($"战况: the curves' view is {曲线高:0} high, less than one chart ({战况.曲线最低:0})");
        f.运行("click 返回\nwait 2\nclick 战争\nwait-for 梁山\nwait 2");
        查.看();
        f.运行("click 梁山\nwait 2");
        查.看();
        f.运行("click 遭遇战\nwait 2");
        查.看();
        f.运行("click 返回\nwait 2");

        // A battle of every kind of unit, looked at while it runs (cards, horses, shots, damage numbers).
        for (int i = 0; i < 战斗.格数; i++) wj.队伍[i] = null;
        int 格 = 0;
        foreach (int 种类 in new[] { 战斗单位.近战, 战斗单位.远程, 战斗单位.骑兵, 战斗单位.骑射手, 战斗单位.长枪兵, 战斗单位.投掷兵 })
            for (int k = 0; k < 3; k++)
                wj.队伍[格++] = 战斗夹具.兵(种类, 等级: 3, 血量: 100_000, 攻击: 30, 弹药数: 50, 名称: $"兵{种类}{k}");
        var 敌人 = 战斗夹具.队伍(Enumerable.Range(0, 20).Select(i => (i, 战斗夹具.兵(i % 6, 血量: 400, 弹药数: 50, 名称: $"敌{i}"))).ToArray());
        wj.倍速 = 2;
        开战.开始(敌人, "打野");
        for (int i = 0; i < 3000 && UI.单例.获取面板<战斗结果>(战斗结果.路径) == null; i++)
        {
            f.帧();
            if (i % 5 == 0) 查.看();
        }
        f.帧(4);
        查.看();

        // A result with prisoners to take in: a large army of the highest level.
        离开结果(f);
        UI.单例.显示面板<战斗结果>(战斗结果.路径, UI层级.上层,
            p => p.初始化(0, Enumerable.Range(0, 40).Select(_ => 方法.单例.深拷贝(兵种[8][0])).ToArray(), "打野"));
        f.帧(4);
        查.看();

        // The realm won: the victory page over the hall.
        离开结果(f);
        foreach (var r in wj.势力列表)
            if (r.索引 != wj.势力索引) r.首都 = r.城镇 = r.城池 = r.村庄 = 0;
        f.运行("wait-for 继续\nwait 4");
        查.看();
        f.运行("click 继续\nwait 2");

        // Back to the title and the slots again, now with a campaign in one.
        f.运行("click 返回首页\nwait 4");
        if (UI.单例.获取面板<确认框>(确认框.路径) != null) f.运行("click 确认\nwait 4");
        查.看();
        f.运行("wait-for 标题\nclick 0\nwait-for 存档一\nwait 2");
        查.看();

        var 没见到 = 启动检查.模板清单.Select(t => t.路径).Where(p => p != UI.画布路径 && !查.见过.Contains(p));
        Assert.True(!没见到.Any(), "the walk never showed " + string.Join(", ", 没见到));
        Assert.True(查.问题.Count == 0, $"at {缩放}%:\n" + string.Join("\n", 查.问题));
    }

    /// <summary>
    /// The battle field keeps its grid at its own size and is scaled as a whole into the room between the two bars,
    /// a card keeping its share of its cell. Up to 100 % it fits the room, centred. Above, it is drawn at its 100 %
    /// scale times the interface size, starts on the front where the sides meet and sideways on the columns where
    /// soldiers stand (a lone soldier in the outer column whole in view), is clipped to the room and
    /// pans with a drag, the wheel (shift: sideways) and the arrow keys, to the field's edges and no further, while
    /// the fight goes on, two bars along the room showing where the view is; a drag over the speed buttons presses
    /// none, a tap on one still does.
    /// </summary>
    [Theory]
    [InlineData(最大)]
    [InlineData(120)]
    [InlineData(100)]
    [InlineData(游戏设置.最小缩放)]
    public void 战场缩放到两条栏之间_放大时可以平移(int 缩放)
    {
        using var f = new 屏幕夹具(启动: true, 界面缩放: 缩放);
        f.帧(2);
        var wj = f.新战役();
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        战役.显示常驻面板();
        f.帧(3);
        wj.队伍[0] = 战斗夹具.兵(血量: 100_000);
        wj.倍速 = 1;
        // The enemy across all five columns, the player's one soldier in the outer one.
        开战.开始(战斗夹具.队伍((0, 战斗夹具.兵(血量: 100_000)), (战斗.列数 - 1, 战斗夹具.兵(血量: 100_000))), "打野");
        f.帧(5);
        var zd = UI.单例.获取面板<战斗>(战斗.路径);
        var 区 = zd.战场.Parent.WorldRect;
        var 场 = zd.战场.WorldRect;
        float s = 缩放 / 100f, 合 = MathF.Min((1080 / s - 24) / 1056, (2160 / s - 330) / 1830);
        // At 100 % the field fills its room exactly (scale 1).
        float 倍 = s * (缩放 > 100 ? 1f : 合);
        Assert.Equal(倍, zd.战场.WorldScale.X, 3);
        Assert.Equal(区.Center.Y, 场.Center.Y, 1);
        var 卡 = zd.队伍单位[1, 0].g.Node.WorldRect;
        if (缩放 <= 100) Assert.Equal(区.Center.X, 场.Center.X, 1);
        else
        {
            // Sideways it starts on the columns where soldiers stand, the player's own lone soldier in the outer
            // column whole in view, and so the enemy's beside it.
            for (int v = 0; v < 2; v++)
            {
                var 兵 = zd.队伍单位[v, 0].g.Node.WorldRect;
                Assert.True(兵.X >= 区.X && 兵.Right <= 区.Right, $"side {v}'s slot 0 {兵} outside the view {区}");
            }
        }
        Assert.Equal(198 * 倍, 卡.Width, 1);
        Assert.Equal(1056 * 倍 / 战斗.列数, zd.队伍父级[1, 0].WorldRect.Width + 6 * 倍, 1);

        var 指针 = f.引擎.Pointer;
        void 拖(Vector2 从, Vector2 移)
        {
            指针.MoveTo(从);
            f.帧();
            指针.Press();
            f.帧();
            for (int k = 1; k <= 10; k++)
            {
                指针.MoveTo(从 + 移 * k / 10);
                f.帧();
            }
            指针.Release();
            f.帧();
        }
        var 中 = 区.Center;
        int 步 = zd.步数;
        // The bars along the room show where the view is.
        var 横块 = zd.Node.FindDeep("横滚动条").GetChild(0).GameObject;
        var 竖块 = zd.Node.FindDeep("竖滚动条").GetChild(0).GameObject;
        拖(中, new Vector2(-100, -60));
        var 移后 = zd.战场.WorldRect;
        if (缩放 <= 100)
        {
            // All of it is in view: nothing to pan, nothing clipped.
            Assert.Equal(场, 移后);
            Assert.False(zd.场区.ClipsChildren);
            Assert.False(横块.ActiveInHierarchy || 竖块.ActiveInHierarchy, "a scroll bar shows while the field fits");
            return;
        }
        Assert.True(场.Width > 区.Width && 场.Height > 区.Height, $"{场} in {区}");
        Assert.True(zd.场区.ClipsChildren);
        // The first of the ten moves (11.7 units) stays under the drag threshold; from the second the field follows.
        const float 起步 = 0.9f;
        Assert.Equal(场.X - 100 * 起步, 移后.X, 1);
        Assert.Equal(场.Y - 60 * 起步, 移后.Y, 1);
        Assert.True(zd.步数 > 步, "the fight stood still while panned");
        // Cards and the numbers on the field go with it.
        Assert.Equal(卡.X - 100 * 起步, zd.队伍单位[1, 0].g.Node.WorldRect.X, 1);

        // Far past the edge: the field's corner stops at the room's, short of it by the field's margin.
        拖(中, new Vector2(-3000, -3000));
        移后 = zd.战场.WorldRect;
        float 边 = 12 * 倍;
        Assert.Equal(区.Right - 边, 移后.Right, 1);
        Assert.Equal(区.Bottom - 边, 移后.Bottom, 1);
        f.帧();
        Assert.True(横块.ActiveInHierarchy && 竖块.ActiveInHierarchy);
        Assert.Equal(横块.Node.Parent.WorldRect.Right, 横块.Node.WorldRect.Right, 1);
        Assert.Equal(竖块.Node.Parent.WorldRect.Bottom, 竖块.Node.WorldRect.Bottom, 1);
        Assert.True(横块.Node.WorldRect.X > 横块.Node.Parent.WorldRect.X + 1 && 竖块.Node.WorldRect.Y > 竖块.Node.Parent.WorldRect.Y + 1);
        指针.MoveTo(中);
        指针.AddScroll(1);
        f.帧();
        Assert.Equal(区.Bottom - 边 + 120 * s, zd.战场.WorldRect.Bottom, 1);
        f.引擎.Keyboard.Press(Microsoft.Xna.Framework.Input.Keys.LeftShift);
        指针.AddScroll(1);
        f.帧();
        f.引擎.Keyboard.Release(Microsoft.Xna.Framework.Input.Keys.LeftShift);
        Assert.Equal(区.Right - 边 + 120 * s, zd.战场.WorldRect.Right, 1);
        f.运行("key Left\nwait 1\nkey Up\nwait 1");
        // An arrow's step stops at the edge too (the room counts in units of the interface size).
        var 够 = zd.场区.PanReach * 2;
        Assert.Equal(区.Right - 边 + MathF.Min(120 + 战斗.平移步长, 够.X) * s, zd.战场.WorldRect.Right, 1);
        Assert.Equal(区.Bottom - 边 + MathF.Min(120 + 战斗.平移步长, 够.Y) * s, zd.战场.WorldRect.Bottom, 1);
        拖(中, new Vector2(5000, 5000));
        Assert.Equal(区.X + 边, zd.战场.WorldRect.X, 1);
        Assert.Equal(区.Y + 边, zd.战场.WorldRect.Y, 1);

        // A drag from the field ending on a speed button presses nothing; a tap on it still sets the speed.
        var 八倍 = zd.倍速按钮(4).Node.WorldRect.Center;
        拖(中, 八倍 - 中);
        Assert.Equal(1, wj.倍速);
        f.运行("click 4\nwait 2");
        Assert.Equal(4, wj.倍速);
    }

    /// <summary>Leaves the result page for the hall, letting the prisoners go when it asks.</summary>
    private static void 离开结果(屏幕夹具 f)
    {
        f.运行("click 回主页\nwait 3");
        if (UI.单例.获取面板<确认框>(确认框.路径) != null) f.运行("click 确认\nwait 3");
        f.运行("wait-for 战争\nwait 2");
    }

    /// <summary>The check of whatever the scene shows, collected screen after screen.</summary>
    private sealed class 够得着检查
    {
        private readonly Engine _引擎;
        private readonly HashSet<string> _已报 = new();

        public 够得着检查(Engine 引擎) => _引擎 = 引擎;

        public readonly HashSet<string> 见过 = new();
        public readonly List<string> 问题 = new();

        public void 看()
        {
            var 屏幕 = new RectF(0, 0, _引擎.Scene.ReferenceSize.X, _引擎.Scene.ReferenceSize.Y);
            ObjectFinder.Walk(_引擎.Scene, go =>
            {
                if (go.Template != null) 见过.Add(go.Template);
                var 原因 = 够不着(go, 屏幕);
                if (原因 == null) return;
                var (模板, 路径) = 出处(go);
                if (_已报.Add(模板 + "|" + 路径)) 问题.Add($"{模板}: {路径}: {原因}");
            });
        }

        private static bool 是控件(GameObject go)
        {
            foreach (var c in go.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Selectable or Slider) return true;
                if (c is Label l && !string.IsNullOrWhiteSpace(l.PlainText)) return true;
            }
            return false;
        }

        /// <summary>Why the player cannot get at this control or read this text, or null when they can.</summary>
        private static string 够不着(GameObject go, RectF 屏幕)
        {
            if (!是控件(go)) return null;
            var 框 = go.Node.WorldRect;
            if (框.Width <= 0 || 框.Height <= 0) return null;
            if (go.GetComponent<Label>() is { IsActiveAndEnabled: true } 字 && !string.IsNullOrWhiteSpace(字.PlainText)
                && go.Node.Parent is { } 父 && 字宽出(字, 框, 父.WorldRect) is { } 宽出)
                return 宽出;
            // Up through the scroll views and clips that hold it: inside each one's reach, then that one must be reached.
            var 要看 = 框;
            for (var p = go.Node.Parent; p != null; p = p.Parent)
            {
                var 视图 = p.GameObject.GetComponent<ScrollView>();
                if (视图 is { IsActiveAndEnabled: true, Content: { } } && 在下(go.Node, 视图.Content))
                {
                    var 窗 = p.WorldRect;
                    var 内容 = 视图.Content.WorldRect;
                    var 可达 = 窗;
                    if (视图.Vertical) 可达 = 并(可达, 内容, 横: false);
                    if (视图.Horizontal) 可达 = 并(可达, 内容, 横: true);
                    if (!在内(要看, 可达)) return $"{要看} lies outside the reach of scroll view {p.Name} {可达}";
                    要看 = 窗;
                }
                // A board larger than its room pans to any of its parts.
                else if (p.GameObject.GetComponent<ScaleToFit>() is { IsActiveAndEnabled: true, Panning: true } 板 && p.ChildCount > 0)
                {
                    var 盘 = p.GetChild(0).WorldRect;
                    float 边 = 板.PanMargin * p.GetChild(0).WorldScale.X;
                    盘 = new RectF(盘.X - 边, 盘.Y - 边, 盘.Width + 2 * 边, 盘.Height + 2 * 边);
                    var 可达 = 并(并(p.WorldRect, 盘, 横: false), 盘, 横: true);
                    if (!在内(要看, 可达)) return $"{要看} lies outside the reach of the panned board {p.Name} {可达}";
                    要看 = p.WorldRect;
                }
                // What a clip hides is hidden on purpose (a log's old lines); the clip itself must be reached.
                else if (p.GameObject.GetComponent<Clip>() is { IsActiveAndEnabled: true })
                    要看 = p.WorldRect;
            }
            return 在内(要看, 屏幕) ? null : $"{要看} lies outside the window {屏幕}";
        }

        /// <summary>The text as drawn (its widest line placed by its alignment) must fit its parent's width and stay
        /// inside its parent's horizontal span; a badge may hang over its parent's edge by a little.</summary>
        private static string 字宽出(Label 字, RectF 框, RectF 父框)
        {
            float 宽 = 字.Layout.Width * 字.Node.WorldScale.X;
            if (宽 > 父框.Width + 1.5f)
                return $"the text \"{字.PlainText}\" is {宽:0} wide, wider than its parent {父框}";
            return null;
        }

        private static bool 在下(Node n, Node 祖先)
        {
            for (; n != null; n = n.Parent) if (n == 祖先) return true;
            return false;
        }

        private static RectF 并(RectF a, RectF b, bool 横)
        {
            if (横)
            {
                float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X + a.Width, b.X + b.Width);
                return new RectF(x0, a.Y, x1 - x0, a.Height);
            }
            float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
            return new RectF(a.X, y0, a.Width, y1 - y0);
        }

        private static bool 在内(RectF r, RectF 外)
        {
            const float 容差 = 1.5f;
            return r.X >= 外.X - 容差 && r.Y >= 外.Y - 容差 && r.X + r.Width <= 外.X + 外.Width + 容差 && r.Y + r.Height <= 外.Y + 外.Height + 容差;
        }

        /// <summary>The template the object was built from (its nearest template root) and its path from that root.</summary>
        private static (string 模板, string 路径) 出处(GameObject go)
        {
            var 名 = new List<string>();
            var n = go.Node;
            Node 根 = n;
            for (; n != null && n.GameObject.Template == null; n = n.Parent) 名.Add((根 = n).Name);
            名.Reverse();
            // Objects built in code (the platform's own overlays) are named by their root.
            return (n?.GameObject.Template ?? $"({根.Name})", string.Join('/', 名));
        }
    }
}
