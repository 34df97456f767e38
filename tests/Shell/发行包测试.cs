/*
 * Checks the downloadable player builds by making them for real and looking inside. 发行包 runs
 * tools/package.py in its constructor, learns the version from the project file and reads any
 * archive into memory; 发行包测试 gets that one instance, and its tests only read the shared output
 * folder. One test checks contents and natives system by system, one checks what each desktop
 * expects of an application, and one unpacks the Linux archive and starts the program. 机器类型 reads
 * executable headers by hand, so natives for other systems can be checked without loading them.
 * python3 and tar must be on the path.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;

namespace Juyi.Tests.Shell;

/// <summary>The player builds, made once by the packaging tool into a folder of their own.</summary>
public sealed class 发行包 : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, so the folder exists when its path is handed
    /// to --out. Dispose deletes it with everything the tool put there.
    /// </summary>
    public readonly string 目录 = Directory.CreateTempSubdirectory("juyi-packages-").FullName;
    public readonly string 版本;

    public 发行包()
    {
        // Arguments go in through ArgumentList, so a folder path with spaces needs no quoting.
        // Both streams are redirected so that a failure can quote them.
        var psi = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(RepoRoot.Combine("tools", "package.py"));
        psi.ArgumentList.Add("--out");
        psi.ArgumentList.Add(目录);
        // The test host's own build settings must not leak into the builds the tool starts.
        foreach (var 名 in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(名);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the tool runs. If they were read only after the wait, a
        // full pipe would block the tool and the wait would last until its limit.
        var 输出 = p.StandardOutput.ReadToEndAsync();
        var 错误 = p.StandardError.ReadToEndAsync();
        // Killing with true takes down the whole process tree, so builds the tool started end with
        // it.
        if (!p.WaitForExit(TimeSpan.FromMinutes(20))) p.Kill(true);
        if (p.ExitCode != 0) throw new InvalidOperationException($"tools/package.py exited {p.ExitCode}\n{输出.Result}\n{错误.Result}");
        // The archive names carry this version, so it is read from the game's project file instead
        // of being written here; a project without a Version element makes First throw.
        版本 = System.Xml.Linq.XDocument.Load(RepoRoot.Combine("src", "game", "Juyi.csproj")).Descendants("Version").First().Value;
    }

    /// <summary>
    /// With version 1.2.0, win-x64 gives juyi-1.2.0-win-x64.zip and linux-x64 gives
    /// juyi-1.2.0-linux-x64.tar.gz, both directly in 目录.
    /// </summary>
    public string 文件(string 系统) => Path.Combine(目录, $"juyi-{版本}-{系统}" + (系统.StartsWith("win") ? ".zip" : ".tar.gz"));

    /// <summary>Every entry of an archive with its bytes (files only) and Unix mode.</summary>
    public Dictionary<string, (byte[] 内容, UnixFileMode 权限)> 内容(string 系统)
    {
        // Keyed by the full entry name, top folder included. Should a name occur twice in an
        // archive, the later entry replaces the earlier one.
        var 全部 = new Dictionary<string, (byte[], UnixFileMode)>();
        if (系统.StartsWith("win"))
        {
            using var zip = ZipFile.OpenRead(文件(系统));
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                var m = new MemoryStream();
                s.CopyTo(m);
                // No mode is read from a zip, so it is given as 0; the test for the execute bit
                // therefore leaves the Windows package out.
                全部[e.FullName] = (m.ToArray(), 0);
            }
            return 全部;
        }
        using var gz = new GZipStream(File.OpenRead(文件(系统)), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } 项)
        {
            // Folders and links are passed over, so a library packed as a symbolic link would
            // count as missing.
            if (项.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            var m = new MemoryStream();
            // DataStream is null for an entry without data, which then ends up as an empty array.
            项.DataStream?.CopyTo(m);
            全部[项.Name] = (m.ToArray(), 项.Mode);
        }
        return 全部;
    }

    public void Dispose() => Directory.Delete(目录, true);
}

/// <summary>
/// xUnit creates the fixture once before the first test of this class and disposes of it after the
/// last, so the slow packaging is paid for once, however many cases run.
/// </summary>
public sealed class 发行包测试(发行包 包) : IClassFixture<发行包>
{
    // Where each system's program, natives and resources stand inside its archive, and the machine the natives
    // are built for, as the system's loader reads it.
    public static TheoryData<string, string, string, string, string> 系统 => new()
    {
        { "linux-x64", "", "juyi", "libSDL2-2.0.so.0 libopenal.so", "elf:x86-64" },
        { "linux-arm64", "", "juyi", "libSDL2-2.0.so.0 libopenal.so", "elf:aarch64" },
        { "win-x64", "", "juyi.exe", "SDL2.dll openal.dll", "pe:x64" },
        { "osx-arm64", "梁山聚义.app/Contents/MacOS/", "juyi", "libSDL2-2.0.0.dylib libopenal.dylib", "macho:arm64" },
    };

    [Theory]
    [MemberData(nameof(系统))]
    public void 每个系统的包_有程序_本系统的原生库_资源_自带运行时_许可与鸣谢(string 系统, string 程序目录, string 程序, string 原生库, string 机器)
    {
        // The licences and credits stand directly under this top folder on each system, while the
        // program may stand deeper: for osx-arm64 程序处 adds 梁山聚义.app/Contents/MacOS/ to it.
        var 顶 = $"juyi-{包.版本}-{系统}/";
        var 内容 = 包.内容(系统);
        var 程序处 = 顶 + 程序目录;

        Assert.True(内容.ContainsKey(程序处 + 程序), $"no {程序} in {系统}");
        if (!系统.StartsWith("win"))
            Assert.True(内容[程序处 + 程序].权限.HasFlag(UnixFileMode.UserExecute), "the program can be run");
        foreach (var 库 in 原生库.Split(' '))
        {
            Assert.True(内容.ContainsKey(程序处 + 库), $"no {库} in {系统}");
            // A right file name is not enough: a library built for another processor would pass
            // the check above and fail only when the player's loader opens it.
            Assert.Equal(机器, 机器类型(内容[程序处 + 库].内容));
        }
        foreach (var 资源 in new[] { "resources/xml/兵种.xml", "resources/UI/首页.xml", "resources/fonts/NotoSansCJKsc-Regular.otf", "resources/audio/大厅.ogg" })
            Assert.True(内容.ContainsKey(程序处 + 资源), $"no {资源} in {系统}");

        // Self-contained: the runtime config names the framework the build carries, not one to look for.
        using var 配置 = JsonDocument.Parse(内容[程序处 + "juyi.runtimeconfig.json"].内容);
        var 框架 = 配置.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks")[0];
        Assert.Equal("Microsoft.NETCore.App", 框架.GetProperty("name").GetString());
        Assert.False(配置.RootElement.GetProperty("runtimeOptions").TryGetProperty("framework", out _));

        var 许可 = System.Text.Encoding.UTF8.GetString(内容[顶 + "LICENSES/THIRD-PARTY.txt"].内容);
        // The runtime's package name ends in the system, so the licence text has to be written for
        // each archive: the linux-arm64 one must name Microsoft.NETCore.App.Runtime.linux-arm64.
        foreach (var 库 in new[] { "MonoGame.Framework.DesktopGL", "MonoGame.Library.SDL", "MonoGame.Library.OpenAL", "FontStashSharp.MonoGame", "Microsoft.NETCore.App.Runtime." + 系统 })
            Assert.Contains(库, 许可);
        Assert.Contains("game-icons.net", System.Text.Encoding.UTF8.GetString(内容[顶 + "CREDITS.md"].内容));
    }

    [Fact]
    public void 各系统的习惯_桌面入口与图标_程序包_窗口程序的图标()
    {
        var linux = 包.内容("linux-x64");
        var 顶 = $"juyi-{包.版本}-linux-x64/";
        var 入口 = System.Text.Encoding.UTF8.GetString(linux[顶 + "juyi.desktop"].内容);
        foreach (var 行 in new[] { "[Desktop Entry]", "Type=Application", "Exec=juyi", "Icon=juyi", "Categories=Game;" })
            Assert.Contains(行, 入口);
        foreach (var 边 in new[] { 48, 128, 256 })
        {
            // Decoding the picture proves both that it is readable and that its real size agrees
            // with the folder it stands in.
            var 图 = Juyi.Platform.PictureDecoder.Decode(linux[顶 + $"icons/hicolor/{边}x{边}/apps/juyi.png"].内容);
            Assert.Equal((边, 边), (图.Width, 图.Height));
        }

        var mac = 包.内容("osx-arm64");
        var 包内 = $"juyi-{包.版本}-osx-arm64/梁山聚义.app/Contents/";
        var 清单 = System.Text.Encoding.UTF8.GetString(mac[包内 + "Info.plist"].内容);
        // Key and value are matched as one run of text, so whitespace between the two elements
        // would fail here although the plist would mean the same.
        Assert.Contains("<key>CFBundleExecutable</key><string>juyi</string>", 清单);
        Assert.Contains("<key>CFBundleIconFile</key><string>juyi.icns</string>", 清单);
        Assert.Equal("icns"u8.ToArray(), mac[包内 + "Resources/juyi.icns"].内容[..4]);

        var exe = 包.内容("win-x64")[$"juyi-{包.版本}-win-x64/juyi.exe"].内容;
        // The four bytes at 0x3c give the offset of the PE signature. The signature (4 bytes) and
        // the file header (20) make up the 24 below, and the Subsystem field lies 68 bytes into
        // the optional header.
        int pe = BitConverter.ToInt32(exe, 0x3c);
        Assert.Equal(2, BitConverter.ToUInt16(exe, pe + 24 + 68)); // a windowed program: no console opens beside it
        // The first picture of the icon file (its offset in the file's first directory entry) is in the program.
        var ico = File.ReadAllBytes(RepoRoot.Combine("src", "game", "resources", "icon", "juyi.ico"));
        // An icon file has a 6-byte header, and the picture's offset lies 12 bytes into the first
        // entry, hence 6 + 12. The picture's first 64 bytes are searched for in the whole program;
        // IndexOf gives -1 when they are absent.
        Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(BitConverter.ToInt32(ico, 6 + 12), 64)) >= 0, "juyi.exe carries the game's icon");
    }

    [Fact]
    public async Task Linux包解开后_没有dotnet也能启动到首页()
    {
        var 解开 = Directory.CreateTempSubdirectory("juyi-unpacked-").FullName;
        try
        {
            // The system's tar does the unpacking, so the execute bit comes from the archive
            // itself; without it the start below would fail.
            var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", 包.文件("linux-x64"), "-C", 解开]))!;
            tar.WaitForExit();
            Assert.Equal(0, tar.ExitCode);
            var 程序 = Path.Combine(解开, $"juyi-{包.版本}-linux-x64", "juyi");

            var psi = new ProcessStartInfo(程序) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The data folder lies inside the unpacked one, so the run leaves the user's own saves
            // alone and the final delete removes it too.
            foreach (var a in new[] { "--headless", "--no-login", "--data-dir", Path.Combine(解开, "数据") }) psi.ArgumentList.Add(a);
            // No .NET anywhere the program could find one: only the system's own tools on the path.
            psi.Environment.Clear();
            psi.Environment["PATH"] = "/usr/bin:/bin";
            psi.Environment["HOME"] = 解开;
            using var p = Process.Start(psi)!;
            var 错误 = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the unpacked program did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await 错误}");
            Assert.True(File.Exists(Path.Combine(解开, "数据", "settings.json")), "it started as far as storing its settings");
        }
        finally { Directory.Delete(解开, true); }
    }

    /// <summary>
    /// Gives format and machine as one tag, in the form the theory data uses. A machine not listed
    /// is shown in hexadecimal, as elf:28 for 0x28, so a failed comparison says what was found.
    /// BitConverter follows the host's byte order, so the constants hold on a little-endian host.
    /// </summary>
    private static string 机器类型(byte[] b)
    {
        if (b[0] == 0x7f && b.AsSpan(1, 3).SequenceEqual("ELF"u8))
            return BitConverter.ToUInt16(b, 18) switch { 0x3e => "elf:x86-64", 0xb7 => "elf:aarch64", var m => $"elf:{m:x}" };
        // The word at 0x3c leads to the PE signature, and the machine number follows its 4 bytes.
        if (b[0] == 'M' && b[1] == 'Z')
            return BitConverter.ToUInt16(b, BitConverter.ToInt32(b, 0x3c) + 4) switch { 0x8664 => "pe:x64", 0xaa64 => "pe:arm64", var m => $"pe:{m:x}" };
        uint magic = BitConverter.ToUInt32(b, 0);
        if (magic == 0xfeedfacf) return BitConverter.ToUInt32(b, 4) == 0x0100000c ? "macho:arm64" : "macho:other";
        // The file begins with the bytes ca fe ba be, which a little-endian read turns into
        // 0xbebafeca.
        if (magic == 0xbebafeca) // a universal file (big-endian header): arm64 must be one of its parts
        {
            int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
            // After the 8-byte header come entries of 20 bytes, each beginning with its processor
            // type: entry 0 at offset 8, entry 1 at 28.
            for (int i = 0; i < n; i++)
                if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + i * 20)) == 0x0100000c) return "macho:arm64";
            return "macho:other";
        }
        return "unknown";
    }
}
