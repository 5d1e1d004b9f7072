/*
 * Registers a new player through the title screen, then visits each value of MainScenes in turn
 * and compares the persistent header with that player's data. The game host runs against the
 * shared local server fixture but keeps its device files in a temporary folder of this test
 * instance. After the tour the same running game opens the gem shop from the header and closes it
 * again, so the last steps depend on the header left by the final scene.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Tests.SharedUi;

/// <summary>The real header over the five main scenes of a registered player, against the local server.</summary>
public sealed class MainScenesHeaderTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Every_main_scene_shows_levels_gauges_gold_and_gems()
    {
        using var game = new GameHost(server.Fresh(), _device.Path);
        game.RegisterThroughTitle();
        // Read only after registration, since the player does not exist before it; the same object
        // supplies the expected values for every scene.
        var user = UserDatas.UserData.Instance!.user!;
        foreach (MainScenes tab in Enum.GetValues<MainScenes>())
        {
            SceneLoader.TransitionToSceneWhenFree(tab.ToSceneName(), LoadSceneMode.Single);
            // The scene name doubles as the failure label, so a timeout tells which tab did not
            // load.
            game.WaitUntil(() => game.IsLoaded(tab.ToSceneName()), tab.ToString());
            game.Settle(1f);
            var header = PersistentView.Instance.Header!;
            Assert.True(PersistentView.Instance.IsHeaderVisible, tab.ToString());
            Assert.Equal($"Lv.{user.shop_level}", header.ShopLevelText!.Value);
            Assert.Equal($"Lv.{user.alchemy_level}", header.AlchemyLevelText!.Value);
            // The format groups thousands and its trailing point prints nothing without decimals:
            // 1234 gives "1,234" and 0 gives "0". The invariant culture keeps the comma on
            // machines with other regional settings.
            Assert.Equal(user.free_gold.ToString("#,##0.", CultureInfo.InvariantCulture), header.GoldText!.Value);
            Assert.Equal(user.TotalGems.ToString("#,##0.", CultureInfo.InvariantCulture), header.GemText!.Value);
            Assert.InRange(header.ShopGauge!.FillAmount, 0f, 1f);
            game.Screenshot("shared-main-" + tab.ToString().ToLowerInvariant());
        }

        // "+" opens the gem shop; its return button closes it.
        var header2 = PersistentView.Instance.Header!;
        game.TapAndSettle(header2.BuyGemsButton!, 1f);
        Assert.True(game.IsLoaded(SceneName.PurchaseGems));
        game.Screenshot("shared-gem-shop");
        // A loaded scene does not yet mean a usable view, so the wait is for the return button
        // itself, which is tapped below.
        game.WaitUntil(() => EngineObject.FindObjectOfType<Kestrune.PurchaseGems.PurchaseGemsView>()?.ReturnButton is not null, "the gem shop");
        while (game.Dialog is not null) game.PressDialogButton(0); // the scripted store may not start
        game.TapAndSettle(EngineObject.FindObjectOfType<Kestrune.PurchaseGems.PurchaseGemsView>()!.ReturnButton!, 1f);
        game.Settle(1f);
        Assert.False(game.IsLoaded(SceneName.PurchaseGems));
    }
}
