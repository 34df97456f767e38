namespace Juyi.Platform;

/// <summary>
/// The resource kinds the engine layer itself can read: pictures (.png, .jpg) and audio clips (.wav, .ogg). Both
/// hosts call this once after creating the engine. Decoded resources are kept, so a picture is decoded and uploaded
/// once however many controls show it. A file that cannot be read is logged with its reason and gives none.
/// </summary>
public static class PlatformResources
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg" };
    private static readonly string[] AudioExtensions = { ".ogg", ".wav" };

    /// <summary>Every picture file of a resource folder.</summary>
    public static IEnumerable<string> PictureFiles(string root) => Directory.Exists(root)
        ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => PictureExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
        : [];

    public static void RegisterDefaults(Engine engine)
    {
        var store = engine.Resources;
        var log = engine.Log;
        var pictures = new Dictionary<string, Picture>();
        var clips = new Dictionary<string, AudioClip>();

        Picture LoadPicture(string path) => Cached(pictures, path, () =>
        {
            if (PictureSheet.TrySplit(path, out var sheetPath, out var name))
            {
                var sheet = LoadPicture(sheetPath);
                var index = sheet == null ? null : PictureSheet.IndexFile(store.Root, sheetPath);
                if (index == null) return null;
                return Read(log, index, () =>
                    PictureSheet.ReadIndex(File.ReadAllText(index)).TryGetValue(name, out var r)
                        ? new Picture(sheet, r.X, r.Y, r.Width, r.Height)
                        : null);
            }
            var file = store.FindFile(path, PictureExtensions);
            return file == null ? null : Read(log, file, () => PictureDecoder.DecodeFile(file));
        });
        store.RegisterLoader(LoadPicture);

        // Music is decoded on a worker thread while effects load on the main one: the clip cache is shared.
        // The decoder takes the path, so a clip already cached costs no closure (effects load it every play).
        Func<string, AudioClip> decodeClip = path =>
        {
            var file = store.FindFile(path, AudioExtensions);
            if (file == null) return null;
            return Read(log, file, () =>
            {
                if (file.EndsWith(".wav", StringComparison.Ordinal)) return AudioDecoder.DecodeWav(path, File.ReadAllBytes(file));
                using var stream = File.OpenRead(file);
                return AudioDecoder.DecodeOgg(path, stream);
            });
        };
        store.RegisterLoader(path => CachedShared(clips, path, decodeClip));
    }

    private static T Cached<T>(Dictionary<string, T> cache, string path, Func<T> load) where T : class
    {
        if (path == null) return null;
        if (cache.TryGetValue(path, out var found)) return found;
        var loaded = load();
        // Misses are not kept: a file added later (by a developer, while running) is found on the next load.
        if (loaded != null) cache[path] = loaded;
        return loaded;
    }

    // Decoding happens outside the lock; two threads decoding the same file at once keep the first result.
    private static T CachedShared<T>(Dictionary<string, T> cache, string path, Func<string, T> load) where T : class
    {
        if (path == null) return null;
        lock (cache)
            if (cache.TryGetValue(path, out var found)) return found;
        var loaded = load(path);
        if (loaded == null) return null;
        lock (cache)
        {
            if (cache.TryGetValue(path, out var first)) return first;
            cache[path] = loaded;
        }
        return loaded;
    }

    private static T Read<T>(DebugLog log, string file, Func<T> decode) where T : class
    {
        try { return decode(); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.Error($"{file}: {e.Message}");
            return null;
        }
    }
}
