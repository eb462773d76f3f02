using System.Runtime.InteropServices;

namespace Rackside.Engine.Storage;

/// <summary>
/// The few file operations the save path needs, behind one seam so tests can make any of them fail.
/// Every method either completes or throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>).
/// </summary>
public interface IFileLayer
{
    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates the file, writes all of <paramref name="data"/> and flushes it to the device.</summary>
    void WriteDurable(string path, byte[] data);

    /// <summary>Atomically puts <paramref name="source"/> in place of the existing <paramref name="destination"/>,
    /// keeping the old destination as <paramref name="backup"/> when one is given.</summary>
    void Replace(string source, string destination, string? backup);

    /// <summary>Renames a file; never overwrites an existing <paramref name="destination"/>.</summary>
    void Move(string source, string destination);

    /// <summary>Makes renames inside the folder durable (Linux: fsync of the folder; elsewhere nothing to do).</summary>
    void FlushDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed partial class DiskFileLayer : IFileLayer
{
    public static readonly DiskFileLayer Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurable(string path, byte[] data)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.None);
        fs.Write(data, 0, data.Length);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string? backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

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
