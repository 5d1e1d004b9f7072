using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;

namespace Kestrune.Tests.HomeShop;

/// <summary>
/// A finished "+price" waits hidden under its table and shows the next sale there. It must look exactly as a new one
/// would: at the start of its rise, faded in from nothing, with the new price, over the table's later children.
/// </summary>
public sealed class HomeViewBuyEffectTests
{
    private static readonly int[] Checked = [1, 4, 12, 35, 55];

    [Fact]
    public void AReusedEffectIsDrawnAsANewOne()
    {
        var fresh = Frames(reuse: false, out _);
        var reused = Frames(reuse: true, out var same);
        Assert.True(same, "the second sale built a new effect instead of showing the finished one");
        for (var i = 0; i < Checked.Length; i++)
        {
            Assert.True(fresh[i].AsSpan().SequenceEqual(reused[i]), $"frame {Checked[i]} of the reused effect differs from a new one's");
        }
        // The frames show the effect: it moves and fades between them.
        Assert.False(fresh[1].AsSpan().SequenceEqual(fresh[2]));
    }

    private static List<byte[]> Frames(bool reuse, out bool same)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = Ui.Canvas("BuyEffectTest", 0);
        var table = Ui.Rect(canvas, "Table", new Vector2(540, 700), HomeTable.Size);
        same = false;
        HomeViewBuyEffect? first = null;
        if (reuse)
        {
            first = HomeViewBuyEffect.Show(table, 7);
            host.StepFrames(90);
            Assert.False(first.GameObject.ActiveSelf);
        }
        // A child added after the first effect, under where the effect rises: the effect is drawn over it.
        Ui.Image(Ui.Rect(table, "Later", new Vector2(HomeTable.Size.X / 2, -40), new Vector2(160, 120)), new Color(0.2f, 0.4f, 0.8f));
        var effect = HomeViewBuyEffect.Show(table, 12_345);
        same = ReferenceEquals(first, effect);
        Assert.NotEqual("+7", effect.Text);
        var frames = new List<byte[]>();
        var stepped = 0;
        foreach (var frame in Checked)
        {
            host.StepFrames(frame - stepped);
            stepped = frame;
            using var shot = host.Capture();
            frames.Add(shot.Bytes);
        }
        return frames;
    }
}
