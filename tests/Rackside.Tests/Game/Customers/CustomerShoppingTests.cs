/*
 * Follows customers from the rack to what comes after it: buying, refusing, trying on, stealing or
 * walking on to another rack. Most tests stock a rack through ShopWorld, place a customer just
 * inside the door and run game time until its state machine reaches the state of interest, then
 * compare the bag, the wish list and the thought. Waits are built from the states' own time
 * constants plus a small margin, so they follow when those constants change. The fitting room and
 * thief tests call a state's decision method directly, to avoid depending on the walk that leads
 * there.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Customers;

/// <summary>At the racks: prices, missing kinds, fitting rooms and the thief's choice.</summary>
[Collection(WorldCollection.Name)]
public sealed class CustomerShoppingTests
{
    private const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;

    /// <summary>Runs until the customer reaches for goods at a rack, then makes this visit one that checks prices.</summary>
    private static void ArriveAndCheckPrices(ShopWorld w, CustomerAI c)
    {
        Assert.True(w.RunUntil(() => ShopWorld.In<C_ShoppingState>(c), 30f), "never reached the rack; " + c.stateManager!.currentState);
        // Cleared once the state is current and before another frame runs, so the pick that
        // follows is judged by price and not let through by chance.
        c.stateManager!.ShoppingState.randomnessIsInFavor = false;
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(-0.01f, false, true)]
    [InlineData(0f, true, true)]
    [InlineData(3f, true, true)]
    public void The_price_check_refuses_at_nine_tenths_of_the_maximum_and_buys_a_cent_below(float offset, bool vip, bool bought)
    {
        using var w = new ShopWorld(11);
        var product = w.Stock(Shirt);
        // With a maximum price of 20, say, the limit is 18: an ordinary customer refuses 18.00 and
        // buys at 17.99, while the VIP still buys at 21.00, above the maximum itself.
        float price = 0.9f * product.maximum_price + offset;
        DB.SetSellingPrice(Shirt, price);
        var c = vip ? w.Spawn(CustomerTemplates.VipPath, ShopLayout.EntranceInside.Position) : w.SendShopping(Shirt);
        if (vip)
        {
            // SendShopping only draws from the pool, so the VIP is prepared by hand: walking state
            // first, then the wish, then GoToShop. This path does not raise DB.CustomersInShop.
            c.stateManager!.SwitchState(c.stateManager.walkState);
            c.clotheTypesToBuy.Add(Shirt);
            c.GoToShop();
        }
        ArriveAndCheckPrices(w, c);
        w.RunFor(C_ShoppingState.ReachTime + 0.1f);
        Assert.Equal(bought ? 1 : 0, c.shoppedProducts.Count);
        var thought = c.thought!;
        if (bought)
        {
            Assert.Equal("", thought.type);
            Assert.True(c.isSatisfied);
        }
        else
        {
            Assert.Equal(Shirt + " " + CustomerLines.Thought(1), thought.type);
            Assert.True(thought.ThoughtShowing);
            Assert.False(c.isSatisfied);
            // Nothing else wished, nothing taken: angry, then back on the street.
            Assert.True(ShopWorld.In<C_ShopFailState>(c));
        }
        w.AssertNoErrors();
    }

    [Fact]
    public void Taking_an_item_takes_the_reach_and_the_bag_time_and_a_repeat_stays_for_the_next_pass()
    {
        using var w = new ShopWorld(12);
        w.Stock(Shirt);
        // A price this low keeps the price check out of the way, leaving only the timing under
        // test.
        DB.SetSellingPrice(Shirt, 0.5f);
        var c = w.SendShopping(Shirt, Shirt);
        ArriveAndCheckPrices(w, c);
        // The two runs straddle the end of the reach: at ReachTime - 0.1 nothing is taken, and at
        // ReachTime + 0.1 one item is.
        w.RunFor(C_ShoppingState.ReachTime - 0.1f);
        Assert.Empty(c.shoppedProducts);
        w.RunFor(0.2f);
        Assert.Single(c.shoppedProducts);
        // The wish is still listed although the item is in hand; it is struck off only when the
        // bag time is over.
        Assert.Equal(new[] { Shirt, Shirt }, c.clotheTypesToBuy);
        w.RunFor(C_ShoppingState.BagTime + 0.05f);
        // One entry goes for one item, so the second shirt survives as the wish for the next
        // reach. The bagged product is hidden, not destroyed.
        Assert.Equal(new[] { Shirt }, c.clotheTypesToBuy);
        Assert.False(c.shoppedProducts[0].gameObject.activeSelf);
        w.RunFor(C_ShoppingState.ReachTime + 0.1f);
        Assert.Equal(2, c.shoppedProducts.Count);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_kind_on_no_rack_is_dropped_with_its_repeats_and_named_in_thought_zero()
    {
        using var w = new ShopWorld(13);
        w.Stock(Shirt);
        var missing = ClotheDataType.Adinos_MenShorts;
        // Only shirts are on the rack, so neither wish can be met; asking twice shows that one
        // search removes both entries.
        var c = w.SendShopping(missing, missing);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_ShopFailState>(c), 40f), "state " + c.stateManager!.currentState);
        Assert.Equal(missing + " " + CustomerLines.Thought(0), c.thought!.type);
        Assert.Empty(c.clotheTypesToBuy);
        Assert.False(c.shopDataAssigned);
        // SendShopping raised the count to one, so zero here means the failed visit gave its place
        // back.
        Assert.Equal(0, DB.CustomersInShop);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_WalkState>(c), C_ShopFailState.AngryTime + 0.2f));
        w.AssertNoErrors();
    }

    [Fact]
    public void Fitting_rooms_go_to_the_first_asker_and_the_next_gets_thought_two_with_no_name()
    {
        using var w = new ShopWorld(14);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var room = Resources.Spawn(ItemSpawner.FurniturePathPrefix + ClotheDataType.FittingRoom, spawner.storageParent)!;
        // Position and rotation come from a point of the shop layout, so the customer can walk to
        // the room in the later part of the test.
        room.transform.position = ShopLayout.FittingRoomPoints[1].Position;
        room.transform.rotation = ShopLayout.FittingRoomPoints[1].Rotation;
        w.Steps(2);
        var first = w.Spawn(CustomerTemplates.PoolPath(1), ShopLayout.EntranceInside.Position);
        var second = w.Spawn(CustomerTemplates.PoolPath(2), ShopLayout.EntranceInside.Position + new Vector3(1f, 0f, 0f));
        // Called directly for two customers who have not shopped, so the order of asking is fixed
        // by the test.
        C_ShoppingState.CheckFittingRoom(first.stateManager!);
        var fitting = room.GetComponent<FittingRoom>()!;
        Assert.Same(fitting, first.fittingRoom);
        // The room is taken at the moment of asking, before the customer has walked there. Without
        // that, the second customer could claim it during the walk.
        Assert.True(fitting.isOccupied);
        Assert.True(ShopWorld.In<C_GoToFittingState>(first));

        C_ShoppingState.CheckFittingRoom(second.stateManager!);
        Assert.True(second.fittingRoom == null);
        // The line stands alone, with no kind in front of it, unlike thoughts 0 and 1. The
        // customer goes on to the counter and does not leave angry.
        Assert.Equal(CustomerLines.Thought(2), second.thought!.type);
        Assert.True(ShopWorld.In<C_GoToCounterState>(second));

        // Inside, the curtain closes; the room is free again as soon as the customer starts to leave.
        Assert.True(w.RunUntil(() => ShopWorld.In<C_InFittingRoomState>(first) && first.stateManager!.InFittingRoomState.isInside, 30f));
        Assert.True(fitting.CurtainsClosed);
        // While someone is in there the room ignores the player's aim.
        EventsManager.DoFireOnItemInteract(room.GetComponent<StorageItem>());
        Assert.False(room.GetComponent<Highlighter>()!.isOn);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_OutFittingRoomState>(first), C_InFittingRoomState.TryOnTime + 0.5f));
        Assert.False(fitting.isOccupied);
        Assert.False(fitting.CurtainsClosed);
        // Either state is accepted, as the customer may already have moved from the walk to the
        // counter into the line when the condition is tested.
        Assert.True(w.RunUntil(() => ShopWorld.In<C_GoToCounterState>(first) || ShopWorld.In<C_GoToCounterLineState>(first), 20f));
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void At_most_one_thief_a_day_and_never_on_the_first_day(int firstDayOver, bool thiefExpected)
    {
        using var w = new ShopWorld(15, firstDay: firstDayOver);
        // Target and total are made equal so that the count of customers allows a thief from the
        // first one tried; what remains is the first-day rule and the limit of one.
        DB.ThiefCstmrsTarget = 12;
        DB.TotalCustomers = 12;
        int thieves = 0;
        var product = w.Stock(Shirt);
        for (int i = 0; i < 24; i++)
        {
            // The remainder keeps the template number between 1 and PoolSize however many
            // customers are tried.
            var c = w.Spawn(CustomerTemplates.PoolPath(1 + i % CustomerTemplates.PoolSize), ShopLayout.EntranceInside.Position);
            c.shoppedProducts.Add(EngineObject.Instantiate(product));
            c.shopDataAssigned = true;
            var sm = c.stateManager!;
            // Done at the racks with something taken and nothing more wished.
            sm.ShoppingState.ChangeState(sm, false);
            if (ShopWorld.In<C_ThiefState>(c)) thieves++;
        }
        Assert.Equal(thiefExpected ? 1 : 0, thieves);
        // The flag in DB remembers that the day has had its thief. On the first day it must stay
        // unset even after all 24 customers.
        Assert.Equal(thiefExpected, DB.ThiefCstmrEnabled);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_hit_thief_drops_the_goods_as_physical_items_and_walks_off_empty_handed()
    {
        using var w = new ShopWorld(16);
        var product = w.Stock(Shirt);
        var c = w.Spawn(CustomerTemplates.PoolPath(3), ShopLayout.EntranceInside.Position);
        for (int i = 0; i < 2; i++)
        {
            var p = EngineObject.Instantiate(product, c.productGrabPoint);
            // Hidden under the grab point, as goods in a bag are, so the later check that they are
            // active shows that the fall brought them out.
            p.gameObject.SetActive(false);
            c.shoppedProducts.Add(p);
        }
        // A copy is needed because the fall empties shoppedProducts, and the goods must still be
        // found afterwards.
        var goods = c.shoppedProducts.ToList();
        var sm = c.stateManager!;
        sm.SwitchState(sm.ThiefState);
        Assert.True(c.thiefItem!.activeSelf);
        Assert.True(c.thiefBag != null && c.thiefBag.activeSelf);
        w.RunFor(1f);
        // The drop is checked with no frame in between, so goods must be released within this call
        // and not at some later point of the fall.
        c.ActiveFallingState();
        var floor = EventsManager.DOFireGetItemSpawner()!.clotheDataParent;
        Assert.Empty(c.shoppedProducts);
        Assert.All(goods, g =>
        {
            Assert.True(g.gameObject.activeSelf, "hidden");
            Assert.True(ReferenceEquals(floor, g.transform.parent), "parent " + g.transform.parent);
            var rb = g.GetComponent<Rigidbody>();
            Assert.True(rb == null || !rb.isKinematic, "kinematic");
        });
        Assert.True(c.playerBat != null && c.playerBat.activeSelf);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_WalkState>(c), C_FallState.GetUpAt + 0.3f));
        Assert.False(c.thiefItem.activeSelf);
        Assert.False(c.playerBat.activeSelf);
        // The thief is put back near its own start point on the street, so it does not have to
        // walk out through the shop.
        Assert.True(Vector3.Distance(c.transform.position, c.walkStartPoint!.position) < 3f);
        Assert.All(goods, g => Assert.True(g != null));
        w.AssertNoErrors();
    }

    [Fact]
    public void A_customer_at_the_wrong_rack_walks_on_to_the_rack_with_its_wish()
    {
        using var w = new ShopWorld(17);
        w.Stock(Shirt);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var parent = spawner.storageParent!;
        spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, -40f, 0f, 0f, 0f, 90f, 0f);
        // The new stand is taken to be the last child, so nothing else may be added under this
        // parent between the spawn and this line.
        var second = parent.GetChild(parent.childCount - 1).GetComponent<Storage>()!;
        second.HangerContainers[0].LoadData(ClotheDataType.Lavis_MenCoat, 3, Vector3.One);
        // The second rack was filled after it was spawned; the event announces its goods so that
        // the search can find them.
        EventsManager.DoFireOnUpdateStorages();
        w.Steps(2);
        DB.SetSellingPrice(ClotheDataType.Lavis_MenCoat, 0.5f);
        var c = w.Spawn(CustomerTemplates.PoolPath(5), ShopLayout.EntranceInside.Position);
        c.clotheTypesToBuy.Add(ClotheDataType.Lavis_MenCoat);
        // The wrong rack is set before GoToShop, which is why the customer is spawned by hand and
        // not through SendShopping.
        c.currentGoToStorage = w.Rack;
        c.GoToShop();
        Assert.True(w.RunUntil(() => ShopWorld.In<C_ShoppingState>(c), 30f));
        // At the first rack the search finds the coat elsewhere and sends the customer on.
        Assert.True(w.RunUntil(() => ReferenceEquals(c.currentGoToStorage, second), 2f));
        Assert.True(w.RunUntil(() => c.shoppedProducts.Count == 1, 30f), "state " + c.stateManager!.currentState);
        Assert.Equal(ClotheDataType.Lavis_MenCoat, c.shoppedProducts[0].ClotheDataType);
        // Three coats were loaded and one was taken, so the product must also leave the rack's own
        // list.
        Assert.Equal(2, second.products.Count);
        w.AssertNoErrors();
    }
}
