/*
 * Measures where a label's drawn words lie within the label's own rectangle. One theory runs over
 * the nine alignments, turning each into a column and a row from 0 to 2 and comparing the measured
 * extent with the position worked out from the spare space.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests.App;

/// <summary>Where a label's words lie in its box, by each of the nine alignments: against the box's left, middle or
/// right and its top, middle or bottom.</summary>
public sealed class DrawnExtentTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerCenter, 1, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void The_words_stand_where_the_alignment_puts_them(TextAnchor alignment, int column, int row)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = Ui.Canvas("DrawnExtentTest", 0);
        var box = Ui.Rect(canvas, "Box", new Vector2(100, 200), new Vector2(400, 300));
        var text = Ui.Label(box, "Words", "Kestrune", 30, Color.Black, alignment);
        var whole = text.RectTransform.WorldRect;

        var extent = DrawnExtent.Of(text);

        // The words must fill at most half the rectangle, or the three positions on an axis would
        // lie too close to tell apart.
        Assert.InRange(extent.Width, 1f, whole.Width / 2f);
        Assert.InRange(extent.Height, 1f, whole.Height / 2f);
        // With 400 of width and words 120 wide, 280 is spare: column 0 adds 0, column 1 adds 140
        // and column 2 adds 280.
        var spareX = whole.Width - extent.Width;
        var spareY = whole.Height - extent.Height;
        Assert.Equal(whole.X + spareX * column / 2f, extent.X, 3);
        Assert.Equal(whole.Y + spareY * row / 2f, extent.Y, 3);
    }
}
