/*
 * Fills the store room's boxes, puts shirts in the player's hands and picks one of two views.
 * StoreRoom and StoreRoomBox share StoreRoomStaged and differ only in the closeUp flag. Licences
 * come first, then box contents, then the carried shirts, and the player is placed last.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>The store room seen as a player finds it: labelled stock boxes from the doorway, and one box close up.</summary>
public static partial class Scenarios
{
    private static readonly Vector3 StoreRoomDoorway = new(-24.2f, 0f, -6.5f);

    /// <summary>Three licences owned, each box holding a few of its products, a shirt carried so its box glows.</summary>
    private static IEnumerator StoreRoomStaged(ScenarioStage s, bool closeUp)
    {
        var room = s.Driver.FindAll<StoreRoomController>().FirstOrDefault();
        if (room == null)
        {
            Log.Warn("Scenario: the shop has no store room");
            yield break;
        }
        DB.PurchaseLicense(1);
        DB.PurchaseLicense(2);
        EventsManager.DOFireOnLicensePurchased();
        // The loop below skips inactive boxes and those without a product, so the purchase is
        // announced and a frame passes before it reads them.
        yield return null;
        int i = 0;
        foreach (var box in room.stockBoxes)
        {
            if (!box.gameObject.activeInHierarchy || box.product == null) continue;
            // Gives a repeatable spread from 1 to 9: the first four filled boxes get 4, 2, 9 and
            // 7. Skipped boxes do not advance i.
            int count = 1 + (i * 7 + 3) % 9;
            for (int n = 0; n < count; n++)
            {
                var copy = EngineObject.Instantiate(box.product);
                copy.gameObject.name = box.product.gameObject.name;
                box.AddToBox(copy);
            }
            i++;
        }
        var shirtBox = room.GetStockBox(ClotheDataType.Adinos_MenShirt);
        var hands = EventsManager.GetPl_InteractionManager();
        if (shirtBox != null && shirtBox.product != null && hands != null)
        {
            for (int n = 0; n < 3; n++)
            {
                var copy = EngineObject.Instantiate(shirtBox.product);
                copy.transform.position = hands.transform.position + new Vector3(0f, 1f, 0f);
                (copy.pickable.OrNull() ?? copy.GetComponent<PickableItem>()).OrNull()?.AddToStack();
                // One shirt is added per frame, each starting a metre above the hands' transform.
                yield return null;
            }
        }
        yield return new WaitForSeconds(0.7f);
        var target = shirtBox != null ? shirtBox.transform.position + new Vector3(0f, 0.2f, 0f) : new Vector3(-16.35f, 1f, -8.2f);
        // A close-up without a shirt box falls back to the doorway view.
        if (closeUp && shirtBox != null)
        {
            var shelf = shirtBox.GetComponentInParent<StockingShelf>();
            // With no shelf or stand point, the feet go to the floor at the box's own position.
            var stand = shelf != null && shelf.standPoint != null ? shelf.standPoint.position : target;
            stand.Y = 0f;
            s.StandAt(stand, target);
        }
        else
        {
            s.StandAt(StoreRoomDoorway, new Vector3(-16.35f, 0.95f, -6.6f));
        }
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    private static IEnumerator StoreRoom(ScenarioStage s) => StoreRoomStaged(s, false);

    private static IEnumerator StoreRoomBox(ScenarioStage s) => StoreRoomStaged(s, true);
}
