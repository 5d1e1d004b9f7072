using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Settings;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;

/// <summary>The shop's extras played against the local server: the present box counts the header up, the shelf
/// editor places, fills and confirms, the first instant sell-out is free, the gacha draws after a video, and a new
/// game day brings the login bonus calendar.</summary>
public sealed class HomeExtrasEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    private static HomeModel? Model => EngineObject.FindObjectOfType<HomeModel>();
    private static HomeShelfEditorView? Editor => EngineObject.FindObjectOfType<HomeShelfEditorView>();

    private static CommonDialogPrefabBaseView? LayoutOf<TModel>() where TModel : Component =>
        EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(v => v.GetComponent<TModel>() is not null);
    private static long HeaderGold => PersistentView.Instance.Header?.Shown?.GoldCount ?? -1;

    private static void PressButtonOf<TModel>(GameHost game, int index) where TModel : class
    {
        var layout = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<TModel>() is not null);
        game.Tap(layout.Buttons[index].RectTransform.WorldRect.Center);
        game.Settle();
    }

    private static bool Shows<TModel>() where TModel : Component =>
        EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().Any(v => v.GetComponent<TModel>() is not null);

    private GameHost Open(bool keepLoginBonus = false)
    {
        var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = Kestrune.Login.LoginSceneNames.Login, KeepLoginBonus = keepLoginBonus,
            // The desktop program's own video stand-in, so a video plays and can be closed as in the window.
            Services = (platform, folder) => platform.Services with
            {
                RewardedVideo = LocalPlatform.Create(folder, new PlatformSettings(), GameStartup.UtcNow, new CommerceSettings { VideoSeconds = 1 }).RewardedVideo,
            },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>A new shop up to live: its opening story (the first morning's event, which opens the gacha and the
    /// instant sell-out) played through, and the server's clock caught up with the game time the story took.</summary>
    private void OpenNewShop(GameHost game)
    {
        game.RegisterThroughTitle();
        game.PlayThroughOpeningEvent();
        game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
        _server.Server.Clock.Offset += TimeSpan.FromSeconds(ServerTime.CurrentTimeUtcSecs!.Value - _server.Server.Clock.UnixSecondsPrecise);
        game.Settle(0.5f);
    }

    [Fact]
    public void Presents_shelf_editor_free_sell_out_and_gacha_by_video_against_the_server()
    {
        using var game = Open();
        OpenNewShop(game);
        var extras = HomeExtras.Current!;
        game.Settle(0.5f);
        Assert.True(extras.SellOutButton.GameObject.ActiveSelf && extras.GachaButton.GameObject.ActiveSelf);
        game.Screenshot("home-extras");
        // The shopkeeper's tap area keeps clear of the register in front of her (its right side lay over her).
        var home = EngineObject.FindObjectOfType<HomeView>()!;
        Assert.False(home.RegisterButtonWidget.RectTransform.WorldRect.Overlaps(home.MainCharacterView.CharacterTapButton.RectTransform.WorldRect));

        // The present box: two claimable presents, one close to its end and one expired; claiming all counts the header up.
        game.Tap(extras.PresentsButton);
        game.WaitUntil(() => extras.PresentBox?.GameObject.ActiveSelf == true, "the present box");
        game.Settle(0.5f);
        game.Screenshot("home-presents");
        var goldBefore = HeaderGold;
        game.Tap(extras.PresentBox!.ReceiveAllButton);
        game.WaitUntil(() => Shows<CommonDialogAchievedItemsModel>(), "the received presents");
        game.Settle(1.5f);
        game.Screenshot("home-presents-received");
        PressButtonOf<CommonDialogAchievedItemsModel>(game, 0);
        game.WaitUntil(() => HeaderGold > goldBefore, "the header counting up the gold");
        game.Settle(2f);
        game.Screenshot("home-presents-header");
        Assert.True(extras.PresentBox.GameObject.ActiveSelf); // the expired present is still listed

        // The shelf editor: take the first shelf's item off, put it back, fill automatically and confirm.
        game.Tap(extras.PresentBox.GetComponentsInChildren<KSButton>().First(b => b.GameObject.Name == "Return"));
        game.Settle(0.5f);
        game.Tap(extras.ShelfEditorButton);
        game.WaitUntil(() => Editor?.Tables.Count > 0, "the shelf editor");
        game.Settle(1f);
        var editor = Editor!;
        game.Screenshot("shelf-editor-open");
        game.Tap(editor.Cells[0]); // the remove cell empties the selected (first) shelf
        game.Settle(0.5f);
        Assert.False(editor.Tables[0].IsItemShown);
        Assert.Null(editor.ItemDetails); // an empty shelf shows no details
        game.Tap(editor.Cells[1]);
        game.Settle(0.5f);
        Assert.True(editor.Tables[0].IsItemShown);
        // The details panel: the item's picture, name, sell price and selling time; the ratings as rank and number.
        var details = editor.ItemDetails!;
        var placed = details.Shown!.Value.ItemId;
        Assert.Equal(ItemIconService.GetItemIcon(placed), details.ItemIconImage.Sprite);
        Assert.Equal(Texts.Get($"item_name_{placed}"), details.ItemNameText.Value);
        Assert.Contains(DecorationEffectService.GetItemSellPrice(placed).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), details.SellPriceText.Value);
        Assert.Contains(Texts.Get("ui_alchemy_popularity"), details.SellSpeedText.Value);
        Assert.NotNull(editor.RankViewBefore.RankId);
        Assert.Equal(RatingComparison.Default, editor.RankViewBefore.Comparison);
        game.Screenshot("shelf-editor-placed");
        var overlapping = DrawnText.Overlapping(details.GameObject).Concat(DrawnText.Overlapping(editor.RankViewBefore.Transform.Parent!.GameObject)).ToList();
        Assert.False(details.RectTransform.WorldRect.Overlaps(editor.RankViewBefore.Transform.Parent!.GetComponent<RectTransform>()!.WorldRect));
        foreach (var text in details.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
        {
            var box = text.RectTransform.Rect;
            Assert.True(text.Wrap ? text.GetPreferredHeight(box.Width) <= box.Height + 1f : text.PreferredWidth <= box.Width + 1f,
                $"\"{text.Value}\" does not fit {box.Width}x{box.Height}");
        }
        Assert.True(overlapping.Count == 0, string.Join("\n", overlapping));
        game.Tap(editor.AutoFillAllButton);
        game.WaitUntil(() => Shows<CommonDialogItemRatingChangeModel>(), "the automatic fill's rating");
        game.Settle(0.8f);
        // The confirmation says what it does, not only the two numbers.
        var confirm = LayoutOf<CommonDialogItemRatingChangeModel>()!;
        Assert.Equal(Texts.Get("shelf_editor_auto_title"), confirm.TitleTextComponent!.Value);
        Assert.Contains(confirm.GetComponentsInChildren<Text>(), t => t.Value == Texts.Get("shelf_editor_auto_text"));
        game.Screenshot("shelf-editor-auto-fill");
        PressButtonOf<CommonDialogItemRatingChangeModel>(game, 1);
        game.Settle(0.8f);
        // The highlighted shelf and the details name the same item; the rating now is compared with the opening's.
        var selected = editor.SelectedTable;
        var selectedItem = EngineObject.FindObjectOfType<HomeShelfEditorModel>()!.ShelfItems[selected].ItemId;
        Assert.Equal(Texts.Get($"item_name_{selectedItem}"), editor.DetailsShown);
        Assert.NotEqual(RatingComparison.Lower, editor.RankViewAfter.Comparison);
        game.Screenshot("shelf-editor-filled");
        game.Tap(editor.OkButton);
        game.WaitUntil(() => Editor is null, "the editor closing");
        var counts = Model!.ShelfInfos.Select(s => s.Stock).ToList();
        _server.Server.Clock.Offset += TimeSpan.FromSeconds(12);
        game.Settle(12f);
        Assert.NotEqual(counts, Model!.ShelfInfos.Select(s => s.Stock).ToList());
        game.Screenshot("shelf-editor-confirmed-selling");

        // The first instant sell-out is free.
        extras.InstantSell.CheckIsInstallSellAvailable(Model!.ShelfInfos);
        var goldBeforeSale = UserData.Instance!.user!.free_gold;
        Assert.False(extras.SellOutButton.IsGrayOut);
        game.Tap(extras.SellOutButton);
        game.WaitForDialog("home_sell_out_header");
        game.Screenshot("sell-out-offer-free");
        // The button that sells for free looks like one that acts.
        Assert.Equal(CommonDialogButtonStyle.Ok, extras.InstantSell.LastOfferButtons!.Single().Style);
        game.PressDialogButton(0);
        game.WaitUntil(() => Shows<CommonDialogInstantSellModel>(), "the sell-out result");
        game.Settle(1.5f);
        game.Screenshot("sell-out-result");
        PressButtonOf<CommonDialogInstantSellModel>(game, 0);
        game.Settle(4f);
        game.Screenshot("sell-out-done");
        Assert.Equal(0, UserData.Instance!.shop!.remaining_trial_advertisement_count);
        Assert.All(UserData.Instance.shelves!, s => Assert.Equal(0, s.stock));
        // Shown over empty shelves (as before a first sell-out), the button looks idle and a press says why.
        KSPlayerPrefs.HasDoneSellOutOnce.Value = false;
        game.Settle(0.2f);
        Assert.True(extras.SellOutButton.GameObject.ActiveInHierarchy && extras.SellOutButton.IsGrayOut);
        game.TapAndSettle(extras.SellOutButton, 0.3f);
        Assert.Equal(Texts.Get("home_sellout_not_active"), PersistentView.Instance.OperationErrorView!.Message!.Value);
        Assert.Null(game.Dialog);
        game.Settle(2.5f);
        KSPlayerPrefs.HasDoneSellOutOnce.Value = true;
        Assert.True(UserData.Instance.user!.free_gold > goldBeforeSale);
        // The sale may raise the shop level: its dialogs come after the flight.
        game.Settle(2f);
        while (Shows<CommonDialogUnlockContentModel>())
        {
            PressButtonOf<CommonDialogUnlockContentModel>(game, 0);
            game.Settle(1f);
        }
        game.WaitUntil(() => HeaderGold == UserData.Instance.user!.free_gold, "the header counting up the sale");

        // The gacha after a video.
        var itemsBefore = UserData.Instance.items!.Sum(i => (long)i.item_num);
        game.Tap(extras.GachaButton);
        game.WaitUntil(() => Shows<CommonDialogPortraitModel>(), "the gacha offer");
        game.Settle(0.8f);
        game.Screenshot("gacha-offer");
        PressButtonOf<CommonDialogPortraitModel>(game, 0);
        game.Settle(0.5f);
        game.Screenshot("gacha-video");
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the video");
        game.Settle(1.3f);
        game.Tap(FakeVideoPanel.Current!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close"));
        game.WaitUntil(() => Shows<CommonDialogAchievedItemsModel>(), "the gacha's rewards");
        game.Settle(1.5f);
        game.Screenshot("gacha-rewards");
        Assert.NotEmpty(extras.Gacha.LastAcquired);
        PressButtonOf<CommonDialogAchievedItemsModel>(game, 0);
        game.Settle(1f);
        Assert.False(extras.GachaButton.GameObject.ActiveSelf); // one draw per window in the sample data
    }

    [Fact]
    public void A_new_game_day_shows_the_login_bonus_calendar_then_its_rewards()
    {
        using (var game = Open())
        {
            OpenNewShop(game);
        }
        _server.Server.Clock.Offset += TimeSpan.FromDays(1);
        using (var game = Open(keepLoginBonus: true))
        {
            game.TapStart();
            game.WaitUntil(() => EngineObject.FindObjectOfType<LoginBonusDialog>()?.GameObject.ActiveSelf == true, "the login bonus");
            // Before its Close appears the back key does nothing: it does not ask to quit over the calendar.
            game.Settle(0.3f);
            game.Host.PressKey(Kestrune.Engine.Key.Escape);
            game.Settle(0.1f);
            Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key asked to quit over the login bonus");
            Assert.True(EngineObject.FindObjectOfType<LoginBonusDialog>()!.GameObject.ActiveSelf);
            game.Settle(1.5f);
            game.Screenshot("login-bonus-day-2");
            var dialog = EngineObject.FindObjectOfType<LoginBonusDialog>()!;
            // Every day up to today stamped, none after it.
            var stamped = dialog.StampsShown.Count(s => s);
            Assert.InRange(stamped, 1, 2);
            Assert.All(dialog.StampsShown.Skip(stamped), s => Assert.False(s));
            game.Tap(dialog.CloseButton);
            game.WaitUntil(() => Shows<CommonDialogAchievedItemsModel>(), "the day's rewards");
            game.Settle(1.5f);
            game.Screenshot("login-bonus-rewards");
        }
    }
}
