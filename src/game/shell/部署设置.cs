using System.Text.Json;
using Juyi.Platform;

/// <summary>
/// Settings of a deployment rather than of a player, shipped as resources/部署.json: the players' chat-group link
/// (and later the login and advert identifiers). A missing or unreadable file gives the defaults and one log line.
/// </summary>
public sealed class 部署设置
{
    public const string 路径 = "部署";
    public const string 默认聊天群链接 = "https://juyi.example.org/join";

    public string 聊天群链接 { get; set; } = 默认聊天群链接;

    private static 部署设置 _已读;
    private static Engine _读自;

    public static 部署设置 读取()
    {
        var 引擎 = Engine.Current;
        if (_已读 != null && _读自 == 引擎) return _已读;
        _读自 = 引擎;
        _已读 = new 部署设置();
        var 文本 = 引擎.Resources.LoadText(路径);
        if (文本 == null) return _已读;
        try
        {
            _已读 = JsonSerializer.Deserialize<部署设置>(文本) ?? new 部署设置();
        }
        catch (JsonException e)
        {
            引擎.Log.Warn($"{路径}.json unreadable ({e.Message}); using the built-in defaults");
        }
        return _已读;
    }
}
