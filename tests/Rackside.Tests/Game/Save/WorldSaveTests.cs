/*
 * Checks that a saved shop comes back. The usual path is a ShopRun on a temporary folder that
 * stages furniture, boxes or clothes, a save through WorldSave.SaveNow, the pause menu or a host
 * event, a look at the keys on disk, and often a second ShopRun on the same folder whose scene is
 * compared with the first. The first run is disposed before the second opens, so the folder is
 * what carries the shop across. Several tests compare saved text character for character, so a
 * change of field names or field order in the save format breaks them.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using static Rackside.Tests.Game.Save.ShopRun;

namespace Rackside.Tests.Game.Save;

/// <summary>The shop the player arranged is the shop the next start shows: furniture, boxes, clothes, deliveries.</summary>
[Collection(WorldCollection.Name)]
public sealed class WorldSaveTests
{
    /// <summary>
    /// Sits 0.3 above the floor, so a box needs a moment of running to settle before its position
    /// is worth comparing.
    /// </summary>
    private static readonly Vector3 BoxSpot = new(-33f, 0.3f, -3f);

    /// <summary>
    /// Enum values stand in the saved text as numbers; this builds the expected text from the enum,
    /// so renumbering it does not break the tests.
    /// </summary>
    private static int K(ClotheDataType t) => (int)t;

    [Fact]
    public void A_new_game_has_the_starting_rack_and_nothing_else()
    {
        using var dir = new TempFolder();
        using (var run = new ShopRun(dir.Path, newGame: true))
        {
            var rack = Assert.Single(run.Pieces());
            Assert.Equal(ClotheDataType.HangerStandBig, rack.productType);
            Assert.True(Vector3.Distance(FurnitureSavingSystem.StartingRackPosition, rack.transform.localPosition) < 1e-3f);
            // DeltaAngle compares around the circle, so 180 and -180 count as the same heading.
            Assert.Equal(0f, Mathf.DeltaAngle(180f, rack.transform.eulerAngles.Y), 2);
            PauseMenu.Toggle();
            var disk = run.OnDisk();
            var furniture = WorldKeys.Read<FurnitureStorageList>(disk, WorldKeys.Furniture).furnitureStorages;
            var only = Assert.Single(furniture);
            Assert.Equal(ClotheDataType.HangerStandBig, only.productType);
            // These are literals, so a change to StartingRackPosition fails here until they are
            // changed too.
            Assert.Equal(new Vector3(-35.554f, 0f, -5.832f), only.position);
            Assert.Equal(new Vector3(0f, 180f, 0f), only.rotation);
            // Empty collections are written as empty lists and not left out, so a save replaces
            // whatever the key held before.
            Assert.Equal("{\"items\":[]}", disk.GetString("Furniture_0"));
            Assert.Equal("{\"boxes\":[]}", disk.GetString(WorldKeys.FurnitureBoxes));
            Assert.Equal("{\"clotheeDataList\":[]}", disk.GetString(WorldKeys.Clothes));
            Assert.Equal("{\"deliveries\":[]}", disk.GetString(WorldKeys.Deliveries));
            // The one box of a new game is the starting grant's shirts, still on the truck or at the drop point.
            var boxes = WorldKeys.Read<BoxListData>(disk, WorldKeys.Boxes).boxes;
            Assert.All(boxes, b => Assert.Equal(Shirt, b.productType));
            Assert.True(boxes.Count <= 1);
        }
    }

    [Fact]
    public void A_mid_day_pause_writes_every_key_and_a_restart_brings_back_the_box_and_the_carried_shirts()
    {
        using var dir = new TempFolder();
        Vector3 boxAt;
        int full;
        float clockAtStart;
        var held = new List<Vector3>();
        using (var run = new ShopRun(dir.Path))
        {
            clockAtStart = Clock().timer;
            // A full crate (its slot count is content), three shirts taken out.
            var box = run.PutBox(Shirt, BoxSpot, 99);
            run.RunFor(1f);
            full = box.spawner!.GetPointsCount();
            Assert.True(full >= 6);
            Assert.Equal(full, Left(box));
            run.TakeFromBox(box, 3);
            Assert.Equal(full - 3, Left(box));
            Assert.Equal(3, run.Stack.GetCurrentStackCount());
            boxAt = box.transform.position;
            // Twenty seconds move the day clock off its starting value, so the restart can show
            // that the clock is not carried over.
            run.RunFor(20f);
            Assert.NotEqual(clockAtStart, Clock().timer);
            held.AddRange(run.Stack.GetStackAsList().Select(c => c.transform.position));

            PauseMenu.Toggle();
            Assert.True(PauseMenu.IsPaused);
            var disk = run.OnDisk();
            foreach (var key in WorldKeys.Five) Assert.True(disk.HasKey(key), key + " was not written by the pause");
            Assert.True(disk.HasKey("Furniture_0"));
            var saved = Assert.Single(WorldKeys.Read<BoxListData>(disk, WorldKeys.Boxes).boxes);
            Assert.Equal(full - 3, saved.numberOfProduct);
            Assert.Equal(3, WorldKeys.Read<ClotheSaveDataList>(disk, WorldKeys.Clothes).clotheeDataList.Count);
        }

        using (var again = new ShopRun(dir.Path))
        {
            Assert.False(PauseMenu.IsPaused);
            // The first run ended while paused; the new one must not start with time stopped.
            Assert.Equal(1f, Time.timeScale);
            // The shop is as it was at the pause; the day itself starts again.
            Assert.Equal(clockAtStart, Clock().timer, 2);
            var box = again.Box(Shirt);
            Assert.Equal(full - 3, Left(box));
            Assert.True(Vector3.Distance(boxAt, box.transform.position) < 0.02f, "the box came back at " + box.transform.position + ", was at " + boxAt);
            Assert.True(again.Stack.IsStackEmpty());
            var loose = again.Loose();
            Assert.Equal(3, loose.Count);
            Assert.All(loose, c => Assert.Equal(Shirt, c.ClotheDataType));
            foreach (var c in loose)
            {
                var p = c.transform.position;
                // Measured on the floor plane only, since the shirts drop from hand height, and
                // against the nearest held spot, since their order is not matched up.
                float nearest = held.Min(h => new Vector2(h.X - p.X, h.Z - p.Z).Length());
                Assert.True(nearest < 0.6f, "a carried shirt came back at " + p + ", far from where it was held");
                Assert.True(p.Y < 0.5f, "a carried shirt did not come to lie on the floor: " + p);
            }
        }
    }

    private static DayNightManager Clock() => Assert.Single(EngineObject.FindObjectsOfType<DayNightManager>());

    [Fact]
    public void What_a_restocker_carries_is_saved_as_loose_clothes_where_it_was_held()
    {
        using var dir = new TempFolder();
        using var run = new ShopRun(dir.Path);
        // A worker put together by hand: a bare object with a hold point 1.1 up and 0.4 ahead, and
        // a coat parented to that point without going through the stack.
        var worker = new GameObject("Restocker").AddComponent<WorkerRestockerAI>();
        worker.transform.position = new Vector3(-32f, 0f, -1f);
        var point = new GameObject("BoxPickPoint").transform;
        point.SetParent(worker.transform, false);
        point.localPosition = new Vector3(0f, 1.1f, 0.4f);
        worker.boxPickPoint = point.gameObject.AddComponent<StackHandler>();
        var carried = EngineObject.Instantiate(run.Spawner.GetProduct(Coat)!, point);
        // The save gets its worker by asking this event, so the test answers with its own. The
        // local variable lets the finally block remove the same delegate; the event is static and
        // would otherwise go on answering in later tests.
        GetWokerAI provide = () => worker;
        EventsManager.OnGetRestockerWorkerAI += provide;
        try
        {
            run.Steps(2);
            Assert.True(WorldSave.SaveNow());
        }
        finally
        {
            EventsManager.OnGetRestockerWorkerAI -= provide;
        }
        var saved = Assert.Single(WorldKeys.Read<ClotheSaveDataList>(run.OnDisk(), WorldKeys.Clothes).clotheeDataList);
        Assert.Equal(Coat, saved.productType);
        Assert.True(new Vector2(saved.position.X - carried.transform.position.X, saved.position.Z - carried.transform.position.Z).Length() < 0.01f);
        // Held at about 1.1 and saved below 0.2: X and Z are kept, while the height is brought
        // down to the floor.
        Assert.True(saved.position.Y < 0.2f, "a carried coat is saved lying, not in the air: " + saved.position);
        Assert.Equal("Clothee_0", carried.gameObject.name);
    }

    [Fact]
    public void A_rack_with_units_0_and_3_filled_saves_two_entries_and_gets_both_back()
    {
        using var dir = new TempFolder();
        int n;
        using (var run = new ShopRun(dir.Path))
        {
            run.Spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandRound, -30f, 0f, -2f, 0f, 90f, 0f);
            run.Steps(2);
            var round = run.Piece(ClotheDataType.HangerStandRound);
            // Filling units 0 and 3 leaves a gap, so the saved index has to be the unit's own
            // number; a plain running count would put the coats in unit 1.
            run.Stock(round.HangerContainers[0], Shirt, 2);
            run.Stock(round.HangerContainers[3], Coat, 3);
            Assert.True(WorldSave.SaveNow());
            // A piece's position among the container's children names both the object and its key,
            // and is also its place in the furniture list. With the starting rack at 0, the round
            // rack is 1.
            n = run.Pieces().IndexOf(round);
            Assert.Equal("Furniture_" + n, round.gameObject.name);
            string scale = "{\"x\":1,\"y\":1,\"z\":1}";
            Assert.Equal("{\"items\":[{\"index\":0,\"prod_Type\":" + K(Shirt) + ",\"numberOfProduct\":2,\"scale\":" + scale + "},"
                + "{\"index\":3,\"prod_Type\":" + K(Coat) + ",\"numberOfProduct\":3,\"scale\":" + scale + "}]}",
                run.OnDisk().GetString("Furniture_" + n));
            var list = WorldKeys.Read<FurnitureStorageList>(run.OnDisk(), WorldKeys.Furniture).furnitureStorages;
            Assert.Equal(ClotheDataType.HangerStandRound, list[n].productType);
            Assert.Equal(new Vector3(-30f, 0f, -2f), list[n].position);
            Assert.Equal(90f, list[n].rotation.Y);
        }

        using (var again = new ShopRun(dir.Path))
        {
            var round = again.Piece(ClotheDataType.HangerStandRound);
            Assert.True(Vector3.Distance(new Vector3(-30f, 0f, -2f), round.transform.localPosition) < 1e-3f);
            var units = round.HangerContainers;
            Assert.Equal((Shirt, 2), (units[0].clotheType, units[0].GetTotalItemCount()));
            Assert.Equal(0, units[1].GetTotalItemCount());
            Assert.Equal(0, units[2].GetTotalItemCount());
            Assert.Equal((Coat, 3), (units[3].clotheType, units[3].GetTotalItemCount()));
            Assert.Empty(again.Piece(ClotheDataType.HangerStandBig).products);
        }
    }

    [Fact]
    public void A_piece_placed_later_never_inherits_what_a_piece_gone_held()
    {
        using var dir = new TempFolder();
        using var run = new ShopRun(dir.Path);
        run.Spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandSmall, -30f, 0f, -2f, 0f, 0f, 0f);
        run.Steps(2);
        run.Stock(run.Piece(ClotheDataType.HangerStandSmall).HangerContainers[0], Shirt, 4);
        Assert.True(WorldSave.SaveNow());
        Assert.Contains("\"numberOfProduct\":4", run.OnDisk().GetString("Furniture_1"));

        // The small rack goes (sold off, say); the next save forgets its contents with it.
        EngineObject.DestroyImmediate(run.Piece(ClotheDataType.HangerStandSmall).gameObject);
        Assert.True(WorldSave.SaveNow());
        // The starting rack holds index 0 and the small rack held 1. Its key must be deleted and
        // not just left unwritten, because the next piece placed takes index 1 again and could
        // pick up the four shirts.
        Assert.False(run.OnDisk().HasKey("Furniture_1"));

        run.Spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandSmall, -28f, 0f, -2f, 0f, 0f, 0f);
        run.Steps(2);
        Assert.Equal(0, run.Piece(ClotheDataType.HangerStandSmall).GetItemsCountInShelf());
    }

    [Fact]
    public void A_delivery_with_40_seconds_left_restarts_with_a_fresh_countdown_and_keeps_its_place_in_the_queue()
    {
        using var dir = new TempFolder();
        using (var run = new ShopRun(dir.Path))
        {
            DB.FirstDelivery = 1;
            EventsManager.DOFireOnStartSavedDelivery(new List<CartData> { new(Shirt, 2), new(Coat, 1) });
            run.Queue.Head!.timer = 40.5f;
            run.RunFor(0.5f);
            Assert.True(WorldSave.SaveNow());
            // Only type and count are saved, in queue order, with no remaining time; that is why a
            // restart draws a new countdown.
            Assert.Equal("{\"deliveries\":[{\"type\":" + K(Shirt) + ",\"count\":2},{\"type\":" + K(Coat) + ",\"count\":1}]}",
                run.OnDisk().GetString(WorldKeys.Deliveries));
        }

        using (var again = new ShopRun(dir.Path))
        {
            var queue = again.Queue.deliveries;
            Assert.Equal(new[] { (Shirt, 2), (Coat, 1) }, queue.Select(d => (d.productType, d.count)));
            Assert.True(queue[0].isTimerActive);
            Assert.False(queue[1].isTimerActive);
            // A fresh draw is whole seconds from 15 to 74; what was left (40.5 less half a second) is not.
            float started = queue[0].timer + LoadSeconds;
            Assert.InRange(started, 15f - 0.05f, 74f + 0.05f);
            Assert.True(MathF.Abs(started - MathF.Round(started)) < 0.05f, "the countdown went on from the save: " + queue[0].timer);
            // Neither delivery has arrived yet: the shortest countdown, 15 seconds, is far longer
            // than the 1.5 seconds run so far.
            Assert.Empty(again.Spawner.SpawnedBoxes);
        }
    }

    [Fact]
    public void A_save_before_the_shop_has_loaded_keeps_what_was_saved()
    {
        using var dir = new TempFolder();
        using (var run = new ShopRun(dir.Path))
        {
            run.PutBox(Coat, BoxSpot, 5);
            run.Spawner.SpawnClothInShop(Shirt, -31f, 0.035f, -4f, 0f, 0f, 0f);
            run.RunFor(1f);
            Assert.True(WorldSave.SaveNow());
        }
        var before = WorldKeysOf(dir.Path);

        // Started without ShopRun, whose constructor runs for LoadSeconds and would be past the
        // loading phase this test needs.
        var host = TestWorld.Game(5, dir.Path).Host;
        try
        {
            host.LoadScene(GameScenes.Gameplay);
            // Three frames are 0.05 seconds, well short of the 1.5 that loading is given, so the
            // shop is not fully back.
            host.Steps(3, Frame);
            // Alt-tab while the boxes and clothes are still on their way back.
            host.NotifyFocus(false);
            // A save taken at this point could replace the stored box and shirt with a half-loaded
            // shop.
            Assert.Equal(before, WorldKeysOf(dir.Path));
            host.RunFor(LoadSeconds, Frame);
            Assert.Equal(5, Left(EventsManager.DOFireGetItemSpawner()!.SpawnedBoxes.Single()));
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without it would trigger no save and fail at
    /// the final check.
    /// </summary>
    public static TheoryData<string> Moments => new() { "focus lost", "system pause", "quitting", "pause panel", "quit to menu", "autosave" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_save_moment_commits_the_shop_to_disk(string moment)
    {
        using var dir = new TempFolder();
        using var run = new ShopRun(dir.Path);
        run.PutBox(Coat, BoxSpot, 4);
        run.RunFor(0.5f);
        // Shows the box is not on disk yet, so finding it later is the work of the save moment.
        Assert.DoesNotContain("\"numberOfProduct\":4", run.OnDisk().GetString(WorldKeys.Boxes));
        switch (moment)
        {
            case "focus lost": run.Host.NotifyFocus(false); break;
            case "system pause": run.Host.NotifyPause(true); break;
            case "quitting": run.Host.NotifyQuitting(); break;
            case "pause panel": PauseMenu.Toggle(); break;
            case "quit to menu":
                // The menu button is on the pause panel, so that is opened first; two steps let
                // the click take effect.
                PauseMenu.Toggle();
                run.Driver.Click("MenuButton");
                run.Steps(2);
                break;
            case "autosave":
                // Nothing before two minutes of play; the save comes at two minutes.
                run.Host.RunFor(110f, 0.1f);
                Assert.DoesNotContain("\"numberOfProduct\":4", run.OnDisk().GetString(WorldKeys.Boxes));
                // With 1.5 seconds of loading and 0.5 of settling, the 110 above make 112, short
                // of 120; these 12 take it to 124. Frames of 0.1 seconds keep their number low.
                run.Host.RunFor(12f, 0.1f);
                break;
        }
        var box = Assert.Single(WorldKeys.Read<BoxListData>(run.OnDisk(), WorldKeys.Boxes).boxes);
        Assert.Equal((Coat, 4), (box.productType, box.numberOfProduct));
    }

    /// <summary>
    /// Reads the folder without a running game, keeping the same keys as ShopRun.WorldKeysOnDisk.
    /// Ordinal sorting gives two snapshots the same order, so they compare entry by entry.
    /// </summary>
    private static SortedDictionary<string, string> WorldKeysOf(string folder)
    {
        var store = new PreferencesStore(Path.Combine(folder, "prefs.json"));
        store.Load();
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in store.Values)
        {
            if (WorldKeys.IsWorldKey(key)) result[key] = value.String ?? "";
        }
        return result;
    }
}
