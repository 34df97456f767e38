using System;
using System.Collections.Generic;
using System.Globalization;
using System.Xml.Linq;
using Juyi.Platform;
using Juyi.Foundation;

namespace Juyi.Data;

/// <summary>
/// The game's toolkit: random draws from the engine's one generator, chance tests, deep copies, binary
/// serialisation, random names, colours, and the table readers. Holds no state, and no scene object: clearing a
/// panel's list is the panels' own (面板基类.清理).
/// </summary>
public class 方法 : 普通单例<方法>
{
    private static Rng 随机 => Engine.Current.Random;

    /// <summary>Uniform integer, both bounds included.</summary>
    public int 随机数(int 最小值, int 最大值) => 随机.Range(最小值, 最大值 + 1);

    /// <summary>Uniform float, both bounds included.</summary>
    public float 随机数(float 最小值, float 最大值) => 随机.Range(最小值, 最大值);

    /// <summary>True when a draw from lower..upper (both included) is below the threshold.</summary>
    public bool 命中(int 下限, int 上限, int 阈值) => 随机.Range(下限, 上限 + 1) < 阈值;

    /// <summary>True when a draw from [lower, upper] is at most the threshold: chance tests use (0, 1, p).</summary>
    public bool 命中(float 下限, float 上限, float 阈值) => 随机.Range(下限, 上限) <= 阈值;

    /// <summary>A copy of a record that shares nothing with it; objects referenced twice stay shared in the copy.</summary>
    public T 深拷贝<T>(T obj) where T : class => 二进制序列化.深拷贝(obj);

    /// <summary>The bytes of obj's binary serialisation; the serialiser's errors reach the caller.</summary>
    public byte[] 序列化(object obj) => 二进制序列化.序列化(obj);

    /// <summary>The object read from buff's binary serialisation; the serialiser's errors reach the caller.</summary>
    public object 反序列化(byte[] buff) => 二进制序列化.反序列化(buff);

    /// <summary>Surnames, one character an entry; repeats make common ones likelier.</summary>
    public const string 姓氏表 = "赵钱孙李周吴郑王冯陈褚卫蒋沈韩杨朱秦尤许何吕施张孔曹严华金魏陶姜戚谢邹喻柏水窦章云苏潘葛奚范彭郎鲁韦昌马苗凤花方俞任袁柳酆鲍史唐费廉岑薛雷贺倪汤赵钱孙李薛吴郑王冯陈褚卫蒋沈韩杨白毕蔡曹岑常车陈成程池邓丁范方樊闫倪薛冯符元袁岳云曾詹张章赵郑钟薛邹朱庄卓傅甘高葛龚关郭韩何贺洪侯胡华黄霍简江姜蒋金康柯孔赖郎乐黎李连廉梁林凌刘柳龙卢鲁陆路吕罗蒋孟莫穆宁欧潘彭戚钱强秦丘邱任罗石史苏孙谭汤唐陶田童涂王韦魏温文翁巫邬吴夏萧谢辛邢徐许薛严颜杨叶易尤于余俞赵钱孙李薛吴郑王高陈卫蒋沉韩杨朱秦尤许赵钱孙李薛吴郑王高陈卫蒋沉韩杨朱秦尤许赵钱孙李薛吴郑王高陈卫蒋韩杨朱秦许何张孔曹严金魏陶姜谢邹章云苏潘葛范彭郎鲁马方俞任袁柳史唐薛雷贺倪汤罗毕郝邬常于傅皮齐康伍元卜顾孟平黄和穆萧尹姚邵汪祁毛计伏成戴谈宋庞熊纪舒屈项祝董梁杜阮蓝闵席季麻强贾路娄危江童颜郭梅盛盛钟徐邱高夏蔡田胡凌万卢干解应宗丁宣邓单杭洪包诸左石崔吉钮龚程嵇邢滑裴陆荣翁荀羊于甄曲段乌焦巴山车侯全班仰仲伊宫甘符刘詹龙叶溥印白卓乔谭申边扈燕邢庄晏柴瞿阎慕连习艾向易衡匡巩冷曾关相益桓岳楚闫佘佟福迟展敬";

    /// <summary>Characters of given names; repeats make some likelier.</summary>
    public const string 名字表 = "震南洛栩嘉光琛潇闻鹏宇斌威汉火科技梦琪忆柳之召腾飞慕青问兰尔岚元香初夏沛菡傲珊曼文乐菱痴珊恨玉惜香寒新柔语蓉海安夜蓉涵柏水桃醉蓝春语琴从彤傲晴语菱碧彤元霜怜梦紫寒妙彤曼易南莲紫翠雨寒易烟如萱若南寻真晓亦向珊慕灵以蕊寻雁映易雪柳孤岚笑霜海云凝天沛珊寒云冰旋宛儿绿真盼晓霜碧凡夏菡曼香若烟半梦雅绿冰蓝灵槐平安书翠翠风香巧代云梦曼幼翠友巧听寒梦柏醉易访旋亦玉凌萱访卉怀亦笑蓝春翠靖柏夜蕾冰夏梦松书雪乐枫念薇靖雁寻春恨山从寒忆香觅波静曼凡旋以亦念露芷蕾千帅新波代真新蕾雁玉冷卉紫千琴恨天傲芙盼山怀蝶冰山柏翠萱恨松问旋南白易问筠如霜半芹丹珍冰彤亦寒寒雁怜云寻文乐丹翠柔谷山之瑶冰露尔珍谷雪乐萱涵菡海莲傲蕾青槐洛冬易梦惜雪宛海之柔夏青妙菡春竹痴梦紫蓝晓巧幻柏元风冰枫访蕊南春芷蕊凡蕾凡柔安蕾天荷含玉书雅琴书瑶春雁从安夏槐念芹怀萍代曼幻珊谷丝秋翠白晴海露代荷含玉书蕾听访琴灵雁秋春雪青乐瑶含烟涵双平蝶雅蕊傲之灵薇绿春含蕾梦蓉初丹听听蓉语芙夏彤凌瑶忆翠幻灵怜菡紫南依珊妙竹访烟怜蕾映寒友绿冰萍惜霜凌香芷蕾雁卉迎梦元柏代萱紫真千青凌寒紫安寒安怀蕊秋荷涵雁以山凡梅盼曼翠彤谷新巧冷安千萍冰烟雅友绿南松诗云飞风寄灵书芹幼蓉以蓝笑寒忆寒秋烟芷巧水香映之醉波幻莲夜山芷卉向彤小玉幼";

    /// <summary>A personal name of three characters or, about half the time, two. All six draws happen every call.</summary>
    public string 随机名字()
    {
        char s1 = 姓氏表[随机.Range(0, 姓氏表.Length)];
        char c1 = 名字表[随机.Range(0, 名字表.Length)];
        char c2 = 名字表[随机.Range(0, 名字表.Length - 1)];
        char s2 = 姓氏表[随机.Range(0, 姓氏表.Length)];
        char c3 = 名字表[随机.Range(0, 名字表.Length)];
        float r = 随机.Range(0f, 1f);
        return r > 0.5f ? string.Concat(s2, c3) : string.Concat(s1, c1, c2);
    }

    public Color 随机颜色()
    {
        float r = 随机.Range(0f, 1f), g = 随机.Range(0f, 1f), b = 随机.Range(0f, 1f);
        return new Color(r, g, b, 1f);
    }

    /// <summary>Hexadecimal RGB, RRGGBB, RGBA or RRGGBBAA without the "#"; anything else is (0, 0, 0, 0).</summary>
    public Color 颜色转换(string str) => Color.TryParse("#" + str, out var c) ? c : Color.Clear;

    // ---- table readers ----

    /// <summary>The rows under "数据" of the table at a resource path ("xml/势力"); faults are 表格错误.</summary>
    public List<XElement> 读取xml(string p) => 表格文本.读取(Engine.Current.Resources.LoadText, p);

    /// <summary>A grid of the comma-separated resource "csv/{path}", header row included.</summary>
    public string[,] 读取csv(string path)
    {
        string text = (Engine.Current.Resources.LoadText(string.Format("csv/{0}", path)) ?? "").Trim();
        var lines = text.Split('\r');
        int columns = lines[0].Split(',').Length;
        var grid = new string[lines.Length, columns];
        for (int i = 0; i < lines.Length; i++)
        {
            var fields = 切割数组(lines[i].Trim().Split(','));
            if (fields.Length < columns)
                throw new 表格错误($"csv/{path}", $"line {i + 1}", $"has {fields.Length - 1} fields, the header has {columns}");
            for (int j = 0; j < columns; j++) grid[i, j] = fields[j];
        }
        return grid;
    }

    /// <summary>Rejoins quoted fields that a split at commas broke apart. The result ends with one extra empty element.</summary>
    public string[] 切割数组(string[] 片段)
    {
        var output = new System.Text.StringBuilder();
        bool open = false;
        foreach (var piece in 片段)
        {
            bool starts = piece.StartsWith('"'), ends = piece.EndsWith('"');
            if (piece.Length == 0)
            {
                output.Append(open ? "," : "|");
            }
            else if (!starts && !ends)
            {
                if (open) output.Append(',').Append(piece);
                else output.Append(piece).Append('|');
            }
            else if (starts && !ends)
            {
                if (open) output.Append(',');
                output.Append(piece.Replace("\"", ""));
                open = true;
            }
            else
            {
                if (open) output.Append(',');
                output.Append(piece.Replace("\"", "")).Append('|');
                open = false;
            }
        }
        return output.ToString().Split('|');
    }

    /// <summary>True when the text is a 32-bit integer (sign and surrounding white space allowed); null counts as 0.</summary>
    public bool 判断数字(string f) =>
        f == null || int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
}
