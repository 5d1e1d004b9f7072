/*
 * Loads the town scene in a game host, unlocks some of its places and checks that the grey overlay
 * on each sign shows exactly when the place is closed.
 */
using Kestrune.Engine;

namespace Kestrune.Tests.Town;

/// <summary>The town square's places look as they act: a closed one's sign is greyed (its tap does nothing), an
/// open one's sign is a plain button.</summary>
public sealed class TownSquareViewTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_closed_places_sign_is_greyed_and_an_open_ones_is_not()
    {
        SceneLoader.TransitionToScene(SceneName.Town, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var view = EngineObject.FindObjectOfType<TownView>()!;
        // Opens the quest board and one shop, leaving three places closed, so both looks are on
        // screen at once.
        _host.Host.Invoke(() => view.UnlockShops(new TownUnlockArgs(IsQuestUnlocked: true, IsNormalShopUnlocked: true,
            IsPremiumShopUnlocked: false, IsLimitedShopUnlocked: false, IsDecorationShopUnlocked: false)));
        _host.Host.Step(0.2f);
        _host.Screenshot("town-square-closed-signs.png");
        var places = new[] { view.Quest!, view.DecorationShop! }.Concat(view.Shops.Values).ToList();
        Assert.Equal(5, places.Count);
        foreach (var place in places)
        {
            var veil = place.Button.NonInteractableOverlay!;
            // The overlay must hang under the sign itself, so that it greys the sign.
            Assert.Equal("Sign", veil.Transform.Parent!.GameObject.Name);
            Assert.Equal(!place.IsUnlocked, veil.ActiveInHierarchy);
        }
        // The loop only compares each place with its own state; this ties that state to the two
        // unlocked above.
        Assert.Equal(2, places.Count(p => p.IsUnlocked));
    }
}
