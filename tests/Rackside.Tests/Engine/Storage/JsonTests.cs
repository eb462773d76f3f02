/*
 * Pins the text that Json writes and the input it accepts: member order, number format, enums as
 * numbers, and vectors and colours as objects. Sample supplies a record of awkward values that two
 * tests write and read back. The other tests use small records or handwritten JSON, and bad input
 * must give false or null with a warning instead of an exception.
 */
using System.Globalization;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

public class JsonTests
{
    public enum Fit
    {
        Slim,
        Regular,
        /// <summary>
        /// The gap separates value from position: the expected text holds 7, where an index would
        /// give 2.
        /// </summary>
        Loose = 7,
    }

    /// <summary>
    /// Mixes public fields with properties, so a serializer that looked only at properties would
    /// lose members here.
    /// </summary>
    public sealed class ShelfRecord
    {
        public string label = "";
        public int Slots { get; set; }
        public Vector3 position;
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public Fit fit;
        public Color tint;
        public Vector2 uv;
        public List<int> counts = new();
        public int? optional;
    }

    /// <summary>
    /// Has no parameterless constructor, so reading must go through the positional one. Records
    /// compare by value, which lets a test compare whole objects.
    /// </summary>
    public sealed record ProductRecord(int Id, string Name, Fit Fit, Vector3 Size);

    public sealed class BadInputRecord
    {
        public int amount;
        public Vector3 where;
    }

    /// <summary>
    /// Gathers values that a careless round trip loses: quotes, a line break and a surrogate pair,
    /// a negative zero, a fraction without an exact decimal form, infinity, NaN and null.
    /// </summary>
    private static ShelfRecord Sample() => new()
    {
        label = "Rack \"A\" 🧥\n",
        Slots = 12,
        position = new Vector3(1.5f, -0f, 1f / 3f),
        Rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.927f),
        fit = Fit.Loose,
        tint = new Color(1f, 0.5f, 0.25f, 0.75f),
        uv = new Vector2(float.PositiveInfinity, float.NaN),
        counts = [3, 1, 2],
        optional = null,
    };

    [Fact]
    public void A_record_with_fields_properties_vectors_and_enums_writes_in_declaration_order()
    {
        string json = Json.Serialize(Sample());
        Assert.Equal(
            "{\"label\":\"Rack \\u0022A\\u0022 \\uD83E\\uDDE5\\n\",\"Slots\":12,\"position\":{\"x\":1.5,\"y\":-0,\"z\":0.33333334}," +
            "\"Rotation\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.927},\"fit\":7,\"tint\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":0.75}," +
            "\"uv\":{\"x\":\"Infinity\",\"y\":\"NaN\"},\"counts\":[3,1,2],\"optional\":null}",
            json);
    }

    [Fact]
    public void Records_read_back_bit_for_bit()
    {
        var original = Sample();
        Assert.True(Json.TryDeserialize<ShelfRecord>(Json.Serialize(original), out var back));
        Assert.Equal(original.label, back.label);
        Assert.Equal(original.Slots, back.Slots);
        // Float equality treats -0 and 0 as the same, so the sign is checked on the bits,
        // 0x80000000 against 0.
        Assert.Equal(BitConverter.SingleToUInt32Bits(original.position.Y), BitConverter.SingleToUInt32Bits(back.position.Y));
        Assert.Equal(original.position, back.position);
        Assert.Equal(original.Rotation, back.Rotation);
        Assert.Equal(original.fit, back.fit);
        Assert.Equal(original.tint, back.tint);
        Assert.True(float.IsPositiveInfinity(back.uv.X) && float.IsNaN(back.uv.Y));
        Assert.Equal(original.counts, back.counts);
        Assert.Null(back.optional);

        var product = new ProductRecord(4, "Denim jacket", Fit.Regular, new Vector3(0.4f, 0.05f, 0.3f));
        string text = Json.Serialize(product);
        Assert.StartsWith("{\"Id\":4,\"Name\":\"Denim jacket\",\"Fit\":1,\"Size\":{\"x\":0.4,", text, StringComparison.Ordinal);
        Assert.Equal(product, Json.Deserialize<ProductRecord>(text));
    }

    [Fact]
    public void Output_does_not_depend_on_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 1,25 with a comma, which would break the JSON if numbers
            // followed the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            string json = Json.Serialize(new ProductRecord(1, "x", Fit.Slim, new Vector3(1.25f, 2, 3)));
            Assert.Contains("\"x\":1.25", json, StringComparison.Ordinal);
            Assert.Equal(1.25f, Json.Deserialize<ProductRecord>(json)!.Size.X);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Vectors_and_colours_accept_missing_and_upper_case_members()
    {
        var r = Json.Deserialize<ShelfRecord>("{\"position\":{\"X\":2,\"z\":4},\"tint\":{\"r\":1},\"Rotation\":{}}")!;
        // Missing parts count as 0, but a missing alpha counts as 1 and an empty quaternion
        // becomes the identity, whose w is 1.
        Assert.Equal(new Vector3(2, 0, 4), r.position);
        Assert.Equal(new Color(1, 0, 0, 1), r.tint);
        Assert.Equal(Quaternion.Identity, r.Rotation);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"amount\":\"many\"}")]
    [InlineData("{\"amount\":1.5}")]
    [InlineData("{\"where\":[1,2,3]}")]
    [InlineData("{\"where\":{\"x\":\"left\"}}")]
    [InlineData("{\"where\":{\"x\":1,")]
    public void Bad_input_answers_false_and_the_default_with_a_log_line(string json)
    {
        using var log = new LogCapture("JSON for " + nameof(BadInputRecord));
        Assert.False(Json.TryDeserialize<BadInputRecord>(json, out var value));
        Assert.Null(value);
        Assert.Null(Json.Deserialize<BadInputRecord>(json));
        // Input such as {"amount":1.5} is wrong only for BadInputRecord. Read as a ProductRecord
        // it may give null or a record with Id 0; the expression turns both into 0, and the call
        // must not throw.
        Assert.Equal(0, Json.Deserialize<ProductRecord?>(json)?.Id ?? 0);
        // One warning for each of the two BadInputRecord calls; the ProductRecord call adds none
        // to this capture.
        Assert.Equal(2, log.Lines.Count(l => l.level == LogLevel.Warning));
    }
}
