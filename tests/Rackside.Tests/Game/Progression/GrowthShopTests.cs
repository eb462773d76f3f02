/*
 * Plays whole games through PlayerHands, which walks, aims and clicks as a player would, and
 * checks what buying licences, floor sections and the hiring licence does to the shop. Tests write
 * the progress they need, such as tutorial step, store level and cash, into the static DB, act
 * through the sign or the shop screen, then read back DB, the interface and the scene. Sign and
 * Wall look their objects up afresh at each call, because the sign moves with the wall. The
 * restart tests save, dispose the first game and open a second on the same folder.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Progression;

/// <summary>Growing the shop in a whole game: the growth sign, the back wall moving out and the new floor in use.</summary>
[Collection(WorldCollection.Name)]
public sealed class GrowthShopTests
{
    /// <summary>
    /// Single throws unless exactly one sign is found. Once the sixth section is bought the sign is
    /// inactive, and only includeInactive still finds it.
    /// </summary>
    private static GrowthSignItem Sign(bool includeInactive = false)
        => EngineObject.FindObjectsOfType<GrowthSignItem>(includeInactive).Single();

    private static StoreExpansionController Wall() => EngineObject.FindObjectsOfType<StoreExpansionController>().Single();

    /// <summary>Walks up to the sign, aims at it and presses use.</summary>
    private static void UseSign(PlayerHands p)
    {
        var sign = Sign();
        var at = sign.transform.position;
        // Stands 2.2 units on the +Z side, the shop's side of the sign, since the wall retreats
        // toward -Z.
        p.WalkTo(new Vector3(at.X, 0f, at.Z + 2.2f), 0.2f);
        Assert.Same(sign, p.AimAt(at));
        p.Driver.Interact();
        p.Steps(2);
    }

    /// <summary>
    /// Needs the tutorial past the steps the sign ignores, and enough store level and cash for each
    /// section. Section ids start at 0 and the next one for sale equals the number owned: at level
    /// 2 it clicks Section_2 and expects level 3.
    /// </summary>
    private static void BuySectionsThroughTheSign(PlayerHands p, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int id = DB.SectionLevel;
            UseSign(p);
            Assert.True(ShopCanvas.ins!.IsOpen);
            Assert.True(p.Driver.IsVisible("Growth_Sections"));
            p.Driver.Click("Section_" + id + "/PurchasedBtn");
            p.Driver.Click("CloseBtn");
            p.Steps(2);
            Assert.Equal(id + 1, DB.SectionLevel);
        }
    }

    [Fact]
    public void A_new_game_owns_licence_0_and_shows_the_next_licence_out_of_reach()
    {
        using var p = new PlayerHands(21);
        Assert.True(DB.IsLicensePurchased(0));
        Assert.False(DB.IsLicensePurchased(1));
        DB.TutorialStep = 17;
        p.OpenLaptop(0.2f);
        p.Driver.Click("Tab_Growth");
        p.Driver.Click("SubTab_Licenses");
        p.Steps(1);
        Assert.True(p.Driver.IsVisible("Growth_Licenses"));
        Assert.True(p.Driver.IsVisible("License_0/OwnedText"));
        Assert.False(p.Driver.IsVisible("License_0/PurchasedBtn"));
        Assert.False(p.Driver.IsVisible("License_1/OwnedText"));
        Assert.True(p.Driver.IsVisible("License_1/PurchasedBtn"));
        var level = UiAutomation.FindComponent<Text>("License_1/StoreLevelRequiredText");
        Assert.Equal(UiAutomation.FindComponent<LicenseUI>("License_1").levelNormalColor, level.color);
        // Product names, never kinds.
        Assert.Equal("Classic Oxford Shirt", p.Driver.ReadText("License_0/ProductRow_0/ProductName"));
        var rebok = Catalog.Default.GetLicense(1)!;
        // Formats the price in the current culture, so the comparison also holds on a machine that
        // writes a decimal comma.
        Assert.Equal("$" + rebok.Price.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), p.Driver.ReadText("License_1/PriceText"));

        // Ten customers later the store is at level 2 with some takings: the brand is bought and its products order.
        DB.StoreLevel = rebok.RequiredStoreLevel;
        // The 42.50 on top is what must remain, which shows that exactly the licence price was
        // taken.
        DB.Cash = rebok.Price + 42.5f;
        p.Driver.Click("License_1/PurchasedBtn");
        p.Steps(1);
        Assert.True(DB.IsLicensePurchased(1));
        Assert.Equal(42.5f, DB.Cash, 3);
        Assert.Equal(UiKit.Money(42.5f), p.Driver.ReadText("CashText"));
        p.Driver.Click("Tab_Order");
        p.Driver.Click("SubTab_Products");
        p.Steps(1);
        foreach (var product in rebok.Products)
        {
            var entry = UiAutomation.FindComponent<ProductsUI>("Product_" + product.Kind);
            Assert.False(entry.Locked!.activeSelf, product.Kind + " is still locked");
        }
        // The next licence's first product must stay locked, or the loop above would also pass if
        // one purchase unlocked everything.
        Assert.True(UiAutomation.FindComponent<ProductsUI>("Product_" + Catalog.Default.GetLicense(2)!.Products[0].Kind).Locked!.activeSelf);
    }

    [Fact]
    public void The_growth_sign_opens_the_section_page_once_the_guided_start_is_past()
    {
        using var p = new PlayerHands(22);
        // The last step at which the sign ignores the player: pressing use here must open nothing
        // and leave no highlight.
        DB.TutorialStep = GrowthSignItem.LastTutorialStepIgnored;
        UseSign(p);
        Assert.False(ShopCanvas.ins!.IsOpen);
        Assert.False(Sign().isHighlighted);

        DB.TutorialStep = 17;
        p.AimAt(Sign().transform.position + new Vector3(3f, 0f, 0f));
        Assert.False(Sign().isHighlighted);
        UseSign(p);
        Assert.True(ShopCanvas.ins.IsOpen);
        Assert.True(p.Driver.IsVisible("Panel_Growth"));
        Assert.True(p.Driver.IsVisible("Growth_Sections"));
        Assert.False(p.Driver.IsVisible("Growth_Licenses"));
        Assert.False(Sign().isHighlighted);
    }

    [Fact]
    public void Three_sections_put_the_wall_at_minus_18_and_customers_can_walk_the_new_floor()
    {
        using var p = new PlayerHands(23);
        DB.TutorialStep = 17;
        DB.StoreLevel = 50;
        DB.Cash = 100000f;
        var wall = Wall();
        // 15 units behind the starting back wall: unreachable now, but 3 units inside the shop
        // once three sections have moved the wall by 18.
        var deep = new Vector3(-34f, 0f, ShopLayout.BackWallZ(0) - 15f);
        var path = new NavPath();
        var inside = ShopLayout.EntranceInside.Position;
        // Unreachable means either no path at all or one that stops short, so the status is
        // checked along with the result.
        Assert.False(NavMesh.CalculatePath(inside, deep, path) && path.status == NavPathStatus.PathComplete);

        BuySectionsThroughTheSign(p, 3);
        // Each section moves the wall 6 units toward -Z, so three give -18. The visible wall and
        // its collider are separate transforms and must agree.
        Assert.Equal(new Vector3(0f, 0f, -18f), wall.Wall!.localPosition);
        Assert.Equal(new Vector3(0f, 0f, -18f), wall.Collider_!.localPosition);
        Assert.Equal(new[] { true, true, true, false, false, false }, wall.sectionFloors.Select(f => f.activeSelf));
        Assert.Equal(3, wall.lights!.sectionLevel);
        // The sign rode out with the wall.
        Assert.Equal(ShopLayout.GrowthSign.Position.Z - 18f, Sign().transform.parent!.position.Z, 3);

        // A shopper walks from the door to the far end of the third section; beyond the wall stays closed.
        var shopper = new GameObject("Shopper");
        shopper.transform.position = inside;
        var agent = shopper.AddComponent<NavMeshAgent>();
        p.Steps(1);
        Assert.True(agent.SetDestination(deep));
        Assert.True(p.RunUntil(() => Vector3.Distance(shopper.transform.position, deep) < 0.3f, 20f), "the shopper stopped at " + shopper.transform.position);
        var beyond = new Vector3(-34f, 0f, ShopLayout.BackWallZ(3) - 2f);
        Assert.False(NavMesh.CalculatePath(inside, beyond, path) && path.status == NavPathStatus.PathComplete);

        // The player walks there too, and the moved wall stops the walk at its face.
        p.WalkTo(new Vector3(-36f, 0f, -27f), 0.3f, 30f);
        p.Driver.AimAt(p.Camera, p.Camera.transform.position + new Vector3(0f, 0f, -10f));
        p.Driver.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
        p.RunFor(2f);
        p.Driver.SetAxis(InputSystem.Joystick, Vector2.Zero);
        // Below the range the player went through the wall; above it the player stopped more than
        // a unit short.
        Assert.InRange(p.Player.transform.position.Z, ShopLayout.BackWallZ(3), ShopLayout.BackWallZ(3) + 1f);
    }

    [Fact]
    public void The_sign_comes_down_after_the_sixth_section_and_stays_down_next_day()
    {
        var folder = new TempFolder();
        using (folder)
        {
            using (var p = new PlayerHands(24, folder.Path))
            {
                DB.TutorialStep = 17;
                DB.StoreLevel = 50;
                DB.Cash = 100000f;
                // Five first, then one, to pin down that the sign leaves with the sixth section
                // and not earlier.
                BuySectionsThroughTheSign(p, 5);
                Assert.True(Sign().gameObject.activeInHierarchy);
                BuySectionsThroughTheSign(p, 1);
                Assert.False(Sign(includeInactive: true).gameObject.activeInHierarchy);
                Assert.Equal(-36f, Wall().Wall!.localPosition.Z, 3);
                Assert.True(PlayerPrefs.Save());
            }
            // A second game on the same folder: the missing sign and the wall at 6 times -6 = -36
            // must come back from what was saved.
            using (var next = new PlayerHands(25, folder.Path))
            {
                Assert.False(Sign(includeInactive: true).gameObject.activeInHierarchy);
                Assert.Equal(-36f, Wall().Wall!.localPosition.Z, 3);
                Assert.All(Wall().sectionFloors, f => Assert.True(f.activeSelf));
            }
        }
    }

    [Fact]
    public void A_section_count_beyond_the_building_keeps_the_wall_at_the_end_wall()
    {
        using var p = new PlayerHands(28);
        // Writes a level past the six sections and raises the event by hand in place of a
        // purchase. The wall must stop at 6 times -6 = -36 and not run on to 9 times -6 = -54.
        DB.SectionLevel = 9;
        EventsManager.DOFireOnSectionPurchased();
        p.Steps(1);
        Assert.Equal(ShopLayout.SectionStep * ShopLayout.SectionCount, Wall().Wall!.localPosition.Z, 3);
        Assert.Equal(Wall().Wall!.localPosition, Wall().Collider_!.localPosition);
        Assert.All(Wall().sectionFloors, f => Assert.True(f.activeSelf));
        Assert.False(Sign(includeInactive: true).gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_hiring_licence_is_bought_once_and_its_button_stays_gone_after_a_restart()
    {
        var hire = GrowthContent.Default.Services.Single(s => s.Service == ServicesType.WorkerHireLicense);
        using var folder = new TempFolder();
        using (var p = new PlayerHands(26, folder.Path))
        {
            DB.StoreLevel = hire.RequiredStoreLevel;
            // Money for three purchases, so a double charge would show: one purchase leaves two
            // costs, two would leave one.
            DB.Cash = hire.Cost * 3;
            int bought = 0;
            // Kept in a variable, because removing a handler from the event needs the same
            // delegate that was added.
            Action count = () => bought++;
            EventsManager.OnWorkerLicenseBought += count;
            ShopCanvas.ins!.ActivePanel(1, 2);
            p.Steps(1);
            p.Driver.Click("Service_WorkerHireLicense/PurchaseBtn");
            p.Steps(1);
            EventsManager.OnWorkerLicenseBought -= count;
            Assert.Equal(1, bought);
            Assert.Equal(1, DB.WorkerHiringLicence);
            Assert.Equal(hire.Cost * 2, DB.Cash, 3);
            Assert.False(p.Driver.IsVisible("Service_WorkerHireLicense/PurchaseBtn"));
            // A second press of a stale handler changes nothing.
            UiAutomation.FindComponent<ServicesUI>("Service_WorkerHireLicense").Purchase();
            Assert.Equal(hire.Cost * 2, DB.Cash, 3);
            Assert.True(PlayerPrefs.Save());
        }
        using (var again = new PlayerHands(27, folder.Path))
        {
            Assert.Equal(1, DB.WorkerHiringLicence);
            ShopCanvas.ins!.ActivePanel(1, 2);
            again.Steps(1);
            Assert.True(again.Driver.IsVisible("Service_WorkerHireLicense"));
            Assert.False(again.Driver.IsVisible("Service_WorkerHireLicense/PurchaseBtn"));
            // Another service still offers its button, so the missing one above is down to
            // ownership and not to an empty page.
            Assert.True(again.Driver.IsVisible("Service_GarbageCollection/PurchaseBtn"));
        }
    }
}
