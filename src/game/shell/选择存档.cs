using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// The save-slot screen "UI/存档": six slots. A filled slot continues its campaign or is deleted, a free one starts
/// a new campaign, a locked one offers the advert that unlocks one more slot. Deleting asks first and then stores
/// every slot at once, so a deleted campaign never comes back from the save file; "返回" leads back to the title.
/// </summary>
public class 选择存档 : 面板基类
{
    public const string 路径 = 游戏界面.存档;
    public const string 存档模板 = "UI/功能/存档";
    public const int 存档数量 = 6;

    public string[] 存档名称数组 = { "一", "二", "三", "四", "五", "六" };

    protected override void Start() => 更新存档页面();

    public void 更新存档页面()
    {
        var 选项 = 获取对象["选项"];
        清理(选项, 0);
        for (int i = 0; i < 存档数量; i++)
            更新存档位置(i, 列表项.添加(选项, 存档模板, "存档" + 存档名称数组[i]));
    }

    private const float 文字边距 = 24;

    private void 更新存档位置(int 索引, GameObject 存档)
    {
        var 数据 = 资源.单例;
        var wj = 数据.存档数组[索引];
        var 删除节点 = 存档.Node.Find("删除");
        删除节点.GameObject.SetActive(wj != null);
        var 按钮 = 存档.GetComponent<Button>();
        按钮.RemoveAllListeners();
        // A filled slot's texts stay clear of its delete button at its right end, and stay centred; every slot's
        // keep at least a rim's width from its edges, so a long text shrinks before it touches them.
        float 让出 = wj != null ? 删除节点.SizeDelta.X - 删除节点.AnchoredPosition.X : 文字边距;
        var 文字 = 存档.GetComponent<Label>();
        文字.Text = 存档文本.槽位(索引, wj, 数据.解锁存档数量);
        文字.SideInset = 让出;
        var 详情 = 存档.Node.Find("详情")?.GameObject.GetComponent<Label>();
        if (详情 != null)
        {
            详情.Text = wj != null ? 存档文本.详情(wj) : "";
            详情.SideInset = 让出;
        }
        // A locked slot is sunk into the ground, its text dimmed, with a closed lock's mark.
        bool 锁 = wj == null && 索引 >= 数据.解锁存档数量;
        var 底 = 存档.GetComponent<Image>();
        底.Color = 配色.颜色(锁 ? "墨浅" : "朱");
        底.BorderColor = 配色.颜色(锁 ? "墨框" : "金");
        存档.GetComponent<Label>().Color = 配色.颜色(锁 ? "字淡" : "字亮");
        存档.Node.Find("锁")?.GameObject.SetActive(锁);
        if (wj != null)
        {
            按钮.Click += () => 继续(索引);
            var 删除 = 存档.Node.Find("删除").GameObject.GetComponent<Button>();
            删除.RemoveAllListeners();
            删除.Click += () => 确认框.询问(string.Format("删除存档{0}？这一局的进度将无法找回。", 存档名称数组[索引]), () =>
            {
                if (数据.存档数组[索引] != wj) return;
                数据.存档数组[索引] = null;
                Juyi.Campaign.存档.存储存档();
                更新存档位置(索引, 存档);
            });
        }
        else if (索引 < 数据.解锁存档数量)
            按钮.Click += () => 新游戏(索引);
        else
            按钮.Click += () => NewBehaviourScript.当前.播放广告(0);
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回") UI.单例.显示面板<首页>(首页.路径, UI层级.底层);
    }

    private void 继续(int 索引)
    {
        资源.单例.存档索引 = 索引;
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层, _ =>
        {
            战役.显示常驻面板();
            UI.单例.隐藏面板(路径);
        });
    }

    private void 新游戏(int 索引)
    {
        资源.单例.存档数组[索引] = new 玩家();
        资源.单例.存档索引 = 索引;
        引导.新开(索引);
        战役历史.新开(索引);
        UI.单例.显示面板<选择开局>(选择开局.路径, UI层级.中层, _ => UI.单例.隐藏面板(路径));
    }
}
