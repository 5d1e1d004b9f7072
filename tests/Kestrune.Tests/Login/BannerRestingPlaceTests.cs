using System.Numerics;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.Login;

/// <summary>The in-window banner rests on nothing the player reads or taps of the screen beneath: beside the home
/// shop's side buttons, not over them; further down where the screen's top is full.</summary>
public sealed class BannerRestingPlaceTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string?> Screens => new()
    {
        // Its shortcuts stand down the left edge below the header.
        { SceneName.Home, null },
        { SceneName.Exploration, null },
        { SceneName.AlchemyTop, null },
        { SceneName.Settings, null },
        { TownSceneNames.Quest, null },
        { TownSceneNames.Market, null },
        { Kestrune.Alchemy.AlchemySceneNames.AlchemyRecipeSelect, null },
        { Kestrune.Decoration.DecorationSceneNames.Decoration, null },
        // The town has no free place of the banner's size: it lies on the least, the screen's title.
        { SceneName.Town, "the text \"Town\"" },
    };

    private InAppNotification ShowBanner(string scene)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var banner = InAppNotification.Instance!;
        banner.Enqueue(new InAppNotice("Quest Complete!", "Craft anything", InAppNotificationType.Quest));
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
    public void TheBannerLiesOnNothingOfTheScreenBeneath(string scene, string? onlyUnder)
    {
        var banner = ShowBanner(scene);
        var face = banner.Container!.WorldRect;
        if (scene == SceneName.Home) _host.Screenshot("banner-home");
        Assert.Equal(onlyUnder is null ? [] : [onlyUnder], Under(banner));
        // Its words fit the banner's width where it narrows.
        Assert.All(new[] { banner.HeaderText!.RectTransform.WorldRect, banner.BodyText!.RectTransform.WorldRect },
            line => Assert.True(line.X >= face.X && line.XMax <= face.XMax, $"{line} within {face}"));
        Assert.Equal(face, banner.RestingFace);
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
