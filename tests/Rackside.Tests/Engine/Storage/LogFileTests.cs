using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

// The log file is process-wide, as the worlds that open it are.
[Collection(WorldCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void The_log_file_rotates_at_its_size_cap_keeping_one_older_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("rackside.log");
        long savedCap = Log.MaxFileBytes;
        Log.WriteToStandardError = false;
        try
        {
            Log.MaxFileBytes = 1000;
            Log.OpenFile(path);
            for (int i = 0; i < 100; i++) Log.Info("line " + i + " " + new string('x', 40));
            Log.CloseFile();

            Assert.Equal(["rackside.log", "rackside.log.1"], dir.Names());
            Assert.InRange(new FileInfo(path).Length, 1, 1000);
            Assert.True(new FileInfo(path + ".1").Length >= 1000);
            var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Where(l => l.Contains("xxxx", StringComparison.Ordinal)).ToList();
            Assert.EndsWith("line 99 " + new string('x', 40), lines[^1], StringComparison.Ordinal);
            Assert.Contains("[INFO] line 98 ", lines[^2], StringComparison.Ordinal); // nothing lost at the last turn

            // A file already over the cap is rotated when it is opened again.
            File.WriteAllText(path, new string('y', 1500));
            Log.OpenFile(path);
            Log.Info("fresh");
            Log.CloseFile();
            Assert.Equal(1500, new FileInfo(path + ".1").Length);
            Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            Log.CloseFile();
            Log.MaxFileBytes = savedCap;
        }
    }
}
