/*
 * Plays two visits to the starting rack: one opens the price editor from a label on a full rack,
 * the other empties a unit while its label is aimed at. Each test sets the tutorial step, finds
 * the rack by its position, stocks it, lets half a second pass and walks up before aiming.
 * PlayerHands does the walking and aiming, and its driver presses the controls and reads the
 * screen.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>The shared price-label button follows the label it was offered for, even when that label goes away.</summary>
[Collection(WorldCollection.Name)]
public sealed class PriceLabelJourneyTests
{
    /// <summary>Aimed at the card or at the price floating over it, on a full rack, E opens the price editor.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.13f)]
    public void Aiming_at_the_price_of_a_full_rack_opens_the_price_editor(float above)
    {
        using var p = new PlayerHands(31);
        var d = p.Driver;
        DB.TutorialStep = 17;
        var rackWorld = ShopLayout.StartingRackWorld();
        // Single throws when no storage, or more than one, stands within 1 cm of the expected
        // place, so a moved rack stops the test here.
        var rack = EngineObject.FindObjectsOfType<Storage>().Single(s => Vector3.Distance(s.transform.position, rackWorld) < 0.01f);
        foreach (var u in rack.HangerContainers) u.LoadData(ClotheDataType.Adinos_MenShirt, u.Points.Count, Vector3.One);
        EventsManager.DoFireSetPriceLabelsActiveState();
        p.RunFor(0.5f);
        p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
        var label = rack.HangerContainers[0].infoLabel!.OnPriceLabelInteract!;
        // Both aim heights, 0 and 13 cm above the label's position, must find the same label
        // object.
        Assert.Same(label, p.AimAt(label.transform.position + new Vector3(0f, above, 0f)));
        d.Interact();
        p.Steps(2);
        Assert.True(d.IsVisible("PricePanel"));
        Assert.Equal("Classic Oxford Shirt", d.ReadText("ProductName"));
    }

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
        // One product only, so that taking it later leaves the unit empty.
        unit.AddToRack(EngineObject.Instantiate(template));
        p.RunFor(0.5f);
        p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
        var label = unit.infoLabel!.OnPriceLabelInteract!;
        Assert.Same(label, p.AimAt(label.transform.position));
        Assert.True(d.IsVisible("PriceLabelBtn"));

        // A shopper takes the last product while the player looks at the label.
        Assert.True(unit.TryGetClothe(out var last));
        // Passing true keeps the product's world position while it is detached, ahead of its
        // removal from the unit's storage.
        last!.transform.SetParent(null, true);
        unit.RemoveFromStorage(last);
        EventsManager.DoFireSetPriceLabelsActiveState();
        p.Steps(1);
        Assert.False(unit.infoLabel.gameObject.activeInHierarchy);
        // The view turns to a point 1 m along X and half a metre down from the camera, off the
        // hidden label.
        p.AimAt(p.Camera.transform.position + new Vector3(1f, -0.5f, 0f));
        p.Steps(2);
        Assert.False(d.IsVisible("PriceLabelBtn"), "the price-label button outlived its label");
        Assert.False(d.IsVisible("PricePanel"));
    }
}
