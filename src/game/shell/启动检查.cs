using System.Numerics;
using Juyi.Platform;

/// <summary>A resource the game cannot start without, missing or unusable (in one field of it, when named).</summary>
public sealed class 启动错误 : Exception
{
    public 启动错误(string 文件, string 原因, string 字段 = null) : base(字段 == null ? $"{文件}: {原因}" : $"{文件}: {字段}: {原因}")
    {
        this.文件 = 文件;
        this.原因 = 原因;
        this.字段 = 字段;
    }

    public string 文件 { get; }
    public string 原因 { get; }
    public string 字段 { get; }
}

/// <summary>What the start checks beyond the tables, and the plain screen it shows when it has to stop.</summary>
public static class 启动检查
{
    /// <summary>Templates the game cannot run without.</summary>
    public static readonly string[] 必需模板 = { UI.画布路径, 首页.路径, 日志.路径, 日志.行路径 };

    /// <summary>
    /// Reads every template under UI/ (and the style sheet) once, so a broken one stops the start instead of a
    /// later click; the definitions stay cached and their glyphs warmed for the first show.
    /// </summary>
    public static void 检查模板(Engine 引擎)
    {
        var 模板库 = 引擎.GetService<TemplateLibrary>()
                  ?? throw new InvalidOperationException("the host installed no template library");
        _ = 模板库.Styles;
        foreach (var 路径 in 必需模板)
            if (模板库.Load(路径) == null) throw new 启动错误(路径 + ".xml", "the file is missing");
        var ui目录 = Path.Combine(引擎.Resources.Root, "UI");
        foreach (var 文件 in Directory.EnumerateFiles(ui目录, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var 路径 = Path.GetRelativePath(引擎.Resources.Root, 文件).Replace('\\', '/')[..^4];
            if (路径 != 模板库.StylesPath) 模板库.Load(路径);
        }
    }

    /// <summary>The error screen's words for a failure: which file, where, why.</summary>
    public static string 说明(Exception e)
    {
        static string 行(string 名, string 值) => string.IsNullOrEmpty(值) ? "" : $"\n{名}：{值}";
        return e switch
        {
            表格错误 t => "游戏数据表无法读取。" + 行("文件", t.文件) + 行("位置", t.位置) + 行("原因", t.原因),
            TemplateException t => "界面模板无法读取。" + 行("文件", 相对路径(t.File)) + 行("位置", t.Line > 0 ? $"line {t.Line}" : "") + 行("原因", t.Reason),
            启动错误 t => "游戏资源不完整。" + 行("文件", t.文件) + 行("字段", t.字段) + 行("原因", t.原因),
            _ => "启动时出现内部错误。" + 行("原因", $"{e.GetType().Name}: {e.Message}"),
        };
    }

    private static string 相对路径(string 文件)
    {
        var 根 = Engine.Current?.Resources.Root;
        return 根 != null && 文件 != null && Path.IsPathRooted(文件) ? Path.GetRelativePath(根, 文件).Replace('\\', '/') : 文件;
    }

    /// <summary>
    /// A screen made from code alone (templates may be what failed): dark ground, the reason, and a quit button.
    /// </summary>
    public static GameObject 显示错误画面(Engine 引擎, string 说明)
    {
        var 画面 = new GameObject("启动失败") { SurvivesSceneSwitch = true };
        铺满(画面.Node, 0, 0, 0, 0);
        画面.AddComponent<Image>().Color = Color.Parse("#17140f");

        var 标题 = 子(画面, "标题", 80, 260, 80, 1760);
        var 标题字 = 标题.AddComponent<Label>();
        标题字.Text = "游戏无法启动";
        标题字.FontSize = 84;
        标题字.Color = Color.Parse("#f3d27a");
        标题字.Align = TextAlign.Center;

        var 正文 = 子(画面, "原因", 80, 480, 80, 560);
        var 正文字 = 正文.AddComponent<Label>();
        正文字.RichText = false;
        正文字.Text = 说明 + "\n\n游戏文件可能已损坏，请重新安装游戏。";
        正文字.FontSize = 42;
        正文字.Color = Color.Parse("#f3e6c4");
        正文字.Wrap = true;

        var 退出 = 子(画面, "退出", 290, 1700, 290, 310);
        var 底 = 退出.AddComponent<Image>();
        底.Color = Color.Parse("#8e2a1e");
        底.CornerRadius = 26;
        退出.AddComponent<Button>().Click += 引擎.Quit;
        var 字 = 退出.AddComponent<Label>();
        字.Text = "退出";
        字.FontSize = 56;
        字.Align = TextAlign.Center;
        字.VerticalAlign = VerticalAlign.Middle;
        return 画面;
    }

    private static GameObject 子(GameObject 父, string 名称, float 左, float 上, float 右, float 下)
    {
        var go = new GameObject(名称);
        go.Node.SetParent(父.Node);
        铺满(go.Node, 左, 上, 右, 下);
        return go;
    }

    private static void 铺满(Node n, float 左, float 上, float 右, float 下) =>
        n.SetRect(Vector2.Zero, Vector2.One, new Vector2(左, 上), new Vector2(-右, -下));
}
