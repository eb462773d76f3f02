using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The catalogue of the design kinds: one record per kind from the first to the thirtieth design, and the top
/// garment every design is sold as.
/// </summary>
public partial class OutfitData
{
    public const int FirstKind = (int)ClotheDataType.CustomDesign_TShirt_1;
    public const int Count = (int)ClotheDataType.CustomDesign_TShirt_30 - FirstKind + 1;

    /// <summary>The shop's own label on every design, with its logo.</summary>
    public const string LabelName = "Own Label";

    public List<CustomClothData> clothData = new();

    /// <summary>The top garment a design product is built from.</summary>
    public ClotheData? topClothTemplate;

    private static OutfitData? _default;

    /// <summary>The game's catalogue, made once; its garment template is loaded when first asked for.</summary>
    public static OutfitData Default => _default ??= Build();

    internal static void ResetDefault() => _default = null;

    public CustomClothData? GetCustomClothData(ClotheDataType kind)
    {
        foreach (var d in clothData)
        {
            if (d.ClotheDataType == kind) return d;
        }
        return null;
    }

    public ClotheData? GetTemplateForClothType(ClotheWearType wearType)
    {
        if (wearType != ClotheWearType.Top) return null;
        if (topClothTemplate == null && Resources.IsRegistered(TemplatePaths.DesignTee)) topClothTemplate = Resources.Load<ClotheData>(TemplatePaths.DesignTee);
        return topClothTemplate;
    }

    public static OutfitData Build()
    {
        var data = new OutfitData();
        var brand = Icons.Brand(LabelBrand);
        for (int i = 0; i < Count; i++)
        {
            // Alternate cuts, so a wall of designs draws both kinds of customers.
            var gender = i % 2 == 0 ? Gender.Male : Gender.Female;
            data.clothData.Add(new CustomClothData
            {
                ClotheDataType = (ClotheDataType)(FirstKind + i),
                genderType = gender,
                wearType = ClotheWearType.Top,
                brand = brand,
                genderIcon = Icons.Gender(gender),
                Name = DesignName(i),
                CompanyName = LabelName,
                TotalInBox = 10,
            });
        }
        return data;
    }

    /// <summary>What the player reads for the i-th design (from 0): "Your Design Tee #1" and on.</summary>
    public static string DesignName(int index) => "Your Design Tee #" + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static readonly BrandInfo LabelBrand = new("OwnLabel", LabelName, 1, Color.FromBytes(0x2E, 0x6F, 0x6A), Color.FromBytes(0xFA, 0xF3, 0xE3), "OL");
}
