using System.Numerics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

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

/// <summary>Templates the game cannot use: every fault the check found, the first one standing for all.</summary>
public sealed class 模板错误 : Exception
{
    public 模板错误(IReadOnlyList<表格问题> 问题) : base(string.Join("\n", 问题)) => this.问题 = 问题;

    public IReadOnlyList<表格问题> 问题 { get; }
}

/// <summary>
/// The one check of a resource folder, which the start and juyi validate both run: the seven tables
/// (<see cref="表格检查"/>) and every template the game shows or builds. Also the plain screen the start shows when
/// it has to stop.
/// </summary>
public static class 启动检查
{
    /// <summary>Every template the game shows or builds, with the class its root must carry (null: any).</summary>
    public static readonly (string 路径, Type 根类)[] 模板清单 =
    {
        (UI.画布路径, null),
        (首页.路径, typeof(首页)),
        (游戏界面.存档, typeof(选择存档)),
        (游戏界面.选择开局, typeof(选择开局)),
        (游戏界面.游戏主页, typeof(游戏主页)),
        (游戏界面.返回首页, typeof(返回首页)),
        (日志.路径, typeof(日志)),
        (确认框.路径, typeof(确认框)),
        (设置面板.路径, typeof(设置面板)),
        (帮助页.路径, typeof(帮助页)),
        (游戏界面.玩家属性, typeof(玩家属性)),
        (游戏界面.买马, typeof(买马)),
        (游戏界面.战况, typeof(战况)),
        (游戏界面.一统, typeof(一统页)),
        (游戏界面.打架, typeof(打架)),
        (游戏界面.赚钱, typeof(赚钱)),
        (游戏界面.赚钱2, typeof(赚钱2)),
        (游戏界面.招兵, typeof(招兵)),
        (游戏界面.招兵2, typeof(招兵2)),
        (抽奖结果.路径, typeof(抽奖结果)),
        (游戏界面.队伍, typeof(队伍)),
        (战斗.路径, typeof(战斗)),
        (战斗结果.路径, typeof(战斗结果)),
        (日志.行路径, null),
        (选择存档.存档模板, null),
        (选择开局.选项模板, null),
        (打架.选项模板, null),
        (打架.行动模板, null),
        (抽奖结果.卡片模板, null),
        (队伍.卡片模板, null),
        (队伍.后补模板, null),
        (战斗.位置路径, null),
        (战斗.兵种路径, null),
        (投掷物.路径, typeof(投掷物)),
        (战斗单位.马匹路径, typeof(马)),
        (战斗单位.伤害数字路径, typeof(伤害数字)),
        (战斗结果.俘虏路径, null),
        (login.路径, typeof(login)),
    };

    private static readonly string[] 画布层 = { "底层", "中层", "上层", "弹层" };

    /// <summary>
    /// Every template fault of a library's resource folder: each file under UI/ and the style sheet must read, each
    /// template of <see cref="模板清单"/> must exist and carry its class, and the canvas must have its four layers.
    /// Files are named relative to the resource folder.
    /// </summary>
    public static List<表格问题> 模板问题(TemplateLibrary 库)
    {
        var 问题 = 库.CheckAll().Select(f => new 表格问题(相对(库, f.File), f.Line > 0 ? $"line {f.Line}" : "", f.Reason)).ToList();
        var 已报 = 问题.Select(q => q.文件).ToHashSet();
        foreach (var (路径, 根类) in 模板清单)
        {
            var 文件 = 路径 + ".xml";
            if (已报.Contains(文件)) continue;
            var 原因 = UI.模板问题(库, 路径, 根类);
            if (原因 != null)
            {
                问题.Add(new 表格问题(文件, "", 原因.StartsWith("there is no") ? "the file is missing; the game shows it" : 原因));
                continue;
            }
            if (路径 != UI.画布路径) continue;
            var 子 = 库.Load(路径).Root.Children.Select(c => c.Name).ToHashSet();
            foreach (var 层 in 画布层)
                if (!子.Contains(层)) 问题.Add(new 表格问题(文件, "", $"the canvas needs a child node named {层}"));
        }
        return 问题;
    }

    private static string 相对(TemplateLibrary 库, string 文件) =>
        文件 != null && Path.IsPathRooted(文件) ? Path.GetRelativePath(库.ResourceRoot, 文件).Replace('\\', '/') : 文件;

    /// <summary>Where the data folder remembers the templates that last passed the whole check.</summary>
    public const string 检查记录文件 = "templates-checked.txt";

    /// <summary>
    /// The start's template check, over the engine's library. The whole check runs only when the templates may have
    /// changed since one last passed in this data folder: the folder remembers the content hash of every file the
    /// check reads (and of the code that checks), and a start that finds the same hash skips it; templates are then
    /// read as they are first shown. Any fault stops the start; juyi validate always checks everything.
    /// </summary>
    /// <param name="指纹">The fingerprint if it was worked out ahead (<see cref="模板指纹"/>), else null.</param>
    public static void 检查模板(Engine 引擎, string 指纹 = null)
    {
        var 模板库 = 引擎.GetService<TemplateLibrary>()
                  ?? throw new InvalidOperationException("the host installed no template library");
        var 记录 = Path.Combine(引擎.DataFolder, 检查记录文件);
        指纹 ??= 模板指纹(模板库);
        if (读记录(记录) == 指纹) return;
        var 问题 = 模板问题(模板库);
        if (问题.Count > 0) throw new 模板错误(问题);
        if (引擎.DataFolderReadOnly) return;
        try
        {
            File.WriteAllText(记录, 指纹 + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            引擎.Log.Warn($"template check not remembered: {e.Message}");
        }
    }

    private static string 读记录(string 文件)
    {
        try
        {
            return File.Exists(文件) ? File.ReadAllText(文件).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A hash over what the check's verdict depends on: the builds of the game and the template reader, the path of
    /// every file of the resource folder (a template may name any picture), and the bytes of the templates and
    /// style sheet under UI/ and of every picture sheet's index (pictures are only looked for, not read). Two
    /// 64-bit FNV-1a sums of different primes: this tells an edit from none, it guards against no one, and it keeps
    /// the start from loading a cryptographic library for it.
    /// </summary>
    internal static string 模板指纹(TemplateLibrary 库)
    {
        var 和 = new 指纹和();
        和.加(typeof(启动检查).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        和.加(typeof(TemplateLibrary).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var 根 = 库.ResourceRoot;
        var 界面 = Path.Combine(根, "UI") + Path.DirectorySeparatorChar;
        foreach (var 文件 in Directory.EnumerateFiles(根, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            和.加(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(根, 文件).Replace('\\', '/') + "\0"));
            if (!文件.StartsWith(界面, StringComparison.Ordinal) && !文件.EndsWith(".json", StringComparison.Ordinal)) continue;
            var 内容 = File.ReadAllBytes(文件);
            和.加(BitConverter.GetBytes((long)内容.Length));
            和.加(内容);
        }
        return 和.ToString();
    }

    private sealed class 指纹和
    {
        private ulong _甲 = 14695981039346656037UL, _乙 = 0x6c62272e07bb0142UL;

        public void 加(ReadOnlySpan<byte> 字节)
        {
            ulong a = _甲, b = _乙;
            foreach (var x in 字节)
            {
                a = (a ^ x) * 1099511628211UL;
                b = (b ^ x) * 0x100000001b3UL * 31 + 1;
            }
            (_甲, _乙) = (a, b);
        }

        public override string ToString() => $"{_甲:x16}{_乙:x16}";
    }

    /// <summary>juyi validate [DIR]: prints each fault of the tables, the templates and the deployment settings, or one
    /// OK line; the exit code.</summary>
    public static int 命令(string[] args, TextWriter 输出)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "resources");
        if (!Directory.Exists(dir))
        {
            输出.WriteLine($"{dir}: no such folder");
            return 1;
        }
        游戏装配.注册类();
        var 问题 = 表格检查.检查(dir);
        问题.AddRange(模板问题(new TemplateLibrary(dir, 游戏资料.档案.StylesPath)));
        try
        {
            部署设置.解析(ResourceStore.ReadText(dir, 部署设置.路径));
        }
        catch (启动错误 e)
        {
            问题.Add(new 表格问题(e.文件, e.字段, e.原因));
        }
        catch (UnreadableFileException e)
        {
            问题.Add(new 表格问题(部署设置.文件, "", e.Reason));
        }
        foreach (var f in 问题) 输出.WriteLine(f);
        if (问题.Count > 0)
        {
            输出.WriteLine($"{问题.Count} fault(s) in {dir}");
            return 1;
        }
        输出.WriteLine($"OK: 7 tables, {模板清单.Length} templates and the deployment settings in {dir}");
        return 0;
    }

    /// <summary>The error screen's words for a failure: which file, where, why, and how many more faults there are.</summary>
    public static string 说明(Exception e)
    {
        static string 行(string 名, string 值) => string.IsNullOrEmpty(值) ? "" : $"\n{名}：{值}";
        static string 问题说明(string 标题, string 文件, string 位置, string 原因, int 总数) =>
            标题 + 行("文件", 文件) + 行("位置", 位置) + 行("原因", 原因)
            + (总数 > 1 ? $"\n（另有 {总数 - 1} 处问题，juyi validate 可列出全部）" : "");
        return e switch
        {
            表格错误 t => 问题说明("游戏数据表有误。", t.文件, t.位置, t.原因, t.全部问题?.Count ?? 1),
            模板错误 t => 问题说明("界面模板有误。", t.问题[0].文件, t.问题[0].位置, t.问题[0].原因, t.问题.Count),
            TemplateException t => 问题说明("界面模板有误。", 相对路径(t.File), t.Line > 0 ? $"line {t.Line}" : "", t.Reason, 1),
            UnreadableFileException t => "游戏资源不完整。" + 行("文件", 相对路径(t.FilePath)) + 行("原因", t.Reason),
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
    public static GameObject 显示错误画面(Engine 引擎, string 说明, string 标题文字 = "游戏无法启动",
        string 结尾 = "游戏文件可能已损坏，请重新安装游戏。")
    {
        var 画面 = new GameObject("启动失败") { SurvivesSceneSwitch = true };
        铺满(画面.Node, 0, 0, 0, 0);
        画面.AddComponent<Image>().Color = Color.Parse("#17140f");

        var 标题 = 子(画面, "标题", 80, 260, 80, 1760);
        var 标题字 = 标题.AddComponent<Label>();
        标题字.Text = 标题文字;
        标题字.FontSize = 84;
        标题字.Color = Color.Parse("#f3d27a");
        标题字.Align = TextAlign.Center;

        var 正文 = 子(画面, "原因", 80, 480, 80, 560);
        var 正文字 = 正文.AddComponent<Label>();
        正文字.RichText = false;
        正文字.Text = 说明 + "\n\n" + 结尾;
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
