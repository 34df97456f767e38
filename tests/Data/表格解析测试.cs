/*
 * Feeds short XML texts to the table reader and its parsers and checks the records or the error
 * that come back. Text passes through two stages: 表格文本 turns a document into a list of row
 * elements, and 表格解析 turns those rows into dictionaries for one table. Most tables are read by
 * attribute position, which is why the samples use arbitrary attribute names, but soldiers are
 * read by field name. Faults from either stage arrive as 表格错误 with file, position and reason. No
 * fixture is needed, since nothing here touches the engine or the data hub.
 */
using System.Xml.Linq;
using Juyi.Data;

public class 表格解析测试
{
    /// <summary>
    /// Wraps the rows in the root element that the reader insists on.
    /// </summary>
    private static List<XElement> 行(string 内容) => 表格文本.读取($"<数据>{内容}</数据>", "测试.xml");

    [Fact]
    public void 招募概率_按表中顺序并生成展示文字()
    {
        // The attributes are taken in order as pool number, small guarantee, large guarantee,
        // single price and price of ten; the sixth one is ignored. Reordering them in a table
        // would therefore silently swap values.
        var map = 表格解析.读取招募概率(行(
            "<池 a='3' b='2' c='5' d='100' e='900' 多余='x'><级 l='1' p='0.6'/><级 l='2' p='0.3'/><级 l='3' p='0.1'/></池>"), "测试.xml");
        var p = map[3];
        Assert.Equal((2, 5, 100, 900, 0), (p.小保底, p.大保底, p.单抽价格, p.十连抽价格, p.单抽次数));
        Assert.Equal(new[] { 1, 2, 3 }, p.概率.Keys);
        // The display text is built while loading: one line per level, then a gap and the two
        // guarantee lines filled from the attributes.
        Assert.Equal(
            "1级概率\u3000\u300060.00%\n2级概率\u3000\u300030.00%\n3级概率\u3000\u300010.00%\n" +
            "\n\n每十抽可以获得一个2级保底\n每一百抽可以获得5级保底", p.概率展示);
    }

    [Fact]
    public void 招募概率_没有等级时只有保底两行()
    {
        var p = 表格解析.读取招募概率(行("<池 a='0' b='2' c='3' d='1' e='9'/>"), "测试.xml")[0];
        Assert.Empty(p.概率);
        // Without levels the text starts directly with the gap.
        Assert.Equal("\n\n每十抽可以获得一个2级保底\n每一百抽可以获得3级保底", p.概率展示);
    }

    /// <summary>
    /// 0.12345 is 12.345 per cent, and its half rounds away from zero to 12.35; rounding to even
    /// would give 12.34.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "5.00%")]
    [InlineData(0.12345f, "12.35%")]
    [InlineData(1f, "100.00%")]
    [InlineData(0.005f, "0.50%")]
    [InlineData(0f, "0.00%")]
    public void 百分比_两位小数_四舍五入远离零(float x, string 文字) => Assert.Equal(文字, 表格解析.百分比(x));

    /// <summary>
    /// Line breaks, tabs, an XML declaration and a comment before the root must make no difference
    /// to the rows.
    /// </summary>
    [Fact]
    public void 缩进的表格与单行表格读出相同的行()
    {
        const string 单行 = "<数据><势力 a='0' b='梁山' c='1' d='2' e='3' f='4'/><势力 a='1' b='汉国' c='0' d='0' e='0' f='1'/></数据>";
        const string 缩进 = "<?xml version='1.0' encoding='utf-8'?>\n<!-- 说明 -->\n<数据>\n  <势力 a='0' b='梁山' c='1' d='2' e='3' f='4'/>\n\t<势力\n a='1' b='汉国' c='0' d='0' e='0' f='1'/>\n</数据>\n";
        var a = 表格解析.读取阵营(表格文本.读取(单行, "a.xml"), "a.xml");
        var b = 表格解析.读取阵营(表格文本.读取(缩进, "b.xml"), "b.xml");
        Assert.Equal(a.Select(kv => (kv.Key, kv.Value.名称, kv.Value.首都, kv.Value.城镇, kv.Value.城池, kv.Value.村庄)),
                     b.Select(kv => (kv.Key, kv.Value.名称, kv.Value.首都, kv.Value.城镇, kv.Value.城池, kv.Value.村庄)));
        Assert.Equal(new[] { 0, 1 }, b.Keys);
    }

    /// <summary>
    /// The wage is halved on loading and rounded up, so 7 gives 3.5 and then 4, and a wage of 1
    /// does not fall to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void 小兵_工资存一半向上取整(int 表中工资, int 存下工资)
    {
        表格解析.读取小兵(行($"<组 k='0'><兵 索引='1' 名称='甲' 工资='{表中工资}'/></组>"), "测试.xml", out var 索引, out _, out _);
        Assert.Equal(存下工资, 索引[1].工资);
    }

    [Fact]
    public void 小兵_按名称设字段_分组分级存放()
    {
        表格解析.读取小兵(行(
            "<组 k='2'><兵 索引='5' 名称='甲' 等级='1'/><兵 索引='6' 名称='乙' 等级='3' 血量上限='40' 射击间隔='2.5' 攻击文字='砍' 势力='7'/></组>" +
            "<组 k='4'><兵 名称='丙' 索引='9' 等级='1'/></组>"), "测试.xml", out var 索引, out var 名称, out var 分组);

        var 甲 = 名称["甲"];
        // 甲 names no faction and takes the 2 of its group; fields that are not listed stay 0.
        Assert.Equal((2, 1, 0, 0, 0), (甲.势力, 甲.等级, 甲.血量, 甲.血量上限, 甲.工资));
        var 乙 = 索引[6];
        // 乙 keeps its own faction 7, and its current health starts at the listed maximum of 40.
        Assert.Equal((7, 40, 40, 2.5f, "砍"), (乙.势力, 乙.血量上限, 乙.血量, 乙.射击间隔, 乙.攻击文字));
        // Filed under the enclosing group even when the record names another.
        Assert.Same(乙, Assert.Single(分组[2][3]));
        Assert.False(分组.ContainsKey(7));
        // Only levels that have soldiers get an entry, so a lookup must expect gaps.
        Assert.False(分组[2].ContainsKey(2));
        Assert.Same(名称["丙"], Assert.Single(分组[4][1]));
        // Level 1 of group 2 and level 1 of group 4 are separate lists.
        Assert.NotSame(分组[2][1], 分组[4][1]);
    }

    [Fact]
    public void 敌人表_数量在前等级在后_遭遇战索引在前数量在后()
    {
        var 战争 = 表格解析.读取战争(行("<r t='3' g='3'><a n='0'><e c='4' l='2'/><e c='1' l='3'/></a></r>"), "测试.xml");
        Assert.Equal(3, 战争[3].势力);
        // The count stands first in the table but the level is the key: c='4' l='2' is stored as 4
        // soldiers under level 2.
        Assert.Equal(new Dictionary<int, int> { [2] = 4, [3] = 1 }, 战争[3].行为_等级_数量[0]);

        var 遭遇 = 表格解析.读取遭遇战阵容(行("<宋国><巡检司><m i='4' c='2'/></巡检司></宋国><辽国/>"), "测试.xml");
        // Here the order is the other way round: soldier index 4 comes first and becomes the key,
        // with the count 2 as its value.
        Assert.Equal(2, 遭遇["宋国"].队伍名称_兵种索引_数量["巡检司"][4]);
        Assert.Empty(遭遇["辽国"].队伍名称_兵种索引_数量);
        // The table knows factions only by name, so the numeric faction field stays 0.
        Assert.Equal(0, 遭遇["宋国"].势力);

        var 奖励 = 表格解析.读取战斗奖励(行("<r l='3' m='60' p='0.35'/>"), "测试.xml");
        Assert.Equal((3, 60, 0.35f), (奖励[3].等级, 奖励[3].奖励, 奖励[3].招降概率));
    }

    [Fact]
    public void 赚钱难度_整个元素保存_其中的兵不在启动时解析()
    {
        var map = 表格解析.读取赚钱敌人阵容(行("<j i='3' g='0'><d n='1' r='3-6' l='2'/><d n='2'><e c='很多' l='?'/></d></j>"), "测试.xml");
        Assert.Equal((3, 0), (map[3].索引, map[3].势力));
        Assert.Equal("3-6", map[3].难度[1].Attribute("r").Value);
        // The count 很多 is no number, yet loading succeeds, because the whole element is kept as
        // XML and its soldiers are not read at this point.
        Assert.Equal("很多", map[3].难度[2].Element("e").Attribute("c").Value);
    }

    /// <summary>
    /// The first column picks the parser in 读, the second holds the rows and the third is a piece
    /// of the expected message. Current health is refused as a soldier attribute under both
    /// spellings, since it is derived from the maximum.
    /// </summary>
    public static TheoryData<string, string, string> 坏表格 => new()
    {
        { "势力", "<势力 a='0' b='梁山' c='1'/>", "line 1 <势力>: needs at least 4 attributes, has 3" },
        { "势力", "<势力 a='0' b='x' c='1' d='1' e='1' f='1'/><势力 a='0' b='y' c='1' d='1' e='1' f='1'/>", "faction 0 is listed twice" },
        { "势力", "<势力 a='零' b='x' c='1' d='1' e='1' f='1'/>", "attribute 1 \"零\" is not an integer" },
        { "势力", "<!-- 注释 --><势力 a='0' b='x' c='1' d='1' e='1' f='1'/>", "only elements may stand inside <数据>, found a comment" },
        { "势力", "文字", "only elements may stand inside <数据>, found text \"文字\"" },
        { "招募", "<池 a='0' b='1' c='2' d='3' e='4'><l a='1' b='0.5'/><l a='1' b='0.5'/></池>", "level 1 is listed twice in this pool" },
        { "招募", "<池 a='0' b='1' c='2' d='3' e='4'><l a='1' b='半'/></池>", "attribute 2 \"半\" is not a decimal number" },
        { "招募", "<池 a='0' b='1' c='2' d='3' e='4'/><池 a='0' b='1' c='2' d='3' e='4'/>", "pool 0 is listed twice" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲' 血量='5'/></组>", "attribute 血量 is not a soldier field" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲' _血量='5'/></组>", "attribute _血量 is not a soldier field" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲' 射击间隔='快'/></组>", "attribute 射击间隔 \"快\" is not a decimal number" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲'/></组><组 k='1'><兵 索引='1' 名称='乙'/></组>", "soldier 索引 1 is used twice" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲'/><兵 索引='2' 名称='甲'/></组>", "soldier name 甲 is used twice" },
        { "兵种", "<组 k='0'/><组 k='0'/>", "group 0 is listed twice" },
        { "兵种", "<组 k='0'><兵 索引='1'/></组>", "a soldier needs 索引 and a non-empty 名称" },
        { "兵种", "<组 k='0'><兵 索引='1' 名称='甲'/>文字</组>", "only elements may stand inside <组>" },
        { "赚钱", "<j i='0' g='11'><d n='1'/><d n='1'/></j>", "difficulty 1 is listed twice in job 0" },
        { "奖励", "<r l='1' m='10' p='0.5'/><r l='1' m='10' p='0.5'/>", "level 1 is listed twice" },
        { "战争", "<r t='1' g='1'><a n='0'><e c='3' l='1'/><e c='3' l='1'/></a></r>", "level 1 is listed twice in action 0" },
        { "战争", "<r t='1' g='1'><a n='0'/><a n='0'/></r>", "action 0 is listed twice for faction 1" },
        { "战争", "<r t='1' g='1'/><r t='1' g='2'/>", "faction 1 has two rules" },
        { "遭遇战", "<宋国/><宋国/>", "faction 宋国 is listed twice" },
        { "遭遇战", "<宋国><甲/><甲/></宋国>", "team 甲 is listed twice" },
        { "遭遇战", "<宋国><甲><m i='1' c='2'/><m i='1' c='3'/></甲></宋国>", "soldier 1 is listed twice in this team" },
    };

    [Theory]
    [MemberData(nameof(坏表格))]
    public void 坏表格_报出文件位置与原因(string 表, string 内容, string 原因)
    {
        var e = Assert.Throws<表格错误>(() => 读(表, "<数据>" + 内容 + "</数据>"));
        Assert.Equal("测试.xml", e.文件);
        Assert.Contains(原因, e.Message);
        // The position must name a line, so line information has to survive from the XML reader
        // into the parsers.
        Assert.StartsWith("line ", e.位置);
    }

    /// <summary>
    /// Null text stands for a missing file, while empty text is a file that exists but holds no
    /// valid XML.
    /// </summary>
    [Theory]
    [InlineData(null, "file is missing")]
    [InlineData("<数据><行></数据>", "malformed XML")]
    [InlineData("<表><行 a='1'/></表>", "the root element must be <数据>")]
    [InlineData("", "malformed XML")]
    public void 坏文件_报出原因(string 文本, string 原因)
    {
        // The path is passed only as a label here, and the error must give it back unchanged.
        var e = Assert.Throws<表格错误>(() => 表格文本.读取(文本, "xml/势力.xml"));
        Assert.Equal("xml/势力.xml", e.文件);
        Assert.Contains(原因, e.原因);
    }

    /// <summary>
    /// Runs both stages for one table and drops the result, since only the exception matters. A
    /// table name without a case would parse nothing, and the test would then fail because no error
    /// was thrown.
    /// </summary>
    private static void 读(string 表, string 文本)
    {
        var rows = 表格文本.读取(文本, "测试.xml");
        switch (表)
        {
            case "势力": 表格解析.读取阵营(rows, "测试.xml"); break;
            case "招募": 表格解析.读取招募概率(rows, "测试.xml"); break;
            case "兵种": 表格解析.读取小兵(rows, "测试.xml", out _, out _, out _); break;
            case "赚钱": 表格解析.读取赚钱敌人阵容(rows, "测试.xml"); break;
            case "奖励": 表格解析.读取战斗奖励(rows, "测试.xml"); break;
            case "战争": 表格解析.读取战争(rows, "测试.xml"); break;
            case "遭遇战": 表格解析.读取遭遇战阵容(rows, "测试.xml"); break;
        }
    }
}
