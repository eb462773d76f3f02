/*
 * Drives a seeded ShopWorld to check which passers-by are let in and what they then want. Most
 * tests put walkers on the pavement with Spawn and hand them to the entry trigger directly, so
 * admission is judged without waiting for anyone to walk through the door; the others let the pool
 * run for game time. DB, EventsManager and Log are static state shared with the other world tests,
 * and the common xUnit collection keeps those from running in parallel. Counters in DB are set
 * after the world is built, and each test ends by checking that nothing was logged as an error.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Customers;

/// <summary>The street, the door and the wish list: who comes in, with what, and who walks past.</summary>
[Collection(WorldCollection.Name)]
public sealed class CustomerFlowTests
{
    [Fact]
    public void The_pool_walks_the_street_from_numbered_templates_each_used_once()
    {
        using var w = new ShopWorld(3);
        w.RunFor(70f);
        var pool = w.Manager.ai;
        Assert.Equal(CustomerTemplates.PoolSize, pool.Count);
        // Sorting before comparing makes this a check that each number from 0 to PoolSize - 1 was
        // drawn exactly once, whatever the order.
        Assert.Equal(Enumerable.Range(0, CustomerTemplates.PoolSize), w.Manager.usedValues.OrderBy(v => v));
        Assert.Equal(CustomerTemplates.PoolSize, pool.Select(c => c.name).Distinct().Count());
        // The sign is closed, so nobody comes in; everybody keeps walking the pavement.
        Assert.All(pool, c => Assert.True(ShopWorld.In<C_WalkState>(c), c.name + " is " + c.stateManager!.currentState));
        // Only the depth is bounded: walkers may be anywhere along the street but must stay within
        // the pavement's Z band.
        Assert.All(pool, c => Assert.InRange(c.transform.position.Z, ShopLayout.PavementFront.MinZ, ShopLayout.PavementFront.MaxZ));
        Assert.Equal(0, DB.CustomersInShop);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_door_admits_at_five_inside_and_refuses_at_six(int inside, bool admitted)
    {
        using var w = new ShopWorld(5);
        w.Stock(ClotheDataType.Adinos_MenShirt);
        // Eight walkers from different templates get a try, because the open case asks only that
        // at least one of them comes in.
        var walkers = Enumerable.Range(1, 8).Select(i => w.Spawn(CustomerTemplates.PoolPath(i), ShopLayout.CustomerLeave.Position)).ToList();
        // The count is written straight into DB, so no real customers stand inside and only the
        // number can decide.
        DB.CustomersInShop = inside;
        foreach (var c in walkers) w.Trigger.TryAdmit(c);
        int came = walkers.Count(c => c.shopDataAssigned);
        if (admitted) Assert.InRange(came, 1, walkers.Count);
        else Assert.Equal(0, came);
        // No frame runs between admission and this line, so TryAdmit itself must raise the count,
        // once for each walker it lets in.
        Assert.Equal(inside + came, DB.CustomersInShop);
        w.AssertNoErrors();
    }

    [Fact]
    public void Nobody_comes_in_while_every_queue_place_is_taken()
    {
        using var w = new ShopWorld(6);
        w.Stock(ClotheDataType.Adinos_MenShirt);
        // The queue is made full by its counter alone; no customer actually stands at the places.
        w.Counter.cusStandPointsCount = w.Counter.customerStandPoints.Length;
        var walkers = Enumerable.Range(1, 8).Select(i => w.Spawn(CustomerTemplates.PoolPath(i), ShopLayout.CustomerLeave.Position)).ToList();
        foreach (var c in walkers) w.Trigger.TryAdmit(c);
        Assert.All(walkers, c => Assert.False(c.shopDataAssigned));
        // A refused walker must not keep a wish list from the attempt either.
        Assert.All(walkers, c => Assert.Empty(c.clotheTypesToBuy));
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 40, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(6, 200, 0)]
    [InlineData(60, 400, 0)]
    [InlineData(60, 400, 300)]
    public void Wish_lists_keep_to_the_level_the_stock_51_entries_and_6_shoes(int level, int garments, int shoes)
    {
        using var w = new ShopWorld(7);
        DB.StoreLevel = level;
        var shirt = EventsManager.DoFireGetProduct(ClotheDataType.Adinos_MenShirt)!;
        var shoe = EventsManager.DoFireGetProduct(ClotheDataType.Rebok_BlackSandals)!;
        // Racks made of product lists only: the wish list reads nothing else.
        var racks = new List<Storage>();
        foreach (var (template, count) in new[] { (shirt, garments), (shoe, shoes) })
        {
            // At most four racks share the goods: 400 garments make four racks of 100, and 2 make
            // two racks of one. With no shoes the count is zero and the inner loop is skipped, so
            // the division by rackCount is never reached.
            int rackCount = Math.Min(4, count);
            for (int r = 0; r < rackCount; r++)
            {
                var go = new GameObject("TestRack");
                go.transform.SetParent(w.Manager.storageContainer, false);
                var s = go.AddComponent<Storage>();
                for (int i = 0; i < count / rackCount; i++) s.products.Add(template);
                racks.Add(s);
            }
        }
        // Raised after the last rack is filled and before the total is read, since the total comes
        // from the manager's own storage list.
        EventsManager.DoFireOnUpdateStorages();
        int total = w.Manager.storages.Sum(s => s.products.Count);
        var c = w.Spawn(CustomerTemplates.PoolPath(1), ShopLayout.CustomerLeave.Position);
        // The list varies from one call to the next, so the limits are tried sixty times on the
        // same customer, with the list emptied each time.
        for (int trial = 0; trial < 60; trial++)
        {
            c.clotheTypesToBuy.Clear();
            Assert.True(c.GetComponent<CustomerAI>()!.shopDataAssigned == false);
            Assert.True(w.Trigger.AnyProductsFromShop(c));
            var list = c.clotheTypesToBuy;
            Assert.InRange(list.Count, 1, level + 2);
            // Stock is a tighter limit than level when goods are few: at level 1 the range above
            // allows three entries, but a total of two goods allows two.
            if (total >= level) Assert.True(list.Count <= total);
            Assert.True(list.Count <= 51, "wish list of " + list.Count);
            Assert.True(list.Count(k => k == ClotheDataType.Rebok_BlackSandals) <= 6);
        }
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void During_the_till_tutorial_every_customer_wants_one_to_three_shirts(int step)
    {
        using var w = new ShopWorld(8, tutorialStep: 17);
        w.Stock(ClotheDataType.Adinos_MenShorts);
        DB.TutorialStep = step;
        // The shop is stocked with shorts and each customer starts with shorts on its list, so
        // finding only shirts afterwards proves that ProductsFound replaced the list and did not
        // add to it.
        for (int i = 1; i <= 6; i++)
        {
            var c = w.Spawn(CustomerTemplates.PoolPath(i), ShopLayout.CustomerLeave.Position);
            c.clotheTypesToBuy.Add(ClotheDataType.Adinos_MenShorts);
            w.Trigger.ProductsFound(c);
            Assert.InRange(c.clotheTypesToBuy.Count, 1, 3);
            Assert.All(c.clotheTypesToBuy, k => Assert.Equal(ClotheDataType.Adinos_MenShirt, k));
        }
        w.AssertNoErrors();
    }

    [Fact]
    public void A_closed_shop_lets_everyone_walk_past_and_an_open_one_draws_them_in()
    {
        using var w = new ShopWorld(9, open: false);
        w.Stock(ClotheDataType.Adinos_MenShirt);
        // Closing works by switching off the trigger's object, so walkers have nothing to set off
        // at the door.
        Assert.False(w.Trigger.gameObject.activeInHierarchy);
        w.RunFor(90f);
        Assert.DoesNotContain(w.Manager.ai, c => c.shopDataAssigned);
        EventsManager.DoFireGetOpClShopItem()!.Interact();
        Assert.True(w.Trigger.gameObject.activeInHierarchy);
        Assert.True(w.RunUntil(() => w.Manager.ai.Any(c => c.shopDataAssigned), 180f), "nobody came in");
        var shopper = w.Manager.ai.First(c => c.shopDataAssigned);
        Assert.NotEmpty(shopper.clotheTypesToBuy);
        Assert.True(shopper.shoppingBag!.activeSelf);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Part seconds are cut off, not rounded: 59.5 reads 00:59.
    /// </summary>
    [Theory]
    [InlineData(180f, "03:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(0f, "00:00")]
    public void The_vip_countdown_reads_minutes_and_seconds(float seconds, string text)
        => Assert.Equal(text, CustomerVip.FormatTime(seconds));
}
