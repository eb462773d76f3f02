using System.Collections;
using System.Numerics;
using Rackside.Engine;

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
    private static IEnumerator BagDesignPanel(ScenarioStage s) => BagDesignPage(s, "Tab_Sticker");

    /// <summary>The text page: the line typed on the keyboard, the ink colours.</summary>
    private static IEnumerator BagDesignText(ScenarioStage s) => BagDesignPage(s, "Tab_Text");

    private static IEnumerator BagDesignPage(ScenarioStage s, string tab)
    {
        yield return null;
        ChooseBagDesign();
        yield return null;
        EventsManager.DoFireGetGameplayManager().OrNull()?.CustomizationSetActive(true);
        yield return null;
        s.Driver.Click(tab);
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>A customer in the shop with the shop's bag in its saved design, seen from the bag's side.</summary>
    private static IEnumerator CarriedBag(ScenarioStage s)
    {
        yield return null;
        ChooseBagDesign();
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        var template = Resources.Load(CustomerTemplates.PoolPath(3));
        if (manager == null || template == null) yield break;
        var at = new Vector3(-33.5f, 0f, -0.5f);
        var c = EngineObject.Instantiate(template, at, Quat.Euler(0f, 90f, 0f), manager.AiContainer).GetComponent<CustomerAI>()!;
        c.shopDataAssigned = true;
        c.SetData(manager);
        if (c.agent != null) c.agent.enabled = false;
        if (c.shoppingBag != null) c.shoppingBag.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        var bag = c.shoppingBag != null ? c.shoppingBag.transform.position : at + new Vector3(0f, 0.8f, 0f);
        // From the customer's left, where the bag shows its face.
        var side = -c.transform.right;
        var feet = bag + side * 1.5f + c.transform.forward * 0.35f;
        feet.Y = 0f;
        if (s.Driver.IsVisible("HideObjectiveBtn")) s.Driver.Click("HideObjectiveBtn");
        s.StandAt(feet, bag + new Vector3(0f, 0.15f, 0f));
        yield return new WaitForSeconds(0.2f);
        s.StandAt(feet, bag + new Vector3(0f, 0.15f, 0f));
        Time.timeScale = 0f;
        s.Done();
    }

    /// <summary>The design licences on the laptop at level 2: the outfit designer for sale, the bag design owned.</summary>
    private static IEnumerator DesignLicences(ScenarioStage s)
    {
        yield return null;
        DB.StoreLevel = 2;
        DB.Cash = 240f;
        DB.DesignBagLicense = 1;
        DB.TutorialStep = TutorialSteps.Finished;
        yield return null;
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(1, 3);
        yield return new WaitForSeconds(0.2f);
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

    /// <summary>The board being renamed: the strip with the field taking the keyboard.</summary>
    private static IEnumerator RenamingBoard(ScenarioStage s)
    {
        var steps = RenamedBoard(s);
        while (steps.MoveNext()) yield return steps.Current;
        var board = EngineObject.FindObjectsOfType<StoreRenamInteraction>().FirstOrDefault();
        if (board == null) yield break;
        board.Interact();
        yield return new WaitForSeconds(0.2f);
    }
}
