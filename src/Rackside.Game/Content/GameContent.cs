using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The game's object templates, one builder per resource path. Each subsystem adds its builders to
/// <see cref="Templates"/>; the host registers them all before the first scene loads.
/// </summary>
public static class GameContent
{
    /// <summary>Resource path → builder of the template's root object.</summary>
    private static readonly (string Path, Func<GameObject> Build)[] Templates =
    [
    ];

    public static IReadOnlyList<string> TemplatePaths => Array.ConvertAll(Templates, t => t.Path);

    public static void RegisterAll()
    {
        ProductTemplates.Register();
        StoreTemplates.Register();
        foreach (var (path, build) in Templates)
        {
            if (Resources.IsRegistered(path)) Log.Warn("Template \"" + path + "\" registered twice; the later builder wins");
            Resources.Register(path, build);
        }
        CustomerTemplates.Register();
        StaffTemplates.Register();
        EnvironmentTemplate.Register();
        PlayerTemplates.Register();
        OrderingTemplates.Register();
        BagDesignTemplates.Register();
        CustomizationTemplates.Register();
        CoreTemplates.Register();
        TillTemplates.Register();
        DayTemplates.Register();
        GiftTemplates.Register();
    }
}
