using System.Diagnostics;
using System.Runtime.Serialization;
using System.Text;
using Juyi.Campaign;
using Juyi.Data;

namespace Juyi.Tests.Save;

public sealed class 存档文件测试 : IDisposable
{
    private readonly string _目录 = Path.Combine(Path.GetTempPath(), "juyi-save-" + Guid.NewGuid().ToString("N"));
    private string 路径 => Path.Combine(_目录, "kvor", "存档.txt");

    public void Dispose()
    {
        try { Directory.Delete(_目录, true); } catch (IOException) { }
    }

    private static byte[] 内容(string s) => Encoding.UTF8.GetBytes("存档:" + s);

    // Stands in for the stream reader: anything not written by 内容() is not a save.
    private static string 解读(byte[] b)
    {
        var s = Encoding.UTF8.GetString(b);
        return s.StartsWith("存档:") ? s[3..] : throw new SerializationException("not a save");
    }

    private 存档文件.结果<string> 读取() => 存档文件.读取(路径, 解读);

    private string[] 移走的文件() => Directory.GetFiles(Path.GetDirectoryName(路径), "存档.txt.unreadable-*")
        .Where(f => !f.EndsWith(".sha256")).ToArray();

    // Damage in place (a bad sector, a stray write) leaves the size and time the digest's record holds.
    private static void 改一个字节(string 文件)
    {
        var 时间 = File.GetLastWriteTimeUtc(文件);
        var b = File.ReadAllBytes(文件);
        b[^1] ^= 0x20;
        File.WriteAllBytes(文件, b);
        File.SetLastWriteTimeUtc(文件, 时间);
    }

    /// <summary>
    /// Another program holds the file (a backup or antivirus tool; here an exclusive lock, as flock -x takes): the
    /// read is tried again, then the file is reported unreadable and left where it is, nothing is loaded in its
    /// place and nothing may be stored over it. Once the lock is gone the same file reads as it was.
    /// </summary>
    [Theory]
    [InlineData("存档.txt")]
    [InlineData("存档.txt.sha256")]
    public void 被别的程序锁住的存档_不当作损坏_什么也不动(string 锁住的)
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        var 之前 = Directory.GetFiles(Path.GetDirectoryName(路径)).Order().ToArray();
        存档文件.结果<string> r;
        using (new FileStream(Path.Combine(Path.GetDirectoryName(路径), 锁住的), FileMode.Open, FileAccess.Read, FileShare.None))
            r = 读取();
        Assert.Null(r.内容);
        Assert.False(r.可以存储);
        Assert.Contains("读不了", r.提示);
        Assert.Equal(之前, Directory.GetFiles(Path.GetDirectoryName(路径)).Order().ToArray());
        Assert.Equal(("二", null), (读取().内容, 读取().提示));
    }

    [Fact]
    public void 没有存档时什么也不读也不创建()
    {
        var r = 读取();
        Assert.Null(r.内容);
        Assert.Null(r.提示);
        Assert.False(Directory.Exists(_目录));
    }

    [Fact]
    public void 存两次读到第二次_备份是第一次_摘要行可供校验工具使用()
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        var r = 读取();
        Assert.Equal(("二", null, true), (r.内容, r.提示, r.可以存储));
        Assert.Equal("一", 存档文件.读取(存档文件.备份路径(路径), 解读).内容);
        var 记录 = @"# size \d+ written \d{4}-\d\d-\d\dT[0-9:.]+Z\n$";
        Assert.Matches("^[0-9a-f]{64}  存档.txt\n" + 记录, File.ReadAllText(存档文件.摘要路径(路径)));
        Assert.Matches("^[0-9a-f]{64}  存档.txt.bak\n" + 记录, File.ReadAllText(存档文件.摘要路径(存档文件.备份路径(路径))));
    }

    public static TheoryData<string> 损坏方式 => new() { "改了一个字节", "摘要文件乱码", "没有摘要也读不懂", "大得不像存档" };

    private void 损坏(string 方式)
    {
        switch (方式)
        {
            case "改了一个字节":
                改一个字节(路径);
                break;
            case "摘要文件乱码":
                File.WriteAllText(存档文件.摘要路径(路径), "乱码");
                break;
            case "没有摘要也读不懂":
                File.Delete(存档文件.摘要路径(路径));
                File.WriteAllBytes(路径, [1, 2, 3]);
                break;
            case "大得不像存档":
                File.Delete(存档文件.摘要路径(路径));
                using (var f = File.OpenWrite(路径)) f.SetLength(NrbfReader.MaxBytes + 1);
                break;
        }
    }

    [Theory, MemberData(nameof(损坏方式))]
    public void 损坏的存档移到一旁_改用备份并放回原处(string 方式)
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        损坏(方式);
        var 坏的 = File.ReadAllBytes(路径);

        var r = 读取();
        Assert.Equal("一", r.内容);
        Assert.Contains("备份", r.提示);
        Assert.Equal(坏的, File.ReadAllBytes(Assert.Single(移走的文件())));
        // The backup is the save again: the next start reads it without a word.
        Assert.Equal(("一", null), (读取().内容, 读取().提示));
    }

    [Theory, MemberData(nameof(损坏方式))]
    public void 没有备份时从新游戏开始_损坏的文件保留(string 方式)
    {
        存档文件.写入(路径, 内容("一"));
        损坏(方式);
        var 坏的 = File.ReadAllBytes(路径);

        var r = 读取();
        Assert.Null(r.内容);
        Assert.Contains("新游戏", r.提示);
        Assert.True(r.可以存储);
        Assert.Equal(坏的, File.ReadAllBytes(Assert.Single(移走的文件())));
        Assert.False(File.Exists(路径));
    }

    [Fact]
    public void 没有摘要的存档照常读取()
    {
        存档文件.写入(路径, 内容("一"));
        File.Delete(存档文件.摘要路径(路径));
        var r = 读取();
        Assert.Equal(("一", null), (r.内容, r.提示));
    }

    [Fact]
    public void 存档不见了但备份还在时读备份()
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        File.Delete(路径);
        File.Delete(存档文件.摘要路径(路径));
        Assert.Equal("一", 读取().内容);
        Assert.True(File.Exists(路径));
    }
    public static TheoryData<string> 不是普通文件 => new() { "管道", "指向设备的链接", "文件夹", "断了的链接" };

    [Theory, MemberData(nameof(不是普通文件))]
    public async Task 存档位置上不是普通文件_不等待不读尽_移到一旁改用备份(string 种类)
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        File.Delete(路径);
        File.Delete(存档文件.摘要路径(路径));
        switch (种类)
        {
            case "管道":
                using (var p = Process.Start("mkfifo", [路径]))
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "指向设备的链接": File.CreateSymbolicLink(路径, "/dev/zero"); break;
            case "文件夹": Directory.CreateDirectory(Path.Combine(路径, "里面")); break;
            case "断了的链接": File.CreateSymbolicLink(路径, Path.Combine(_目录, "没有这个文件")); break;
        }

        var 读 = Task.Run(读取);
        // A guard against a read that never returns, not a speed target.
        Assert.True(await Task.WhenAny(读, Task.Delay(TimeSpan.FromMinutes(1))) == 读, "the read did not return");
        var 结果 = await 读;
        Assert.Equal("一", 结果.内容);
        Assert.Contains("备份", 结果.提示);
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(路径), "存档.txt.unreadable-*"));
    }

    [Fact]
    public void 从外面换进来的存档_大小时间与记录不同_按内容判断()
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        File.WriteAllBytes(路径, 内容("别处拷来的"));
        var r = 读取();
        Assert.Equal(("别处拷来的", null), (r.内容, r.提示));
        Assert.Empty(移走的文件());

        // Stored over, the copied-in file becomes the backup with a digest of its own content.
        存档文件.写入(路径, 内容("三"));
        Assert.Equal("别处拷来的", 存档文件.读取(存档文件.备份路径(路径), 解读).内容);
        Assert.Null(存档文件.读取(存档文件.备份路径(路径), 解读).提示);

        // Copied in but not a save: judged by the content, unreadable, the backup loads.
        File.WriteAllBytes(路径, [1, 2, 3, 4, 5]);
        Assert.Equal("别处拷来的", 读取().内容);
    }

    private string 临时(string 文件) => Path.Combine(Path.GetDirectoryName(路径), "." + Path.GetFileName(文件) + ".tmp");

    private string[] 四个文件 => [路径, 存档文件.摘要路径(路径), 存档文件.备份路径(路径), 存档文件.摘要路径(存档文件.备份路径(路径))];

    [Fact]
    public void 写入失败_两个摘要都还在_不留临时文件()
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        var 摘要 = (File.ReadAllText(存档文件.摘要路径(路径)), File.ReadAllText(存档文件.摘要路径(存档文件.备份路径(路径))));
        // The backup's temporary name cannot be cleared (a folder with something in it stands there): the store
        // fails after the new save and its sidecar were already written beside their places.
        var 挡路 = 临时(存档文件.备份路径(路径));
        Directory.CreateDirectory(Path.Combine(挡路, "里面"));

        Assert.ThrowsAny<Exception>(() => 存档文件.写入(路径, 内容("三")));
        Assert.Equal([挡路], Directory.GetFileSystemEntries(Path.GetDirectoryName(路径), ".*"));
        Assert.Equal(摘要, (File.ReadAllText(存档文件.摘要路径(路径)), File.ReadAllText(存档文件.摘要路径(存档文件.备份路径(路径)))));
        Assert.Equal(("二", null), (读取().内容, 读取().提示));
        Assert.Equal("一", 存档文件.读取(存档文件.备份路径(路径), 解读).内容);
    }

    [Fact]
    public void 临时名字上留着现存文件的第二个名字_存储不写穿它()
    {
        存档文件.写入(路径, 内容("一"));
        存档文件.写入(路径, 内容("二"));
        // Each temporary name is a second name of a live file, as a store cut short or a slip of ours could leave.
        foreach (var f in 四个文件)
        {
            using var ln = Process.Start("ln", [f, 临时(f)]);
            ln.WaitForExit();
            Assert.Equal(0, ln.ExitCode);
        }
        存档文件.写入(路径, 内容("三"));
        Assert.Equal(("三", null), (读取().内容, 读取().提示));
        var 备份 = 存档文件.读取(存档文件.备份路径(路径), 解读);
        Assert.Equal(("二", null), (备份.内容, 备份.提示));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(路径), ".*"));
    }
}
