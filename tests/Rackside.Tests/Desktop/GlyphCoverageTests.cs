/*
 * Gathers the text the game can show and fails if a character of it has no glyph. Strings come
 * from three sources: literals read from the compiled game assembly, names in the default catalog,
 * and the labels and key hints of templates and running scenes. The theory pairs each source with
 * the regular and the bold font and passes the text to FontCoverage.Missing along with the atlas
 * codepoints. A separate test feeds in characters known to be absent, which shows that the check
 * is able to fail.
 */
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Rackside.Desktop.UI;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Desktop;

/// <summary>Every character the game can put on screen has a glyph in the window's font atlas.</summary>
[Collection(WorldCollection.Name)]
public sealed class GlyphCoverageTests
{
    private static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);

    private static IReadOnlyList<IReadOnlySet<int>> Fonts(string file)
    {
        // The fonts are checked one at a time, so a glyph in the regular face cannot hide a gap in
        // the bold one.
        var mapped = FontCoverage.ReadMappedCodepoints(FontFile(file));
        Assert.True(mapped.Count > 1000, file + " was not found or its character map could not be read");
        return [mapped];
    }

    private static string Describe(IEnumerable<int> cps) =>
        string.Join(", ", cps.Select(c => "U+" + c.ToString("X4", CultureInfo.InvariantCulture) + " '" + char.ConvertFromUtf32(c) + "'"));

    /// <summary>Every string literal compiled into the game: messages, captions, button labels, instruction lines.</summary>
    private static IEnumerable<string> GameLiterals()
    {
        using var stream = File.OpenRead(typeof(GameInfo).Assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var list = new List<string>();
        // Offset 0 of the user string heap holds the empty entry, so the walk starts at 1 and
        // follows GetNextHandle until it returns a nil handle.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            list.Add(md.GetUserString(handle));
            handle = md.GetNextHandle(handle);
        }
        // The strings are collected in a list because the metadata reader must not be used once
        // the stream and PEReader are disposed.
        return list;
    }

    /// <summary>The content the panels show: product, brand, furniture names.</summary>
    private static IEnumerable<string> ContentTexts()
    {
        var c = Catalog.Default;
        foreach (var p in c.Products)
        {
            yield return p.Name;
            yield return p.CompanyName;
        }
        foreach (var b in c.Brands)
        {
            yield return b.CompanyName;
            yield return b.Monogram;
        }
        foreach (var f in c.Furniture) yield return f.Name;
        // Walking the enum itself means a newly added kind is checked without a change here.
        foreach (ClotheDataType kind in Enum.GetValues<ClotheDataType>()) yield return Utilities.ProductName(kind);
    }

    /// <summary>What every registered template and both scenes show: labels, placeholders, key badges.</summary>
    private static List<string> TemplateTexts()
    {
        var texts = new List<string>();
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) errors.Add(message);
        }
        // The sink goes in before the world is created, so errors logged while it starts count
        // too. It is removed in the finally block, or it would keep collecting from later tests.
        Log.AddSink(Sink);
        try
        {
            using var host = TestWorld.Game();
            void Collect(GameObject root)
            {
                foreach (var t in root.GetComponentsInChildren<Text>(true)) texts.Add(t.text);
                foreach (var b in root.GetComponentsInChildren<Button>(true)) texts.Add(b.keyHint);
            }
            // ToList takes a snapshot, so loading a template cannot disturb the enumeration.
            foreach (var path in Resources.RegisteredPaths.ToList())
            {
                var template = Resources.Load(path);
                if (template != null) Collect(template);
            }
            foreach (var scene in new[] { GameScenes.Menu, GameScenes.Gameplay })
            {
                host.LoadScene(scene);
                // The scene runs for a while before its texts are read, so text filled in after
                // loading is included.
                host.RunFor(1.5f);
                foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) Collect(root);
            }
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.Empty(errors);
        // With no texts gathered nothing could be missing and the theory would pass without
        // checking anything; this floor prevents that.
        Assert.True(texts.Count > 200, "only " + texts.Count + " texts were found in the templates");
        return texts;
    }

    public static TheoryData<string, string> Sources => new()
    {
        { "literals", "DejaVuSans.ttf" },
        { "literals", "DejaVuSans-Bold.ttf" },
        { "content", "DejaVuSans.ttf" },
        { "content", "DejaVuSans-Bold.ttf" },
        { "templates", "DejaVuSans.ttf" },
        { "templates", "DejaVuSans-Bold.ttf" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Every_character_the_game_shows_is_in_the_atlas_and_the_font(string source, string font)
    {
        IEnumerable<string> texts = source switch
        {
            "literals" => GameLiterals(),
            "content" => ContentTexts(),
            _ => TemplateTexts(),
        };
        var missing = FontCoverage.Missing(texts, FontLibrary.Codepoints.ToHashSet(), Fonts(font));
        Assert.True(missing.Count == 0, "cannot draw " + Describe(missing));
    }

    [Fact]
    public void The_check_finds_a_character_the_atlas_leaves_out()
    {
        // A character of a script no font here covers, and one the font has but the atlas does not rasterise.
        var fonts = Fonts("DejaVuSans.ttf");
        var atlas = FontLibrary.Codepoints.ToHashSet();
        Assert.Equal([0x4E2D], FontCoverage.Missing(["Shop 中"], atlas, fonts));
        // Proves the font has U+263A, so the next result can only come from the atlas lacking it.
        // The newline in that string is not reported.
        Assert.Contains(0x263A, fonts[0]);
        Assert.Equal([0x263A], FontCoverage.Missing(["Smile ☺\n"], atlas, fonts));
        Assert.Empty(FontCoverage.Missing(["Close ✕", "3 × Classic Oxford Shirt", "Café €4,50 — “ok”"], atlas, fonts));
    }
}
