namespace Rackside.Game;

/// <summary>
/// Every product kind of the shop. The names are shown to the player and form the per-product preference keys,
/// so they stay spelled exactly as they are, irregular ones included.
/// </summary>
public enum ClotheDataType
{
    None = 0,

    // Clothing, grouped by brand.
    Adinos_MenShirt = 1,
    Adinos_MenShorts = 2,
    Adinos_WomenTShirt = 3,
    Adinos_WomenDress = 4,

    Lavis_MenShirt = 5,
    Lavis_MenTShirt = 6,
    Lavis_MenCoat = 7,
    Lavis_WomenShirt = 8,
    Lavis_WomenSkirt = 9,
    Lavis_WomenDress = 10,
    Lavis_WomenFrok = 11,

    Burbery_WomenDress = 12,
    Burbery_WomenTop = 13,
    Burbery_WomenShirt = 14,
    Burbery_WomenFrok = 15,
    Burbery_MenShirt = 16,
    Burbery_MenUnderWear = 17,
    Burbery_MenTShirt = 18,

    Pradu_MenSweater = 19,
    Pradu_MenTShirt = 20,
    Pradu_MenHighNeck = 21,
    Pradu_WomenSkirt = 22,
    Pradu_WomenTop = 23,
    Pradu_WomenShirt = 24,
    Pradu_WomenDress = 25,

    Chennel_WomenSkirt = 26,
    Chennel_WomenTop = 27,
    Chennel_WomenFrok = 28,
    Chennel_MenSweater = 29,
    Chennel_MenTshirt = 30,
    Chennel_MenShirt = 31,
    Chennel_MenShorts = 32,

    Suprime_MenCoat = 33,
    Suprime_MenTShirt = 34,
    Suprime_MenShirt = 35,
    Suprime_MenSweater = 36,
    Suprime_WomenTop = 37,
    Suprime_WomenShorts = 38,
    Suprime_WomenDress = 39,

    Succi_MenShirt = 40,
    Succi_MenTShirt = 41,
    Succi_MenCoat = 42,
    Succi_WomenTop = 43,
    Succi_WomenFrok = 44,
    Succi_WomenDress = 45,
    succi_WomenSkirt = 46,

    CalanClean_MenCoat = 47,
    CalanClean_MenShirt = 48,
    CalanClean_MenTShirt = 49,
    CalanClean_WomenTop = 50,
    CalanClean_WomenFrok = 51,
    CalanClean_WomenDress = 52,
    CalanClean_WomenSkirt = 53,

    Xara_WomenDress = 54,
    Xara_WomenFrok = 55,
    Xara_WomenTop = 56,
    Xara_WomenJeans = 57,
    Xara_WomenPinkSkirt = 58,
    Xara_WomenRoyalSkirt = 59,
    Xara_WomenYellowSkirt = 60,

    Zendi_WomenFrok = 61,
    Zendi_WomenJeans = 62,
    Zendi_WomenBlueSkirt = 63,
    Zendi_WomenLayersSkirt = 64,
    Zendi_WomenSandSkirt = 65,
    Zendi_WomenShinySkirt = 66,

    // Furniture: racks, stands, decoration, the fitting room, mannequins and the shoe stand.
    HangerStandBig = 67,
    HangerStandSmall = 68,
    HangerStandRound = 69,
    HangerStandTriple = 70,
    HangerStandTee = 71,
    FoldedStand = 72,
    DecorTable = 73,
    BeanBag = 74,
    DecorStand = 75,
    DecorPlantRed = 76,
    DecorPlantBlue = 77,
    FittingRoom = 78,
    MannequinFemale_Pos1 = 79,
    MannequinFemale_Pos2 = 80,
    MannequinMale_Pos1 = 81,
    MannequinMale_Pos2 = 82,
    MannequinMale_Pos3 = 83,
    ShoesStand = 84,

    // Shoes, five models per brand.
    Clerks_BlackSneakers = 85,
    Clerks_HeavyBoots = 86,
    Clerks_HighHeels = 87,
    Clerks_RedFire = 88,
    Clerks_RedVelvet = 89,

    Rebok_BlackSandals = 90,
    Rebok_CartoonishSlipper = 91,
    Rebok_Jumper = 92,
    Rebok_CatSlipper = 93,
    Rebok_WhiteSlipper = 94,

    Sketchez_BlackLowHeels = 95,
    Sketchez_FancyHeels = 96,
    Sketchez_HighHeels = 97,
    Sketchez_RedHighHeels = 98,
    Sketchez_WhiteLowHeels = 99,

    Adydas_Alpine = 100,
    Adydas_Casual = 101,
    Adydas_Jumper = 102,
    Adydas_Runner = 103,
    Adydas_Sneaker = 104,

    Nyke_CutSneaker = 105,
    Nyke_FullSneaker = 106,
    Nyke_RunningShoes = 107,
    Nyke_SportsBullet = 108,
    Nyke_Vintage = 109,

    Pumma_BrownHeavyBoots = 110,
    Pumma_FormalLacedShoes = 111,
    Pumma_FormalShoes = 112,
    Pumma_Jumpers = 113,
    Pumma_PurpleHeavyBoots = 114,

    // Shirts the player designs; they exist once a design has been saved.
    CustomDesign_TShirt_1 = 115,
    CustomDesign_TShirt_2 = 116,
    CustomDesign_TShirt_3 = 117,
    CustomDesign_TShirt_4 = 118,
    CustomDesign_TShirt_5 = 119,
    CustomDesign_TShirt_6 = 120,
    CustomDesign_TShirt_7 = 121,
    CustomDesign_TShirt_8 = 122,
    CustomDesign_TShirt_9 = 123,
    CustomDesign_TShirt_10 = 124,
    CustomDesign_TShirt_11 = 125,
    CustomDesign_TShirt_12 = 126,
    CustomDesign_TShirt_13 = 127,
    CustomDesign_TShirt_14 = 128,
    CustomDesign_TShirt_15 = 129,
    CustomDesign_TShirt_16 = 130,
    CustomDesign_TShirt_17 = 131,
    CustomDesign_TShirt_18 = 132,
    CustomDesign_TShirt_19 = 133,
    CustomDesign_TShirt_20 = 134,
    CustomDesign_TShirt_21 = 135,
    CustomDesign_TShirt_22 = 136,
    CustomDesign_TShirt_23 = 137,
    CustomDesign_TShirt_24 = 138,
    CustomDesign_TShirt_25 = 139,
    CustomDesign_TShirt_26 = 140,
    CustomDesign_TShirt_27 = 141,
    CustomDesign_TShirt_28 = 142,
    CustomDesign_TShirt_29 = 143,
    CustomDesign_TShirt_30 = 144,
}

/// <summary>Where a product is worn; <see cref="Shoes"/> marks shoes everywhere.</summary>
public enum ClotheWearType
{
    Top = 0,
    Bottom = 1,
    Full = 2,
    Shoes = 3,
}

/// <summary>Whom a product or a mannequin spot is for.</summary>
public enum Gender
{
    Male = 0,
    Female = 1,
}

/// <summary>Kind of a placed furniture piece.</summary>
public enum StorageType
{
    ClothStand = 0,
    ShoeStand = 1,
    Decor = 2,
}

/// <summary>Kind of a delivery box: an open crate or a box with a lid.</summary>
public enum BoxType
{
    None = 0,
    Opened = 1,
    OpenClose = 2,
}

/// <summary>Kind of a store tool carried as a single item.</summary>
public enum ItemType
{
    Mop = 0,
}

/// <summary>The two currencies of the top bar.</summary>
public enum CurrencyType
{
    Cash = 0,
    Energy = 1,
}
