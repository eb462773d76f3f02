using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The product record on every product item and product template.</summary>
public partial class ClotheData : Component
{
    public ClotheDataType ClotheDataType;

    /// <summary>Purchase price of one unit; also the first selling price of the kind.</summary>
    public float unit_Price = 0.23f;

    public float market_price = 3.47f;

    public float maximum_price = 5.21f;

    public string Name = "";

    /// <summary>What the player reads for this product: its name, or its kind's while it has none.</summary>
    public string DisplayName => Name.Length > 0 ? Name : ClotheDataType.ToString();

    public Gender genderType;

    public ClotheWearType wearType;

    public string CompanyName = "";

    public Sprite? icon;

    public Sprite? brand;

    public Sprite? gender;

    public int TotalInBox;

    /// <summary>Renderer of the packed model.</summary>
    public MeshRenderer? clotheRenderer;

    public SpriteRenderer? iconImg;

    public SpriteRenderer? brandImg;

    public SpriteRenderer? genderImg;

    public PickableItem? pickable;

    /// <summary>The on-hanger look; for shoes its first child is the pair a shoe shelf copies.</summary>
    public GameObject? hangerMesh;

    public GameObject? packMesh;

    public string Pref_Key = "";

    public bool IsShoes => wearType == ClotheWearType.Shoes;

    protected override void Start() => SetVisualData();

    public void SetVisualData()
    {
        SetMat();
        AssignIcon(iconImg, icon);
        AssignIcon(brandImg, brand);
        AssignIcon(genderImg, gender);
    }

    public void AssignIcon(SpriteRenderer? spriteObj, Sprite? sprite)
    {
        if (spriteObj == null || sprite is null) return;
        spriteObj.sprite = sprite;
    }

    /// <summary>The packed model wears the hanger model's cloth, so both looks always match.</summary>
    public void SetMat()
    {
        if (IsShoes || hangerMesh == null) return;
        var hangerTr = hangerMesh.transform;
        if (hangerTr.childCount == 0) return;
        var outer = hangerTr.GetChild(0);
        if (outer.childCount == 0) return;
        var inner = outer.GetChild(0);
        var innerRenderer = inner.gameObject.GetComponent<MeshRenderer>();
        if (clotheRenderer == null || innerRenderer == null) return;
        clotheRenderer.sharedMaterial = innerRenderer.sharedMaterial;
        inner.gameObject.layer = LayerMask.NameToLayer("Light");
    }

    /// <summary>Unpacking shows the hanger look, packing the folded one; shoes look the same either way.</summary>
    public void AnimateClothe(bool isUnpacking)
    {
        if (IsShoes) return;
        if (packMesh) packMesh!.SetActive(!isUnpacking);
        if (hangerMesh) hangerMesh!.SetActive(isUnpacking);
    }

    public void SetSavingKey(int i) => Pref_Key = "Clothee_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string GetSavingKey() => Pref_Key;

    public void AssignCustomClothData(CustomClothData? customData)
    {
        if (customData is null) return;
        ClotheDataType = customData.ClotheDataType;
        genderType = customData.genderType;
        wearType = customData.wearType;
        brand = customData.brand;
        gender = customData.genderIcon;
        Name = customData.Name;
        CompanyName = customData.CompanyName;
        unit_Price = customData.unit_Price;
        market_price = customData.market_price;
        maximum_price = customData.maximum_price;
        TotalInBox = customData.TotalInBox;
    }
}
