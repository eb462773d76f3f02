using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The tap target on a product lying on the counter: one tap scans it.</summary>
public partial class ClotheCounter : Item
{
    public const string ObjectName = "CounterTarget";

    public GameObject? touchInputObject;
    public ClotheData? clotheData;
    [NotCloned] public CheckoutItem? counter;

    /// <summary>The product's counter target, or null before it was first laid on a counter.</summary>
    public static ClotheCounter? For(ClotheData product)
    {
        if (product == null) return null;
        var t = product.transform.Find(ObjectName);
        return t != null ? t.gameObject.GetComponent<ClotheCounter>() : null;
    }

    /// <summary>
    /// Gives a product its counter target when it is laid on the counter, switched off for the till to show,
    /// taking a spare one from the till when it has one: every customer's goods need targets, and building two
    /// objects and their colliders per product would make each sale allocate.
    /// </summary>
    public static ClotheCounter Ensure(ClotheData product, List<ClotheCounter> spares)
    {
        var existing = For(product);
        if (existing != null) return existing;
        var cc = spares.PopLive();
        if (cc == null) cc = Build();
        cc.Fit(product);
        return cc;
    }

    private static ClotheCounter Build()
    {
        var go = new GameObject(ObjectName) { layer = LayerMask.NameToLayer("Interactable") };
        // Switched on by the till once it sits on a product.
        go.SetActive(false);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var cc = go.AddComponent<ClotheCounter>();
        cc.instruction = "Tap to scan";
        cc.highlighter = go.AddComponent<Highlighter>();
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        touch.AddComponent<BoxCollider>().isTrigger = true;
        touch.AddComponent<ItemTouchInput>().item = cc;
        touch.SetActive(false);
        cc.touchInputObject = touch;
        return cc;
    }

    /// <summary>Sits on the product, shaped for it, with nothing left of a product it served before.</summary>
    private void Fit(ClotheData product)
    {
        var go = gameObject;
        go.layer = LayerMask.NameToLayer("Interactable");
        var t = go.transform;
        t.SetParent(product.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = Vector3.One;
        var size = product.IsShoes ? new Vector3(0.34f, 0.16f, 0.22f) : new Vector3(0.36f, 0.1f, 0.3f);
        var col = go.GetComponent<BoxCollider>()!;
        col.center = new Vector3(0f, size.Y * 0.5f, 0f);
        col.size = size;
        clotheData = product;
        infoName = product.Name;
        counter = null;
        if (highlighter != null) highlighter.SetHighlight(false);
        var touch = touchInputObject!;
        touch.layer = LayerMask.NameToLayer("TouchInput");
        touch.SetActive(false);
        var tcol = touch.GetComponent<BoxCollider>()!;
        tcol.center = col.center;
        tcol.size = size + new Vector3(0.04f, 0.04f, 0.04f);
    }

    /// <summary>A new target waiting among the till's spares.</summary>
    public static void MakeSpare(Transform shelf, List<ClotheCounter> spares)
    {
        var cc = Build();
        cc.transform.SetParent(shelf, false);
        spares.Add(cc);
    }

    /// <summary>Off its scanned product and back among the till's spares, switched off.</summary>
    public void Release(Transform shelf, List<ClotheCounter> spares)
    {
        SetInteractable(false);
        gameObject.SetActive(false);
        transform.SetParent(shelf, false);
        clotheData = null;
        counter = null;
        spares.Add(this);
    }

    public override void Interact()
    {
        if (counter == null || clotheData == null) return;
        if (counter.isScanning)
        {
            // The tap target switched itself off for this tap; a tap while the last product flies to the bag is
            // refused, and the product must stay tappable or it could never be scanned.
            SetTouchInput(true);
            return;
        }
        counter.ScanProduct(clotheData);
        SetHighlighter(false);
        SetTouchInput(false);
        // Scanned: nothing left here to aim at.
        gameObject.SetActive(false);
    }

    public void SetTouchInput(bool enable)
    {
        if (touchInputObject == null) return;
        touchInputObject.layer = LayerMask.NameToLayer("TouchInput");
        touchInputObject.SetActive(enable);
    }

    public void SetInteractable(bool enable)
    {
        SetHighlighter(enable);
        SetTouchInput(enable);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }
}
