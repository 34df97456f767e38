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
/// as lines (each month a short step), on the range of all its series; 0 is marked when the range spans it.
/// </summary>
public sealed class 曲线图 : Graphic
{
    public const float 字号 = 28;
    public const int 最多列 = 120;

    public readonly record struct 曲线(Color 颜色, double[] 值);

    private string _标题 = "";
    private readonly List<曲线> _曲线 = new();
    private string _起, _止;

    public 曲线图() => HitTarget = false;

    public void 显示(string 标题, IEnumerable<曲线> 曲线, string 起, string 止)
    {
        _标题 = 标题;
        _曲线.Clear();
        _曲线.AddRange(曲线);
        (_起, _止) = (起, 止);
    }

    protected override void OnDraw(IRenderer renderer, RectF rect, float opacity)
    {
        var scale = Node.WorldScale;
        float s = scale.Y;
        var 字 = FinalColor(配色.颜色("字米"), opacity);
        var 淡 = FinalColor(配色.颜色("字淡"), opacity);
        renderer.DrawText(_标题, new Vector2(rect.X, rect.Y), 字号, 字, scale);
        float 顶 = rect.Y + (字号 + 8) * s, 底 = rect.Bottom - (字号 + 4) * s;
        var 框 = new RectF(rect.X, 顶, rect.Width, Math.Max(1, 底 - 顶));
        renderer.DrawBox(框, FinalColor(配色.颜色("墨浅"), opacity), 0, 1 * s, FinalColor(配色.颜色("墨框"), opacity));
        if (_起 != null) renderer.DrawText(_起, new Vector2(rect.X, 底 + 2 * s), 字号 * 0.85f, 淡, scale);
        if (_止 != null)
        {
            var 尺 = renderer.Measure(_止, 字号 * 0.85f);
            renderer.DrawText(_止, new Vector2(rect.Right - 尺.X * s, 底 + 2 * s), 字号 * 0.85f, 淡, scale);
        }
        double 低 = double.MaxValue, 高 = double.MinValue;
        int 长 = 0;
        foreach (var c in _曲线)
            foreach (var v in c.值) { 低 = Math.Min(低, v); 高 = Math.Max(高, v); 长 = Math.Max(长, c.值.Length); }
        if (长 == 0) return;
        if (高 - 低 < 1e-9) { 高 += 1; 低 -= 1; }
        float 内 = 4 * s;
        float 宽 = 框.Width - 2 * 内, 高度 = 框.Height - 2 * 内;
        float Y(double v) => 框.Bottom - 内 - (float)((v - 低) / (高 - 低)) * 高度;
        if (低 < 0 && 高 > 0) renderer.DrawBox(new RectF(框.X + 内, Y(0), 宽, 1 * s), FinalColor(new Color(1, 1, 1, 0.25f), opacity));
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
}
