using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>The shared price-label button follows the label it was offered for, even when that label goes away.</summary>
[Collection(WorldCollection.Name)]
public sealed class PriceLabelJourneyTests
{
    [Fact]
    public void The_button_goes_when_the_aimed_unit_empties_and_the_view_moves_on()
    {
        using var p = new PlayerHands(31);
        var d = p.Driver;
        DB.TutorialStep = 17;
        var rackWorld = ShopLayout.StartingRackWorld();
        var rack = EngineObject.FindObjectsOfType<Storage>().Single(s => Vector3.Distance(s.transform.position, rackWorld) < 0.01f);
        var unit = rack.HangerContainers[0];
        var template = EventsManager.DOFireGetItemSpawner()!.GetProduct(ClotheDataType.Adinos_MenShirt)!;
        unit.AddToRack(EngineObject.Instantiate(template));
        p.RunFor(0.5f);
        p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
        var label = unit.infoLabel!.OnPriceLabelInteract!;
        Assert.Same(label, p.AimAt(label.transform.position));
        Assert.True(d.IsVisible("PriceLabelBtn"));

        // A shopper takes the last product while the player looks at the label.
        Assert.True(unit.TryGetClothe(out var last));
        last!.transform.SetParent(null, true);
        unit.RemoveFromStorage(last);
        EventsManager.DoFireSetPriceLabelsActiveState();
        p.Steps(1);
        Assert.False(unit.infoLabel.gameObject.activeInHierarchy);
        p.AimAt(p.Camera.transform.position + new Vector3(1f, -0.5f, 0f));
        p.Steps(2);
        Assert.False(d.IsVisible("PriceLabelBtn"), "the price-label button outlived its label");
        Assert.False(d.IsVisible("PricePanel"));
    }
}
