using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class SoftMaskTests
{
    [Fact]
    public void A_soft_mask_fades_its_children_towards_its_edges_and_padding_moves_the_edges()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.Black);
        var masked = Rect("Masked", canvas, 100, 400, 800, 400);
        var mask = masked.GameObject.AddComponent<RectMask>();
        mask.Softness = new Vector2(100, 0);
        Box("White", masked, -200, 0, 1200, 400, Color.White);
        host.StepFrames(1);

        byte Brightness(float x) => host.GetPixelAtReference(x, 600).Red;
        Assert.Equal(0, Brightness(60));                 // outside: clipped
        Assert.InRange(Brightness(150), 80, 180);        // halfway through the soft edge
        Assert.True(Brightness(120) < Brightness(180));  // fading in
        Assert.InRange(Brightness(500), 250, 255);       // fully inside
        Assert.InRange(Brightness(850), 80, 180);        // the right edge fades too

        // Negative padding pushes the soft edge outside the rectangle, as a wipe does.
        mask.Padding = new Vector4(-100, 0, -100, 0);
        host.StepFrames(1);
        Assert.InRange(Brightness(150), 250, 255);
        Assert.InRange(Brightness(50), 80, 180);
    }
}
