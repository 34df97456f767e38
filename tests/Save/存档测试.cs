using System.Diagnostics;
using System.Runtime.Serialization;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Shell;

namespace Juyi.Tests.Save;

/// <summary>Six campaigns at their fullest, from the shipped tables.</summary>
internal static class 满存档
{
    /// <summary>
    /// The same seed gives the same campaign, and different seeds differ in year, money and
    /// reputation, so a mix-up of slots or stores shows in a comparison. Seed 1 gives year 1, month
    /// 2 and money -3800, which also puts a negative amount through the store.
    /// </summary>
    public static 玩家 满(int 种子)
    {
        var wj = new 玩家
        {
            年 = 种子, 月 = 种子 % 12 + 1, 钱 = 1200L * 种子 - 5000, 天赋 = 种子 % 6, 势力索引 = 种子 % 11, 声望 = 37 * 种子,
            马匹 = 种子, 倍速 = 2, 行军天数 = 1,
        };
        var 兵 = wj.小兵列表;
        for (int i = 0; i < 玩家.队伍格数; i++)
        {
            // A deep copy gives each cell its own record; without it the health set below would
            // also change the entry in 小兵列表 and every other cell of that type.
            var xb = 方法.单例.深拷贝(兵[(i * 7 + 种子) % 兵.Count]);
            xb.血量 = i - 3; // stored as given, negative included
            wj.队伍[i] = xb;
        }
        // Points at an entry of 势力列表 itself, not a copy. Tests rely on this to check that a shared
        // reference is still shared after reading: seed 4 gives index 7.
        wj.进攻势力 = wj.势力列表[(种子 + 3) % wj.势力列表.Count];
        for (int i = 0; i < 120; i++) wj.新增战况日志("梁山夺取了汉国1村庄" + i);
        // The number of calls follows 等级, so types enter the reserve in differing numbers and one
        // with 等级 0 is not added.
        foreach (var xb in 兵)
            for (int k = 0; k < xb.等级; k++) wj.进后补(xb.名称);
        foreach (var 池 in wj.招募概率.Values) 池.单抽次数 = 11 * 种子;
        return wj;
    }

    /// <summary>
    /// Uses consecutive seeds, one per slot: 六个(20) holds seeds 20 to 25, so no slot equals any in
    /// 六个(1).
    /// </summary>
    public static 玩家[] 六个(int 种子 = 1) => Enumerable.Range(种子, 存档.存档位数).Select(满).ToArray();
}

public sealed class 存档测试 : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture is in place when 初始化资源 is
    /// called. xUnit creates a new instance, and so a new fixture, for each test case.
    /// </summary>
    private readonly 游戏夹具 _游戏 = new();

    public 存档测试() => 资源.单例.初始化资源();

    public void Dispose() => _游戏.Dispose();

    private static string 路径 => 存档.存档路径;

    [Fact]
    public void 没有存档文件时六个空位_什么也不创建()
    {
        var 槽 = 存档.读取存档();
        Assert.Equal(6, 槽.Length);
        Assert.All(槽, Assert.Null);
        Assert.Null(存档.读取提示);
        // Even the save folder must not appear: reading alone leaves the disk untouched.
        Assert.False(Directory.Exists(Path.GetDirectoryName(路径)));
    }

    [Fact]
    public void 存了再读_记录相同_空位仍空_进攻势力仍是列表里那一个()
    {
        var 槽 = new 玩家[6];
        槽[0] = 满存档.满(1);
        槽[3] = 满存档.满(4);
        资源.单例.存档数组 = 槽;
        存档.存储存档();

        var 读到 = 存档.读取存档();
        GraphAssert.Equal(槽, 读到);
        Assert.Same(读到[3].势力列表[(4 + 3) % 11], 读到[3].进攻势力);
        // A write through 进攻势力 must show up in the list, because (4 + 3) % 11 is 7 and both names
        // lead to one object.
        读到[3].进攻势力.村庄 = -7;
        Assert.Equal(-7, 读到[3].势力列表[7].村庄);
    }

    /// <summary>A folder at one of the names a store writes made every later store fail; the start moves it aside.</summary>
    [Theory]
    [InlineData("存档.txt.bak")]
    [InlineData("存档.txt.sha256")]
    [InlineData("存档.txt.bak.sha256")]
    [InlineData(".存档.txt.tmp")]
    [InlineData(".存档.txt.bak.sha256.tmp")]
    public void 存档要写的名字上有文件夹_开始时移开_之后照常存档(string 名字)
    {
        资源.单例.存档数组 = 满存档.六个(1);
        存档.存储存档();
        存档.等待存完();
        var 挡路 = Path.Combine(Path.GetDirectoryName(路径)!, 名字);
        if (File.Exists(挡路)) File.Delete(挡路);
        Directory.CreateDirectory(Path.Combine(挡路, "里面"));

        资源.单例.存档数组 = 存档.读取存档();
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(路径)!, 名字 + ".unreadable-*"));
        for (int i = 2; i <= 3; i++)
        {
            var 这次 = 满存档.六个(i);
            资源.单例.存档数组 = 这次;
            存档.存储存档();
            存档.等待存完();
            GraphAssert.Equal(这次, 二进制序列化.读取存档(File.ReadAllBytes(路径)));
        }
        GraphAssert.Equal(满存档.六个(2), 二进制序列化.读取存档(File.ReadAllBytes(路径 + ".bak")));
    }

    /// <summary>A component that changes the campaign half way, then fails.</summary>
    private sealed class 半路出错 : Juyi.Platform.Component
    {
        protected internal override void Update()
        {
            资源.单例.存档数组[0].钱 = 999_999;
            throw new InvalidOperationException("坏了");
        }
    }

    /// <summary>
    /// An exception during play: the trace is logged, the store already on its way is finished, the half changed
    /// state is never stored (not even by the store on quitting), the plain error screen is shown and the headless
    /// run ends.
    /// </summary>
    [Fact]
    public void 游戏中出错_最后一次完成的存档留着_出错画面_结束运行()
    {
        游戏运行.出错时停下(_游戏.引擎);
        _游戏.引擎.Quitting += () => 存档.存储存档();
        var 存了的 = 满存档.六个(1);
        资源.单例.存档数组 = 存了的;
        存档.存储存档();
        资源.单例.存档数组 = 方法.单例.深拷贝(存了的);
        new Juyi.Platform.GameObject("坏组件").AddComponent<半路出错>();

        _游戏.帧(2);

        Assert.IsType<InvalidOperationException>(_游戏.引擎.Fault);
        Assert.True(_游戏.引擎.QuitRequested);
        Assert.NotNull(_游戏.引擎.Scene.Find("启动失败"));
        Assert.Contains(_游戏.引擎.Log.Recent, l => l.Contains("internal error") && l.Contains("半路出错.Update"));
        存档.存储存档();
        存档.等待存完();
        GraphAssert.Equal(存了的, 二进制序列化.读取存档(File.ReadAllBytes(路径)));
    }

    [Fact]
    public void 连存两次_读到第二次()
    {
        资源.单例.存档数组 = 满存档.六个(1);
        存档.存储存档();
        var 第二次 = 满存档.六个(20);
        // Slot 2 was filled in the first store and is empty in the second, so data left over from
        // the first would be noticed.
        第二次[2] = null;
        资源.单例.存档数组 = 第二次;
        存档.存储存档();
        GraphAssert.Equal(第二次, 存档.读取存档());
    }

    /// <summary>The record classes are stored under their bare names, as saves before the namespaces named them.</summary>
    [Fact]
    public void 存档里的类名不带命名空间()
    {
        var 槽 = 满存档.六个();
        var 内容 = 二进制序列化.序列化(槽);
        var 名 = new HashSet<string>();
        System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(内容), out var 全部);
        foreach (var 记录 in 全部.Values)
            if (记录 is System.Formats.Nrbf.ClassRecord c) 名.Add(c.TypeName.FullName);
            else if (记录 is System.Formats.Nrbf.ArrayRecord a) 名.Add(a.TypeName.FullName);
        Assert.Contains("玩家", 名);
        Assert.Contains("小兵", 名);
        Assert.Contains("势力", 名);
        Assert.Contains("招募概率", 名);
        Assert.Contains("玩家[]", 名);
        // Member types and generic arguments too: no namespace of ours anywhere in the stream.
        var 文字 = System.Text.Encoding.UTF8.GetString(内容);
        Assert.DoesNotContain("Juyi.", 文字);
        GraphAssert.Equal(槽, 二进制序列化.读取存档(内容));
    }

    [Fact]
    public void 参照实现读得懂我们写的_我们也读得懂它写的()
    {
        var 槽 = 满存档.六个();
        槽[5] = 槽[1]; // one record in two slots stays one record
        GraphAssert.Equal(槽, Probes.PeerRead(二进制序列化.序列化(槽)));
        var 读到 = 二进制序列化.读取存档(Probes.PeerWrite(槽));
        GraphAssert.Equal(槽, 读到);
        // Slot 0 has seed 1, so its target is entry (1 + 3) % 11 = 4.
        Assert.Same(读到[0].势力列表[4], 读到[0].进攻势力);
    }

    [Fact]
    public void 深拷贝一局_与经过存档流的一样_不与原件共用任何可变对象()
    {
        var wj = 满存档.满(4);
        wj.队伍[9] = wj.队伍[2]; // one soldier in two cells stays one soldier
        var 副本 = 方法.单例.深拷贝(wj);
        GraphAssert.Equal(二进制序列化.反序列化<玩家>(二进制序列化.序列化(wj)), 副本);
        GraphAssert.Equal(wj, 副本);
        Assert.Same(副本.势力列表[(4 + 3) % 11], 副本.进攻势力);
        Assert.Same(副本.队伍[2], 副本.队伍[9]);
        var 原件的 = 可变对象(wj);
        Assert.DoesNotContain(可变对象(副本), 原件的.Contains);

        副本.招募概率[0].概率[1] = 0.99f;
        副本.小兵列表[0].血量上限 = -1;
        副本.后补队伍.Clear();
        Assert.NotEqual(0.99f, wj.招募概率[0].概率[1]);
        Assert.NotEqual(-1, wj.小兵列表[0].血量上限);
        Assert.NotEmpty(wj.后补队伍);
    }

    /// <summary>Every object reachable from root but strings and boxed values.</summary>
    private static HashSet<object> 可变对象(object root)
    {
        var 见过 = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var 待看 = new Stack<object>([root]);
        while (待看.TryPop(out var o))
        {
            if (o == null || o is string || o.GetType().IsValueType || !见过.Add(o)) continue;
            if (o is System.Collections.IDictionary 表)
                foreach (System.Collections.DictionaryEntry e in 表) { 待看.Push(e.Key); 待看.Push(e.Value); }
            else if (o is System.Collections.IEnumerable 项) foreach (var x in 项) 待看.Push(x);
            else
                foreach (var f in o.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                    if (!f.FieldType.IsValueType) 待看.Push(f.GetValue(o));
        }
        return 见过;
    }

    private const string 核心库 = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// Must match the name our own writer records, character for character; 换名 searches the bytes
    /// for it and fails the test if it is absent.
    /// </summary>
    private const string 字符串比较器 = "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + 核心库 + "]]";
    private const string 整数比较器 = "System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, " + 核心库 + "]]";

    /// <summary>
    /// Default comparers as other runtimes record them for the save's maps (the reserve is keyed by text, the
    /// lottery pools and their odds by number), and comparers that are not the default one.
    /// </summary>
    public static TheoryData<string, string, bool> 比较器 => new()
    {
        { "文字", "System.Collections.Generic.InternalStringComparer", true },
        { "文字", "System.Collections.Generic.RandomizedStringEqualityComparer", true },
        { "文字", "System.Collections.Generic.NonRandomizedStringEqualityComparer", true },
        { "文字", "System.Collections.Generic.NonRandomizedStringEqualityComparer+OrdinalComparer", true },
        { "文字", "System.OrdinalComparer", true },
        { "文字", "System.Collections.Generic.ObjectEqualityComparer`1[[System.String, " + 核心库 + "]]", true },
        { "文字", "System.Collections.Generic.EqualityComparer`1+DefaultComparer[[System.String, " + 核心库 + "]]", true },
        { "数字", "System.Collections.Generic.IntEqualityComparer", true },
        { "数字", "System.Collections.Generic.ObjectEqualityComparer`1[[System.Int32, " + 核心库 + "]]", true },
        { "数字", "System.Collections.Generic.EqualityComparer`1+DefaultComparer[[System.Int32, mscorlib]]", true },
        { "文字", "System.Collections.Generic.IntEqualityComparer", false },
        { "数字", "System.Collections.Generic.InternalStringComparer", false },
        { "文字", 整数比较器, false },
        { "文字", "System.CultureAwareComparer", false },
        { "文字", "System.OrdinalIgnoreCaseComparer", false },
        { "数字", "Elsewhere.LuckyNumberComparer", false },
    };

    [Theory, MemberData(nameof(比较器))]
    public void 别的运行时记下的默认比较器照常读取_其他比较器拒绝(string 键, string 名称, bool 读得懂)
    {
        var 槽 = 满存档.六个();
        // Only the comparer of the chosen key type is renamed; the maps keyed by the other type
        // keep the name that was written.
        var 数据 = 换名(二进制序列化.序列化(槽), 键 == "文字" ? 字符串比较器 : 整数比较器, 名称);
        if (!读得懂)
        {
            Assert.Throws<SerializationException>(() => 存档.解读(数据));
            return;
        }
        var 读到 = 存档.解读(数据);
        GraphAssert.Equal(槽, 读到);
        // Read as the default comparer of the key type, so lookups behave as in any other save.
        Assert.Same(EqualityComparer<string>.Default, 读到[0].后补队伍.Comparer);
        Assert.Same(EqualityComparer<int>.Default, 读到[0].招募概率.Comparer);
        // The odds are a map nested inside each pool, so this covers a comparer one level deeper
        // than the pools' own.
        Assert.Same(EqualityComparer<int>.Default, 读到[0].招募概率.Values.First().概率.Comparer);
    }

    /// <summary>Every written occurrence of a class name (length-prefixed text) replaced by another.</summary>
    private static byte[] 换名(byte[] 数据, string 原名, string 新名)
    {
        // BinaryWriter puts the UTF-8 byte count before the text, seven bits to a byte. The prefix
        // must change together with the name: 字符串比较器 is 146 bytes and needs a two-byte prefix,
        // while "System.OrdinalComparer" is 22 and needs one.
        static byte[] 带长度(string s)
        {
            var m = new MemoryStream();
            new BinaryWriter(m, System.Text.Encoding.UTF8).Write(s);
            return m.ToArray();
        }
        var 原 = 带长度(原名);
        var 新 = 带长度(新名);
        var 结果 = new List<byte>();
        int 次数 = 0;
        // The header has no step because the body advances: a match skips the whole old name,
        // anything else copies one byte.
        for (int i = 0; i < 数据.Length;)
            if (数据.AsSpan(i).StartsWith(原))
            {
                结果.AddRange(新);
                i += 原.Length;
                次数++;
            }
            else 结果.Add(数据[i++]);
        // Without a replacement the accepting cases would pass on an unchanged stream and prove
        // nothing.
        Assert.True(次数 > 0, $"{原名} not in the stream");
        return 结果.ToArray();
    }

    public static TheoryData<string> 不是存档 => new() { "根是一个玩家", "根是文字", "乱码" };

    [Theory, MemberData(nameof(不是存档))]
    public void 启动时读不懂的存档_放到一旁_从空位开始并告诉玩家(string 内容)
    {
        // The first two are well-formed streams whose root is not an array of campaigns; the last
        // is no stream at all. All must end the same way.
        byte[] 数据 = 内容 switch
        {
            "根是一个玩家" => 二进制序列化.序列化(满存档.满(1)),
            "根是文字" => 二进制序列化.序列化("存档"),
            _ => [0, 1, 2, 3],
        };
        Directory.CreateDirectory(Path.GetDirectoryName(路径));
        File.WriteAllBytes(路径, 数据);

        资源.单例.初始化资源();
        Assert.All(资源.单例.存档数组, Assert.Null);
        Assert.Contains("新游戏", 存档.读取提示);
        Assert.False(File.Exists(路径));
        // Exactly one file is set aside, holding the same bytes, so nothing of the player's is
        // lost.
        Assert.Equal(数据, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(路径), "存档.txt.unreadable-*"))));
    }

    [Fact]
    public void 没有摘要的存档被改动_读得懂又合乎游戏就读_否则放到一旁并说明_从不出错()
    {
        var 槽 = new 玩家[6];
        槽[2] = 满存档.满(3);
        资源.单例.存档数组 = 槽;
        存档.存储存档();
        // The raw bytes are read next, so the writer must have finished.
        存档.等待存完();
        var 原样 = File.ReadAllBytes(路径);
        var 随机 = new Random(7);
        for (int 次 = 0; 次 < 150; 次++)
        {
            var 改动 = (byte[])原样.Clone();
            // The cut length is at most Length - 1, so at least one byte is lost, and it may be 0,
            // an empty file.
            if (次 % 3 == 0) 改动 = 改动[..随机.Next(改动.Length)];
            else
                for (int k = 0; k < 1 + 随机.Next(3); k++) 改动[随机.Next(改动.Length)] = (byte)随机.Next(256);
            // Clears what earlier rounds left, so that a backup or a file set aside cannot affect
            // this round's result.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(路径))) File.Delete(f);
            File.WriteAllBytes(路径, 改动);

            var 读到 = 存档.读取存档();
            Assert.Equal(6, 读到.Length);
            // A change the reader takes is checked like any campaign: it loads (repaired, or as it is) or the
            // player is told; nothing appears in another slot.
            if (读到[2] == null) Assert.NotNull(存档.读取提示);
            Assert.All(读到.Where((_, i) => i != 2), Assert.Null);
        }
    }

    [Fact]
    public void 写不进去时游戏照常_原来的东西不动()
    {
        var 目录 = Path.GetDirectoryName(路径);
        Directory.CreateDirectory(Path.GetDirectoryName(目录));
        File.WriteAllText(目录, "挡路"); // a file where the save folder should be
        资源.单例.存档数组 = 满存档.六个();
        存档.存储存档();
        // The failure happens on the writer's thread; waiting makes sure it has been logged before
        // the log is checked.
        存档.等待存完();
        Assert.Equal("挡路", File.ReadAllText(目录));
        Assert.Contains(_游戏.引擎.Log.Recent, l => l.Contains("save not stored"));
        // The store failed on the writer's thread: the player hears of it at the next frame.
        Assert.Null(提示.取出待告知());
        // One frame carries the message over from the writer to the player.
        _游戏.引擎.Step(1 / 60f);
        Assert.Equal("存档失败：无法写入存档文件，这一步的进度没有保存。", 提示.取出待告知());
    }

    [Fact]
    public void 退出时的存储_返回时已在盘上()
    {
        资源.单例.存档数组 = 满存档.六个(1);
        存档.存储存档();
        var 最新 = 满存档.六个(7);
        资源.单例.存档数组 = 最新;
        _游戏.引擎.Quit();
        // Stored after Quit, this call must itself finish the write. The earlier store of seeds 1
        // to 6 may still be pending, and must not end up over the newer one.
        存档.存储存档();
        // Straight from the file, without waiting for the writer.
        var 盘上 = File.ReadAllBytes(路径);
        GraphAssert.Equal(最新, 二进制序列化.读取存档(盘上));
    }

    [Theory]
    [InlineData(0, 3, 5, 1200L, 1, "存档一：3年5月,财富1200")]
    [InlineData(5, 0, 0, -1234567L, 1, "存档六：0年0月,财富-1234567")]
    [InlineData(0, -1, 0, 0L, 1, "存档一：新游戏")]
    [InlineData(1, -1, 0, 0L, 1, "存档二：新游戏(看广告解锁新存档位)")]
    [InlineData(1, -1, 0, 0L, 2, "存档二：新游戏")]
    [InlineData(5, -1, 0, 0L, 9, "存档六：新游戏")]
    public void 存档位文字(int 索引, int 年, int 月, long 钱, int 解锁, string 文字)
    {
        // A negative 年 in a row means an empty slot, whereas year 0 is a real campaign. For empty
        // slots the advert note is expected where 索引 is not below 解锁: index 1 has it with 1
        // unlocked, but not with 2.
        var wj = 年 < 0 ? null : new 玩家 { 年 = 年, 月 = 月, 钱 = 钱 };
        Assert.Equal(文字, 存档文本.槽位(索引, wj, 解锁));
    }
}

/// <summary>Saves written while the namespaces were in the stored names, and those from before, still read.</summary>
public sealed class 旧类名测试
{

    private static readonly string 库 = typeof(玩家).Assembly.FullName;

    /// <summary>
    /// A null type means the name must be refused. 玩家 lives in Juyi.Campaign, so the same class
    /// name under Juyi.Data must not be found.
    /// </summary>
    public static TheoryData<string, Type> 旧名 => new()
    {
        { "玩家", typeof(玩家) },
        { "玩家[]", typeof(玩家[]) },
        { "System.Collections.Generic.List`1[[小兵, " + 库 + "]]", typeof(List<小兵>) },
        { "System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib],[招募概率, " + 库 + "]]", typeof(Dictionary<int, 招募概率>) },
        { "Juyi.Campaign.玩家", typeof(玩家) },
        // Only the game's own records keep a bare name.
        { "String", null },
        { "Juyi.Data.玩家", null },
    };

    [Theory, MemberData(nameof(旧名))]
    public void 旧存档的类名仍然认得(string 名, Type 应为) =>
        Assert.Equal(应为, 二进制序列化.存档类.ResolveText(名, out _, out _));
}

public sealed class 存档命令测试 : IDisposable
{
    private readonly string _目录 = Path.Combine(Path.GetTempPath(), "juyi-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if a run created it; DirectoryNotFoundException is an
        // IOException, so a missing one is ignored too.
        try { Directory.Delete(_目录, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the program from the test's output folder, using the dotnet host that runs the tests
    /// when DOTNET_HOST_PATH names it. The caller owns the process and must dispose of it.
    /// </summary>
    private Process 启动(params string[] 参数)
    {
        var 开始 = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        开始.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "juyi.dll"));
        foreach (var a in 参数) 开始.ArgumentList.Add(a);
        开始.ArgumentList.Add("--data-dir");
        开始.ArgumentList.Add(_目录);
        return Process.Start(开始);
    }

    private string[] 列出()
    {
        using var p = 启动("saves");
        // Output is drained before waiting for the exit; a child blocked on a full pipe would
        // never end.
        var 行 = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return 行;
    }

    private string 存档路径 => 存档.路径(_目录);

    /// <summary>Reads the save as the game does at startup (with recovery), outside any engine.</summary>
    private 玩家[] 启动时读取() => 存档.读取(存档路径);

    [Fact]
    public void 列出六个存档位_用存档位屏幕的话()
    {
        Assert.Equal(new[]
        {
            "存档一：新游戏", "存档二：新游戏(看广告解锁新存档位)", "存档三：新游戏(看广告解锁新存档位)",
            "存档四：新游戏(看广告解锁新存档位)", "存档五：新游戏(看广告解锁新存档位)", "存档六：新游戏(看广告解锁新存档位)",
        }, 列出());
    }

    /// <summary>Listing only looks: a missing data folder is not made, an unreadable settings file stays where it
    /// is (the next start still tells the player), a save that needs repair is not copied, no log is written.</summary>
    [Theory]
    [InlineData("没有数据文件夹")]
    [InlineData("设置文件读不懂")]
    [InlineData("存档要修正")]
    public void 列出存档什么也不改(string 情形)
    {
        if (情形 == "设置文件读不懂")
        {
            Directory.CreateDirectory(_目录);
            File.WriteAllText(Path.Combine(_目录, "settings.json"), "{ not json");
        }
        if (情形 == "存档要修正")
        {
            using var 游戏 = new 游戏夹具();
            资源.单例.初始化资源();
            var 槽 = new 玩家[6];
            槽[0] = 满存档.满(1);
            槽[0].年 = -2;
            存档文件.写入(存档路径, 二进制序列化.序列化(槽));
        }
        var 之前 = Directory.Exists(_目录)
            ? Directory.GetFileSystemEntries(_目录, "*", SearchOption.AllDirectories).Order().ToArray() : null;
        Assert.Equal(6, 列出().Length);
        var 之后 = Directory.Exists(_目录)
            ? Directory.GetFileSystemEntries(_目录, "*", SearchOption.AllDirectories).Order().ToArray() : null;
        Assert.Equal(之前, 之后);
    }

    [Fact]
    public void 存储途中随时被杀_留下的存档总是完整的最新一次或前一次()
    {
        var 随机 = new Random(11);
        for (int 轮 = 0; 轮 < 20; 轮++)
        {
            using var p = 启动("save-soak");
            // Blocks until the loop reports its first number, so a save exists before the kill.
            var 第一行 = p.StandardOutput.ReadLine();
            if (第一行 == null) Assert.Fail("the store loop ended: " + p.StandardError.ReadToEnd());
            Thread.Sleep(随机.Next(0, 40));
            p.Kill();
            int 最后 = int.Parse(第一行);
            // Lines printed before the kill are still in the pipe; the last one is the newest
            // store known to be complete.
            for (string 行; (行 = p.StandardOutput.ReadLine()) != null;) 最后 = int.Parse(行);
            p.WaitForExit();

            var 槽 = 启动时读取();
            Assert.Null(存档.读取提示);
            int 年 = 槽[0].年;
            // One year across all six slots shows that they come from a single store, not a
            // mixture of two.
            Assert.All(槽, wj => Assert.Equal(年, wj.年));
            // The kill can fall after a store finished but before its number was printed: if 12
            // was the last line, both 12 and 13 are right.
            Assert.InRange(年, 最后, 最后 + 1);
            Assert.Same(槽[0].势力列表[3], 槽[0].进攻势力);
            // The backup must be readable as well, since a kill must not damage the copy that
            // recovery depends on.
            var 备份 = 存档文件.读取(存档文件.备份路径(存档路径), 存档.解读, 只读: true);
            Assert.Null(备份.提示);
        }
        Assert.Equal(6, 列出().Count(l => l.Contains("年0月,财富100")));
    }
}
