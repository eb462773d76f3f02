/*
 * Declares the delegate types through which one part of the game asks another for an object or a
 * list. Apart from DisableAllDirt, which returns a plain bool, they return nullable results, so
 * callers must handle null. When several handlers are combined, the caller receives the last one's
 * result.
 */
using Rackside.Engine;

namespace Rackside.Game;

// Signatures of the hub's queries, named as the game names them.

public delegate GameplayManager? GamePlayManager();

public delegate LoadingManager? GetLoadingManager();

public delegate Pl_InteractionsManager? GetPl_Interaction();

public delegate ItemSpawner? GetItemSpawner();

public delegate ClotheData? GetProduct(ClotheDataType type);

public delegate Transform? GetStrgContainer();

public delegate List<Storage>? GetAllStrgs();

public delegate CheckoutItem? GetCheckout();

public delegate LaptopItem? GetLaptop();

public delegate OpClShopItem? GetOpClShop();

public delegate License? OnGetLicense(int licenseID);

public delegate List<License>? OnGetAllLicense();

public delegate WorkerAI? GetWokerAI();

public delegate bool DisableAllDirt();

public delegate List<Sprite>? LoadCustomData();

public delegate Sprite? GetSprite(string iconName);

public delegate List<Material>? GetMaterial();
