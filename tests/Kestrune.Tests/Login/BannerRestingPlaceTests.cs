using System.Numerics;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Tests.Login;

/// <summary>The in-window banner rests on nothing the player reads or taps of the screen beneath: beside the home
/// shop's side buttons, not over them; further down where the screen's top is full; lower, in the strip under the
/// town square's last row of buildings, where no place of its full height is free; its words fitted to the place it
/// takes, in the texts of the moment.</summary>
public sealed class BannerRestingPlaceTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose()
    {
        _host.Dispose();
        Localization.Instance = null;
    }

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

    private InAppNotification ShowBanner(string scene, string header = "Quest Complete!", string body = "Craft anything", Action? beforeShow = null)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        beforeShow?.Invoke();
        var banner = InAppNotification.Instance!;
        banner.Enqueue(new InAppNotice(header, body, InAppNotificationType.Quest));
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

    private static void UseLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
    }

    private static void StandInForThePackageSaleBanner()
    {
        var sale = PackageSaleBannerView.Size;
        Ui.Button(Ui.Canvas("PackageSaleStandIn", 60), "PackageSaleBanner",
            new Vector2(EngineInfo.ReferenceWidth - sale.X / 2f - 20f, 1760f - 16f - sale.Y / 2f), sale, ButtonStyle.Secondary, "ui_town_decoration");
    }

    /// <summary>Whether the banner's words fit inside its face as drawn: the header in its box (on its line, or wrapped
    /// with no word wider than the box), the text below at its fitted size, each box within the face.</summary>
    private static void AssertTheWordsFit(InAppNotification banner)
    {
        var face = banner.Container!.WorldRect;
        var header = banner.HeaderText!;
        var body = banner.BodyText!;
        Assert.True(TextLabel.FitsBox(header) && header.FontSize >= InAppNotification.HeaderMinFontSize,
            $"\"{header.Value}\" at {header.FontSize} in {header.RectTransform.Rect}");
        var box = body.RectTransform.Rect;
        var layout = body.CurrentLayout();
        var needs = new Vector2(layout.Width, layout.Height);
        Assert.True(body.Value.Length == 0 || (needs.X <= box.Width + 0.5f && needs.Y <= box.Height + 0.5f && body.FittedFontSize >= body.MinFontSize - 0.5f),
            $"\"{body.Value}\" needs {needs} at {body.FittedFontSize} in {box}");
        foreach (var line in body.Value.Length == 0 ? [header.RectTransform.WorldRect] : new[] { header.RectTransform.WorldRect, body.RectTransform.WorldRect })
            Assert.True(line.X >= face.X && line.XMax <= face.XMax + 0.5f && line.Y >= face.Y && line.YMax <= face.YMax + 0.5f, $"{line} within {face}");
    }

    public static TheoryData<string, LanguageType, string, string> ShortPartWords => new()
    {
        // what the banner says, in which language, its header and the text below it (none: a one-line banner)
        { "quest-short", LanguageType.English, "Quest Complete!", "Craft anything" },
        // Two lines at its smallest size: it lay over the screen's title.
        { "quest-long", LanguageType.English, "Quest Complete!", "Sell 1,000 Moonlit Healing Tonics and 1,000 Ember Salves at the shop before the festival" },
        // The longest one-line banner of the sample data, wrapped: it ran past the banner's edge.
        { "exploration", LanguageType.English, "The exploration of Moonshadow Lake is over!", "" },
        { "quest-long-ja", LanguageType.Japanese, "クエスト達成！", "月光の回復薬を1,000個と炎の軟膏を1,000個、お祭りの前にお店で売る" },
        { "sold-out-ja", LanguageType.Japanese, "ハーブ入りハニーパンが売り切れました！", "" },
    };

    /// <summary>The footer's package-sale banner takes the right end of the strip under the town's buildings: the banner
    /// rests in the short part beside it, its words wrapped and set smaller as they need there, in both languages (one
    /// whose words needed more than one line there lay over the screen's title).</summary>
    [Theory]
    [MemberData(nameof(ShortPartWords))]
    public void BesideTheFootersPackageBannerTheBannerTakesTheShortPartItsWordsFitted(string name, LanguageType language, string header, string body)
    {
        UseLanguage(language);
        var banner = ShowBanner(SceneName.Town, header, body, StandInForThePackageSaleBanner);
        _host.Screenshot("banner-town-package-sale-" + name);
        Assert.Empty(Under(banner));
        Assert.Equal(BannerPlacement.ShortWidth, banner.Container!.WorldRect.Width);
        AssertTheWordsFit(banner);
    }

    /// <summary>A one-line banner longer than the narrow part beside the home shop's side buttons wraps there (it ran
    /// past the banner's edge, off the screen).</summary>
    [Fact]
    public void AOneLineBannerBesideTheShopsSideButtonsWrapsInsideIt()
    {
        var banner = ShowBanner(SceneName.Home, "The exploration of Moonshadow Lake is over!", "");
        _host.Screenshot("banner-home-one-line-wrapped");
        Assert.Empty(Under(banner));
        Assert.Equal(BannerPlacement.NarrowWidth, banner.Container!.WorldRect.Width);
        AssertTheWordsFit(banner);
    }

    /// <summary>A banner on show follows a change of the texts, as a label from a text key does: it is said again in the
    /// new language and rests again where its new words fit beside the footer's package-sale banner (it kept the words
    /// of before, and moved only where the screen's new words came to lie under it).</summary>
    [Theory]
    [InlineData(LanguageType.English, LanguageType.Japanese)]
    [InlineData(LanguageType.Japanese, LanguageType.English)]
    public void ABannerOnShowIsSaidAgainInNewTextsAndRestsWhereTheyFit(LanguageType from, LanguageType to)
    {
        var previousClock = InAppNotification.ServerTimeSource;
        InAppNotification.ServerTimeSource = () => 1_000_000;
        try
        {
            UseLanguage(LanguageType.English);
            MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
            // The place whose English banner is the longest of the sample data.
            var location = MasterData.Instance!.explorationList.MaxBy(e => Localization.Notification.GetExplorationComplete(e.exploration_id).Length)!.exploration_id;
            UseLanguage(from);
            SceneLoader.TransitionToScene(SceneName.Town, LoadSceneMode.Additive);
            _host.Host.Step(1f);
            StandInForThePackageSaleBanner();
            var banner = InAppNotification.Instance!;
            banner.UpdateExplorationNotifications([new Kestrune.UserDatas.Exploration(location, Kestrune.UserDatas.Exploration.Status.NotComplete, 0, 999_999, 0)]);
            _host.Host.Step(InAppNotification.MoveSecs + 0.2f);
            Assert.Equal(Localization.Notification.GetExplorationComplete(location), banner.HeaderText!.Value);

            UseLanguage(to);
            _host.Host.StepFrames(3);
            _host.Screenshot($"banner-town-package-sale-said-again-{to.ToString().ToLowerInvariant()}");
            var said = Localization.Notification.GetExplorationComplete(location);
            Assert.Equal(said, banner.HeaderText!.Value);
            Assert.Equal(said, banner.Current!.Header);
            Assert.Empty(Under(banner));
            Assert.Equal(BannerPlacement.ShortWidth, banner.Container!.WorldRect.Width);
            Assert.Equal(banner.Container.WorldRect, banner.RestingFace);
            AssertTheWordsFit(banner);
        }
        finally
        {
            InAppNotification.ServerTimeSource = previousClock;
            MasterData.Instance = null;
        }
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
