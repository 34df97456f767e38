using System.Numerics;
using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>The hub of a running campaign "UI/游戏主页": each tile opens a campaign screen over it on the bottom layer.</summary>
public class 游戏主页 : 面板基类
{
    protected override void 点击(string 名称)
    {
        switch (名称)
        {
            case "战争": 打开(游戏界面.打架); break;
            case "招兵": 打开(游戏界面.招兵); break;
            case "队伍": 打开(游戏界面.队伍); break;
            case "赚钱": 打开(游戏界面.赚钱); break;
            case "买马": 打开(游戏界面.买马); break;
            case "战况": 打开(游戏界面.战况); break;
            case "捡钱": NewBehaviourScript.当前?.播放广告(1); break;
            case "设置": UI.单例.显示面板<设置面板>(设置面板.路径, UI层级.上层); break;
        }
    }

    private string _提示 = "";

    // The hint follows what the campaign has done, also while a screen over the hall is closed again.
    protected override void Update()
    {
        var 文字 = 引导.提示();
        if (文字 == _提示) return;
        _提示 = 文字;
        var 标签 = 获取UI<Label>("引导");
        if (标签 == null) return;
        标签.Text = 文字 ?? "";
        标签.GameObject.SetActive(文字 != null);
        // The menu's box ends above the hint, or near the bottom edge while there is none.
        var 框 = 获取对象["菜单框"];
        框.AnchorMax = new Vector2(1, 文字 != null ? 0.5f : 1);
        框.OffsetMax = new Vector2(0, 文字 != null ? 菜单底距提示 : -40);
    }

    // The hint's top edge from the middle of the screen (the template's "菜单框" ends there).
    private const float 菜单底距提示 = 520;

    /// <summary>Esc in the hall is the corner button "返回首页": all slots stored, then the title screen.</summary>
    public override bool 返回() => UI.单例.获取面板<返回首页>(游戏界面.返回首页)?.按下("返回首页") ?? false;

    protected override void Start() => 声音.大厅();

    private static void 打开(string 路径) => UI.单例.显示面板<面板基类>(路径, UI层级.底层);
}
