using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Screens;

/// <summary>
/// The realm at a glance: one row a faction, its holdings as a bar in its colour (capitals darkest, then towns,
/// cities, villages), as long as its share of the realm, with its counts beside it. Fallen factions keep a row,
/// greyed; the no-faction row shows only when it holds something (a player who joined none).
/// </summary>
public sealed class 天下图 : Graphic
{
    public const float 行高 = 40, 字号 = 30, 名宽 = 100, 数宽 = 340;

    /// <summary>One row as drawn: worked out when shown, so a steady frame builds nothing.</summary>
    private readonly record struct 行(string 名称, int 索引, bool 覆灭, int[] 数, string 计);

    private readonly List<行> _行 = new();
    private int _本方 = -1, _最多 = 1;

    public 天下图() => HitTarget = false;

    /// <summary>Shows the holdings of these factions now; the player's own is marked.</summary>
    public void 显示(IEnumerable<势力> 势力列表, int 本方)
    {
        _行.Clear();
        _最多 = 1;
        foreach (var r in 势力列表)
        {
            if (r.索引 == 玩家.无势力 && 玩家.持有(r) <= 0) continue;
            _行.Add(new 行(r.名称, r.索引, r.覆灭, new[] { r.首都, r.城镇, r.城池, r.村庄 },
                r.覆灭 ? "灭国" : $"{r.首都}都 {r.城镇}镇 {r.城池}城 {r.村庄}村"));
            _最多 = Math.Max(_最多, 玩家.持有(r));
        }
        _本方 = 本方;
    }

    /// <summary>The height the rows take, in the node's own units.</summary>
    public float 高度 => Math.Max(1, _行.Count) * 行高;

    private static readonly string[] 色名 = Enumerable.Range(0, 16).Select(i => "势力" + i).ToArray();

    /// <summary>A faction's colour in the style sheet ("势力N").</summary>
    public static Color 颜色(int 索引) => 配色.颜色(索引 >= 0 && 索引 < 色名.Length ? 色名[索引] : "势力" + 索引);

    protected override void OnDraw(IRenderer renderer, RectF rect, float opacity)
    {
        if (_行.Count == 0) return;
        var scale = Node.WorldScale;
        float s = scale.Y;
        var 字 = FinalColor(配色.颜色("字米"), opacity);
        var 淡 = FinalColor(配色.颜色("字淡"), opacity);
        float 条宽 = Math.Max(0, rect.Width - (名宽 + 数宽) * s);
        for (int i = 0; i < _行.Count; i++)
        {
            var r = _行[i];
            float y = rect.Y + i * 行高 * s;
            if (r.索引 == _本方) renderer.DrawBox(new RectF(rect.X, y, rect.Width, 行高 * s), FinalColor(new Color(1, 1, 1, 0.08f), opacity));
            var 名色 = r.覆灭 ? 淡 : 字;
            renderer.DrawText(r.名称, new Vector2(rect.X + 6 * s, y + (行高 - 字号) / 2 * s), 字号, 名色, scale);
            // Capitals, towns, cities, villages: the same colour ever lighter.
            var 底色 = 颜色(r.索引);
            float x = rect.X + 名宽 * s;
            float 条高 = (行高 - 12) * s;
            for (int k = 0; k < r.数.Length; k++)
            {
                if (r.数[k] <= 0) continue;
                float w = Math.Max(4 * s, 条宽 * r.数[k] / _最多);
                float 亮 = 0.55f + 0.15f * k;
                var c = new Color(底色.R * 亮, 底色.G * 亮, 底色.B * 亮, 1);
                renderer.DrawBox(new RectF(x, y + 6 * s, w, 条高), FinalColor(c, opacity));
                x += w;
            }
            var 尺 = renderer.Measure(r.计, 字号);
            renderer.DrawText(r.计, new Vector2(rect.Right - 尺.X * s - 6 * s, y + (行高 - 字号) / 2 * s), 字号, 名色, scale);
        }
    }
}

/// <summary>
/// One chart of the campaign's history: a title with the latest figure, and one or more series over the months
/// as lines (each month a short step), on the range of all its series. Its scale is written beside it: the top and
/// the bottom of the range at the left, 0 where the range spans it (with its line), the first and the last month
/// below. Named series get a legend under the chart, a swatch in the line's colour before each name, as many to a
/// row as the width holds; the chart grows by the legend's rows.
/// </summary>
public sealed class 曲线图 : Graphic, IContentSizer
{
    public const float 字号 = 34, 刻度字号 = 30, 图高 = 280, 图例行高 = 44;
    public const int 最多列 = 120;

    /// <summary>A series; one with a name is listed in the legend.</summary>
    public readonly record struct 曲线(Color 颜色, double[] 值, string 名称 = null);

    private string _标题 = "";
    private readonly List<曲线> _曲线 = new();
    private string _起, _止;
    private readonly List<(string 字, Color 颜色)> _图例 = new();
    // The range of every series and the scale's figures, found when the series are given rather than every frame.
    private double _低, _高;
    private int _长;
    private string _顶字 = "", _底字 = "", _零字;

    public 曲线图() => HitTarget = false;

    /// <param name="刻度">How a value of the scale is written (default: a count, in 万 from ten thousand on).</param>
    public void 显示(string 标题, IEnumerable<曲线> 曲线, string 起, string 止, Func<double, string> 刻度 = null)
    {
        _标题 = 标题;
        _曲线.Clear();
        _曲线.AddRange(曲线);
        (_起, _止) = (起, 止);
        刻度 ??= 数目;
        double 低 = double.MaxValue, 高 = double.MinValue;
        int 长 = 0;
        foreach (var c in _曲线)
            foreach (var v in c.值) { 低 = Math.Min(低, v); 高 = Math.Max(高, v); 长 = Math.Max(长, c.值.Length); }
        // A flat series gets a range of 1 on its own side of 0, so no zero line shows that it never crossed.
        if (长 > 0 && 高 - 低 < 1e-9)
        {
            if (低 >= 0) 高 = 低 + 1;
            else 低 = 高 - 1;
        }
        (_低, _高, _长) = (低, 高, 长);
        _顶字 = 长 == 0 ? "" : 刻度(高);
        _底字 = 长 == 0 ? "" : 刻度(低);
        _零字 = 长 > 0 && 低 < 0 && 高 > 0 ? 刻度(0) : null;
        _图例.Clear();
        foreach (var c in _曲线)
            if (c.名称 != null) _图例.Add((c.名称, c.颜色));
        MarkLayoutDirty();
    }

    /// <summary>The scale's figures: "880", "8.9万", "-57万".</summary>
    public static string 数目(double v)
    {
        double a = Math.Abs(v);
        if (a < 10000) return ((long)Math.Round(v)).ToString();
        return (a < 100000 ? (v / 10000).ToString("0.#") : Math.Round(v / 10000).ToString("0")) + "万";
    }

    /// <summary>The legend's entries in one row at this width: each is a swatch and its name.</summary>
    private int 每行(float 宽)
    {
        int 最长 = 1;
        foreach (var (字, _) in _图例) 最长 = Math.Max(最长, 字.Length);
        return Math.Max(1, (int)(宽 / (刻度字号 * (最长 + 2.2f))));
    }

    private int 图例行数(float 宽) => _图例.Count == 0 ? 0 : (_图例.Count + 每行(宽) - 1) / 每行(宽);

    void IContentSizer.FitSize(Node node)
    {
        // Placed by its list, its width is the one last given; settles on the next pass when that changes.
        float 高 = 图高 + 图例行数(node.SizeDelta.X) * 图例行高;
        if (node.SizeDelta.Y != 高) node.SizeDelta = new Vector2(node.SizeDelta.X, 高);
    }

    protected override void OnDraw(IRenderer renderer, RectF rect, float opacity)
    {
        var scale = Node.WorldScale;
        float s = scale.Y;
        var 字 = FinalColor(配色.颜色("字米"), opacity);
        var 淡 = FinalColor(配色.颜色("字淡"), opacity);
        renderer.DrawText(_标题, new Vector2(rect.X, rect.Y), 字号, 字, scale);

        var (低, 高, 长) = (_低, _高, _长);
        bool 跨零 = _零字 != null;
        float 轴宽 = Math.Max(renderer.Measure(_顶字, 刻度字号).X, renderer.Measure(_底字, 刻度字号).X);
        if (跨零) 轴宽 = Math.Max(轴宽, renderer.Measure(_零字, 刻度字号).X);
        // A common width for the usual figures ("8.9万", "-1487", "25%"), so the charts stacked in a list line up.
        if (轴宽 > 0) 轴宽 = Math.Max(轴宽, 刻度字号 * 2.8f) + 8;

        float 例高 = 图例行数(rect.Width / s) * 图例行高 * s;
        float 顶 = rect.Y + (字号 + 10) * s, 底 = rect.Bottom - 例高 - (刻度字号 + 6) * s;
        var 框 = new RectF(rect.X + 轴宽 * s, 顶, Math.Max(1, rect.Width - 轴宽 * s), Math.Max(1, 底 - 顶));
        renderer.DrawBox(框, FinalColor(配色.颜色("墨浅"), opacity), 0, 1 * s, FinalColor(配色.颜色("墨框"), opacity));
        float 字上 = 底 + 3 * s;
        if (_起 != null) renderer.DrawText(_起, new Vector2(框.X, 字上), 刻度字号, 淡, scale);
        if (_止 != null)
        {
            var 尺 = renderer.Measure(_止, 刻度字号);
            renderer.DrawText(_止, new Vector2(rect.Right - 尺.X * s, 字上), 刻度字号, 淡, scale);
        }
        画图例(renderer, new RectF(rect.X, rect.Bottom - 例高, rect.Width, 例高), s, scale, 字, opacity);
        if (长 == 0) return;

        float 内 = 4 * s;
        float 宽 = 框.Width - 2 * 内, 高度 = 框.Height - 2 * 内;
        float Y(double v) => 框.Bottom - 内 - (float)((v - 低) / (高 - 低)) * 高度;
        void 刻(string t, float y)
        {
            var 尺 = renderer.Measure(t, 刻度字号);
            float 上 = Math.Clamp(y - 刻度字号 / 2 * s, 框.Y, 框.Bottom - 刻度字号 * s);
            renderer.DrawText(t, new Vector2(框.X - 尺.X * s - 6 * s, 上), 刻度字号, 淡, scale);
        }
        刻(_顶字, 框.Y);
        刻(_底字, 框.Bottom);
        if (跨零)
        {
            float y0 = Y(0);
            renderer.DrawBox(new RectF(框.X + 内, y0, 宽, 1 * s), FinalColor(new Color(1, 1, 1, 0.35f), opacity));
            // The zero's figure only where it does not crowd the top's or the bottom's.
            if (y0 - 框.Y > 刻度字号 * s && 框.Bottom - y0 > 刻度字号 * s) 刻(_零字, y0);
        }
        float 线 = 3 * s;
        foreach (var c in _曲线)
        {
            var 色 = FinalColor(c.颜色, opacity);
            int n = c.值.Length;
            if (n == 0) continue;
            // At most 最多列 steps: a long campaign is drawn by the month that falls on each.
            int 列数 = Math.Max(1, Math.Min(n, 最多列));
            float 步 = 列数 == 1 ? 宽 : 宽 / (列数 - 1);
            float 前y = Y(c.值[0]);
            for (int i = 0; i < 列数; i++)
            {
                int 月 = 列数 == 1 ? n - 1 : (int)Math.Round((double)i * (n - 1) / (列数 - 1));
                float x = 框.X + 内 + i * 步, y = Y(c.值[月]);
                float 上 = Math.Min(前y, y), 下 = Math.Max(前y, y);
                renderer.DrawBox(new RectF(x - 线 / 2, 上 - 线 / 2, 线, 下 - 上 + 线), 色);
                if (i + 1 < 列数) renderer.DrawBox(new RectF(x, y - 线 / 2, 步, 线), 色);
                前y = y;
            }
        }
    }

    private void 画图例(IRenderer renderer, RectF 区, float s, Vector2 scale, Color 字, float opacity)
    {
        if (_图例.Count == 0) return;
        int 列 = 每行(区.Width / s);
        float 格宽 = 区.Width / 列;
        for (int i = 0; i < _图例.Count; i++)
        {
            var (名, 色) = _图例[i];
            float x = 区.X + i % 列 * 格宽, y = 区.Y + i / 列 * 图例行高 * s;
            float 块 = 刻度字号 * 0.8f * s;
            renderer.DrawBox(new RectF(x, y + (图例行高 * s - 块) / 2, 块, 块), FinalColor(色, opacity));
            renderer.DrawText(名, new Vector2(x + 块 + 8 * s, y + (图例行高 - 刻度字号) / 2 * s), 刻度字号, 字, scale);
        }
    }
}
