/*
 * Describes the shop's people as plain data: enums name the choices of build, hair and clothing,
 * PeoplePalette names the colours, and a PersonLook record joins one choice of each kind into a
 * person. PeopleLooks fills a fixed cast from these in its static initialisers, and nothing here
 * builds a mesh or changes a look afterwards. Initialisers run in the order written, and the
 * combined list reads the shopper array and the three single looks, so those must stay declared
 * above it or it would find them null.
 */
namespace Rackside.Game.Content;

/// <summary>
/// Build is chosen apart from height: the Teacher is Broad at 1.66 m, the Skater Slim at 1.76 m.
/// Values count up from zero in the order written, so a name inserted in the middle renumbers those
/// after it.
/// </summary>
public enum BodyShape
{
    Slim,
    Average,
    Broad,
}

/// <summary>
/// Gives the cut only; the colour travels separately in HairColor. A cap does not replace the
/// style: the Skater has both Curly and Cap.
/// </summary>
public enum HairStyle
{
    /// <summary>
    /// A bald look must still pass a HairColor, because that parameter has no default. The Dad is
    /// Bald with HairBlack, and his grey comes from the beard's AccessoryColor.
    /// </summary>
    Bald,
    Buzz,
    Short,
    SidePart,
    Curly,
    Bob,
    Long,
    Ponytail,
    Bun,
}

/// <summary>
/// Whatever the kind, a look must supply two colours for it, TopColor and then TopAccent.
/// </summary>
public enum TopKind
{
    TShirt,
    Shirt,
    Sweater,
    Hoodie,
    Jacket,
    Blouse,
    /// <summary>
    /// Stands for the upper half only. The VIP's trousers are a separate BottomKind with their own
    /// Black, so recolouring the whole suit means changing both arguments.
    /// </summary>
    Suit,
    /// <summary>
    /// No shopper wears this or WorkVest, so the two staff looks differ from the customers in the
    /// kind of top and not just in its colour.
    /// </summary>
    UniformPolo,
    WorkVest,
}

/// <summary>
/// Takes one colour and no accent, unlike the tops.
/// </summary>
public enum BottomKind
{
    Trousers,
    Jeans,
    Shorts,
    Skirt,
    LongSkirt,
}

/// <summary>
/// One value per person, not a set of flags, so a look cannot combine, say, Glasses with a Beard.
/// </summary>
public enum Accessory
{
    /// <summary>
    /// Being first makes this the zero value, which is also the record's default; looks such as the
    /// Student leave out both the accessory and its colour.
    /// </summary>
    None,
    Glasses,
    Sunglasses,
    Cap,
    /// <summary>
    /// Fills the single accessory slot, and its colour is given by AccessoryColor, so it may differ
    /// from the hair: the Biker has black hair and a dark brown beard.
    /// </summary>
    Beard,
    Earrings,
}

/// <summary>
/// Everything that makes one person look like themselves: build, skin, hair and what they wear. Heights are in
/// metres to the top of the head; colours are plain RGB. Two looks that differ in any field make different people.
/// </summary>
public sealed record PersonLook(
    string Name,
    bool Female,
    BodyShape Shape,
    float Height,
    Color Skin,
    HairStyle Hair,
    Color HairColor,
    TopKind Top,
    Color TopColor,
    Color TopAccent,
    BottomKind Bottom,
    Color BottomColor,
    Color ShoeColor,
    Accessory Accessory = Accessory.None,
    Color AccessoryColor = default);

/// <summary>The skin tones, hair colours and clothes colours the looks draw from.</summary>
public static class PeoplePalette
{
    /// <summary>
    /// Skin tones run from lightest to darkest. The colours are static readonly because FromBytes
    /// runs at run time and so cannot give a const.
    /// </summary>
    public static readonly Color SkinPale = Color.FromBytes(0xF0, 0xC6, 0xA6);
    public static readonly Color SkinLight = Color.FromBytes(0xE8, 0xBE, 0x9A);
    public static readonly Color SkinOlive = Color.FromBytes(0xC9, 0x9A, 0x6E);
    public static readonly Color SkinTan = Color.FromBytes(0xB0, 0x7A, 0x52);
    public static readonly Color SkinBrown = Color.FromBytes(0x8A, 0x5A, 0x3A);
    public static readonly Color SkinDeep = Color.FromBytes(0x5E, 0x3C, 0x28);

    /// <summary>
    /// Hair colours also serve for beards, passed as AccessoryColor.
    /// </summary>
    public static readonly Color HairBlack = Color.FromBytes(0x1E, 0x1A, 0x18);
    public static readonly Color HairDarkBrown = Color.FromBytes(0x3E, 0x28, 0x1A);
    public static readonly Color HairBrown = Color.FromBytes(0x6B, 0x44, 0x26);
    public static readonly Color HairAuburn = Color.FromBytes(0x8E, 0x3B, 0x1E);
    public static readonly Color HairBlonde = Color.FromBytes(0xD8, 0xB4, 0x6A);
    public static readonly Color HairGrey = Color.FromBytes(0xA8, 0xA6, 0xA2);

    public static readonly Color Navy = Color.FromBytes(0x24, 0x33, 0x5C);
    public static readonly Color Denim = Color.FromBytes(0x3C, 0x5A, 0x86);
    public static readonly Color DarkDenim = Color.FromBytes(0x27, 0x36, 0x55);
    public static readonly Color Charcoal = Color.FromBytes(0x38, 0x3A, 0x40);
    public static readonly Color Black = Color.FromBytes(0x1C, 0x1C, 0x20);
    public static readonly Color White = Color.FromBytes(0xF2, 0xF2, 0xEE);
    public static readonly Color Khaki = Color.FromBytes(0xB8, 0xA0, 0x72);
    public static readonly Color Olive = Color.FromBytes(0x5E, 0x6B, 0x3A);
    public static readonly Color Red = Color.FromBytes(0xC8, 0x34, 0x38);
    public static readonly Color Coral = Color.FromBytes(0xF0, 0x7A, 0x62);
    public static readonly Color Mustard = Color.FromBytes(0xE0, 0xA8, 0x2E);
    public static readonly Color Teal = Color.FromBytes(0x1F, 0x8A, 0x8A);
    public static readonly Color SkyBlue = Color.FromBytes(0x7F, 0xB8, 0xE8);
    public static readonly Color Lilac = Color.FromBytes(0xA8, 0x8C, 0xD0);
    public static readonly Color Pink = Color.FromBytes(0xE8, 0x8C, 0xB0);
    public static readonly Color Forest = Color.FromBytes(0x2E, 0x5E, 0x3E);
    public static readonly Color Burgundy = Color.FromBytes(0x7A, 0x22, 0x34);
    public static readonly Color Cream = Color.FromBytes(0xEE, 0xE2, 0xC6);
    public static readonly Color Grey = Color.FromBytes(0x8A, 0x8C, 0x90);
    /// <summary>
    /// A clothing colour, separate from SkinTan; the looks below use it for shoes.
    /// </summary>
    public static readonly Color Tan = Color.FromBytes(0x9C, 0x6A, 0x40);
    /// <summary>
    /// PeopleProps.Card also uses this for the small box on the bank card, so a change here
    /// recolours more than clothing and accessories.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(0xE6, 0xB8, 0x3A);
    /// <summary>
    /// The Cashier's polo and cap both read this, so one edit keeps them matching; HiVis does the
    /// same for the Restocker's vest and cap.
    /// </summary>
    public static readonly Color ShopGreen = Color.FromBytes(0x1B, 0x7A, 0x5A);
    public static readonly Color HiVis = Color.FromBytes(0xF2, 0x8A, 0x1E);
}

/// <summary>The shop's people: the shoppers of the street, the VIP and the two uniforms.</summary>
public static class PeopleLooks
{
    /// <summary>
    /// Fourteen looks, alternating male and female, from 1.61 m to 1.84 m. Arguments are positional
    /// and several neighbours are Colors, so swapping two, such as BottomColor and ShoeColor, still
    /// compiles. Customers hands out this same array, while All copies its references into a new
    /// one.
    /// </summary>
    private static readonly PersonLook[] Shoppers =
    {
        new("Office Man", false, BodyShape.Average, 1.78f, PeoplePalette.SkinLight, HairStyle.SidePart, PeoplePalette.HairBrown,
            TopKind.Shirt, PeoplePalette.SkyBlue, PeoplePalette.White, BottomKind.Trousers, PeoplePalette.Charcoal, PeoplePalette.Black),
        new("Student", true, BodyShape.Slim, 1.64f, PeoplePalette.SkinOlive, HairStyle.Ponytail, PeoplePalette.HairDarkBrown,
            TopKind.Hoodie, PeoplePalette.Lilac, PeoplePalette.White, BottomKind.Jeans, PeoplePalette.Denim, PeoplePalette.White),
        new("Builder", false, BodyShape.Broad, 1.84f, PeoplePalette.SkinTan, HairStyle.Buzz, PeoplePalette.HairBlack,
            TopKind.TShirt, PeoplePalette.Olive, PeoplePalette.Khaki, BottomKind.Jeans, PeoplePalette.DarkDenim, PeoplePalette.Tan, Accessory.Beard, PeoplePalette.HairBlack),
        new("Summer Woman", true, BodyShape.Average, 1.68f, PeoplePalette.SkinPale, HairStyle.Long, PeoplePalette.HairBlonde,
            TopKind.Blouse, PeoplePalette.Coral, PeoplePalette.Cream, BottomKind.Skirt, PeoplePalette.White, PeoplePalette.Coral),
        new("Retired Man", false, BodyShape.Broad, 1.72f, PeoplePalette.SkinPale, HairStyle.Short, PeoplePalette.HairGrey,
            TopKind.Sweater, PeoplePalette.Burgundy, PeoplePalette.Cream, BottomKind.Trousers, PeoplePalette.Khaki, PeoplePalette.Tan, Accessory.Glasses, PeoplePalette.Black),
        new("Runner", true, BodyShape.Slim, 1.72f, PeoplePalette.SkinDeep, HairStyle.Bun, PeoplePalette.HairBlack,
            TopKind.TShirt, PeoplePalette.Teal, PeoplePalette.White, BottomKind.Shorts, PeoplePalette.Black, PeoplePalette.Pink),
        new("Skater", false, BodyShape.Slim, 1.76f, PeoplePalette.SkinBrown, HairStyle.Curly, PeoplePalette.HairBlack,
            TopKind.Hoodie, PeoplePalette.Red, PeoplePalette.Black, BottomKind.Shorts, PeoplePalette.Khaki, PeoplePalette.White, Accessory.Cap, PeoplePalette.Navy),
        new("Teacher", true, BodyShape.Broad, 1.66f, PeoplePalette.SkinBrown, HairStyle.Bob, PeoplePalette.HairDarkBrown,
            TopKind.Sweater, PeoplePalette.Mustard, PeoplePalette.Navy, BottomKind.LongSkirt, PeoplePalette.Navy, PeoplePalette.Black, Accessory.Earrings, PeoplePalette.Gold),
        new("Biker", false, BodyShape.Average, 1.81f, PeoplePalette.SkinOlive, HairStyle.Short, PeoplePalette.HairBlack,
            TopKind.Jacket, PeoplePalette.Black, PeoplePalette.White, BottomKind.Jeans, PeoplePalette.Denim, PeoplePalette.Black, Accessory.Beard, PeoplePalette.HairDarkBrown),
        new("Designer", true, BodyShape.Average, 1.75f, PeoplePalette.SkinLight, HairStyle.Bob, PeoplePalette.HairAuburn,
            TopKind.Jacket, PeoplePalette.Forest, PeoplePalette.Cream, BottomKind.Trousers, PeoplePalette.Black, PeoplePalette.Burgundy, Accessory.Glasses, PeoplePalette.Burgundy),
        new("Dad", false, BodyShape.Broad, 1.79f, PeoplePalette.SkinDeep, HairStyle.Bald, PeoplePalette.HairBlack,
            TopKind.Shirt, PeoplePalette.Forest, PeoplePalette.Cream, BottomKind.Trousers, PeoplePalette.Khaki, PeoplePalette.Tan, Accessory.Beard, PeoplePalette.HairGrey),
        new("Grandmother", true, BodyShape.Average, 1.61f, PeoplePalette.SkinTan, HairStyle.Bun, PeoplePalette.HairGrey,
            TopKind.Blouse, PeoplePalette.Pink, PeoplePalette.White, BottomKind.LongSkirt, PeoplePalette.Charcoal, PeoplePalette.Black, Accessory.Glasses, PeoplePalette.Gold),
        new("Gamer", false, BodyShape.Average, 1.70f, PeoplePalette.SkinPale, HairStyle.Curly, PeoplePalette.HairAuburn,
            TopKind.TShirt, PeoplePalette.Navy, PeoplePalette.Mustard, BottomKind.Jeans, PeoplePalette.Denim, PeoplePalette.Red),
        new("Nurse", true, BodyShape.Slim, 1.69f, PeoplePalette.SkinDeep, HairStyle.Long, PeoplePalette.HairBlack,
            TopKind.Shirt, PeoplePalette.White, PeoplePalette.SkyBlue, BottomKind.Jeans, PeoplePalette.DarkDenim, PeoplePalette.White, Accessory.Earrings, PeoplePalette.Gold),
    };

    /// <summary>
    /// Kept out of Shoppers, so Customers never yields him. He follows the fourteen shoppers in
    /// All, at index 14, and adding a shopper moves him along. His shoe colour is written out here
    /// instead of coming from the palette.
    /// </summary>
    public static readonly PersonLook Vip = new("VIP", false, BodyShape.Average, 1.82f, PeoplePalette.SkinTan, HairStyle.SidePart, PeoplePalette.HairBlack,
        TopKind.Suit, PeoplePalette.Black, PeoplePalette.Gold, BottomKind.Trousers, PeoplePalette.Black, Color.FromBytes(0x3A, 0x22, 0x18), Accessory.Sunglasses, PeoplePalette.Gold);

    /// <summary>
    /// Sits at index 15 in All, after the VIP, and is likewise absent from Customers.
    /// </summary>
    public static readonly PersonLook Cashier = new("Cashier", true, BodyShape.Average, 1.70f, PeoplePalette.SkinOlive, HairStyle.Ponytail, PeoplePalette.HairBrown,
        TopKind.UniformPolo, PeoplePalette.ShopGreen, PeoplePalette.White, BottomKind.Trousers, PeoplePalette.Black, PeoplePalette.Black, Accessory.Cap, PeoplePalette.ShopGreen);

    /// <summary>
    /// Last in All, at index 16. Only the vest and cap are HiVis; the accent is Grey and the
    /// trousers Olive.
    /// </summary>
    public static readonly PersonLook Restocker = new("Restocker", false, BodyShape.Broad, 1.80f, PeoplePalette.SkinBrown, HairStyle.Short, PeoplePalette.HairBlack,
        TopKind.WorkVest, PeoplePalette.HiVis, PeoplePalette.Grey, BottomKind.Trousers, PeoplePalette.Olive, PeoplePalette.Tan, Accessory.Cap, PeoplePalette.HiVis);

    /// <summary>The street's shoppers, men and women of every build.</summary>
    public static IReadOnlyList<PersonLook> Customers => Shoppers;

    /// <summary>Every look: the shoppers, then the VIP, the cashier and the restocker.</summary>
    public static IReadOnlyList<PersonLook> All { get; } = Shoppers.Concat(new[] { Vip, Cashier, Restocker }).ToArray();
}
