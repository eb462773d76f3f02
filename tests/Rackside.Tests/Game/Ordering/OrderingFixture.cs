/*
 * Sets up an empty scene and registers small templates under the paths that ItemSpawner loads
 * from, so that ordering tests work with known prices and box sizes. The constructor only
 * registers factories; objects appear when a test calls Spawner or Spawn, and Step then lets them
 * run. The host owns the world, and disposing the fixture disposes it. Tests repeat these numbers
 * in their expected sums, so changing one here changes results there.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Ordering;

/// <summary>
/// A gameplay world with small stand-in templates at the paths the spawner loads: products with chosen prices,
/// boxes with a chosen number of slots, a furniture piece and a furniture box.
/// </summary>
internal sealed class OrderingFixture : IDisposable
{
    public const string SceneName = "OrderingTest";
    public const int ClothSlots = 4;
    public const int ShoeSlots = 2;

    public GameHost Host { get; }

    public OrderingFixture(int seed = 1, Action? extraTemplates = null)
    {
        // An empty scene: the parts under test are spawned by each test, not by the gameplay composition.
        Host = TestWorld.Game(seed, "", null);
        SceneManager.Register(SceneName, () => { });
        Host.Runtime.LoadSceneNow(SceneName);
        Screen.Reset();
        // Price is per item, so a box costs 2.5 × 6 = 15 for shirts and 3 × 4 = 12 for shorts.
        // These counts set prices; the number of slots is given separately below.
        Product(ClotheDataType.Adinos_MenShirt, 2.5f, 6);
        Product(ClotheDataType.Adinos_MenShorts, 3f, 4);
        Product(ClotheDataType.Rebok_BlackSandals, 4f, 2, ClotheWearType.Shoes);
        Box(ItemSpawner.ClothBoxPath, ClothSlots);
        Box(ItemSpawner.ShoeBoxPath, ShoeSlots);
        // The factory runs at each spawn and builds a new object, so boxes do not share a filler.
        Resources.Register(ItemSpawner.FurnitureBoxPath, () =>
        {
            var go = new GameObject("FurnitureBox");
            var inner = new GameObject("Spawner");
            inner.transform.SetParent(go.transform, false);
            var filler = inner.AddComponent<ClothSpawner>();
            var box = go.AddComponent<FurnitureBox>();
            box.spawner = filler;
            box.boxType = BoxType.OpenClose;
            return go;
        });
        Resources.Register(ItemSpawner.FurniturePathPrefix + ClotheDataType.HangerStandBig, () =>
        {
            var go = new GameObject("HangerStandBig");
            go.AddComponent<Storage>().productType = ClotheDataType.HangerStandBig;
            return go;
        });
        // Runs before the constructor returns, and so before a test can create a spawner that
        // would look for the templates.
        extraTemplates?.Invoke();
        // Licence 0 is owned from the start; products under other licences stay locked until a
        // test buys them.
        DB.PurchaseLicense(0);
    }

    public static void Product(ClotheDataType kind, float unitPrice, int inBox, ClotheWearType wear = ClotheWearType.Top)
        => Resources.Register(ItemSpawner.ProductPathPrefix + kind, () =>
        {
            var go = new GameObject(kind.ToString());
            var d = go.AddComponent<ClotheData>();
            d.ClotheDataType = kind;
            d.Name = "Test " + kind;
            d.unit_Price = unitPrice;
            d.TotalInBox = inBox;
            d.wearType = wear;
            return go;
        });

    private static void Box(string path, int slots) => Resources.Register(path, () =>
    {
        // The object takes the last part of the path as its name, which the box test compares with
        // ShoeBox. Without a slash, LastIndexOf gives -1 and the whole path is kept.
        var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        var filler = go.AddComponent<ClothSpawner>();
        for (int i = 0; i < slots; i++)
        {
            var p = new GameObject("Point_" + i);
            p.transform.SetParent(go.transform, false);
            p.transform.localPosition = new Vector3(0f, 0.05f * i, 0f);
            // The filler places items on these points, so their number limits what a box can hold.
            filler.Points.Add(p.transform);
        }
        var box = go.AddComponent<ClothBox>();
        box.spawner = filler;
        box.boxType = BoxType.Opened;
        return go;
    });

    public ItemSpawner Spawner()
    {
        var go = Resources.Spawn(ItemSpawner.TemplatePath)!;
        return go.GetComponent<ItemSpawner>()!;
    }

    /// <summary>
    /// A missing template or component is not reported here; the null shows up as a failure at the
    /// place of use.
    /// </summary>
    public T Spawn<T>(string path) where T : Component => Resources.Spawn(path)!.GetComponent<T>()!;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>
    /// A running total for the world, so tests compare it before and after an action.
    /// </summary>
    public int Plays(string clip) => Runtime.Current.Audio.Recording!.CountOf(clip);

    public void Dispose() => Host.Dispose();
}
