using System.Reflection;
using Rackside.Engine;
using System.Text.RegularExpressions;
using Rackside.Game;

namespace Rackside.Tests.Engine.Hosting;

/// <summary>
/// The engine knows no game and the window knows no game rule: the engine's sources name none of the game's
/// layers or types, and the Desktop names the game in one place only, where it hands it to the host.
/// </summary>
public sealed partial class LayerBoundaryTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rackside.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Rackside.sln not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<(string File, string Code)> Sources(string project)
    {
        var root = Path.Combine(RepoRoot(), "src", project);
        foreach (var f in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            yield return (rel, Comments().Replace(File.ReadAllText(f), ""));
        }
    }

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex Comments();

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Literals();

    /// <summary>A layer looked up or named by a literal: the engine and the window take layers from the game.</summary>
    [GeneratedRegex(@"(NameToLayer|GetMask|Define)\([^)]*""")]
    private static partial Regex LayerByName();

    // A member reached through a dot (JsonValueKind.Number) is another type's word, not a use of the game's type.
    private static bool NamesType(string code, string type) => Regex.IsMatch(Literals().Replace(code, "\"\""), @"(?<![.\w])" + Regex.Escape(type) + @"\b");

    /// <summary>Game types with names of their own (not also an engine type's, such as a rack called Storage).</summary>
    private static List<string> GameTypeNames()
    {
        // Words the engine uses for itself: its namespaces, types and members (the contract's Scenarios).
        var engine = typeof(GameObject).Assembly.GetTypes()
            .SelectMany(t => (t.Namespace ?? "").Split('.').Append(t.Name).Concat(t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Select(m => m.Name)))
            .ToHashSet();
        return typeof(RacksideGame).Assembly.GetTypes()
            .Where(t => t.IsPublic && t.Namespace?.StartsWith("Rackside.Game", StringComparison.Ordinal) == true)
            .Select(t => t.Name.Split('`')[0])
            .Where(n => n.Length >= 4 && !engine.Contains(n))
            .Distinct()
            .ToList();
    }

    [Fact]
    public void The_engine_names_no_game_layer_type_or_namespace()
    {
        var types = GameTypeNames();
        Assert.Contains("Pl_Controller", types);
        var found = new List<string>();
        foreach (var (file, code) in Sources("Rackside.Engine"))
        {
            if (code.Contains("Rackside.Game", StringComparison.Ordinal)) found.Add(file + ": Rackside.Game");
            found.AddRange(LayerByName().Matches(code).Select(m => file + ": " + m.Value));
            found.AddRange(types.Where(t => NamesType(code, t)).Select(t => file + ": type " + t));
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_desktop_reaches_the_game_only_through_its_contract()
    {
        var types = GameTypeNames();
        var found = new List<string>();
        foreach (var (file, code) in Sources("Rackside.Desktop"))
        {
            var named = types.Where(t => NamesType(code, t)).ToList();
            if (file == "Program.cs") named.Remove(nameof(RacksideGame));
            found.AddRange(named.Select(t => file + ": " + t));
            found.AddRange(LayerByName().Matches(code).Select(m => file + ": " + m.Value));
        }
        Assert.Empty(found);
        Assert.Contains("RacksideGame.Instance", File.ReadAllText(Path.Combine(RepoRoot(), "src", "Rackside.Desktop", "Program.cs")), StringComparison.Ordinal);
    }
}
