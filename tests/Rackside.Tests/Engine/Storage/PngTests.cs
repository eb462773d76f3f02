/*
 * Checks the PNG encoder and decoder by round trips in memory and through files, and their answers
 * to bad data, wrong sizes and failing writes. Pattern gives the same pixels for the same size, so
 * a test can compare a loaded picture with a newly made one. Make turns a good picture into the
 * damaged inputs of the bad-data test. Failures come back as null or false with a log line.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

public class PngTests
{
    private static Texture2D Pattern(int w, int h)
    {
        var tex = new Texture2D(w, h);
        // Neighbouring bytes differ, so swapped channels or rows would show. The cast keeps the
        // low eight bits: i = 7 gives 259 + 1 = 260, stored as 4.
        for (int i = 0; i < tex.pixels.Length; i++) tex.pixels[i] = (byte)(i * 37 + i / 4);
        // Index 3 is the alpha byte of the first pixel.
        tex.pixels[3] = 0; // a transparent pixel keeps its colour
        return tex;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(64, 17)]
    public void Textures_round_trip_exactly(int w, int h)
    {
        var tex = Pattern(w, h);
        byte[] png = Png.Encode(tex);
        Assert.Equal(0x89, png[0]);
        var back = Png.Decode(png, "round-trip");
        Assert.NotNull(back);
        Assert.Equal(w, back.width);
        Assert.Equal(h, back.height);
        Assert.Equal(tex.pixels, back.pixels);
        Assert.Equal("round-trip", back.name);
    }

    [Fact]
    public void Bottom_up_buffers_are_turned_so_row_zero_is_the_top()
    {
        // One column of two pixels, red then blue, at four bytes each. Read bottom up, red is the
        // lower row and blue becomes row 0; read straight, red is row 0.
        byte[] rgba = [255, 0, 0, 255, /* bottom row first */ 0, 0, 255, 255];
        var tex = Png.Decode(Png.EncodeRgba(rgba, 1, 2, bottomUp: true))!;
        Assert.Equal(Color.blue, tex.GetPixel(0, 0));
        Assert.Equal(Color.red, tex.GetPixel(0, 1));
        var straight = Png.Decode(Png.EncodeRgba(rgba, 1, 2))!;
        Assert.Equal(Color.red, straight.GetPixel(0, 0));
    }

    public static TheoryData<string> BadData => new() { "null", "empty", "text", "signature-only", "truncated", "corrupt-body", "huge-header" };

    private static byte[]? Make(string how)
    {
        byte[] good = Png.Encode(Pattern(16, 16));
        switch (how)
        {
            case "null": return null;
            case "empty": return [];
            case "text": return "not a picture at all, just some text"u8.ToArray();
            // A PNG signature is eight bytes long, so not even the header chunk follows.
            case "signature-only": return good[..8];
            case "truncated": return good[..(good.Length * 2 / 3)];
            case "corrupt-body":
                var c = (byte[])good.Clone();
                // The signature (8), the header chunk (25) and the next chunk's length and type
                // (8) end at 41, where the compressed data starts if that chunk is IDAT. The last
                // 12 bytes are the end chunk and stay intact, so the chunk layout still looks
                // right.
                for (int i = 41; i < c.Length - 12; i++) c[i] = 0xFF;
                return c;
            case "huge-header":
                var h = (byte[])good.Clone();
                // Offset 16 is the high byte of the width, after 8 bytes of signature, 4 of length
                // and 4 of type. The width 16 becomes 0x7F000010, or 2,130,706,448, which must
                // lead to a refusal and not to an exception.
                h[16] = 0x7F; // width about two billion
                return h;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_answers_null_with_a_log_line(string how)
    {
        string name = "bad-png-" + how;
        using var log = new LogCapture(name);
        Assert.Null(Png.Decode(Make(how), name));
        Assert.True(log.Has(LogLevel.Warning, "rejected"));
    }

    [Fact]
    public void Save_and_load_replace_the_file_whole_and_leave_no_temporary()
    {
        using var dir = new TempFolder();
        string path = dir.File("icons/shirt.png");
        Assert.True(Png.Save(path, Pattern(8, 8)));
        // Smaller than the first picture, so remains of the longer file would show if it were
        // written over in place.
        var second = Pattern(3, 2);
        Assert.True(Png.Save(path, second));
        Assert.Equal(second.pixels, Png.Load(path)!.pixels);
        Assert.Equal(["shirt.png"], Directory.GetFiles(dir.File("icons")).Select(f => Path.GetFileName(f)).ToArray());

        Assert.True(Png.SaveRgba(dir.File("shot.png"), new byte[4 * 6], 2, 3));
        Assert.Equal(2, Png.Load(dir.File("shot.png"))!.width);
    }

    [Theory]
    [InlineData("leftover")]
    [InlineData("link")]
    public void A_temporary_file_left_in_the_way_is_replaced_and_never_written_through(string what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string path = dir.File("shirt.png");
        string target = outside.File("not-a-picture.txt");
        File.WriteAllText(target, "someone else's file");
        // In the link case the temporary name leads to a file in another folder, and writing
        // through it would overwrite that file.
        if (what == "leftover") File.WriteAllText(path + ".tmp", "half a picture from a crash");
        else File.CreateSymbolicLink(path + ".tmp", target);

        Assert.True(Png.Save(path, Pattern(4, 4)));
        Assert.Equal(Pattern(4, 4).pixels, Png.Load(path)!.pixels);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal("someone else's file", File.ReadAllText(target));
    }

    [Fact]
    public void A_failed_save_keeps_the_previous_picture()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        string path = dir.File("icon.png");
        var first = Pattern(4, 4);
        Assert.True(Png.Save(path, first));
        // Counting from 0, index 4 is the replacement itself. By then the new picture is written
        // under its temporary name, and the old one must still be untouched.
        var layer = new FaultFileLayer { FailAt = 4, When = FaultFileLayer.Timing.Before }; // mkdir, inspect, write, exists, replace
        Assert.False(Png.Save(path, Pattern(9, 9), layer));
        // Protects the index above: if Save gains or loses a step, the fault lands on another
        // operation and this check shows it.
        Assert.Equal("replace", layer.Operations[4]);
        Assert.Equal(first.pixels, Png.Load(path)!.pixels);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(log.Has(LogLevel.Error, "not saved"));
    }

    [Fact]
    public void Wrong_sizes_and_missing_files_are_refused_with_a_log_line()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        // A picture of 2 by 2 pixels needs 16 bytes, so 10 are refused before a file appears.
        Assert.False(Png.SaveRgba(dir.File("a.png"), new byte[10], 2, 2));
        var broken = new Texture2D(2, 2) { pixels = new byte[3] };
        Assert.False(Png.Save(dir.File("b.png"), broken));
        Assert.Null(Png.Load(dir.File("missing.png")));
        Assert.Empty(Directory.GetFiles(dir.Path));
        // One line for each of the three refusals.
        Assert.Equal(3, log.Lines.Count);
    }
}
