using System.Globalization;

namespace Rackside.Engine.Hosting;

/// <summary>Checks that a data folder can hold the player's progress before anything is loaded from it.</summary>
public static class DataFolderCheck
{
    /// <summary>Null when the folder exists (made if need be) and files can be created in it; else a message for the
    /// player naming the path and what is wrong.</summary>
    public static string? Problem(string folder)
    {
        const string Choose = " Choose another folder with --data DIR (or the RACKSIDE_DATA environment variable).";
        if (File.Exists(folder)) return "The data folder '" + folder + "' is a file, not a folder. Move the file away or rename it." + Choose;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "The data folder '" + folder + "' cannot be created (" + e.Message + ")." + Choose;
        }
        // An empty file needs no free space, so a full disk passes here (its saves fail later and say so); a
        // read-only or someone else's folder does not.
        string probe = Path.Combine(folder, ".rackside-write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The data folder '" + folder + "' cannot be written (" + e.Message + "), so no progress could be saved." + Choose;
        }
        return null;
    }
}

/// <summary>
/// Held while a game runs on a data folder, so a second copy of the game on the same folder cannot write over the
/// first one's saves. The lock is the operating system's on an open file, so a copy that crashed or was killed
/// leaves no stale lock behind. The file itself is never removed: removing it would let two copies lock two
/// different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rackside.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the folder's lock; null with a message for the player when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // A planted link must not make the game lock (or write its number into) a file elsewhere.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                stream.SetLength(0);
                var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(id, 0, id.Length);
                stream.Flush();
            }
            catch (IOException)
            {
                // The number is for people looking at the folder; the lock holds without it (a full disk, say).
            }
            problem = "";
            return new DataFolderLock(stream, path);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = "The data folder '" + folder + "' cannot be locked for this game (" + e.Message + ").";
        }
        catch (IOException)
        {
            string who = "";
            try
            {
                string text = File.ReadAllText(path).Trim();
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) who = " (process " + pid + ")";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Who holds it is a courtesy; the message stands without it.
            }
            problem = "The data folder '" + folder + "' is in use by another copy of Rackside" + who
                + ". Close that copy first, or start this one on another folder with --data DIR.";
        }
        return null;
    }

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Closing only lets the lock go; a disk that fails now has nothing of ours left to lose.
        }
    }
}
