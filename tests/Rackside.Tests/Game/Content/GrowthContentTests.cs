using System.Text.Json.Nodes;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Content;

/// <summary>The store-growth table: values a new shop can reach, and faulty files refused with a clear line.</summary>
// In the world collection: the logged errors it provokes must not land in a world test running beside it.
[Collection(WorldCollection.Name)]
public class GrowthContentTests
{
    [Fact]
    public void The_first_section_and_the_first_new_licence_are_in_reach_of_the_second_store_level()
    {
        var g = GrowthContent.Default;
        Assert.Equal(Enumerable.Range(0, ShopLayout.SectionCount), g.Sections.Select(s => s.SectionId));
        // Level 2 comes with the tenth paying customer; a few days of takings pay for either.
        Assert.Equal(2, g.Sections[0].StoreLevel);
        Assert.Equal(2, Catalog.Default.GetLicense(1)!.RequiredStoreLevel);
        Assert.InRange(g.Sections[0].Price, 200, 600);
        Assert.InRange(Catalog.Default.GetLicense(1)!.Price, 200, 600);
        Assert.Equal(Enum.GetValues<ServicesType>().OrderBy(s => s), g.Services.Select(s => s.Service).OrderBy(s => s));
        Assert.All(g.Services, s => Assert.False(string.IsNullOrWhiteSpace(s.Name)));
        // Garbage collection is the energy purchase; the rest are paid in cash.
        Assert.Equal(CurrencyType.Energy, g.Services.Single(s => s.Service == ServicesType.GarbageCollection).Currency);
    }

    public static TheoryData<Action<JsonNode>, string> BadFiles => new()
    {
        { n => n["sections"]!.AsArray().RemoveAt(5), "exactly 6" },
        { n => n["sections"]![2]!["sectionId"] = 7, "out of place" },
        { n => n["sections"]![3]!["price"] = 10, "must not need a lower store level or cost less than section 2" },
        { n => n["sections"]![0]!["storeLevel"] = 0, "store level of 1 or more" },
        { n => n["services"]![0]!["service"] = "WindowWashing", "unknown service \"WindowWashing\"" },
        { n => n["services"]![1]!["service"] = "GarbageCollection", "listed twice" },
        { n => n["services"]![1]!["currencyType"] = "Gold", "unknown currency" },
        { n => n["services"]![2]!["cost"] = 0, "positive cost" },
        { n => n["services"]![2]!["colour"] = "red", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_faulty_growth_table_fails_with_a_clear_logged_message(Action<JsonNode> spoil, string expected)
    {
        var node = JsonNode.Parse(Catalog.ReadEmbedded("growth.json"))!;
        spoil(node);
        var logged = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message.Contains("growth.json", StringComparison.Ordinal)) lock (logged) logged.Add(message);
        }
        Log.AddSink(Sink);
        try
        {
            var e = Assert.Throws<CatalogException>(() => GrowthContent.Parse(node.ToJsonString()));
            Assert.Contains("growth.json", e.Message, StringComparison.Ordinal);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
            lock (logged) Assert.Contains(logged, l => l == e.Message);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }
}
