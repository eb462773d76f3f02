/*
 * Stages the "stocked-0" and "stocked-20" scenarios and counts what stands in the shop after four
 * seconds. It checks the racks and their shirts, the customers on the street and inside, and the
 * section level, while a log sink collects errors from start-up onwards.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Game.Demo;

namespace Rackside.Tests.Game.Demo;

/// <summary>The stocked shops the memory and frame figures are taken in hold what their names promise.</summary>
[Collection(WorldCollection.Name)]
public sealed class StockedShopScenarioTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void The_stocked_shop_has_its_racks_full_its_whole_street_out_and_six_shoppers_inside(int racks)
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) errors.Add(text);
        }
        Log.AddSink(Sink);
        try
        {
            using var host = TestWorld.Game(5, "", GameScenes.Gameplay);
            Assert.True(Scenarios.Run("stocked-" + racks, host));
            host.RunFor(4f);
            // Storages without hanger containers are dropped, and only clothes stands are counted
            // below.
            var all = EventsManager.DoFireGetAllStorages()!.Where(s => s.HangerContainers.Count > 0).ToList();
            // The starting rack and the ones the scenario brought.
            Assert.Equal(racks + 1, all.Count(s => s.storageType == StorageType.ClothStand));
            foreach (var rack in all.Where(s => s.storageType == StorageType.ClothStand))
            {
                foreach (var unit in rack.HangerContainers)
                {
                    Assert.Equal(ClotheDataType.Adinos_MenShirt, unit.clotheType);
                    // The unit's type alone could be set on an empty rail, so a shirt is fetched
                    // from it as well.
                    Assert.True(unit.TryGetClothe(out var shirt));
                    Assert.Equal(ClotheDataType.Adinos_MenShirt, shirt!.ClotheDataType);
                }
            }
            var manager = EngineObject.FindObjectsOfType<CustomersManager>().Single();
            // The pool is used up to its limit; the six shoppers are part of that number.
            Assert.Equal(manager.spawnLimit, manager.ai.Count);
            Assert.Equal(6, manager.ai.Count(c => c.shopDataAssigned));
            Assert.Equal(ShopLayout.SectionCount, DB.SectionLevel);
            Assert.Empty(errors);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }
}
