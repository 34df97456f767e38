using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>
/// The startup component: once, on its first frame, it measures the screen, prepares the save folder, sets up audio
/// and the data hub, checks every template and the deployment settings, creates the advert platform and shows the
/// home screen on the middle layer, after which the advert platform is initialised. Unless the run says otherwise
/// the login screen is placed above the canvas first, covering the home screen until the player is let in.
///
/// A table or template that juyi validate would reject stops the start there: nothing of the game is shown, a plain error
/// screen built without templates says which file, where and why (the debug log too), and the run ends with a
/// non-zero exit code. A damaged save or settings file, a data folder that cannot be written or that another
/// running copy holds, are not fatal: the player is told on the home screen.
/// </summary>
public class 运行游戏 : Component
{
    public const string 对象名 = "运行游戏";
    public const string 存档目录名 = "kvor";

    public float 宽度;
    public float 高度;
    public float 宽度缩放;

    /// <summary>The advertising service's application object, made at startup and told "init_ad" once the home
    /// screen is ready.</summary>
    public AdApplication 广告平台;

    /// <summary>Cover the game with the login screen (every start of the product; off for automation).</summary>
    public bool 显示登录 = true;

    /// <summary>The home screen has been shown for the first time (the start is complete).</summary>
    public bool 首页已就绪;

    /// <summary>Why the start failed, in the words the error screen shows; null while all is well.</summary>
    public string 失败原因;

    /// <summary>The startup component of the running game, or none (a panel shown on its own in a test).</summary>
    public static 运行游戏 本局() => Engine.Current?.Scene.Find(对象名)?.GetComponent<运行游戏>();

    private static (Engine 引擎, Task<string> 读) _预读;

    /// <summary>
    /// What the start reads from disk and checks before the home screen (the style sheet and the first screens'
    /// templates, the deployment settings, the template check's fingerprint), begun on a worker while the window and
    /// its device are made; <see cref="Start"/> waits for it. Whatever fails here is met again, and told, by the
    /// start itself.
    /// </summary>
    public static void 预读(Engine 引擎, bool 登录)
    {
        var 库 = 引擎.GetService<TemplateLibrary>();
        if (库 == null) return;
        _预读 = (引擎, Task.Run(() =>
        {
            库.Preload(登录 ? new[] { UI.画布路径, 首页.路径, login.路径 } : new[] { UI.画布路径, 首页.路径 });
            try
            {
                部署设置.读取();
                return 启动检查.模板指纹(库);
            }
            catch (Exception)
            {
                return null;
            }
        }));
    }

    /// <summary>The template check's fingerprint worked out ahead, once the reading ahead is over; null without it.</summary>
    private static string 等预读(Engine 引擎)
    {
        var (为, 读) = _预读;
        _预读 = default;
        var 指纹 = 读?.GetAwaiter().GetResult();
        return 为 == 引擎 ? 指纹 : null;
    }

    protected override void Start()
    {
        var 引擎 = Engine.Current;
        var 指纹 = 等预读(引擎);
        NewBehaviourScript.当前 = GetComponent<NewBehaviourScript>();
        // Before the first write: the screen's width scale is stored at once.
        引擎.Settings.StoreFailed += () => 提示.警告(设置未保存提示);
        if (存档.文件夹提示(引擎) is { } 文件夹) 提示.警告(文件夹);
        try
        {
            测量屏幕(引擎);
            准备存档目录(引擎);
            音效.单例.初始化();
            声音.接上按钮();
            资源.单例.初始化资源();
            启动检查.检查模板(引擎, 指纹);
            部署设置.读取();
            if (显示登录) 放置登录界面();
        }
        catch (Exception e)
        {
            // Anything at all: the player gets the plain screen, the log keeps the whole trace.
            失败(引擎, 启动检查.说明(e), e);
            return;
        }
        if (存档.读取提示 != null) 提示.警告(存档.读取提示);
        if (引擎.Settings.Notice != null) 提示.警告(引擎.Settings.Notice);

        游戏装配.安装桌面服务(引擎);

        广告平台 = new AdApplication();
        UI.单例.显示面板<首页>(首页.路径, UI层级.中层, _ =>
        {
            首页已就绪 = true;
            广告平台.Call("init_ad");
        });
    }

    /// <summary>The login screen as its own object, after the canvas so that it draws above every layer.</summary>
    private static void 放置登录界面()
    {
        _ = UI.单例;
        var 界面 = 加载资源.单例.加载<GameObject>(login.路径) ?? throw new 启动错误(login.路径 + ".xml", "the file is missing");
        界面.Name = login.对象名;
        界面.SurvivesSceneSwitch = true;
    }

    public const string 设置未保存提示 = "设置无法保存（数据文件夹无法写入），这次的改动在退出游戏后不会保留。";

    /// <summary>
    /// A data folder where nothing can be written (read-only, full) is no reason not to play: each store then
    /// says that it failed.
    /// </summary>
    private static void 准备存档目录(Engine 引擎)
    {
        if (引擎.DataFolderReadOnly) return;
        try
        {
            Directory.CreateDirectory(Path.Combine(引擎.DataFolder, 存档目录名));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            引擎.Log.Warn($"save folder not created: {e.Message}");
        }
    }

    private void 测量屏幕(Engine 引擎)
    {
        float h = 引擎.ScreenHeight, w = 引擎.ScreenWidth;
        宽度 = h * 0.5f;
        高度 = h;
        宽度缩放 = w / (高度 * 0.5f);
        引擎.Settings.SetFloat(面板基类.宽度缩放键, 宽度缩放);
    }

    private void 失败(Engine 引擎, string 说明, Exception e)
    {
        失败原因 = 说明;
        引擎.Log.Error("startup stopped: " + 说明.Replace('\n', ' '));
        var 全部 = e switch { 表格错误 t => t.全部问题, 模板错误 t => t.问题, _ => null };
        if (全部 != null)
            foreach (var 问题 in 全部) 引擎.Log.Error("fault: " + 问题);
        else
            引擎.Log.Error(e.ToString());
        启动检查.显示错误画面(引擎, 说明);
        // Without a window nobody could read the screen; the host reports the reason and ends the run.
        if (引擎.Headless) 引擎.Quit();
    }
}
