namespace Juyi.Platform;

/// <summary>Developer log: standard error and a log file in the data folder. Never shown to players.</summary>
public sealed class DebugLog
{
    private readonly string _path;
    private readonly object _gate = new();
    private StreamWriter _file;
    private readonly List<string> _recent = new();

    public DebugLog(string path) => _path = path;

    /// <summary>Echo to standard error (on by default; scripts that print keep stdout clean).</summary>
    public bool ToConsole { get; set; } = true;

    public IReadOnlyList<string> Recent => _recent;

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level}: {message}";
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > 200) _recent.RemoveAt(0);
            if (ToConsole) Console.Error.WriteLine(line);
            try
            {
                _file ??= new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _file.WriteLine(line);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
