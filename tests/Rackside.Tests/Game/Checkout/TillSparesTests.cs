/*
 * Puts pooled objects through a first use, a return and a second use, then compares them by
 * reference and reads their state. The first test calls ClotheCounter.Ensure and Release directly
 * with a spares list of its own. The second serves two customers in a ShopWorld and watches the
 * counter's spare count, and the third lays, resets and lays change again through a TillFixture.
 * Reference checks show that an object was reused; the state checks after them show that its
 * earlier use left no trace.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Checkout;

/// <summary>
/// What the till keeps for the next customer instead of making it again: the tap targets on the goods and the
/// notes and coins of the change. A kept one must come back as a new one would be, with nothing of its last use.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TillSparesTests
{
    /// <summary>
    /// Makes a separate copy of the kind's product under the counter and switches it off, so each
    /// call gives a new object that has no target until Ensure is called on it.
    /// </summary>
    private static ClotheData Product(ShopWorld w, ClotheDataType kind)
    {
        var p = EngineObject.Instantiate(EventsManager.DoFireGetProduct(kind)!, w.Counter.transform);
        p.gameObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Both orders are run because shirts are wider and flatter than shoes: a target that kept its
    /// first size would fail whichever kind came first.
    /// </summary>
    [Theory]
    [InlineData(ClotheDataType.Adinos_MenShirt, ClotheDataType.Clerks_BlackSneakers)]
    [InlineData(ClotheDataType.Clerks_BlackSneakers, ClotheDataType.Adinos_MenShirt)]
    public void A_kept_tap_target_fits_its_new_product_and_remembers_nothing_of_the_last(ClotheDataType first, ClotheDataType second)
    {
        using var w = new ShopWorld(43);
        // Starts empty, so the first Ensure has to make a target; Release then puts it here and
        // the second Ensure must take it out again.
        var spares = new List<ClotheCounter>();
        var shelf = new GameObject("Shelf").transform;
        var a = Product(w, first);
        var target = ClotheCounter.Ensure(a, spares);
        // Everything its use can leave on it: lit, tappable, on another layer, moved, tied to a counter.
        target.counter = w.Counter;
        target.gameObject.SetActive(true);
        target.SetInteractable(true);
        target.gameObject.layer = LayerMask.NameToLayer("InPlayerHand");
        target.transform.localPosition = new Vector3(0.3f, 0.2f, 0.1f);
        target.transform.localScale = new Vector3(2f, 2f, 2f);
        target.Release(shelf, spares);
        Assert.True(ClotheCounter.For(a) == null, "the scanned product kept its target");
        Assert.Single(spares);

        var b = Product(w, second);
        var again = ClotheCounter.Ensure(b, spares);
        Assert.Same(target, again);
        Assert.Empty(spares);
        Assert.Same(again, ClotheCounter.For(b));
        Assert.Same(b, again.clotheData);
        Assert.Equal(b.Name, again.infoName);
        Assert.True(again.counter == null);
        Assert.Same(b.transform, again.transform.parent);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(LayerMask.NameToLayer("Interactable"), again.gameObject.layer);
        Assert.False(again.highlighter!.isOn);
        Assert.False(again.touchInputObject!.activeSelf);
        // The touch box is 0.04 larger than the collider on each axis, so shoes of 0.34 x 0.16 x
        // 0.22 get a touch box of 0.38 x 0.20 x 0.26.
        var size = b.IsShoes ? new Vector3(0.34f, 0.16f, 0.22f) : new Vector3(0.36f, 0.1f, 0.3f);
        Assert.Equal(size, again.GetComponent<BoxCollider>()!.size);
        Assert.Equal(size + new Vector3(0.04f, 0.04f, 0.04f), again.touchInputObject.GetComponent<BoxCollider>()!.size);
        // A fresh target fits the same product alike.
        var fresh = ClotheCounter.Ensure(Product(w, second), new List<ClotheCounter>());
        // No literal is given for the centre; a target built with an empty spares list, which
        // cannot be the reused one, serves as the measure.
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.center, again.GetComponent<BoxCollider>()!.center);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_next_customers_goods_are_tapped_on_the_targets_the_last_customers_goods_left()
    {
        using var w = new ShopWorld(44);
        var d = w.Driver;
        w.Counter.Interact();
        w.RunFor(1f);
        int sparesAtStart = w.Counter.SpareTargetCount;
        Assert.Equal(CheckoutItem.SpareTargetsAtStart, sparesAtStart);
        var used = new List<ClotheCounter>();
        foreach (var kind in new[] { ClotheDataType.Adinos_MenShirt, ClotheDataType.Clerks_BlackSneakers })
        {
            // The first argument is 1 for the first customer and 2 for the second, as a target
            // joins the list only later in each pass.
            var c = w.ToCounter(1 + used.Count, kind);
            var p = c.shoppedProducts[0];
            Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f), "customer " + used.Count + " never reached the till");
            w.RunFor(1.2f);
            var target = ClotheCounter.For(p)!;
            Assert.True(target.touchInputObject!.activeInHierarchy, "the goods cannot be tapped");
            Assert.Same(p, target.clotheData);
            Assert.Same(w.Counter, target.counter);
            used.Add(target);
            d.Tap(target.touchInputObject.transform);
            Assert.True(w.RunUntil(() => ShopWorld.In<C_PaymentState>(c), 10f), "the tap did not scan the goods");
            w.RunFor(0.8f);
            Assert.True(ClotheCounter.For(p) == null, "a scanned product kept its target");
            // One target went out for the single product and came back with the scan, so the count
            // must be level again before payment completes.
            Assert.Equal(sparesAtStart, w.Counter.SpareTargetCount);
            EventsManager.DoFireOnPaymentComplete();
            w.RunFor(1f);
        }
        // If several spares are waiting, this holds only when the one returned last is handed out
        // first.
        Assert.Same(used[0], used[1]);
        w.AssertNoErrors();
    }

    [Fact]
    public void Change_taken_back_mid_slide_is_laid_again_from_the_drawer_with_its_new_picture()
    {
        using var f = new TillFixture();
        // Three times 12.30 is 36.90, so 24.60 is due back; the two clicks below lay 20.50 of it.
        f.PayCash(12.30f, 3);
        UiAutomation.Click("Cash20");
        UiAutomation.Click("Coin50");
        // Few enough frames that both pieces are still sliding when the reset comes.
        f.Step(10);
        var laid = f.Generator.change.ToList();
        UiAutomation.Click("CashResetBtn");
        f.Step();
        Assert.Equal(2, f.Generator.SpareCount);
        Assert.All(laid, m => Assert.False(m.activeSelf));

        // Coin first this time, the reverse of the first round, so change[0] is the coin and
        // change[1] the note. Each must still get back the object of its own sort.
        UiAutomation.Click("Coin25");
        UiAutomation.Click("Cash10");
        var note = f.Generator.change[1];
        var coin = f.Generator.change[0];
        Assert.Same(laid[0], note);
        Assert.Same(laid[1], coin);
        Assert.Equal(0, f.Generator.SpareCount);
        foreach (var m in new[] { note, coin })
        {
            Assert.True(m.activeInHierarchy);
            // No frame has run since the clicks, so a piece away from the spawn point would have
            // kept the place where the reset caught it.
            Assert.InRange(Vector3.Distance(f.Generator.spawnPoint!.position, m.transform.position), 0f, 0.02f);
        }
        // One slide for each piece now: the ones cut short by the reset do not steer them any more.
        Assert.Equal(2, f.Generator._coroutineCount);
        // Picture numbers count from zero, largest first, notes and coins apart: the 10 note is 2
        // after 50 and 20, the 25 coin is 1 after 50. The pieces last showed the 20 and the 50.
        Assert.Same(MoneyArt.Note(2), note.GetComponentInChildren<SpriteRenderer>()!.sprite);
        Assert.Same(MoneyArt.Coin(1), coin.GetComponentInChildren<SpriteRenderer>()!.sprite);
        f.Host.RunFor(1.6f);
        foreach (var (money, center, area) in new[] { (note.transform, f.Generator.cashCenter!, f.Generator.cashArea), (coin.transform, f.Generator.coinCenter!, f.Generator.coinArea) })
        {
            var d = money.position - center.position;
            // The area is a full width around the centre, so a piece may lie half of it to either
            // side, with 0.01 to spare.
            Assert.InRange(MathF.Abs(d.X), 0f, area.X * 0.5f + 0.01f);
            Assert.InRange(MathF.Abs(d.Z), 0f, area.Z * 0.5f + 0.01f);
            // Flat on the counter with its back direction up; 0.999 allows a tilt of about 2.5
            // degrees.
            Assert.True(Vector3.Dot(-money.forward, Vector3.UnitY) > 0.999f);
        }
        Assert.Equal(0, f.Generator._coroutineCount);
        f.AssertNoErrors();
    }
}
