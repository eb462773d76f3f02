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
                DropFile();
                Write(LogLevel.Warning, "Log file '" + path + "' unavailable (" + e.Message + "); logging to standard error only for now.");
                _failedPath = path;
                _failedAt = Environment.TickCount64;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
            _failedPath = null;
        }
    }

    private static void OpenAppend(string path)
    {
        // A link planted in the data folder must not make the log append to a file somewhere else.
        if (new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
            ToStandardError("[WARNING] Log file '" + path + "' was a link; removed it (its target is untouched) and started a new log.");
        }
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs) { AutoFlush = true };
        _filePath = path;
    }

    private static void Rotate(string path) => File.Move(path, path + ".1", overwrite: true);

    /// <summary>After the file fails (a full disk, a pulled drive) the log goes on without it and tries again this much later.</summary>
    public static long FileRetryMilliseconds { get; set; } = 30_000;

    private static string? _failedPath;

    /// <summary>How often the file has switched itself off since the process started (each time said once on standard error).</summary>
    public static int FileFailures { get; private set; }
    private static long _failedAt;

    private static void WriteToFile(string line)
    {
        if (_file is null || _filePath is null)
        {
            RetryFile();
            if (_file is null || _filePath is null) return;
        }
        try
        {
            _file.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes < MaxFileBytes) return;
            string path = _filePath;
            var old = _file;
            _file = null;
            old.Dispose();
            Rotate(path);
            OpenAppend(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Logging must never take the game down: the file is switched off, said once on standard error, and
            // tried again later.
            string? path = _filePath ?? _failedPath;
            DropFile();
            _failedPath = path;
            _failedAt = Environment.TickCount64;
            FileFailures++;
            ToStandardError("[WARNING] Log file '" + path + "' could not be written (" + e.Message + "); logging to standard error only for now.");
        }
    }

    /// <summary>Closes the file without letting its buffered bytes throw again on the same broken disk.</summary>
    private static void DropFile()
    {
        var old = _file;
        _file = null;
        _filePath = null;
        if (old is null) return;
        try
        {
            old.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                // The writer still holds the bytes it could not flush; closing the stream under it lets them go.
                old.BaseStream.Dispose();
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Nothing more can be done for a file the disk refuses.
            }
        }
    }

    private static void RetryFile()
    {
        if (_failedPath is null || Environment.TickCount64 - _failedAt < FileRetryMilliseconds) return;
        string path = _failedPath;
        try
        {
            OpenAppend(path);
            _failedPath = null;
            ToStandardError("[INFO] Log file '" + path + "' is written again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropFile();
            _failedAt = Environment.TickCount64;
        }
    }

    private static void ToStandardError(string line)
    {
        if (!WriteToStandardError) return;
        try
        {
#pragma warning disable RS0030 // the log is the one place allowed to write to the console
            System.Console.Error.WriteLine(line);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed terminal must not stop the game either.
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
            ToStandardError(line);
            WriteToFile(line);
            foreach (var s in Sinks)
            {
                try
                {
                    s(level, message);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A sink with a bug must not turn a log line into a crash of whatever was logging.
                    ToStandardError("[WARNING] A log sink threw: " + e.Message);
                }
            }
        }
    }
}
