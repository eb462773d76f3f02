/*
 * Fixes the names and numbers of the game's enumerations, so that inserting, renaming or
 * reordering a member fails a test. ClotheDataType gets a sample of exact pairs, a check for gaps
 * and patterns by range; the small enumerations are compared whole. No game world is started, as
 * the checks use only the types themselves.
 */
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

public class EnumsTests
{
    /// <summary>
    /// Checks both directions, number to name and name to number. The names are also part of
    /// preference keys such as SellingPrice_Lavis_MenCoat, so case and spelling matter.
    /// </summary>
    [Theory]
    [InlineData(0, "None")]
    [InlineData(1, "Adinos_MenShirt")]
    [InlineData(3, "Adinos_WomenTShirt")]
    [InlineData(7, "Lavis_MenCoat")]
    [InlineData(11, "Lavis_WomenFrok")]
    [InlineData(17, "Burbery_MenUnderWear")]
    [InlineData(21, "Pradu_MenHighNeck")]
    [InlineData(30, "Chennel_MenTshirt")]
    [InlineData(34, "Suprime_MenTShirt")]
    [InlineData(46, "succi_WomenSkirt")]
    [InlineData(53, "CalanClean_WomenSkirt")]
    [InlineData(60, "Xara_WomenYellowSkirt")]
    [InlineData(66, "Zendi_WomenShinySkirt")]
    [InlineData(67, "HangerStandBig")]
    [InlineData(78, "FittingRoom")]
    [InlineData(79, "MannequinFemale_Pos1")]
    [InlineData(83, "MannequinMale_Pos3")]
    [InlineData(84, "ShoesStand")]
    [InlineData(85, "Clerks_BlackSneakers")]
    [InlineData(91, "Rebok_CartoonishSlipper")]
    [InlineData(99, "Sketchez_WhiteLowHeels")]
    [InlineData(104, "Adydas_Sneaker")]
    [InlineData(108, "Nyke_SportsBullet")]
    [InlineData(114, "Pumma_PurpleHeavyBoots")]
    [InlineData(115, "CustomDesign_TShirt_1")]
    [InlineData(144, "CustomDesign_TShirt_30")]
    public void Product_kinds_keep_their_exact_names(int value, string name)
    {
        Assert.Equal(name, ((ClotheDataType)value).ToString());
        Assert.Equal((ClotheDataType)value, Enum.Parse<ClotheDataType>(name));
    }

    [Fact]
    public void There_are_145_product_kinds_numbered_0_to_144_without_gaps()
    {
        var values = Enum.GetValues<ClotheDataType>().Select(v => (int)v).ToArray();
        // Comparing with the full range catches gaps and two names that share a number.
        Assert.Equal(Enumerable.Range(0, 145), values.OrderBy(v => v));
        Assert.Equal(145, Enum.GetNames<ClotheDataType>().Distinct().Count());
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(ClotheDataType)));
    }

    [Fact]
    public void Names_follow_their_range_patterns()
    {
        // The kinds from 1 to 66 are garments, whose second part starts with Men or Women. The
        // range 67 to 84 follows no pattern and is not matched here.
        for (int v = 1; v <= 66; v++)
        {
            var n = ((ClotheDataType)v).ToString();
            Assert.Matches("^[A-Za-z]+_(Men|Women)[A-Za-z]+$", n);
        }
        for (int v = 85; v <= 114; v++) Assert.Matches("^[A-Z][a-z]+_[A-Za-z]+$", ((ClotheDataType)v).ToString());
        // The suffix is the number less 114, so 115 gives CustomDesign_TShirt_1 and 144 gives
        // CustomDesign_TShirt_30.
        for (int v = 115; v <= 144; v++) Assert.Equal("CustomDesign_TShirt_" + (v - 114), ((ClotheDataType)v).ToString());
    }

    [Theory]
    [InlineData(typeof(ClotheWearType), "Top=0 Bottom=1 Full=2 Shoes=3")]
    [InlineData(typeof(Gender), "Male=0 Female=1")]
    [InlineData(typeof(StorageType), "ClothStand=0 ShoeStand=1 Decor=2")]
    [InlineData(typeof(BoxType), "None=0 Opened=1 OpenClose=2")]
    [InlineData(typeof(ItemType), "Mop=0")]
    [InlineData(typeof(CurrencyType), "Cash=0 Energy=1")]
    [InlineData(typeof(PaymentMethod), "Card=0 Cash=1")]
    [InlineData(typeof(AnimState), "Open=0 Close=1")]
    [InlineData(typeof(RewardType), "Energy=0 Cash=1")]
    [InlineData(typeof(RewardKind), "Cash=0 Energy=1 timeComplete=2 x2=3 freeTax=4 InBalance=5 giftBox=6")]
    public void Small_enumerations_have_their_names_and_numbers(Type type, string expected)
    {
        // Builds one text such as "Male=0 Female=1", so an added, missing or renumbered member
        // changes it.
        var actual = string.Join(" ", Enum.GetValues(type).Cast<object>().Select(v => Enum.GetName(type, v) + "=" + Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, actual);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
    }
}
