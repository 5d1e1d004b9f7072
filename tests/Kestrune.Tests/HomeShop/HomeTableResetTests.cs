/*
 * Checks that resetting an already empty home table leaves its parts untouched. The table is
 * filled, reset once and given two frames to settle; then each part gets a probe that counts
 * disables, and three more resets must leave the counts at zero and the active flags as recorded.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;

namespace Kestrune.Tests.HomeShop;

/// <summary>The recount resets an empty shelf's table on every frame: a table reset again stays as it is, its parts
/// neither put to sleep nor woken (which would draw the screen again every frame).</summary>
public sealed class HomeTableResetTests
{
    private sealed class SleepCount : ScriptBehaviour
    {
        public int Sleeps { get; private set; }

        protected override void OnDisable() => Sleeps++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyTableResetAgainKeepsItsPartsAsTheyAre(bool timeShown)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = Ui.Canvas("TableTest", 0);
        var table = HomeTable.Create(canvas, new Vector2(540, 700));
        table.Init(BoothCreator.BuildShelfAssetName(30001, 1), isNotSelectedOverlayEnabled: false);
        table.SetIsRemainingTimeDisplayEnabled(timeShown);
        table.UpdateShelf(new Kestrune.Home.HomeShelfInfo(0, 101, 3, 0, 60));
        table.ResetValues();
        host.StepFrames(2);
        var active = Parts(table).Select(p => p.GameObject.ActiveSelf).ToArray();
        // Added after the first reset has settled, so the changes that reset makes are not
        // counted.
        var probes = Parts(table).Select(p => p.GameObject.AddComponent<SleepCount>()).ToArray();

        for (var i = 0; i < 3; i++)
        {
            table.ResetValues();
            host.StepFrames(1);
        }

        Assert.All(probes, p => Assert.Equal(0, p.Sleeps));
        Assert.Equal(active, Parts(table).Select(p => p.GameObject.ActiveSelf));
        Assert.Equal("", table.CountText);
        Assert.False(table.IsItemShown);
    }

    /// <summary>
    /// Follows Children whether or not a part is active, so hidden parts are included. The order is
    /// the same on every walk of an unchanged tree, which lets the two flag lists be compared.
    /// </summary>
    private static IEnumerable<RectTransform> Parts(HomeTable table)
    {
        var stack = new Stack<RectTransform>([table.RectTransform]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            foreach (var child in t.Children)
                stack.Push(child);
        }
    }
}
