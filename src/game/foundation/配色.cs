using Juyi.Platform;

namespace Juyi.Foundation;

/// <summary>
/// The game's colours by name, from the style sheet's palette, for what code colours itself (the two battle sides).
/// The player's colour-blind setting picks the sheet's colour-blind-friendly set where it gives a colour.
/// </summary>
public static class 配色
{
    public const string 色盲配色 = "色盲";
    public const string 色弱配色键 = "色弱配色";

    /// <summary>The player's setting: battle sides in orange and blue instead of red and blue, told apart with any
    /// colour vision.</summary>
    public static bool 色弱配色
    {
        get => Engine.Current.Settings.GetInt(色弱配色键, 0) == 1;
        set => Engine.Current.Settings.SetInt(色弱配色键, value ? 1 : 0);
    }

    /// <summary>The named colour of a set ("" the main one); magenta when the sheet lacks it, which a screenshot
    /// shows at once.</summary>
    public static Color 颜色(string 名称, string 套)
    {
        var styles = Engine.Current?.GetService<TemplateLibrary>()?.Styles;
        return styles?.Colour(名称, 套) ?? new Color(1, 0, 1);
    }

    /// <summary>The named colour of the set the player chose.</summary>
    public static Color 颜色(string 名称) => 颜色(名称, 色弱配色 ? 色盲配色 : "");
}

/// <summary>Icons of the game's icon sheet by name (图集/图标#NAME), loaded once each.</summary>
public static class 图标
{
    public const string 图集 = "图集/图标";
    private static readonly Dictionary<string, Picture> _已载 = new();

    public static Picture 取(string 名称)
    {
        if (_已载.TryGetValue(名称, out var p) && p != null) return p;
        p = Engine.Current?.Resources.Load<Picture>(图集 + PictureSheet.Separator + 名称);
        _已载[名称] = p;
        return p;
    }
}
