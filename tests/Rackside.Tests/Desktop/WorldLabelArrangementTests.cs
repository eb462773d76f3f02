/*
 * Checks the two steps that keep labels readable: a sort by NearestFirst, then KeepBubblesClear,
 * which raises Lift on a box that would cover a nearer one. Arrange runs both in that order and
 * returns the boxes in input order, so the tests can compare them by position. Overlap measures
 * the outcome with Lift included, and the last test bounds how far a box may rise.
 */
using Rackside.Desktop.UI;

namespace Rackside.Tests.Desktop;

/// <summary>Bubbles over people close together: each one stays readable, the farther ones lifted clear.</summary>
public sealed class WorldLabelArrangementTests
{
    private static WorldLabelPainter.ViewBox Box(int index, float depth, float x, float y, float halfW = 0.2f, float halfH = 0.03f, bool keepClear = true)
        => new() { Index = index, Depth = depth, X = x, Y = y, HalfWidth = halfW, HalfHeight = halfH, KeepClear = keepClear };

    private static List<WorldLabelPainter.ViewBox> Arrange(params WorldLabelPainter.ViewBox[] boxes)
    {
        // The clearing step needs the nearest box first, since that is the one that stays put.
        // List.Sort is not stable, so the equal-depth case relies on NearestFirst to settle the
        // tie.
        var list = boxes.ToList();
        list.Sort(WorldLabelPainter.NearestFirst);
        WorldLabelPainter.KeepBubblesClear(list);
        return list.OrderBy(b => b.Index).ToList();
    }

    /// <summary>
    /// Both axes must overlap, and the strict comparison lets edges touch. In the first case the
    /// distances are 0.1 &lt; 0.4 across and 0.01 &lt; 0.06 up, so the farther box has to rise.
    /// </summary>
    private static bool Overlap(WorldLabelPainter.ViewBox a, WorldLabelPainter.ViewBox b)
        => MathF.Abs(a.X - b.X) < a.HalfWidth + b.HalfWidth && MathF.Abs(a.Y + a.Lift - (b.Y + b.Lift)) < a.HalfHeight + b.HalfHeight;

    public static TheoryData<string, WorldLabelPainter.ViewBox[], float[]> Cases => new()
    {
        // name, boxes (index = position in the list), which are lifted (0 = stays, 1 = lifted)
        { "two side by side, the farther goes up", new[] { Box(0, 4f, 0f, 0.1f), Box(1, 4.3f, 0.1f, 0.11f) }, new[] { 0f, 1f } },
        { "the nearer stays even when listed last", new[] { Box(0, 5f, 0f, 0.1f), Box(1, 3f, 0.05f, 0.1f) }, new[] { 1f, 0f } },
        { "apart on screen: nothing moves", new[] { Box(0, 4f, -0.5f, 0.1f), Box(1, 4.3f, 0.5f, 0.1f) }, new[] { 0f, 0f } },
        { "a price tag is never moved and moves nothing", new[] { Box(0, 4f, 0f, 0.1f, keepClear: false), Box(1, 4.3f, 0f, 0.1f) }, new[] { 0f, 0f } },
        { "three in a knot stack up", new[] { Box(0, 3f, 0f, 0.1f), Box(1, 3.2f, 0.05f, 0.1f), Box(2, 3.4f, -0.05f, 0.12f) }, new[] { 0f, 1f, 1f } },
        { "same depth: the first listed stays", new[] { Box(0, 4f, 0f, 0.1f), Box(1, 4f, 0f, 0.1f) }, new[] { 0f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bubbles_that_would_overlap_are_lifted_clear_of_the_nearer_ones(string name, WorldLabelPainter.ViewBox[] boxes, float[] lifted)
    {
        var result = Arrange(boxes);
        for (int i = 0; i < result.Count; i++)
        {
            Assert.True(lifted[i] > 0 ? result[i].Lift > 0f : result[i].Lift == 0f, name + ": bubble " + i + " lift " + result[i].Lift);
            Assert.True(result[i].Lift >= 0f, name + ": a bubble was pushed down");
        }
        // Price tags take no part in the clearing, so a pair that includes one may still overlap.
        var bubbles = result.Where(b => b.KeepClear).ToList();
        for (int i = 0; i < bubbles.Count; i++)
            for (int j = i + 1; j < bubbles.Count; j++)
                Assert.False(Overlap(bubbles[i], bubbles[j]), name + ": bubbles " + bubbles[i].Index + " and " + bubbles[j].Index + " still overlap");
    }

    [Fact]
    public void A_lifted_bubble_rises_only_as_far_as_it_needs()
    {
        // The farther box starts lower: its bottom is at 0.06 and the nearer top at 0.13, so it
        // needs a lift of 0.07 and may get at most 0.08.
        var r = Arrange(Box(0, 4f, 0f, 0.1f), Box(1, 4.2f, 0.1f, 0.09f));
        // Just above the nearer one: its bottom over the nearer's top, with a small gap.
        float bottom = r[1].Y + r[1].Lift - r[1].HalfHeight;
        float top = r[0].Y + r[0].HalfHeight;
        Assert.InRange(bottom - top, 0f, 0.01f);
    }
}
