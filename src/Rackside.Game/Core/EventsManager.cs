using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Where the components of a scene meet. Each slot is a multicast delegate: adding appends (the same handler
/// twice runs twice), removing takes out the most recent matching registration (same instance, same method) and
/// ignores an absent one, and a raise calls the handlers as they stood when it began, in order, synchronously.
/// A query with no provider answers null (false for <see cref="IsThereAnyTrashDirt"/>); with several, every one
/// is asked in order and the last answer wins. Components add their handlers when enabled and remove exactly
/// those when disabled; the hub itself never clears a slot (the host does, when a new world starts).
/// </summary>
public static class EventsManager
{
    // ---- Queries: the one component that owns the answer provides it while enabled.

    /// <summary>The gameplay manager of the scene.</summary>
    public static event GamePlayManager? GetGameplayManager;

    public static GameplayManager? DoFireGetGameplayManager() => GetGameplayManager?.Invoke();

    /// <summary>The loading manager that survives scene loads.</summary>
    public static event GetLoadingManager? OnGetLoadingManager;

    public static LoadingManager? DoFireGetLoadingManager() => OnGetLoadingManager?.Invoke();

    /// <summary>The player's interactions manager.</summary>
    public static event GetPl_Interaction? OnGetPl_Interaction;

    public static Pl_InteractionsManager? GetPl_InteractionManager() => OnGetPl_Interaction?.Invoke();

    /// <summary>The item spawner.</summary>
    public static event GetItemSpawner? OnGetItemSpawner;

    public static ItemSpawner? DOFireGetItemSpawner() => OnGetItemSpawner?.Invoke();

    /// <summary>The catalogue record of a product kind.</summary>
    public static event GetProduct? OnGetProduct;

    public static ClotheData? DoFireGetProduct(ClotheDataType type) => OnGetProduct?.Invoke(type);

    /// <summary>The parent under which all racks and stands live.</summary>
    public static event GetStrgContainer? GetStorageContainer;

    public static Transform? DoFireGetStorageContainer() => GetStorageContainer?.Invoke();

    /// <summary>The live list of racks and stands; callers read it and never change it.</summary>
    public static event GetAllStrgs? GetAllStorages;

    public static List<Storage>? DoFireGetAllStorages() => GetAllStorages?.Invoke();

    /// <summary>The checkout counter.</summary>
    public static event GetCheckout? GetCheckoutItem;

    public static CheckoutItem? DoFireGetCheckoutItem() => GetCheckoutItem?.Invoke();

    /// <summary>The ordering laptop.</summary>
    public static event GetLaptop? GetLaptopItem;

    public static LaptopItem? DoFireGetLaptopItem() => GetLaptopItem?.Invoke();

    /// <summary>The open/closed sign.</summary>
    public static event GetOpClShop? GetOpClShopItem;

    public static OpClShopItem? DoFireGetOpClShopItem() => GetOpClShopItem?.Invoke();

    /// <summary>A licence by its id.</summary>
    public static event OnGetLicense? OnGetLicenseData;

    public static License? DOFireGetLicenseData(int licenseID) => OnGetLicenseData?.Invoke(licenseID);

    /// <summary>The live list of all licences; callers read it and never change it.</summary>
    public static event OnGetAllLicense? OnGetAllLicenseData;

    public static List<License>? DOFireGetAllLicenseData() => OnGetAllLicenseData?.Invoke();

    /// <summary>A fresh list of the bought licences.</summary>
    public static event OnGetAllLicense? OnGetAllPurchasedLicenseData;

    public static List<License>? DOFireGetAllPurchasedLicenseData() => OnGetAllPurchasedLicenseData?.Invoke();

    /// <summary>The current worker of the worker manager.</summary>
    public static event GetWokerAI? OnGetRestockerWorkerAI;

    public static WorkerAI? GetRestockerWorkerAI() => OnGetRestockerWorkerAI?.Invoke();

    /// <summary>Whether some dirt spot is showing; false with no dirt controller.</summary>
    public static event DisableAllDirt? IsThereAnyTrashDirt;

    public static bool DOFireIsThereTrashDirt() => IsThereAnyTrashDirt?.Invoke() ?? false;

    /// <summary>Icons of the designed outfits.</summary>
    public static event LoadCustomData? GetIconList;

    public static List<Sprite>? DoFireGetIconList() => GetIconList?.Invoke();

    /// <summary>A designed outfit's icon by name.</summary>
    public static event GetSprite? LoadSprite;

    public static Sprite? DoFireLoadSprite(string iconName) => LoadSprite?.Invoke(iconName);

    /// <summary>Materials of the designed outfits.</summary>
    public static event GetMaterial? GetMat;

    public static List<Material>? DoFireGetMaterial() => GetMat?.Invoke();

    // ---- Raised by the progress store's setters after the new value is written, so handlers can read it back.

    /// <summary>Cash balance changed.</summary>
    public static event Action? OnUpdateCash;

    public static void DOFireOnUpdateCash() => OnUpdateCash?.Invoke();

    /// <summary>Energy balance changed.</summary>
    public static event Action? OnUpdateEnergy;

    public static void DOFireOnUpdateEnergy() => OnUpdateEnergy?.Invoke();

    /// <summary>Store level changed.</summary>
    public static event Action? OnUpdateStoreLevel;

    public static void DOFireOnUpdateStoreLevel() => OnUpdateStoreLevel?.Invoke();

    /// <summary>A per-product stock counter changed.</summary>
    public static event Action? OnUpdateStockAmount;

    public static void DOFireOnUpdateStockAmount() => OnUpdateStockAmount?.Invoke();

    /// <summary>The served-customer counter changed.</summary>
    public static event Action? OnUpdateTotalCustomers;

    public static void DOFireOnUpdateTotalCustomers() => OnUpdateTotalCustomers?.Invoke();

    /// <summary>The mop's owned state changed.</summary>
    public static event Action? OnUpdateStoreItemState;

    public static void DOFireOnUpdateStoreItemState() => OnUpdateStoreItemState?.Invoke();

    /// <summary>The tutorial step changed.</summary>
    public static event Action? OnTutorialStepUpdate;

    public static void DoFireOnTutorialStepUpdate() => OnTutorialStepUpdate?.Invoke();

    /// <summary>Music volume setting changed.</summary>
    public static event Action<float>? OnUpdateMusicVolume;

    public static void DoFireOnUpdateMusicVolume(float volume) => OnUpdateMusicVolume?.Invoke(volume);

    /// <summary>Look sensitivity setting changed.</summary>
    public static event Action<float>? OnUpdateSensitivity;

    public static void DoFireOnUpdateSensitivity(float sensitivity) => OnUpdateSensitivity?.Invoke(sensitivity);

    /// <summary>The worker-hiring licence was granted.</summary>
    public static event Action? OnWorkerLicenseBought;

    public static void DoFireOnWorkerLicenseBought() => OnWorkerLicenseBought?.Invoke();

    // ---- Player interaction, carrying and the instruction line.

    /// <summary>The interactable object under the crosshair changed (none: nothing aimed at).</summary>
    public static event Action<Item?>? OnItemInteract;

    public static void DoFireOnItemInteract(Item? item) => OnItemInteract?.Invoke(item);

    /// <summary>A clothing item joins the carried stack.</summary>
    public static event Action<PickableItem>? OnItemPickStack;

    public static void DoFireOnItemPickStack(PickableItem item) => OnItemPickStack?.Invoke(item);

    /// <summary>A single object (a furniture box, the mop) is taken in hand.</summary>
    public static event Action<PickableItem>? OnItemPickSingle;

    public static void DoFireOnItemPickSingle(PickableItem item) => OnItemPickSingle?.Invoke(item);

    /// <summary>The throw button was pressed.</summary>
    public static event Action? OnItemThrowBtnPress;

    public static void DoFireOnItemThrowBtnPress() => OnItemThrowBtnPress?.Invoke();

    /// <summary>An object left the player's hands (thrown, placed or consumed).</summary>
    public static event Action<Throwable>? OnItemThrow;

    public static void DoFireOnItemThrow(Throwable throwable) => OnItemThrow?.Invoke(throwable);

    /// <summary>The carried stack changed; store-room boxes re-evaluate their highlight.</summary>
    public static event Action<bool>? OnHighlightStockBox;

    public static void DoFireOnHighlightStockBox(bool value) => OnHighlightStockBox?.Invoke(value);

    /// <summary>Sets the text of the instruction line.</summary>
    public static event Action<string>? OnUpdateInstruction;

    public static void DOFireUpdateInstruction(string text) => OnUpdateInstruction?.Invoke(text);

    /// <summary>Shows (true) or hides the instruction line; raised with true together with OnUpdateInstruction.</summary>
    public static event Action<bool>? OnEnableInstruction;

    public static void DOFireEnableInstruction(bool value) => OnEnableInstruction?.Invoke(value);

    /// <summary>The on-screen button for entering the counter was pressed.</summary>
    public static event Action? OnCounterClick;

    public static void DoFireOnCounterClicked() => OnCounterClick?.Invoke();

    /// <summary>The on-screen laptop button was pressed.</summary>
    public static event Action? OnLaptopItemClicked;

    public static void DoFireOnLaptopClicked() => OnLaptopItemClicked?.Invoke();

    /// <summary>The on-screen gift-box button was pressed.</summary>
    public static event Action? OnGiftBoxItemClicked;

    public static void DoFireOnGiftBoxItemClicked() => OnGiftBoxItemClicked?.Invoke();

    /// <summary>Shows or hides the drop button of a held store tool (the mop).</summary>
    public static event Action<bool>? OnUpdateStoreItemBtn;

    public static void DoFireOnUpdateStoreItemBtn(bool value) => OnUpdateStoreItemBtn?.Invoke(value);

    /// <summary>Shows or hides the on-screen marker over the mop.</summary>
    public static event Action<bool>? OnHighlightMop;

    public static void DOFireOnHighlightMop(bool value) => OnHighlightMop?.Invoke(value);

    // ---- Racks, placement and prices.

    /// <summary>A rack or stand was picked up for moving (true) or put down (false).</summary>
    public static event Action<bool>? OnStoragePlaceInteract;

    public static void DoFireOnStoragePlaceInteract(bool pickedUp) => OnStoragePlaceInteract?.Invoke(pickedUp);

    /// <summary>Whether the carried rack may be put down where it is.</summary>
    public static event Action<bool>? UpdatePlaceStorageUI;

    public static void DoFireUpdatePlaceStorageUI(bool canBePlaced) => UpdatePlaceStorageUI?.Invoke(canBePlaced);

    /// <summary>A rotate button was pressed.</summary>
    public static event Action<bool>? OnStorageRotated;

    public static void DoFireOnStorageRotated(bool isRight) => OnStorageRotated?.Invoke(isRight);

    /// <summary>The place button was pressed.</summary>
    public static event Action? OnStoragePlaced;

    public static void DoFireOnStoragePlaced() => OnStoragePlaced?.Invoke();

    /// <summary>The set or position of racks changed.</summary>
    public static event Action? OnUpdateStorages;

    public static void DoFireOnUpdateStorages() => OnUpdateStorages?.Invoke();

    /// <summary>Items were taken from racks; emptied racks reset.</summary>
    public static event Action? SetPriceLabelsActiveState;

    public static void DoFireSetPriceLabelsActiveState() => SetPriceLabelsActiveState?.Invoke();

    /// <summary>A selling price was changed.</summary>
    public static event Action? UpdatePriceLabelPrice;

    public static void DoFireUpdatePriceLabelPrice() => UpdatePriceLabelPrice?.Invoke();

    /// <summary>Open the price editor for this product.</summary>
    public static event Action<ClotheData>? OnEditPrice;

    public static void DOFireOnEditPrice(ClotheData data) => OnEditPrice?.Invoke(data);

    /// <summary>Show or hide the pointing hand on the price slider.</summary>
    public static event Action<bool>? OnEnableSliderTutorial;

    public static void DOFireEnablePriceSliderTutorial(bool value) => OnEnableSliderTutorial?.Invoke(value);

    // ---- Ordering, delivery and boxes.

    /// <summary>Change the cart line of this product by count units at this total price (count may be negative from the minus button).</summary>
    public static event Action<ClotheDataType, int, float>? OnAddToCart;

    public static void DOFireOnAddToCart(ClotheDataType type, int count, float price) => OnAddToCart?.Invoke(type, count, price);

    /// <summary>The cart was paid; start one delivery per cart line.</summary>
    public static event Action<List<CartLine>>? OnStartDelivery;

    public static void DOFireOnStartDelivery(List<CartLine> cartLines) => OnStartDelivery?.Invoke(cartLines);

    /// <summary>Restart deliveries that were pending when the game was saved.</summary>
    public static event Action<List<CartData>>? OnStartSavedDelivery;

    public static void DOFireOnStartSavedDelivery(List<CartData> deliveries) => OnStartSavedDelivery?.Invoke(deliveries);

    /// <summary>A delivery's countdown ended and its goods were spawned.</summary>
    public static event Action<Delivery>? OnDeliveryComplete;

    public static void DOFireOnDeliveryComplete(Delivery delivery) => OnDeliveryComplete?.Invoke(delivery);

    /// <summary>Spawn one box of this product kind at the delivery point (furniture kinds arrive as a furniture box).</summary>
    public static event Action<ClotheDataType>? OnSpawnItem;

    public static void DOFireOnSpawnItem(ClotheDataType type) => OnSpawnItem?.Invoke(type);

    /// <summary>This product box is gone for good.</summary>
    public static event Action<ClothBox>? OnDestroyBox;

    public static void DOFireOnDestroyBox(ClothBox box) => OnDestroyBox?.Invoke(box);

    /// <summary>This furniture box has been unpacked.</summary>
    public static event Action<FurnitureBox>? OnDestroyFurnitureBox;

    public static void DOFireOnDestroyFurnitureBox(FurnitureBox box) => OnDestroyFurnitureBox?.Invoke(box);

    /// <summary>Remove every empty product box.</summary>
    public static event Action? OnDestroyAllEmptyBox;

    public static void DOFireOnDestroyAllEmptyBox() => OnDestroyAllEmptyBox?.Invoke();

    /// <summary>Schedule the next gift box.</summary>
    public static event Action? OnSpawnNewGiftBox;

    public static void DOFireSpawnNewGiftBox() => OnSpawnNewGiftBox?.Invoke();

    /// <summary>An item was put into a store-room stock box (true) or taken out of it (false).</summary>
    public static event Action<ClotheData, bool>? OnUpdateStoreClotheList;

    public static void DoFireOnUpdateStoreClotheList(ClotheData data, bool add) => OnUpdateStoreClotheList?.Invoke(data, add);

    /// <summary>An item on the shop floor became available to restockers (true) or not.</summary>
    public static event Action<ClotheData, bool>? OnUpdateRestockerClotheList;

    public static void DoFireOnUpdateRestockerClotheList(ClotheData data, bool add) => OnUpdateRestockerClotheList?.Invoke(data, add);

    // ---- Checkout and payment.

    /// <summary>Show (true) or hide the button for leaving the counter.</summary>
    public static event Action<bool>? OnCheckoutCounterBtn;

    public static void DOFireOnCheckoutCounterBtn(bool value) => OnCheckoutCounterBtn?.Invoke(value);

    /// <summary>The player leaves the counter.</summary>
    public static event Action? OnLeaveCheckoutCounter;

    public static void DOFireOnLeaveCheckoutCounter() => OnLeaveCheckoutCounter?.Invoke();

    /// <summary>One product was scanned at its current selling price.</summary>
    public static event Action<float>? OnProductScanned;

    public static void DOFireOnProductScanned(float price) => OnProductScanned?.Invoke(price);

    /// <summary>The customer handed over cash or card.</summary>
    public static event Action<PaymentMethod>? OnPaymentRecieved;

    public static void DOFireOnPaymentRecieved(PaymentMethod method) => OnPaymentRecieved?.Invoke(method);

    /// <summary>Show the cash keypad (Cash) or the card terminal (Card).</summary>
    public static event Action<PaymentMethod>? OnEnablePaymentUI;

    public static void DOFireOnEnablePaymentUI(PaymentMethod method) => OnEnablePaymentUI?.Invoke(method);

    /// <summary>The amount the player must key in: change to return (cash) or the bill (card).</summary>
    public static event Action<float>? OnCompareValueSet;

    public static void DOFireOnCompareValueSet(float value) => OnCompareValueSet?.Invoke(value);

    /// <summary>The bill of the current customer.</summary>
    public static event Action<float>? OnTotalBillValueSet;

    public static void DOFireOnTotalBillValueSet(float value) => OnTotalBillValueSet?.Invoke(value);

    /// <summary>The change handed back so far.</summary>
    public static event Action<float>? OnReturnCashUpdate;

    public static void DOFireOnReturnCashUpdate(float value) => OnReturnCashUpdate?.Invoke(value);

    /// <summary>One note or coin was taken from the till.</summary>
    public static event Action<bool, int>? OnCashReturned;

    public static void DoFireOnCashReturned(bool isCash, int index) => OnCashReturned?.Invoke(isCash, index);

    /// <summary>The handed-back change was taken back.</summary>
    public static event Action? OnCashReturnedReset;

    public static void DoFireOnCashReturnedReset() => OnCashReturnedReset?.Invoke();

    /// <summary>The player finished a payment.</summary>
    public static event Action? OnPaymentComplete;

    public static void DoFireOnPaymentComplete() => OnPaymentComplete?.Invoke();

    /// <summary>A hired cashier finished a payment.</summary>
    public static event Action? OnCashierPaymentComplete;

    public static void DoFireOnCashierPaymentComplete() => OnCashierPaymentComplete?.Invoke();

    /// <summary>The store-level progress bar moves from start to end.</summary>
    public static event Action<float, float>? OnUpdateStoreLevelBar;

    public static void DOFireOnUpdateStoreLevelBar(float start, float end) => OnUpdateStoreLevelBar?.Invoke(start, end);

    // ---- Customers, staff, licences and store events.

    /// <summary>Send one VIP customer into the shop.</summary>
    public static event Action? OnSendVipCustomer;

    public static void DOFireSendVipCustomer() => OnSendVipCustomer?.Invoke();

    /// <summary>A VIP customer paid.</summary>
    public static event Action? OnVipPaymentComplete;

    public static void DOFireVipPaymentComplete() => OnVipPaymentComplete?.Invoke();

    /// <summary>A thief started (true) or stopped (false) running off with goods.</summary>
    public static event Action<bool>? OnThiefUpdate;

    public static void DOFireOnThiefUpdate(bool value) => OnThiefUpdate?.Invoke(value);

    /// <summary>The player tapped a worker candidate or worker.</summary>
    public static event Action<WorkerAI>? OnWorkerInteract;

    public static void DoFireOnWorkerInteract(WorkerAI worker) => OnWorkerInteract?.Invoke(worker);

    /// <summary>The player hired the current candidate.</summary>
    public static event Action? OnWorkerHired;

    public static void DoFireOnWorkerHired() => OnWorkerHired?.Invoke();

    /// <summary>The player rejected the current candidate.</summary>
    public static event Action? OnWorkerRejected;

    public static void DoFireOnWorkerRejected() => OnWorkerRejected?.Invoke();

    /// <summary>A gift box grants a free worker of this type.</summary>
    public static event Action<int>? GetWorkerAsGift;

    public static void DoFireGetWorkerAsGift(int workerType) => GetWorkerAsGift?.Invoke(workerType);

    /// <summary>A product licence was bought.</summary>
    public static event Action? OnLicensePurchased;

    public static void DOFireOnLicensePurchased() => OnLicensePurchased?.Invoke();

    /// <summary>A store section was bought.</summary>
    public static event Action? OnSectionPurchased;

    public static void DOFireOnSectionPurchased() => OnSectionPurchased?.Invoke();

    /// <summary>The store decoration was saved.</summary>
    public static event Action? OnCustomizationSaved;

    public static void DoFireOnCustomizationSaved() => OnCustomizationSaved?.Invoke();

    // ---- Day, scenes, tutorial and diagnostics.

    /// <summary>The day's clock ran out.</summary>
    public static event Action? OnDayEnd;

    public static void DOFireOnDayEnd() => OnDayEnd?.Invoke();

    /// <summary>Write the world state now.</summary>
    public static event Action? OnSaveGame;

    public static void DOFireOnSaveGame() => OnSaveGame?.Invoke();

    /// <summary>Show the loading screen and load this scene.</summary>
    public static event Action<string>? OnLoadScene;

    public static void DoFireOnLoadScene(string sceneName) => OnLoadScene?.Invoke(sceneName);

    /// <summary>Turn the player's view towards the target.</summary>
    public static event Action<Transform>? OnTutRotatePlayerCamera;

    public static void DoFireTutRotatePlayerCamera(Transform target) => OnTutRotatePlayerCamera?.Invoke(target);

    /// <summary>Show or hide one of the pointing hands on the laptop shop panel.</summary>
    public static event Action<int, bool>? OnTutHandUpdate;

    public static void DoFireOnTutHandUpdate(int handIndex, bool enable) => OnTutHandUpdate?.Invoke(handIndex, enable);

    /// <summary>A diagnostic line.</summary>
    public static event Action<string>? OnDebug;

    public static void DoFireOnDebug(string message) => OnDebug?.Invoke(message);

    // ---- Outfit designer.

    /// <summary>A new designed outfit was written to disk; reload the list.</summary>
    public static event Action? OnSaveData;

    public static void DoFireOnSaveData() => OnSaveData?.Invoke();

    /// <summary>Show or hide the designer's save button.</summary>
    public static event Action<bool>? OnEnableSaveBtn;

    public static void DoFireEnableSaveBtn(bool value) => OnEnableSaveBtn?.Invoke(value);

    /// <summary>Raised together with OnEnableSaveBtn; no component handles it.</summary>
    public static event Action<bool>? OnEnableAddCart;

    public static void DoFireEnableAddCartBtn(bool value) => OnEnableAddCart?.Invoke(value);

    /// <summary>Queue a designed outfit for the cart.</summary>
    public static event Action<ClotheDataType, int, float>? OnStoreToCart;

    public static void DoFireOnStoreToCart(ClotheDataType type, int count, float price) => OnStoreToCart?.Invoke(type, count, price);

    /// <summary>Move queued designed outfits into the cart.</summary>
    public static event Action? OnProceedToCart;

    public static void DoFireTryProcessPendingItems() => OnProceedToCart?.Invoke();

    // ---- Slots that nothing raises at present; their subscribers still register and unregister.

    public static event Action<Color>? OnBrushColorUpdate;

    public static void DoFireUpdateBrushColor(Color color) => OnBrushColorUpdate?.Invoke(color);

    public static event Action<bool>? OnFireUpdate;

    public static void DoFireOnFireUpdate(bool value) => OnFireUpdate?.Invoke(value);

    public static event Action<bool>? OnPauseResumeBtnPress;

    public static void DoFireOnPauseResumeBtnPress(bool value) => OnPauseResumeBtnPress?.Invoke(value);

    public static event Action? OnHomeBtnPress;

    public static void DoFireOnHomeBtnPress() => OnHomeBtnPress?.Invoke();

    public static event Action? OnRestartBtnPress;

    public static void DoFireOnRestartBtnPress() => OnRestartBtnPress?.Invoke();

    public static event Action? OnLoadSceneFake;

    public static void DoFireOnLoadSceneFake() => OnLoadSceneFake?.Invoke();

    public static event Action? OnButButtonClick;

    public static void DoFireBuyButtonClick() => OnButButtonClick?.Invoke();

    public static event Action<bool>? OnEnableDesignPanel;

    public static void DoFireEnableDesignPanel(bool value) => OnEnableDesignPanel?.Invoke(value);

    /// <summary>Empties every slot; the host calls it when a new game world starts.</summary>
    internal static void ResetAll()
    {
        HubSlots.Clear(typeof(EventsManager));
        Resets++;
    }

    /// <summary>How many times the hub was cleared; a component sharing one handler among many sees a new hub by it.</summary>
    internal static int Resets { get; private set; }

    /// <summary>Number of handlers and providers in every slot, by slot name, for diagnostics and tests.</summary>
    internal static IReadOnlyDictionary<string, int> SlotCounts() => HubSlots.Counts(typeof(EventsManager));
}
