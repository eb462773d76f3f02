using System.Runtime.InteropServices;

namespace Rackside.Engine.Storage;

/// <summary>
/// The few file operations the save path needs, behind one seam so tests can make any of them fail.
/// Every method either completes or throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>).
/// </summary>
public interface IFileLayer
{
    bool FileExists(string path);

    /// <summary>What is at the path, without following a link.</summary>
    EntryKind Inspect(string path);

    /// <summary>Removes a file or a link (never what a link points to, never a folder).</summary>
    void Delete(string path);

    /// <summary>Names (not paths) of the entries in <paramref name="folder"/> whose names start with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> List(string folder, string prefix);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates the file fresh (failing if anything, a link included, is already at the path), writes all of
    /// <paramref name="data"/> and flushes it to the device.</summary>
    void WriteDurable(string path, byte[] data);

    /// <summary>Atomically puts <paramref name="source"/> in place of the existing <paramref name="destination"/>,
    /// keeping the old destination as <paramref name="backup"/> when one is given.</summary>
    void Replace(string source, string destination, string? backup);

    /// <summary>Renames a file, a link (not its target) or a folder; never overwrites an existing <paramref name="destination"/>.</summary>
    void Move(string source, string destination);

    /// <summary>Makes renames inside the folder durable (Linux: fsync of the folder; elsewhere nothing to do).</summary>
    void FlushDirectory(string path);
}

public enum EntryKind : byte
{
    Missing,
    File,
    Directory,

    /// <summary>A symbolic link, whatever it points to (or nothing).</summary>
    Link,
}

/// <summary>Small writes into the data folder that must not follow a link planted there.</summary>
public static class SafeFile
{
    /// <summary>Appends text; a link at the path is removed first (never its target), so the text stays in the folder.</summary>
    public static void AppendAllText(string path, string text)
    {
        if (DiskFileLayer.Instance.Inspect(path) == EntryKind.Link)
        {
            File.Delete(path);
            Log.Warn("'" + path + "' was a link; removed it (its target is untouched) and started the file afresh.");
        }
        File.AppendAllText(path, text);
    }
}

/// <summary>The real disk.</summary>
public sealed partial class DiskFileLayer : IFileLayer
{
    public static readonly DiskFileLayer Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public EntryKind Inspect(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return EntryKind.Link;
        if (info.Exists) return EntryKind.File;
        return Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
    }

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> List(string folder, string prefix)
    {
        if (!Directory.Exists(folder)) return [];
        var names = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0 }))
        {
            string name = Path.GetFileName(entry);
            if (name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(name);
        }
        return names;
    }

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurable(string path, byte[] data)
    {
        // CreateNew refuses anything already there, a dangling link included, so a write never goes through a link.
        // Unbuffered: the bytes go to the file in one write, so a buffer the size of a save would only be copied through.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.None);
        fs.Write(data, 0, data.Length);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string? backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination)
    {
        if (Inspect(source) == EntryKind.Directory) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void FlushDirectory(string path)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(path, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException("open of folder '" + path + "' failed (errno " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (Fsync(fd) != 0) throw new IOException("fsync of folder '" + path + "' failed (errno " + Marshal.GetLastPInvokeError() + ")");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
