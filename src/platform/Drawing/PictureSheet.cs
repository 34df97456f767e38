using System.Text.Json;

namespace Juyi.Platform;

/// <summary>
/// Several small pictures in one image, so they draw from one texture: "SHEET.png" with "SHEET.json" beside it,
/// which names each picture's rectangle in pixels (<c>{"刀": [x, y, width, height], …}</c>). A picture of a sheet is
/// addressed as "SHEET#NAME" wherever a picture path is taken.
/// </summary>
public static class PictureSheet
{
    public const char Separator = '#';

    /// <summary>Splits "SHEET#NAME"; false for a plain picture path.</summary>
    public static bool TrySplit(string path, out string sheet, out string name)
    {
        int i = path?.IndexOf(Separator) ?? -1;
        sheet = i > 0 ? path[..i] : null;
        name = i > 0 ? path[(i + 1)..] : null;
        return i > 0 && name.Length > 0;
    }

    /// <summary>The named rectangles of an index file; a file that is not such an index is an error.</summary>
    public static Dictionary<string, (int X, int Y, int Width, int Height)> ReadIndex(string json)
    {
        var result = new Dictionary<string, (int, int, int, int)>();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a picture index is an object of name: [x, y, width, height]");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
                throw new InvalidDataException($"\"{p.Name}\" is not [x, y, width, height]");
            var n = new int[4];
            for (int k = 0; k < 4; k++)
                if (!v[k].TryGetInt32(out n[k]) || n[k] < 0) throw new InvalidDataException($"\"{p.Name}\" has a value that is not a whole number of pixels");
            if (n[2] == 0 || n[3] == 0) throw new InvalidDataException($"\"{p.Name}\" is empty");
            result[p.Name] = (n[0], n[1], n[2], n[3]);
        }
        return result;
    }

    /// <summary>The index file of a sheet under a resource folder, or null.</summary>
    public static string IndexFile(string root, string sheet) => ResourceStore.FindFile(root, sheet, new[] { ".json" });
}
