using System.Collections.Generic;
using Juyi.Platform;

/// <summary>
/// The data hub: every table read at startup, kept unchanged for the whole run (campaigns work on copies),
/// and the save slots. Maps enumerate in table order, which the lottery and the save record rely on.
/// </summary>
public class 资源 : 继承单例<资源>
{
    /// <summary>The rewarded-advert component, from the startup object.</summary>
    public NewBehaviourScript 广告;
    public int 解锁存档数量;
    /// <summary>The six save slots; an empty slot is null.</summary>
    public 玩家[] 存档数组;
    /// <summary>The slot being played; 0 until the save-slot screen sets it.</summary>
    public int 存档索引;

    /// <summary>The campaign being played (null while its slot is empty).</summary>
    public 玩家 玩家 => 存档数组[存档索引];

    public Dictionary<int, 招募概率> 招兵概率;
    public Dictionary<int, 势力> 势力;
    public Dictionary<int, 小兵> 索引_小兵;
    public Dictionary<string, 小兵> 名称_小兵;
    public Dictionary<int, Dictionary<int, List<小兵>>> 势力_等级_小兵;
    public Dictionary<int, 赚钱敌人阵容> 赚钱_敌人阵容;
    public Dictionary<int, 战斗奖励> 战斗奖励;
    public Dictionary<int, 战争敌人生成规则> 战争敌人生成规则;
    public Dictionary<string, 遭遇战队伍> 势力_遭遇战队伍;

    public const string 解锁存档数量键 = "解锁存档数量";

    /// <summary>Reads the unlocked-slot count, the save slots and the seven tables. An unreadable save is kept aside
    /// and the slots start empty (<see cref="存档.读取提示"/> says so). A table that cannot be read
    /// raises a 表格错误 naming its file, place and reason; the tables read before it stay loaded.</summary>
    public void 初始化资源()
    {
        var settings = Engine.Current.Settings;
        if (!settings.HasKey(解锁存档数量键)) settings.SetInt(解锁存档数量键, 1);
        解锁存档数量 = settings.GetInt(解锁存档数量键, 1);
        存档数组 = 存档.读取存档();

        读取招募概率();
        读取阵营();
        读取小兵();
        读取赚钱敌人阵容();
        读取战斗奖励();
        读取战争();
        读取遭遇战阵容();
    }

    /// <summary>How a soldier group code is shown: a faction's name, or 强盗, 山贼, 海寇.</summary>
    public string 势力名称(int 代码) => 代码 switch
    {
        >= 13 => "海寇",
        12 => "山贼",
        11 => "强盗",
        _ => 势力 != null && 势力.TryGetValue(代码, out var s) ? s.名称 : null
    };

    private static List<System.Xml.Linq.XElement> 行(string 路径) => 方法.单例.读取xml(路径);

    private void 读取招募概率() =>
        招兵概率 = 表格解析.读取招募概率(行(表格解析.招募概率路径), 表格文本.文件名(表格解析.招募概率路径));

    private void 读取阵营() => 势力 = 表格解析.读取阵营(行(表格解析.势力路径), 表格文本.文件名(表格解析.势力路径));

    private void 读取小兵()
    {
        表格解析.读取小兵(行(表格解析.兵种路径), 表格文本.文件名(表格解析.兵种路径), out var a, out var b, out var c);
        索引_小兵 = a;
        名称_小兵 = b;
        势力_等级_小兵 = c;
    }

    private void 读取赚钱敌人阵容() =>
        赚钱_敌人阵容 = 表格解析.读取赚钱敌人阵容(行(表格解析.赚钱路径), 表格文本.文件名(表格解析.赚钱路径));

    private void 读取战斗奖励() =>
        战斗奖励 = 表格解析.读取战斗奖励(行(表格解析.战斗奖励路径), 表格文本.文件名(表格解析.战斗奖励路径));

    private void 读取战争() =>
        战争敌人生成规则 = 表格解析.读取战争(行(表格解析.战争路径), 表格文本.文件名(表格解析.战争路径));

    private void 读取遭遇战阵容() =>
        势力_遭遇战队伍 = 表格解析.读取遭遇战阵容(行(表格解析.遭遇战路径), 表格文本.文件名(表格解析.遭遇战路径));
}
