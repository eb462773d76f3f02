using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

public static partial class Scenarios
{
    /// <summary>A shop at level 3 with the second brand bought: owned, buyable and locked licences side by side.</summary>
    private static IEnumerator Licences(ScenarioStage s)
    {
        yield return null;
        DB.StoreLevel = 3;
        DB.Cash = 820f;
        DB.PurchaseLicense(1);
        EventsManager.DOFireOnLicensePurchased();
        s.Driver.Click("CartButton");
        yield return null;
        s.Driver.Click("Tab_Growth");
        yield return null;
        s.Driver.Click("SubTab_Licenses");
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>The section page as the growth sign opens it, one section bought and the next one in reach.</summary>
    private static IEnumerator GrowthTab(ScenarioStage s)
    {
        yield return null;
        DB.StoreLevel = 4;
        DB.Cash = 1460.5f;
        DB.SectionLevel = 1;
        DB.PurchaseSection(0);
        EventsManager.DOFireOnSectionPurchased();
        DB.TutorialStep = TutorialSteps.Finished;
        yield return null;
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(1, 1);
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>The services page at level 2: garbage collection and floor cleaning in reach, the hiring licence not yet.</summary>
    private static IEnumerator ServicesTab(ScenarioStage s)
    {
        yield return null;
        DB.StoreLevel = 2;
        DB.Cash = 512.4f;
        yield return null;
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(1, 2);
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>Standing a few steps from the growth sign, as a player walking up to it.</summary>
    private static IEnumerator GrowthSign(ScenarioStage s)
    {
        yield return null;
        var sign = ShopLayout.GrowthSign.Position;
        var feet = new Vector3(sign.X + 0.8f, 0f, sign.Z + 3.2f);
        s.StandAt(feet, sign);
        yield return new WaitForSeconds(0.3f);
        s.StandAt(feet, sign);
        s.Done();
    }

    private static IEnumerator ShopBeforeSections(ScenarioStage s) => ShopWithSections(s, 0);

    private static IEnumerator ShopAfterThreeSections(ScenarioStage s) => ShopWithSections(s, 3);

    /// <summary>Looks down the hall from the front towards the back wall, after some sections are bought.</summary>
    private static IEnumerator ShopWithSections(ScenarioStage s, int sections)
    {
        yield return null;
        for (int i = 0; i < sections; i++)
        {
            DB.SectionLevel = i + 1;
            DB.PurchaseSection(i);
            EventsManager.DOFireOnSectionPurchased();
        }
        yield return null;
        var feet = new Vector3(-36.5f, 0f, 3.2f);
        s.StandAt(feet, new Vector3(-34.5f, 1.4f, ShopLayout.BackWallZ(sections)));
        yield return new WaitForSeconds(0.3f);
        s.StandAt(feet, new Vector3(-34.5f, 1.4f, ShopLayout.BackWallZ(sections)));
        s.Done();
    }
}
