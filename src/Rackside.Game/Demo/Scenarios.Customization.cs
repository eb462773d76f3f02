using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

public static partial class Scenarios
{
    /// <summary>A design the shop might choose: navy paper, the heart sticker and a line in gold.</summary>
    private static void ChooseBagDesign()
    {
        DB.DesignBagLicense = 1;
        DB.PaintId = 3;
        DB.StickerId = 2;
        DB.WriteText = "Summer Sale";
        DB.WriteClrId = 2;
        DB.TutorialStep = TutorialSteps.Finished;
    }

    /// <summary>The bag-design panel open on its sticker page over the turned preview bag.</summary>
    private static IEnumerator BagDesignPanel(ScenarioStage s)
    {
        yield return null;
        ChooseBagDesign();
        yield return null;
        EventsManager.DoFireGetGameplayManager().OrNull()?.CustomizationSetActive(true);
        yield return null;
        s.Driver.Click("Tab_Sticker");
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>A customer on the pavement by the door with the shop's bag in its saved design.</summary>
    private static IEnumerator CarriedBag(ScenarioStage s)
    {
        yield return null;
        ChooseBagDesign();
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        var template = Resources.Load(CustomerTemplates.PoolPath(3));
        if (manager == null || template == null) yield break;
        var at = ShopLayout.EntranceInside.Position + new Vector3(-1.2f, 0f, -0.6f);
        var c = EngineObject.Instantiate(template, at, Quat.Euler(0f, 60f, 0f), manager.AiContainer).GetComponent<CustomerAI>()!;
        c.shopDataAssigned = true;
        c.SetData(manager);
        if (c.agent != null) c.agent.enabled = false;
        if (c.shoppingBag != null) c.shoppingBag.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        var bag = c.shoppingBag != null ? c.shoppingBag.transform.position : at + new Vector3(0f, 0.8f, 0f);
        s.StandAt(at + new Vector3(-0.9f, 0f, -0.55f), bag + new Vector3(0f, -0.15f, 0f));
        yield return new WaitForSeconds(0.2f);
        s.StandAt(at + new Vector3(-0.9f, 0f, -0.55f), bag + new Vector3(0f, -0.15f, 0f));
        Time.timeScale = 0f;
        s.Done();
    }

    /// <summary>The renamed shop from the pavement across the door.</summary>
    private static IEnumerator RenamedBoard(ScenarioStage s)
    {
        yield return null;
        PlayerPrefs.SetString(DB.StoreNameKey, "Mia's Wardrobe");
        var board = EngineObject.FindObjectsOfType<StoreRenamInteraction>().FirstOrDefault();
        if (board == null) yield break;
        // The board read the name on its first frame; the player types it here as they would.
        board.storeNameInputField.OrNull()?.SetTextWithoutNotify("Mia's Wardrobe");
        board.SaveInput();
        var at = board.transform.position;
        s.StandAt(new Vector3(at.X - 2.5f, 0f, at.Z + 6.5f), at + new Vector3(0f, -0.9f, 0f));
        yield return new WaitForSeconds(0.3f);
        s.StandAt(new Vector3(at.X - 2.5f, 0f, at.Z + 6.5f), at + new Vector3(0f, -0.9f, 0f));
        s.Done();
    }
}
