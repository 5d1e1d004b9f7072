using System.Numerics;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Tests.Login;

/// <summary>The in-window banner rests on nothing the player reads or taps of the screen beneath: beside the home
/// shop's side buttons, not over them; further down where the screen's top is full; lower, in the strip under the
/// town square's last row of buildings, where no place of its full height is free.</summary>
public sealed class BannerRestingPlaceTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Screens =>
    [
        // Its shortcuts stand down the left edge below the header.
        SceneName.Home,
        SceneName.Exploration,
        SceneName.AlchemyTop,
        SceneName.Settings,
        TownSceneNames.Quest,
        TownSceneNames.Market,
        Kestrune.Alchemy.AlchemySceneNames.AlchemyRecipeSelect,
        Kestrune.Decoration.DecorationSceneNames.Decoration,
        // No place of the full height is free: the lower banner goes under the buildings (it lay on the title).
        SceneName.Town,
    ];

    private InAppNotification ShowBanner(string scene, string body = "Craft anything", Action? beforeShow = null)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        beforeShow?.Invoke();
        var banner = InAppNotification.Instance!;
        banner.Enqueue(new InAppNotice("Quest Complete!", body, InAppNotificationType.Quest));
        _host.Host.Step(InAppNotification.MoveSecs + 0.2f);
        Assert.NotNull(banner.Current);
        return banner;
    }

    /// <summary>What the banner, its rim included, lies on.</summary>
    private static List<string> Under(InAppNotification banner)
    {
        var container = banner.Container!;
        var face = container.WorldRect;
        var rim = new Rect(face.X - BannerPlacement.Rim, face.Y - BannerPlacement.Rim, face.Width + 2 * BannerPlacement.Rim, face.Height + 2 * BannerPlacement.Rim);
        return Beneath.Parts(container, go => go.Transform.IsChildOf(container)).Where(p => p.Box.Overlaps(rim)).Select(p => p.Name).ToList();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBannerLiesOnNothingOfTheScreenBeneath(string scene)
    {
        var banner = ShowBanner(scene);
        var face = banner.Container!.WorldRect;
        if (scene is SceneName.Home or SceneName.Town) _host.Screenshot("banner-" + scene.ToLowerInvariant());
        Assert.Empty(Under(banner));
        // Its words fit the banner where it narrows or is the lower one.
        Assert.All(new[] { DrawnText.Extent(banner.HeaderText!), DrawnExtent.Of(banner.BodyText!) },
            line => Assert.True(line.X >= face.X && line.XMax <= face.XMax && line.Y >= face.Y && line.YMax <= face.YMax, $"{line} within {face}"));
        Assert.Equal(face, banner.RestingFace);
    }

    /// <summary>The footer's package-sale banner takes the right end of the strip under the town's buildings: a
    /// banner whose words fit the short part beside it rests there; one whose words do not lies on the least, the
    /// title, rather than cut its words.</summary>
    [Theory]
    [InlineData("Craft anything", null)]
    [InlineData("Sell 1,000 Moonlit Healing Tonics and 1,000 Ember Salves at the shop before the festival", "the text \"Town\"")]
    public void BesideTheFootersPackageBannerTheBannerTakesTheShortPartWhereItsWordsFit(string body, string? onlyUnder)
    {
        var sale = PackageSaleBannerView.Size;
        var banner = ShowBanner(SceneName.Town, body, () =>
            Ui.Button(Ui.Canvas("PackageSaleStandIn", 60), "PackageSaleBanner",
                new Vector2(EngineInfo.ReferenceWidth - sale.X / 2f - 20f, 1760f - 16f - sale.Y / 2f), sale, ButtonStyle.Secondary, "ui_town_decoration"));
        var face = banner.Container!.WorldRect;
        if (onlyUnder is null) _host.Screenshot("banner-town-package-sale");
        Assert.Equal(onlyUnder is null ? [] : [onlyUnder], Under(banner));
        Assert.Equal(onlyUnder is null ? BannerPlacement.ShortWidth : BannerPlacement.FullWidth, face.Width);
        Assert.All(new[] { DrawnText.Extent(banner.HeaderText!), DrawnExtent.Of(banner.BodyText!) },
            line => Assert.True(line.X >= face.X && line.XMax <= face.XMax + 1f, $"{line} within {face}"));
    }

    /// <summary>The look a banner on show takes ten times a second at what lies under it makes no garbage (it made a
    /// closure, and each place tried a small array).</summary>
    [Theory]
    [InlineData(SceneName.Home)]
    [InlineData(SceneName.Town)]
    public void ALookAtWhatLiesUnderTheBannerAllocatesNothing(string scene)
    {
        var banner = ShowBanner(scene);
        banner.LookAgain();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) banner.LookAgain();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // And where it must move, the search for its new place makes none either.
        var parts = Beneath.Parts(banner.Container!, go => go.Transform.IsChildOf(banner.Container!)).Select(p => p.Box).ToList();
        BannerPlacement.Place(parts, EngineInfo.ReferenceHeight);
        before = GC.GetAllocatedBytesForCurrentThread();
        BannerPlacement.Place(parts, EngineInfo.ReferenceHeight);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ADialogThatOpensUnderTheBannerMovesItOffItsButtons()
    {
        var banner = ShowBanner(SceneName.Home);
        var face = banner.Container!.WorldRect;
        // A screen below the banner's layer, with a button where the banner rests.
        var dialog = Ui.Canvas("Dialog", 300);
        var button = Ui.Button(dialog, "Confirm", face.Center, new Vector2(400f, 120f), ButtonStyle.Primary, "ui_town_decoration");
        _host.Host.Step(InAppNotification.RecheckSecs * 2f);
        Assert.NotEqual(face, banner.Container!.WorldRect);
        Assert.Empty(Under(banner));
        Assert.Equal(banner.Container.WorldRect, banner.RestingFace);
        Assert.True(button.GameObject.ActiveInHierarchy);
    }
}
