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

    /// <summary>Gives a product its counter target the first time it is laid on the counter.</summary>
    public static ClotheCounter Ensure(ClotheData product)
    {
        var existing = For(product);
        if (existing != null) return existing;
        var go = new GameObject(ObjectName) { layer = LayerMask.NameToLayer("Interactable") };
        go.transform.SetParent(product.transform, false);
        var size = product.IsShoes ? new Vector3(0.34f, 0.16f, 0.22f) : new Vector3(0.36f, 0.1f, 0.3f);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, size.Y * 0.5f, 0f);
        col.size = size;
        var cc = go.AddComponent<ClotheCounter>();
        cc.clotheData = product;
        cc.infoName = product.Name;
        cc.instruction = "Tap to scan";
        cc.highlighter = go.AddComponent<Highlighter>();

        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.center = col.center;
        tcol.size = size + new Vector3(0.04f, 0.04f, 0.04f);
        touch.AddComponent<ItemTouchInput>().item = cc;
        touch.SetActive(false);
        cc.touchInputObject = touch;
        return cc;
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
