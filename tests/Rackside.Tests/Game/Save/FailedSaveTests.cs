using System.Numerics;
using Rackside.Game;
using static Rackside.Tests.Game.Save.ShopRun;

namespace Rackside.Tests.Game.Save;

/// <summary>
/// A save the disk refuses keeps the last good one loadable, the player is told, and the next save moment tries
/// again and succeeds once the disk allows it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FailedSaveTests
{
    /// <summary>The real disk, refusing to write while a fault is switched on: full (half the bytes land, then ENOSPC)
    /// or read-only (every write and rename is denied).</summary>
    private sealed class RefusingDisk : IFileLayer
    {
        private readonly IFileLayer _disk = DiskFileLayer.Instance;

        public string Fault { get; set; } = "";

        public bool FileExists(string path) => _disk.FileExists(path);

        public EntryKind Inspect(string path) => _disk.Inspect(path);

        public void Delete(string path)
        {
            Deny(path);
            _disk.Delete(path);
        }

        public IReadOnlyList<string> List(string folder, string prefix) => _disk.List(folder, prefix);

        public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

        public void CreateDirectory(string path) => _disk.CreateDirectory(path);

        public void WriteDurable(string path, byte[] data)
        {
            if (Fault == "disk full")
            {
                File.WriteAllBytes(path, data.AsSpan(0, data.Length / 2).ToArray());
                throw new IOException("No space left on device", 28);
            }
            Deny(path);
            _disk.WriteDurable(path, data);
        }

        public void Replace(string source, string destination, string? backup)
        {
            Deny(destination);
            _disk.Replace(source, destination, backup);
        }

        public void Move(string source, string destination)
        {
            Deny(destination);
            _disk.Move(source, destination);
        }

        public void FlushDirectory(string path) => _disk.FlushDirectory(path);

        private void Deny(string path)
        {
            if (Fault == "read-only") throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("read-only")]
    public void A_refused_save_keeps_the_last_good_shop_and_the_next_moment_saves_it(string fault)
    {
        using var dir = new TempFolder();
        var spot = new Vector3(-33f, 0.3f, -3f);
        using (var run = new ShopRun(dir.Path))
        {
            run.PutBox(Shirt, spot, 8);
            run.RunFor(1f);
            Assert.True(WorldSave.SaveNow());
        }

        var disk = new RefusingDisk();
        using (var run = new ShopRun(dir.Path, files: disk))
        {
            var box = run.Box(Shirt);
            run.TakeFromBox(box, 2);
            var told = new List<string>();
            run.Host.Runtime.Prefs.FlushFailed += told.Add;

            disk.Fault = fault;
            run.Host.ExpectError("Preferences not saved");
            PauseMenu.Toggle();
            Assert.Single(told);
            Assert.Contains("save is kept", told[0], StringComparison.Ordinal);
            // What the next start would read is the shop of the last good save, whole.
            var kept = WorldKeys.Read<BoxListData>(run.OnDisk(), WorldKeys.Boxes).boxes;
            Assert.Equal(8, Assert.Single(kept).numberOfProduct);
            Assert.Empty(WorldKeys.Read<ClotheSaveDataList>(run.OnDisk(), WorldKeys.Clothes).clotheeDataList);

            // Space freed (or the folder writable again): the next moment, quitting, saves the shop as it is now.
            disk.Fault = "";
            PauseMenu.Toggle();
            run.Host.NotifyQuitting();
            Assert.Single(told);
            Assert.Equal(6, Assert.Single(WorldKeys.Read<BoxListData>(run.OnDisk(), WorldKeys.Boxes).boxes).numberOfProduct);
        }

        using (var again = new ShopRun(dir.Path))
        {
            Assert.Equal(6, Left(again.Box(Shirt)));
            Assert.Equal(2, again.Loose().Count);
        }
    }
}
