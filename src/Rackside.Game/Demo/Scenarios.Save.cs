/*
 * Stages a shop with varied contents and, for a later run, finds the same viewpoint again.
 * SavedShop builds everything before its first yield, placing each piece relative to the starting
 * rack. SavedShopAgain spawns nothing and only looks up the starting rack. Both finish through
 * StandToSeeTheShop, so the two views match as long as the rack stands where it did.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

public static partial class Scenarios
{
    /// <summary>A shop worth keeping: racks stocked, a crate half emptied, a furniture box, shirts on the floor.
    /// Quitting saves it; <see cref="SavedShopAgain"/> looks at it from the same spot after the next start.</summary>
    private static IEnumerator SavedShop(ScenarioStage s)
    {
        var rack = s.StartingRack();
        var spawner = EventsManager.DOFireGetItemSpawner();
        // Leaving here skips Done, so the log gets no line saying the scenario was staged.
        if (rack == null || spawner == null) yield break;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Male);
        var blouse = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Female);
        if (shirt == null || blouse == null) yield break;
        var t = rack.transform;
        var right = t.right;
        var fwd = t.forward;
        rack.LoadData(0, shirt.ClotheDataType, 8, Vector3.One);

        var round = s.SpawnFurniture(ClotheDataType.HangerStandRound, t.position + right * 2.4f + fwd * 0.9f, t.eulerAngles.Y);
        // A failed spawn only costs the round stand; the rest is still staged.
        if (round != null)
        {
            round.LoadData(0, blouse.ClotheDataType, 4, Vector3.One);
            round.LoadData(2, shirt.ClotheDataType, 3, Vector3.One);
        }
        var crate = t.position + fwd * 2.2f - right * 1.3f + new Vector3(0f, 0.3f, 0f);
        spawner.LoadItemBox(blouse.ClotheDataType, crate.X, crate.Y, crate.Z, 5);
        var boxed = t.position + fwd * 2.0f + right * 1.0f + new Vector3(0f, 0.3f, 0f);
        spawner.LoadFurnitureBox(ClotheDataType.MannequinFemale_Pos1, boxed.X, boxed.Y, boxed.Z, 1);
        // Each shirt lies further out and further left: forward 2.9, 3.15, 3.4; right 0.2, -0.25,
        // -0.7; turned 0, 30, 60 degrees.
        for (int i = 0; i < 3; i++)
        {
            var at = t.position + fwd * (2.9f + 0.25f * i) + right * (0.2f - 0.45f * i);
            spawner.SpawnClothInShop(shirt.ClotheDataType, at.X, 0.035f, at.Z, 0f, 30f * i, 0f);
        }
        EventsManager.DoFireSetPriceLabelsActiveState();
        StandToSeeTheShop(s, t);
        yield return new WaitForSeconds(1f);
        StandToSeeTheShop(s, t);
        s.Done();
    }

    /// <summary>The shop as the last run left it, seen from where <see cref="SavedShop"/> stood.</summary>
    private static IEnumerator SavedShopAgain(ScenarioStage s)
    {
        yield return new WaitForSeconds(1f);
        var rack = s.StartingRack();
        if (rack == null) yield break;
        StandToSeeTheShop(s, rack.transform);
        s.Done();
    }

    /// <summary>
    /// Feet and target share the 0.6 offset to the right, so the view runs straight back along the
    /// rack's forward axis.
    /// </summary>
    private static void StandToSeeTheShop(ScenarioStage s, Transform rack)
    {
        var feet = rack.position + rack.forward * 5.2f + rack.right * 0.6f;
        feet.Y = 0f;
        s.StandAt(feet, rack.position + rack.right * 0.6f + new Vector3(0f, 0.6f, 0f));
    }
}
