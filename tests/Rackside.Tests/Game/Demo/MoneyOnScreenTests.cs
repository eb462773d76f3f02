/*
 * Stages demo scenarios and reads every visible Text in the active scene, looking for badly
 * written money and for raw product identifiers. HasLooseMoney finds each amount with one pattern
 * and tests it against a stricter one. A second theory feeds that helper fixed strings, so that
 * the screen check rests on a tested rule.
 */
using System.Text.RegularExpressions;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Demo;

namespace Rackside.Tests.Game.Demo;

/// <summary>What the player reads in the shop's panels: money with two decimals, products by name.</summary>
[Collection(WorldCollection.Name)]
public sealed partial class MoneyOnScreenTests
{
    // "$" and whatever amount follows it, then the one shape an amount may have: digits, a point, two digits.
    [GeneratedRegex(@"\$\s*-?(?>[\d,.]*\d)")]
    private static partial Regex MoneyToken();

    /// <summary>
    /// Anchored at both ends: "$1,234.50" passes, while "$29.9" lacks a digit and "$ 25" has a
    /// space.
    /// </summary>
    [GeneratedRegex(@"^\$-?(?:\d{1,3}(?:,\d{3})+|\d+)\.\d{2}$")]
    private static partial Regex ProperMoney();

    /// <summary>
    /// Text with no digits after the dollar sign, such as "Unit $", gives no match and so is not
    /// loose.
    /// </summary>
    private static bool HasLooseMoney(string text) => MoneyToken().Matches(text).Any(m => !ProperMoney().IsMatch(m.Value));

    // A product kind as the data spells it ("Adinos_MenShirt").
    [GeneratedRegex(@"\b[A-Z][a-z]+_[A-Za-z]+\b")]
    private static partial Regex Identifier();

    [Theory]
    [InlineData("catalogue")]
    [InlineData("cart")]
    [InlineData("stocked-rack")]
    [InlineData("delivery")]
    [InlineData("price-editor")]
    public void Every_amount_on_screen_has_two_decimals_and_every_product_a_name(string scenario)
    {
        using var host = TestWorld.Game(4, "", GameScenes.Gameplay);
        Assert.True(Scenarios.Run(scenario, host));
        host.RunFor(4f);
        var shown = new List<string>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            foreach (var t in root.GetComponentsInChildren<Text>())
            {
                if (t.isActiveAndEnabled && t.text.Length > 0) shown.Add(t.PlainText);
            }
        }
        // Guards the two checks below, which would pass on an empty list.
        Assert.Contains(shown, s => s.Contains('$'));
        Assert.All(shown, s => Assert.False(HasLooseMoney(s), "money without two decimals: \"" + s + "\""));
        Assert.All(shown, s => Assert.False(Identifier().IsMatch(s), "an identifier on screen: \"" + s + "\""));
    }

    [Theory]
    [InlineData("$29.9", true)]
    [InlineData("$40", true)]
    [InlineData("$ 25", true)]
    [InlineData("Unit $", false)]
    [InlineData("$29.90", false)]
    [InlineData("-$5.00 per piece", false)]
    [InlineData("$1,234.50", false)]
    public void The_check_tells_loose_money_from_proper_money(string text, bool loose)
        => Assert.Equal(loose, HasLooseMoney(text));
}
