/*
 * Checks the static event hubs: that the set of slots is complete, that each raise method reaches
 * its own slot, and how handlers are added, removed and called. SlotsAndRaises pairs slot names
 * with raise methods and feeds the theories, which call the methods by reflection with values from
 * Sample. HubProbe subscribes to a hub's slots and records the hits. The later tests use ordinary
 * handlers and components to show order, changes during a raise, queries with several providers,
 * and the clearing of the hubs between worlds.
 */
using System.Reflection;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

/// <summary>
/// The hubs are static, so handlers of a test running at the same time would be counted here; the
/// shared collection keeps the world tests from overlapping.
/// </summary>
[Collection(WorldCollection.Name)]
public class EventsManagerTests
{
    /// <summary>Every slot with its raise operation, as the rest of the game calls them.</summary>
    private static readonly string[] SlotsAndRaises =
    [
        "GetGameplayManager:DoFireGetGameplayManager", "OnGetLoadingManager:DoFireGetLoadingManager", "OnGetPl_Interaction:GetPl_InteractionManager",
        "OnGetItemSpawner:DOFireGetItemSpawner", "OnGetProduct:DoFireGetProduct", "GetStorageContainer:DoFireGetStorageContainer",
        "GetAllStorages:DoFireGetAllStorages", "GetCheckoutItem:DoFireGetCheckoutItem", "GetLaptopItem:DoFireGetLaptopItem",
        "GetOpClShopItem:DoFireGetOpClShopItem", "OnGetLicenseData:DOFireGetLicenseData", "OnGetAllLicenseData:DOFireGetAllLicenseData",
        "OnGetAllPurchasedLicenseData:DOFireGetAllPurchasedLicenseData", "OnGetRestockerWorkerAI:GetRestockerWorkerAI", "IsThereAnyTrashDirt:DOFireIsThereTrashDirt",
        "GetIconList:DoFireGetIconList", "LoadSprite:DoFireLoadSprite", "GetMat:DoFireGetMaterial",
        "OnUpdateCash:DOFireOnUpdateCash", "OnUpdateEnergy:DOFireOnUpdateEnergy", "OnUpdateStoreLevel:DOFireOnUpdateStoreLevel",
        "OnUpdateStockAmount:DOFireOnUpdateStockAmount", "OnUpdateTotalCustomers:DOFireOnUpdateTotalCustomers", "OnUpdateStoreItemState:DOFireOnUpdateStoreItemState",
        "OnTutorialStepUpdate:DoFireOnTutorialStepUpdate", "OnUpdateMusicVolume:DoFireOnUpdateMusicVolume", "OnUpdateSensitivity:DoFireOnUpdateSensitivity",
        "OnWorkerLicenseBought:DoFireOnWorkerLicenseBought", "OnItemInteract:DoFireOnItemInteract", "OnItemPickStack:DoFireOnItemPickStack",
        "OnItemPickSingle:DoFireOnItemPickSingle", "OnItemThrowBtnPress:DoFireOnItemThrowBtnPress", "OnItemThrow:DoFireOnItemThrow",
        "OnHighlightStockBox:DoFireOnHighlightStockBox", "OnUpdateInstruction:DOFireUpdateInstruction", "OnEnableInstruction:DOFireEnableInstruction",
        "OnCounterClick:DoFireOnCounterClicked", "OnLaptopItemClicked:DoFireOnLaptopClicked", "OnGiftBoxItemClicked:DoFireOnGiftBoxItemClicked",
        "OnUpdateStoreItemBtn:DoFireOnUpdateStoreItemBtn", "OnHighlightMop:DOFireOnHighlightMop", "OnStoragePlaceInteract:DoFireOnStoragePlaceInteract",
        "UpdatePlaceStorageUI:DoFireUpdatePlaceStorageUI", "OnStorageRotated:DoFireOnStorageRotated", "OnStoragePlaced:DoFireOnStoragePlaced",
        "OnUpdateStorages:DoFireOnUpdateStorages", "SetPriceLabelsActiveState:DoFireSetPriceLabelsActiveState", "UpdatePriceLabelPrice:DoFireUpdatePriceLabelPrice",
        "OnEditPrice:DOFireOnEditPrice", "OnEnableSliderTutorial:DOFireEnablePriceSliderTutorial", "OnAddToCart:DOFireOnAddToCart",
        "OnStartDelivery:DOFireOnStartDelivery", "OnStartSavedDelivery:DOFireOnStartSavedDelivery", "OnDeliveryComplete:DOFireOnDeliveryComplete",
        "OnSpawnItem:DOFireOnSpawnItem", "OnDestroyBox:DOFireOnDestroyBox", "OnDestroyFurnitureBox:DOFireOnDestroyFurnitureBox",
        "OnDestroyAllEmptyBox:DOFireOnDestroyAllEmptyBox", "OnSpawnNewGiftBox:DOFireSpawnNewGiftBox", "OnUpdateStoreClotheList:DoFireOnUpdateStoreClotheList",
        "OnUpdateRestockerClotheList:DoFireOnUpdateRestockerClotheList", "OnCheckoutCounterBtn:DOFireOnCheckoutCounterBtn", "OnLeaveCheckoutCounter:DOFireOnLeaveCheckoutCounter",
        "OnProductScanned:DOFireOnProductScanned", "OnPaymentRecieved:DOFireOnPaymentRecieved", "OnEnablePaymentUI:DOFireOnEnablePaymentUI",
        "OnCompareValueSet:DOFireOnCompareValueSet", "OnTotalBillValueSet:DOFireOnTotalBillValueSet", "OnReturnCashUpdate:DOFireOnReturnCashUpdate",
        "OnCashReturned:DoFireOnCashReturned", "OnCashReturnedReset:DoFireOnCashReturnedReset", "OnPaymentComplete:DoFireOnPaymentComplete",
        "OnCashierPaymentComplete:DoFireOnCashierPaymentComplete", "OnUpdateStoreLevelBar:DOFireOnUpdateStoreLevelBar", "OnSendVipCustomer:DOFireSendVipCustomer",
        "OnVipPaymentComplete:DOFireVipPaymentComplete", "OnThiefUpdate:DOFireOnThiefUpdate", "OnWorkerInteract:DoFireOnWorkerInteract",
        "OnWorkerHired:DoFireOnWorkerHired", "OnWorkerRejected:DoFireOnWorkerRejected", "GetWorkerAsGift:DoFireGetWorkerAsGift",
        "OnLicensePurchased:DOFireOnLicensePurchased", "OnSectionPurchased:DOFireOnSectionPurchased", "OnCustomizationSaved:DoFireOnCustomizationSaved",
        "OnDayEnd:DOFireOnDayEnd", "OnSaveGame:DOFireOnSaveGame", "OnLoadScene:DoFireOnLoadScene",
        "OnTutRotatePlayerCamera:DoFireTutRotatePlayerCamera", "OnTutHandUpdate:DoFireOnTutHandUpdate", "OnDebug:DoFireOnDebug",
        "OnSaveData:DoFireOnSaveData", "OnEnableSaveBtn:DoFireEnableSaveBtn", "OnEnableAddCart:DoFireEnableAddCartBtn",
        "OnStoreToCart:DoFireOnStoreToCart", "OnProceedToCart:DoFireTryProcessPendingItems", "OnBrushColorUpdate:DoFireUpdateBrushColor",
        "OnFireUpdate:DoFireOnFireUpdate", "OnPauseResumeBtnPress:DoFireOnPauseResumeBtnPress", "OnHomeBtnPress:DoFireOnHomeBtnPress",
        "OnRestartBtnPress:DoFireOnRestartBtnPress", "OnLoadSceneFake:DoFireOnLoadSceneFake", "OnButButtonClick:DoFireBuyButtonClick",
        "OnEnableDesignPanel:DoFireEnableDesignPanel",
    ];

    public static TheoryData<string, string> SlotRaisePairs()
    {
        var data = new TheoryData<string, string>();
        foreach (var pair in SlotsAndRaises)
        {
            // The part before the colon is the event's name and the part after it the raise
            // method's. The two often differ in more than a prefix, so the pairing cannot be
            // computed.
            var parts = pair.Split(':');
            data.Add(parts[0], parts[1]);
        }
        return data;
    }

    /// <summary>
    /// The listed samples all differ from their type's default, so a lost or replaced argument
    /// shows up. Other types get null, which suits references; a new value type should get its own
    /// sample, or the raise would be made with its default.
    /// </summary>
    private static object? Sample(Type t)
    {
        if (t == typeof(int)) return 7;
        if (t == typeof(float)) return 2.5f;
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "text";
        if (t == typeof(ClotheDataType)) return ClotheDataType.Chennel_MenTshirt;
        if (t == typeof(PaymentMethod)) return PaymentMethod.Cash;
        if (t == typeof(Color)) return new Color(0.1f, 0.2f, 0.3f, 0.4f);
        return null;
    }

    private static MethodInfo Raise(string name)
    {
        var methods = typeof(EventsManager).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == name).ToList();
        // Raise methods are found by name alone, so an overload would make the choice ambiguous.
        // The message gives the number found, which is 0 for a misspelt name.
        Assert.True(methods.Count == 1, "expected one raise operation named " + name + ", found " + methods.Count);
        return methods[0];
    }

    private static object?[] Samples(MethodInfo m) => m.GetParameters().Select(p => Sample(p.ParameterType)).ToArray();

    [Fact]
    public void The_hub_holds_exactly_the_game_slots()
    {
        // Compares the full sorted lists, so a slot missing from the table fails just as a table
        // entry without an event does. Adding a slot means a new pair above and a new count here
        // and in the ResetAll test.
        var expected = SlotsAndRaises.Select(p => p.Split(':')[0]).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        var actual = HubProbe.EventsOf(typeof(EventsManager)).Select(e => e.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(103, expected.Length);
        Assert.Equal(expected, actual);
        Assert.Equal(new[] { "UpdateText" }, HubProbe.EventsOf(typeof(EventManager)).Select(e => e.Name));
    }

    [Theory]
    [MemberData(nameof(SlotRaisePairs))]
    public void Each_raise_operation_fires_its_own_slot_once_with_its_payload(string slot, string raise)
    {
        using var host = TestWorld.Game();
        using var probe = new HubProbe(typeof(EventsManager));
        var m = Raise(raise);
        var args = Samples(m);
        m.Invoke(null, args);
        // The probe listens on all slots, so a single hit proves both that the right slot was
        // raised and that no other was.
        var hit = Assert.Single(probe.Hits);
        Assert.Equal(slot, hit.Slot);
        // Compares the payload element by element; a slot without arguments expects an empty
        // array.
        Assert.Equal(args, hit.Args);
    }

    [Theory]
    [MemberData(nameof(SlotRaisePairs))]
    public void Raising_with_no_subscriber_does_nothing_and_queries_answer_empty(string slot, string raise)
    {
        using var host = TestWorld.Game();
        // Makes sure the slot really is empty, otherwise the call below would prove nothing about
        // a missing subscriber.
        Assert.Equal(0, EventsManager.SlotCounts()[slot]);
        var m = Raise(raise);
        var answer = m.Invoke(null, Samples(m));
        // Invoke gives null for a void method as well as for a query without an answer. A bool
        // query cannot return null and must answer false.
        if (m.ReturnType == typeof(bool)) Assert.Equal(false, answer);
        else Assert.Null(answer);
    }

    [Fact]
    public void The_language_slot_raises_its_handlers()
    {
        using var host = TestWorld.Game();
        int calls = 0;
        Action h = () => calls++;
        // Raised before, during and after the subscription; only the middle raise may be counted,
        // which gives 1.
        EventManager.DoFireUpdateLanguageText();
        EventManager.UpdateText += h;
        EventManager.DoFireUpdateLanguageText();
        EventManager.UpdateText -= h;
        EventManager.DoFireUpdateLanguageText();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Supplies handlers bound to an instance. Each use of a.Handle makes a new delegate, but
    /// delegates are equal when target and method are equal, so a later removal still finds the
    /// registration.
    /// </summary>
    private sealed class Named
    {
        private readonly string _id;
        private readonly List<string> _log;

        public Named(string id, List<string> log)
        {
            _id = id;
            _log = log;
        }

        public void Handle() => _log.Add(_id);

        public void HandleText(string text) => _log.Add(_id + ":" + text);
    }

    [Fact]
    public void Adding_appends_and_the_same_handler_twice_runs_twice()
    {
        using var host = TestWorld.Game();
        var log = new List<string>();
        var a = new Named("a", log);
        var b = new Named("b", log);
        EventsManager.OnDebug += a.HandleText;
        EventsManager.OnDebug += b.HandleText;
        // The second registration of the same handler is kept as a separate entry at the end, not
        // merged with the first.
        EventsManager.OnDebug += a.HandleText;
        EventsManager.DoFireOnDebug("x");
        Assert.Equal(new[] { "a:x", "b:x", "a:x" }, log);
    }

    [Fact]
    public void Removing_takes_the_most_recent_matching_registration_and_ignores_absent_ones()
    {
        using var host = TestWorld.Game();
        var log = new List<string>();
        var a = new Named("a", log);
        var b = new Named("b", log);
        var otherA = new Named("a2", log);
        // The list is now a, b, a, a2. Removing a.Handle takes out the later a and leaves a, b,
        // a2; taking the first one would give b, a, a2.
        EventsManager.OnDayEnd += a.Handle;
        EventsManager.OnDayEnd += b.Handle;
        EventsManager.OnDayEnd += a.Handle;
        EventsManager.OnDayEnd += otherA.Handle;

        // Same method on another instance is a different registration.
        EventsManager.OnDayEnd -= a.Handle;
        EventsManager.DOFireOnDayEnd();
        Assert.Equal(new[] { "a", "b", "a2" }, log);

        log.Clear();
        // Nothing was ever added to this slot, and the Named on the next line is a new target, so
        // neither removal may change anything or throw.
        EventsManager.OnSaveGame -= a.Handle;
        EventsManager.OnDayEnd -= new Named("never", log).Handle;
        EventsManager.OnDayEnd -= a.Handle;
        // The line before removed the last a, so this removal finds none and leaves b and a2 in
        // place.
        EventsManager.OnDayEnd -= a.Handle;
        EventsManager.DOFireOnDayEnd();
        Assert.Equal(new[] { "b", "a2" }, log);
    }

    [Fact]
    public void A_raise_uses_the_handlers_as_they_stood_when_it_began()
    {
        using var host = TestWorld.Game();
        var log = new List<string>();
        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action? self = null;
        Action late = () => log.Add("late");
        Action c = () => log.Add("c");
        Action a = () =>
        {
            log.Add("a");
            // Changes the slot while it is being raised. Delegates are immutable, so this builds a
            // new list for the next raise, and the running one still calls c and does not call
            // late.
            EventsManager.OnPaymentComplete -= c;
            EventsManager.OnPaymentComplete += late;
        };
        self = () =>
        {
            log.Add("self");
            EventsManager.OnPaymentComplete -= self;
        };
        EventsManager.OnPaymentComplete += a;
        EventsManager.OnPaymentComplete += self;
        EventsManager.OnPaymentComplete += c;

        EventsManager.DoFireOnPaymentComplete();
        // After this raise the slot holds a and late, because a removed c and added late, and self
        // removed itself.
        Assert.Equal(new[] { "a", "self", "c" }, log);

        log.Clear();
        EventsManager.OnPaymentComplete -= late; // added by the first raise; keep the second one tidy
        EventsManager.DoFireOnPaymentComplete();
        Assert.Equal(new[] { "a" }, log);
        // Only a was left for the second raise, and it added late again, which makes two handlers.
        Assert.Equal(2, EventsManager.SlotCounts()["OnPaymentComplete"]);
    }

    /// <summary>Subscribes while enabled, as every game component does, and can switch components off from a handler.</summary>
    private sealed class DayEndListener : Component
    {
        public readonly List<string> log = new();
        public string id = "";
        public Component? disableOnRaise;

        /// <summary>
        /// Subscribing here and unsubscribing in OnDisable keeps the registration in step with the
        /// enabled state. A missing half would leave doubled or stale handlers.
        /// </summary>
        protected override void OnEnable() => EventsManager.OnDayEnd += DayEnded;

        protected override void OnDisable() => EventsManager.OnDayEnd -= DayEnded;

        private void DayEnded()
        {
            log.Add(id);
            // Disabling runs the target's OnDisable, which removes its handler while the raise is
            // still going on.
            if (disableOnRaise is not null) disableOnRaise.enabled = false;
        }
    }

    [Fact]
    public void A_component_enabled_disabled_and_enabled_again_hears_each_later_event_once()
    {
        using var host = TestWorld.Game();
        var listener = new GameObject("listener").AddComponent<DayEndListener>();
        listener.id = "l";
        // The first raise comes while the component is disabled and must not be logged. Of three
        // raises two are heard: one after enabling again, one after the object was switched off
        // and on.
        listener.enabled = false;
        EventsManager.DOFireOnDayEnd();
        listener.enabled = true;
        EventsManager.DOFireOnDayEnd();
        listener.gameObject.SetActive(false);
        listener.gameObject.SetActive(true);
        EventsManager.DOFireOnDayEnd();
        Assert.Equal(new[] { "l", "l" }, listener.log);
        // Two ways of switching off and on have passed, and still just one registration is left.
        Assert.Equal(1, EventsManager.SlotCounts()["OnDayEnd"]);
        EngineObject.Destroy(listener.gameObject);
        // Destroy takes effect in the frame, so the handler is counted only after this step.
        host.Step();
        Assert.Equal(0, EventsManager.SlotCounts()["OnDayEnd"]);
    }

    [Fact]
    public void A_handler_disabling_its_own_or_a_later_component_still_lets_the_raise_reach_it()
    {
        using var host = TestWorld.Game();
        var first = new GameObject("first").AddComponent<DayEndListener>();
        var second = new GameObject("second").AddComponent<DayEndListener>();
        var third = new GameObject("third").AddComponent<DayEndListener>();
        first.id = "1";
        second.id = "2";
        third.id = "3";
        // The first listener switches off the third, which comes later in the order, and the
        // second switches off itself.
        first.disableOnRaise = third;
        second.disableOnRaise = second;

        EventsManager.DOFireOnDayEnd();
        Assert.Equal(new[] { "1" }, first.log);
        Assert.Equal(new[] { "2" }, second.log);
        // The third was already disabled when its turn came, yet it is called, since the raise
        // works on the handlers it started with. Handlers must therefore cope with a call after
        // OnDisable.
        Assert.Equal(new[] { "3" }, third.log);

        // By now only the first listener is subscribed, so its log alone grows.
        EventsManager.DOFireOnDayEnd();
        Assert.Equal(new[] { "1", "1" }, first.log);
        Assert.Single(second.log);
        Assert.Single(third.log);
    }

    [Fact]
    public void A_query_asks_every_provider_in_order_and_answers_with_the_last()
    {
        using var host = TestWorld.Game();
        var asked = new List<int>();
        var c1 = new GameObject("c1").AddComponent<CheckoutItem>();
        var c2 = new GameObject("c2").AddComponent<CheckoutItem>();
        // Notes each call, because the returned value alone could not show that the first provider
        // was asked as well.
        GetCheckout p1 = () =>
        {
            asked.Add(1);
            return c1;
        };
        GetCheckout p2 = () =>
        {
            asked.Add(2);
            return c2;
        };
        EventsManager.GetCheckoutItem += p1;
        Assert.Same(c1, EventsManager.DoFireGetCheckoutItem());
        EventsManager.GetCheckoutItem += p2;
        // The single-provider query above already logged a 1, which would spoil the order check.
        asked.Clear();
        Assert.Same(c2, EventsManager.DoFireGetCheckoutItem());
        Assert.Equal(new[] { 1, 2 }, asked);
        // With the last provider gone, the one before it decides the answer again.
        EventsManager.GetCheckoutItem -= p2;
        Assert.Same(c1, EventsManager.DoFireGetCheckoutItem());
    }

    /// <summary>
    /// The last answer wins and the answers are not combined: true followed by false gives false.
    /// Without a provider the result is false.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], false)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, false }, false)]
    public void The_dirt_query_answers_false_without_a_provider_and_the_last_answer_otherwise(bool[] answers, bool expected)
    {
        using var host = TestWorld.Game();
        foreach (var a in answers) EventsManager.IsThereAnyTrashDirt += () => a;
        Assert.Equal(expected, EventsManager.DOFireIsThereTrashDirt());
    }

    [Fact]
    public void Queries_with_arguments_hand_them_to_the_provider()
    {
        using var host = TestWorld.Game();
        var records = new Dictionary<ClotheDataType, ClotheData>
        {
            [ClotheDataType.Lavis_MenCoat] = new GameObject("coat").AddComponent<ClotheData>(),
        };
        // GetValueOrDefault gives null for a kind without a record, and the query passes that null
        // on to the caller.
        EventsManager.OnGetProduct += t => records.GetValueOrDefault(t);
        Assert.Same(records[ClotheDataType.Lavis_MenCoat], EventsManager.DoFireGetProduct(ClotheDataType.Lavis_MenCoat));
        Assert.Null(EventsManager.DoFireGetProduct(ClotheDataType.Adinos_MenShirt));
    }

    [Fact]
    public void ResetAll_empties_every_slot_of_both_hubs()
    {
        using var host = TestWorld.Game();
        var probe = new HubProbe(typeof(EventsManager));
        var language = new HubProbe(typeof(EventManager));
        // Each probe has added one handler to every slot, so a count of 1 throughout proves that
        // there is something to clear.
        Assert.All(EventsManager.SlotCounts().Values, c => Assert.Equal(1, c));
        Assert.Equal(103, EventsManager.SlotCounts().Count);

        EventsManager.ResetAll();
        EventManager.ResetAll();

        Assert.All(EventsManager.SlotCounts().Values, c => Assert.Equal(0, c));
        Assert.All(EventManager.SlotCounts().Values, c => Assert.Equal(0, c));
        // Raising afterwards checks the effect as well as the counts: the probe was never
        // disposed, yet it hears nothing.
        EventsManager.DOFireOnDayEnd();
        Assert.Empty(probe.Hits);
    }

    [Fact]
    public void A_new_game_world_starts_with_an_empty_hub()
    {
        using (TestWorld.Game())
        {
            // These handlers are left registered on purpose when the world is disposed. The next
            // world must start without them, or a finished game's handlers would run in a new one.
            EventsManager.OnSaveGame += () => { };
            EventManager.UpdateText += () => { };
        }
        using var host = TestWorld.Game();
        Assert.All(EventsManager.SlotCounts().Values, c => Assert.Equal(0, c));
        Assert.All(EventManager.SlotCounts().Values, c => Assert.Equal(0, c));
    }
}
