namespace Rackside.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>The program log: standard error and a file in the data folder, plus any sink a test adds.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static readonly object Gate = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Standard error output; hosts switch it off for quiet test runs.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;

    /// <summary>
    /// Size at which the log file is rotated: the current file becomes "NAME.1" (replacing the older one) and a new
    /// file starts, so a long session cannot fill the disk the save lives on.
    /// </summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    /// <summary>Opens (appending) the log file; a failure to open is reported once and logging goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length >= MaxFileBytes) Rotate(path);
                OpenAppend(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                _filePath = null;
                Write(LogLevel.Warning, "Log file unavailable (" + e.Message + "); logging to standard error only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    private static void OpenAppend(string path)
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs) { AutoFlush = true };
        _filePath = path;
    }

    private static void Rotate(string path) => File.Move(path, path + ".1", overwrite: true);

    private static void WriteToFile(string line)
    {
        if (_file is null || _filePath is null) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes < MaxFileBytes) return;
            string path = _filePath;
            _file.Dispose();
            _file = null;
            Rotate(path);
            OpenAppend(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logging must never take the game down; the log goes on without its file.
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (Gate)
        {
            string line = "[" + level.ToString().ToUpperInvariant() + "] " + message;
            if (WriteToStandardError)
            {
#pragma warning disable RS0030 // the log is the one place allowed to write to the console
                System.Console.Error.WriteLine(line);
#pragma warning restore RS0030
            }
            WriteToFile(line);
            foreach (var s in Sinks) s(level, message);
        }
    }
}
