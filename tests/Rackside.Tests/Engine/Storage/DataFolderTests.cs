/*
 * Tries DataFolderCheck and DataFolderLock on real temporary folders. The check returns null for a
 * usable folder and otherwise a message for the player; the lock returns an object that holds the
 * folder until it is disposed, or null and a message.
 */
namespace Rackside.Tests.Engine.Storage;

/// <summary>A data folder the game cannot use is named and refused up front; one folder serves one copy of the game.</summary>
public class DataFolderTests
{
    /// <summary>
    /// The first value picks the setup in the test, the second is the wording its message must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "a-file", "is a file, not a folder" },
        { "under-a-file", "cannot be created" },
        { "not-creatable", "cannot be created" },
        { "not-writable", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_that_cannot_hold_saves_gets_a_message_naming_it(string how, string says)
    {
        using var dir = new TempFolder();
        string folder;
        switch (how)
        {
            case "a-file":
                folder = dir.File("Rackside");
                File.WriteAllText(folder, "not a folder");
                break;
            case "under-a-file":
                File.WriteAllText(dir.File("blocker"), "not a folder");
                // The parent of this path is a file, so no folder can be made beneath it.
                folder = Path.Combine(dir.File("blocker"), "Rackside");
                break;
            default:
                // Even root cannot make folders or files in /proc, which a permission bit would not stop.
                if (!Directory.Exists("/proc/self")) return;
                // A fresh name under /proc is missing and has to be created, while /proc itself
                // exists and fails only when written to.
                folder = how == "not-creatable" ? "/proc/rackside-" + Guid.NewGuid().ToString("N") : "/proc";
                break;
        }
        string? problem = DataFolderCheck.Problem(folder);
        Assert.NotNull(problem);
        Assert.Contains("'" + folder + "'", problem, StringComparison.Ordinal);
        Assert.Contains(says, problem, StringComparison.Ordinal);
        Assert.Contains("--data DIR", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_usable_folder_is_made_if_need_be_and_left_without_traces()
    {
        using var dir = new TempFolder();
        // Both levels are missing, so the check has to create the parent as well.
        string folder = Path.Combine(dir.Path, "new", "Rackside");
        Assert.Null(DataFolderCheck.Problem(folder));
        Assert.True(Directory.Exists(folder));
        // Anything written to try the folder out must be gone again.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void The_folder_lock_lets_one_copy_in_at_a_time_and_never_locks_through_a_link()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("someone-elses-file");
        File.WriteAllText(target, "untouched");
        // A link waits where the lock file belongs, pointing at a file in another folder. Opening
        // it blindly would lock or change that file.
        File.CreateSymbolicLink(dir.File(DataFolderLock.FileName), target);

        var first = DataFolderLock.TryTake(dir.Path, out var none);
        Assert.NotNull(first);
        Assert.Equal("", none);
        Assert.Equal("untouched", File.ReadAllText(target));
        // No link target means that an ordinary file now stands in the link's place.
        Assert.Null(new FileInfo(dir.File(DataFolderLock.FileName)).LinkTarget);

        // The first lock is still held, so a second attempt gets null and the reason.
        Assert.Null(DataFolderLock.TryTake(dir.Path, out var busy));
        Assert.Contains("is in use by another copy of Rackside", busy, StringComparison.Ordinal);
        Assert.Contains(dir.Path, busy, StringComparison.Ordinal);

        using (var elsewhere = DataFolderLock.TryTake(outside.Path, out _)) Assert.NotNull(elsewhere); // other folders are unaffected

        // Released by hand rather than by a using, since the folder must be free again before the
        // next attempt.
        first!.Dispose();
        using var again = DataFolderLock.TryTake(dir.Path, out _);
        Assert.NotNull(again);
    }
}
