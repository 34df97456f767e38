using System.Text.Json;
using Juyi.Platform;

namespace Juyi.Shell;

/// <summary>
/// Settings of a deployment rather than of a player, shipped as resources/部署.json: the login service's client
/// identifier, the advertising service's slot code and the players' chat-group link. Startup reads it once; a
/// missing file or a missing or malformed field stops the start, naming the file and the field.
/// </summary>
public sealed class 部署设置
{
    public const string 路径 = "部署";
    public const string 文件 = 路径 + ".json";

    /// <summary>18 lowercase letters and digits, as the login service issues them; also the compliance kit's game id.</summary>
    public string clientID { get; private init; }
    /// <summary>The advertising service's slot code: 9 decimal digits.</summary>
    public string 广告位 { get; private init; }
    /// <summary>An http or https address, handed to the system's opener.</summary>
    public string 聊天群链接 { get; private init; }

    private static 部署设置 _已读;
    private static Engine _读自;

    /// <summary>The settings of the running engine's resources, read on first use; throws <see cref="启动错误"/>.</summary>
    public static 部署设置 读取()
    {
        var 引擎 = Engine.Current;
        if (_已读 != null && _读自 == 引擎) return _已读;
        var 设置 = 解析(引擎.Resources.LoadText(路径));
        _读自 = 引擎;
        return _已读 = 设置;
    }

    /// <summary>The settings in a text of the file's form; null text is a missing file.</summary>
    public static 部署设置 解析(string 文本)
    {
        if (文本 == null) throw new 启动错误(文件, "the file is missing");
        JsonElement 根;
        try
        {
            using var 文档 = JsonDocument.Parse(文本);
            根 = 文档.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new 启动错误(文件, "not JSON: " + e.Message);
        }
        if (根.ValueKind != JsonValueKind.Object) throw new 启动错误(文件, "the file must hold one object of fields");
        return new 部署设置
        {
            clientID = 字段(根, nameof(clientID), StoreLogin.IsClientId, "18 lowercase letters and digits"),
            广告位 = 字段(根, nameof(广告位), v => v.Length == 9 && v.All(char.IsAsciiDigit), "9 decimal digits"),
            聊天群链接 = 字段(根, nameof(聊天群链接), 是网址, "an http or https address"),
        };
    }

    private static string 字段(JsonElement 根, string 名, Func<string, bool> 合格, string 应为)
    {
        if (!根.TryGetProperty(名, out var 值)) throw new 启动错误(文件, "the field is missing", 名);
        if (值.ValueKind != JsonValueKind.String) throw new 启动错误(文件, $"must be a text of {应为}", 名);
        var 文字 = 值.GetString();
        if (!合格(文字)) throw new 启动错误(文件, $"'{文字}' is not {应为}", 名);
        return 文字;
    }

    private static bool 是网址(string 文字) =>
        Uri.TryCreate(文字, UriKind.Absolute, out var 地址) && 地址.Scheme is "http" or "https";
}
