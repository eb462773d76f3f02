using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rackside.Game.Content;

/// <summary>One shop section on the store-growth tab: what it needs and what it costs (whole dollars).</summary>
public sealed record SectionInfo(int SectionId, int StoreLevel, int Price);

/// <summary>One store service: its kind, what the player reads, its currency, cost and required store level.</summary>
public sealed record ServiceInfo(ServicesType Service, string Name, string Description, CurrencyType Currency, int Cost, int RequiredStoreLevel);

/// <summary>
/// The store-growth table beside the licences: the six sections in the order they are bought and the services.
/// Read once from the embedded growth.json; a faulty file stops the start with a line naming the fault.
/// </summary>
public sealed partial class GrowthContent
{
    private const string File = "growth.json";

    private static readonly Lazy<GrowthContent> Shared = new(() => Parse(Catalog.ReadEmbedded(File)), LazyThreadSafetyMode.ExecutionAndPublication);

    private GrowthContent(IReadOnlyList<SectionInfo> sections, IReadOnlyList<ServiceInfo> services)
    {
        Sections = sections;
        Services = services;
    }

    public static GrowthContent Default => Shared.Value;

    /// <summary>Sections in id order, one per step of the back wall.</summary>
    public IReadOnlyList<SectionInfo> Sections { get; }

    /// <summary>Services in the order the tab shows them; each kind once.</summary>
    public IReadOnlyList<ServiceInfo> Services { get; }

    public static GrowthContent Parse(string json)
    {
        GrowthFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, GrowthJson.Default.GrowthFile);
        }
        catch (JsonException e)
        {
            throw Fail("not valid JSON for the store-growth table (" + e.Message + ")");
        }
        if (file?.sections is null || file.sections.Count != ShopLayout.SectionCount)
            throw Fail("lists " + (file?.sections?.Count ?? 0) + " sections; the building has room for exactly " + ShopLayout.SectionCount);
        var sections = new List<SectionInfo>();
        for (int i = 0; i < file.sections.Count; i++)
        {
            var s = file.sections[i];
            string where = "section " + s.sectionId;
            if (s.sectionId != i) throw Fail(where + " is out of place: sections are numbered 0, 1, 2 … in order");
            if (s.storeLevel < 1) throw Fail(where + " needs a store level of 1 or more");
            if (s.price <= 0) throw Fail(where + " needs a positive price");
            if (i > 0 && (s.storeLevel < sections[i - 1].StoreLevel || s.price <= sections[i - 1].Price))
                throw Fail(where + " must not need a lower store level or cost less than section " + (i - 1));
            sections.Add(new SectionInfo(i, s.storeLevel, s.price));
        }
        if (file.services is null || file.services.Count == 0) throw Fail("no services are listed");
        var services = new List<ServiceInfo>();
        foreach (var d in file.services)
        {
            if (!Enum.TryParse<ServicesType>(d.service, false, out var kind) || !Enum.IsDefined(kind))
                throw Fail("unknown service \"" + d.service + "\"");
            string where = "service " + kind;
            if (services.Any(x => x.Service == kind)) throw Fail(where + " is listed twice");
            if (!Enum.TryParse<CurrencyType>(d.currencyType, false, out var currency) || !Enum.IsDefined(currency))
                throw Fail(where + " is paid in an unknown currency \"" + d.currencyType + "\"");
            if (string.IsNullOrWhiteSpace(d.name)) throw Fail(where + " needs a name the player reads");
            if (d.cost <= 0) throw Fail(where + " needs a positive cost");
            if (d.requiredStoreLevel < 1) throw Fail(where + " needs a required store level of 1 or more");
            services.Add(new ServiceInfo(kind, d.name, d.description ?? "", currency, d.cost, d.requiredStoreLevel));
        }
        return new GrowthContent(sections, services);
    }

    private static CatalogException Fail(string message)
    {
        string line = "Content file " + File + ": " + message;
        Rackside.Engine.Log.Error(line);
        return new CatalogException(line);
    }

    /// <summary>The table's reader, generated when the game is compiled rather than worked out by reflection at start.</summary>
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(GrowthFile))]
    private sealed partial class GrowthJson : JsonSerializerContext;

    private sealed class GrowthFile
    {
        public List<SectionDto>? sections { get; set; }
        public List<ServiceDto>? services { get; set; }
    }

    private sealed class SectionDto
    {
        public int sectionId { get; set; }
        public int storeLevel { get; set; }
        public int price { get; set; }
    }

    private sealed class ServiceDto
    {
        public string? service { get; set; }
        public string? name { get; set; }
        public string? description { get; set; }
        public string? currencyType { get; set; }
        public int cost { get; set; }
        public int requiredStoreLevel { get; set; }
    }
}
