/*
 * Pins the rules for naming, listing and reading design files, along with the conversions behind
 * the picture slider, the turn slider and the typed-word stamp. Checks that depend on the disk
 * build their own TempFolder, so the result rests on the file names planted there and not on real
 * saves. The slider and material-name checks are plain calls whose expected values stand in the
 * theory rows. None of these tests starts a TestWorld, so a failure here points at the helper
 * called and not at scene set-up.
 */
using Rackside.Game;

namespace Rackside.Tests.Game.Customization;

public sealed class DesignFilesTests
{
    [Theory]
    [InlineData("", "Shirt_00.png")]
    [InlineData("Shirt_00.png", "Shirt_01.png")]
    [InlineData("Shirt_00.png Shirt_01.png Shirt_03.png", "Shirt_02.png")] // the smallest free number, not the next after the last
    [InlineData("Shirt_01.png", "Shirt_00.png")]
    [InlineData("Hoodie_00.png Shirt_00.png", "Shirt_01.png")] // other garments' icons do not count
    public void An_icon_takes_the_smallest_free_number_of_its_garment(string existing, string expected)
    {
        using var dir = new TempFolder();
        // Dropping empty entries makes the "" row write no file; a plain split would yield one
        // empty name. One byte of content is enough because numbering looks at names.
        foreach (var name in existing.Split(' ', StringSplitOptions.RemoveEmptyEntries)) File.WriteAllBytes(dir.File(name), [1]);
        Assert.Equal(expected, DesignFiles.NextIconName(dir.Path, "Shirt"));
    }

    [Theory]
    [InlineData(0, "Shirt_00")]
    [InlineData(7, "Shirt_07")]
    [InlineData(42, "Shirt_42")]
    [InlineData(123, "Shirt_123")]
    public void A_material_is_named_after_its_garment_and_the_counter(int counter, string expected)
        => Assert.Equal(expected, DesignFiles.MaterialName("Shirt", counter));

    [Fact]
    public void Both_folders_list_in_the_same_order_with_numbers_compared_as_numbers()
    {
        using var dir = new TempFolder();
        string[] names = ["Shirt_10.png", "Shirt_02.png", "Shirt_100.png", "Shirt_9.png", "Hoodie_01.png", "notes.txt"];
        foreach (var n in names) File.WriteAllBytes(dir.File(n), [1]);
        var listed = DesignFiles.List(dir.Path, ".png").Select(f => Path.GetFileName(f)).ToArray();
        // Plain text order would put Shirt_10 and Shirt_100 before Shirt_9; reading the digits as
        // a number gives 2, 9, 10, 100. The missing notes.txt proves the extension filter.
        Assert.Equal(new[] { "Hoodie_01.png", "Shirt_02.png", "Shirt_9.png", "Shirt_10.png", "Shirt_100.png" }, listed);
        // A material file sorts where its icon does, so the two listings pair up.
        Assert.True(DesignFiles.CompareNames("Shirt_09materials.json", "Shirt_10materials.json") < 0);
    }

    [Theory]
    [InlineData("inside", true)]
    [InlineData("relative", true)]
    [InlineData("parent", false)]
    [InlineData("traversal", false)]
    [InlineData("elsewhere", false)]
    [InlineData("link-out", false)]
    [InlineData("empty", false)]
    public void A_texture_is_read_only_from_inside_the_materials_folder(string where, bool allowed)
    {
        using var dir = new TempFolder();
        string folder = dir.File("DesignedMaterials");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Shirt_00.png"), [1]);
        // This outside file really exists, so a refusal of the parent, traversal or link-out row
        // cannot be put down to a missing file.
        File.WriteAllBytes(dir.File("secret.png"), [1]);
        // The traversal path begins with the folder's own path, so a bare prefix check would
        // accept it. The link-out path lies inside the folder and leaves it only through the
        // link's target, so that target has to be followed.
        string path = where switch
        {
            "inside" => Path.Combine(folder, "Shirt_00.png"),
            "relative" => "Shirt_00.png",
            "parent" => dir.File("secret.png"),
            "traversal" => Path.Combine(folder, "..", "secret.png"),
            "elsewhere" => "/etc/passwd",
            "link-out" => MakeLink(Path.Combine(folder, "Shirt_01.png"), dir.File("secret.png")),
            _ => "",
        };
        var resolved = DesignFiles.ResolveTexture(folder, path, out string why);
        Assert.Equal(allowed, resolved is not null);
        // A bare file name is resolved against the folder, so both allowed rows end in the same
        // full path. A refusal gives null together with a reason that can be shown.
        if (allowed) Assert.Equal(Path.Combine(folder, "Shirt_00.png"), resolved);
        else Assert.False(string.IsNullOrEmpty(why));
    }

    private static string MakeLink(string link, string target)
    {
        // On Windows, creating a link needs a special right or developer mode; without it the
        // link-out row throws here before the resolver is reached.
        File.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// The value is rounded to an index and held between 0 and count - 1, so with five pictures
    /// both 3.51 and 9 give 4. NaN slips through ordinary range comparisons and must still give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 0)]
    [InlineData(0.5f, 5, 0)] // halves go to the even index
    [InlineData(1.5f, 5, 2)]
    [InlineData(2.5f, 5, 2)]
    [InlineData(1.49f, 5, 1)]
    [InlineData(3.51f, 5, 4)]
    [InlineData(9f, 5, 4)] // past the end: the last picture
    [InlineData(-1f, 5, 0)]
    [InlineData(float.NaN, 5, 0)]
    public void The_picture_slider_picks_the_nearest_picture(float value, int count, int expected)
        => Assert.Equal(expected, ImagePanelUI.IndexFor(value, count));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 45f)]
    [InlineData(1f, 180f)]
    [InlineData(1.5f, 180f)]
    public void The_turn_slider_runs_over_half_a_turn(float value, float degrees)
        => Assert.Equal(degrees, ImagePanelUI.AngleFor(value), 3);

    /// <summary>
    /// Outer spaces go and letters become capitals, so "  sale 50!  " gives "SALE 50!". If nothing
    /// printable is left, the result is null and not an empty picture.
    /// </summary>
    [Theory]
    [InlineData("Rackside", "RACKSIDE")]
    [InlineData("  sale 50!  ", "SALE 50!")]
    [InlineData("café #1", "CAF 1")] // what the stamp cannot print is left out
    [InlineData("@#$", null)]
    [InlineData("", null)]
    public void Typed_words_become_a_stamp_of_what_can_be_printed(string typed, string? printed)
    {
        var image = DesignArt.TextImage(typed, Color.black);
        Assert.Equal(printed is not null, image is not null);
        if (image is null) return;
        Assert.Equal("Text_" + printed, image.name);
        // Texels take four bytes with opacity last, so i % 4 == 3 looks at opacity alone, which
        // shows that black letters were drawn.
        Assert.Contains(image.pixels.Where((_, i) => i % 4 == 3), a => a > 200);
        var longer = DesignArt.TextImage(typed + typed, Color.black)!;
        Assert.True(longer.width > image.width);
    }
}
