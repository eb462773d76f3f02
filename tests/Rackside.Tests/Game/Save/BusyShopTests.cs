using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using static Rackside.Tests.Game.Save.ShopRun;

namespace Rackside.Tests.Game.Save;

/// <summary>A busy shop goes through a save and a restart with nothing made and nothing lost.</summary>
[Collection(WorldCollection.Name)]
public sealed class BusyShopTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void Every_product_kind_counts_the_same_after_a_restart_and_a_second_save_writes_the_same_text(int seed)
    {
        using var dir = new TempFolder();
        SortedDictionary<string, int> before;
        using (var run = new ShopRun(dir.Path, seed))
        {
            Stage(run);
            before = Count(run);
            Assert.True(WorldSave.SaveNow());
        }

        SortedDictionary<string, string> first;
        using (var again = new ShopRun(dir.Path, seed))
        {
            Assert.Equal(Describe(before), Describe(Count(again)));
            // What was carried has come down to the floor by now; from here on the shop stands still.
            again.RunFor(2f);
            Assert.True(WorldSave.SaveNow());
            first = again.WorldKeysOnDisk();
        }

        using (var third = new ShopRun(dir.Path, seed))
        {
            Assert.Equal(Describe(before), Describe(Count(third)));
            Assert.True(WorldSave.SaveNow());
            var second = third.WorldKeysOnDisk();
            Assert.Equal(first.Keys, second.Keys);
            foreach (var key in first.Keys) Assert.True(first[key] == second[key], key + " changed from\n" + first[key] + "\nto\n" + second[key]);
        }
    }

    /// <summary>Boxes half emptied, racks stocked, a shoe shelf, a furniture box unopened, shirts carried and on the
    /// floor, deliveries on their way; amounts drawn from the world's seeded source.</summary>
    private static void Stage(ShopRun run)
    {
        var spawner = run.Spawner;
        var shoes = spawner.AllItemData.products.First(p => p.IsShoes).ClotheDataType;
        var shirtBox = run.PutBox(Shirt, new Vector3(-33f, 0.3f, -3f), 99);
        var coatBox = run.PutBox(Coat, new Vector3(-33f, 0.3f, -1.8f), 2 + Rng.Range(0, 6));
        var shoeBox = run.PutBox(shoes, new Vector3(-32f, 0.3f, -1.8f), 1 + Rng.Range(0, 5));
        spawner.LoadFurnitureBox(ClotheDataType.HangerStandSmall, -31.5f, 0.3f, -3f, 1);
        spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandRound, -30f, 0f, -2f, 0f, 90f, 0f);
        spawner.SpawnFurnitureInShop(ClotheDataType.ShoesStand, -28f, 0f, -5f, 0f, 0f, 0f);
        run.RunFor(1f);

        run.Stock(run.Piece(ClotheDataType.HangerStandBig).HangerContainers[0], Shirt, 1 + Rng.Range(0, 8));
        run.Stock(run.Piece(ClotheDataType.HangerStandRound).HangerContainers[2], Coat, 1 + Rng.Range(0, 4));
        run.Stock(run.Piece(ClotheDataType.ShoesStand).HangerContainers[1], shoes, 1 + Rng.Range(0, 4));
        run.TakeFromBox(shirtBox, 3 + Rng.Range(0, 4));
        run.TakeFromBox(coatBox, 1);
        _ = shoeBox;
        // One thrown to the floor, the rest still in the arms.
        run.Hands.ItemThrow();
        run.RunFor(1.5f);
        DB.FirstDelivery = 1;
        EventsManager.DOFireOnStartSavedDelivery(new List<CartData> { new(Coat, 1 + Rng.Range(0, 3)), new(shoes, 1), new(ClotheDataType.MannequinMale_Pos1, 1) });
        run.Steps(2);
        Assert.False(run.Stack.IsStackEmpty());
        Assert.NotEmpty(run.Loose());
    }

    /// <summary>Every product by kind and by where it can be: in boxes, on furniture, loose, carried; pieces of
    /// furniture standing or boxed; deliveries by kind and boxes.</summary>
    private static SortedDictionary<string, int> Count(ShopRun run)
    {
        var n = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Add(string what, int k = 1) => n[what] = n.GetValueOrDefault(what) + k;
        foreach (var box in run.Spawner.SpawnedBoxes.Where(b => b != null))
        {
            foreach (var p in box.spawner!.Points)
            {
                foreach (var c in p.GetComponentsInChildren<ClotheData>()) Add("item " + c.ClotheDataType);
            }
        }
        foreach (var piece in run.Pieces())
        {
            Add("piece " + piece.productType);
            foreach (var unit in piece.HangerContainers)
            {
                foreach (var c in unit.GetItemsAsList()) Add("item " + c.ClotheDataType);
            }
        }
        foreach (var box in run.Spawner.SpawnedFurnitureBoxes.Where(b => b != null)) Add("piece " + box.productType);
        foreach (var c in run.Loose()) Add("item " + c.ClotheDataType);
        foreach (var c in run.Stack.GetStackAsList()) Add("item " + c.ClotheDataType);
        foreach (var d in run.Queue.deliveries) Add("on its way " + d.productType, d.count);
        return n;
    }

    private static string Describe(SortedDictionary<string, int> counts) => string.Join("\n", counts.Select(kv => kv.Key + ": " + kv.Value));
}
