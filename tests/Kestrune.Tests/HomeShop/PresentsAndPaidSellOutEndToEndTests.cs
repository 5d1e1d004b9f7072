/*
 * Plays one long session of the real client against a local server, from the present box through a
 * video sell-out, a shelf refill and a gem sell-out to the received-items history. PrepareShop
 * first registers a player in one game, closes it and edits the saved state on the server; the
 * test then opens a second game on the same device folder. The steps depend on each other: the
 * video sale empties the shelves, the editor fills them for the gem sale, and the herbs claimed
 * early are looked up in the history at the end. Waits poll for a condition, while Settle lets a
 * fixed time pass for animations.
 */
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;
using UserItem = Kestrune.UserDatas.Item;

/// <summary>The shop against the local server once its free sell-out is spent: the present shortcut counts what is
/// left to claim, a long press on a present or an editor cell opens the item's details, and the shelves sell out by
/// a video and then by gems, each charged on the server; the editor's tutorial arrow shows when asked.</summary>
public sealed class PresentsAndPaidSellOutEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// The whole balance PrepareShop gives, all of it free gems, so the final check can expect this
    /// number less the price.
    /// </summary>
    private const int Gems = 100;
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// Both games of the test use this folder, which is how the second one can start as the player
    /// the first one registered.
    /// </summary>
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        // The server is shared through the class fixture, so the offset added by
        // CatchUpServerClock is taken back here.
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    /// <summary>
    /// Searched for on each use because the object changes with scenes and games; null means that
    /// no shop is loaded, which the waits rely on.
    /// </summary>
    private static HomeModel? Model => EngineObject.FindObjectOfType<HomeModel>();
    private static HomeShelfEditorView? Editor => EngineObject.FindObjectOfType<HomeShelfEditorView>();

    /// <summary>
    /// Finds an open dialog by the model component beside its view, and gives null when there is
    /// none, so the same call serves to wait for opening and for closing.
    /// </summary>
    private static CommonDialogPrefabBaseView? LayoutOf<TModel>() where TModel : Component =>
        EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(v => v.GetComponent<TModel>() is not null);

    private static void PressButtonOf<TModel>(GameHost game, int index) where TModel : Component
    {
        game.Tap(LayoutOf<TModel>()!.Buttons[index].RectTransform.WorldRect.Center);
        game.Settle();
    }

    /// <summary>
    /// Holds 0.2 s beyond the long-press threshold so that the press counts as long before it is
    /// released. The release still happens on the target, which is why callers check that no
    /// ordinary tap came of it.
    /// </summary>
    private static void LongPress(GameHost game, Component target)
    {
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        game.Host.Press(centre.X, centre.Y);
        game.Settle(KSButton.LongPressDurationSecs + 0.2f);
        game.Host.Release(centre.X, centre.Y);
        game.Settle(0.5f);
    }

    private GameHost Open()
    {
        // The video lasts 1 s here. The with expression replaces the rewarded video alone and
        // keeps the platform's other services.
        var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = Kestrune.Login.LoginSceneNames.Login,
            Services = (platform, folder) => platform.Services with
            {
                RewardedVideo = LocalPlatform.Create(folder, new PlatformSettings(), GameStartup.UtcNow, new CommerceSettings { VideoSeconds = 1 }).RewardedVideo,
            },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    private void CatchUpServerClock(GameHost game)
    {
        // Moves the server's clock by the gap to the client's: with the client at 1000 and the
        // server at 970, the offset grows by 30 s. The client has to know the server time already,
        // otherwise Value throws.
        _server.Server.Clock.Offset += TimeSpan.FromSeconds(ServerTime.CurrentTimeUtcSecs!.Value - _server.Server.Clock.UnixSecondsPrecise);
        game.Settle(0.5f);
    }

    /// <summary>
    /// Loads, edits, saves and commits in one transaction and blocks until it is done, so the next
    /// game sees the finished state. The user code has to belong to an existing account.
    /// </summary>
    private void EditState(string userCode, Action<PlayerState, MasterDataTables> edit) =>
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var account = Kestrune.Server.Storage.AccountStore.FindByUserCode(db, userCode)!;
            var state = PlayerState.Load(db, account.Id);
            edit(state, _server.Server.Services.Master.Current);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    /// <summary>A shop that opened yesterday's way (its opening story seen), with its free sell-out spent, gems to pay
    /// with, full shelves that sell slowly and a second shelf's worth of each item in the storeroom.</summary>
    private string PrepareShop()
    {
        string userCode;
        // The block closes this game before the state is edited, so no running client holds the
        // old data. The user code is read inside it and kept for the edit.
        using (var game = Open())
        {
            game.RegisterThroughTitle();
            game.PlayThroughOpeningEvent();
            game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            userCode = GameSetting.UserCode!;
            CatchUpServerClock(game);
        }
        EditState(userCode, (state, master) =>
        {
            // Capacity follows from the user's data, and both the shelves and the storeroom are
            // filled to it, so that one refill can fill a shelf again.
            var capacity = ShopSettlement.Capacity(master, state.User);
            var now = _server.Server.Clock.UnixSecondsPrecise;
            var placed = ShopSettlement.Normalize(state, master).Where(s => s.item_id != 0).Select(s => s.item_id).ToHashSet();
            // Empty shelves stay empty, and filled ones keep their item but get full stock. The
            // slow interval keeps units from selling out by themselves, so the zeros checked later
            // come from the sell-outs.
            state.Shelves = ShopSettlement.Normalize(state, master)
                .Select(s => s.item_id == 0 ? s : ShelfRules.Place(s.shelf_id, s.item_id, capacity, 3600, (long)now))
                .ToList();
            state.Items = state.Items!.Select(i => placed.Contains(i.item_id) ? new UserItem(i.item_id, capacity, i.interval_level, i.interval_exp) : i).ToList();
            // With no free trial left, the offer leads to the paid ways, with the video as button
            // 0 and gems as button 1.
            state.Shop = new Kestrune.UserDatas.Shop { remaining_trial_advertisement_count = 0 };
            state.User = state.User!.CloneWith(freeGem: Gems, paidGem: 0);
        });
        return userCode;
    }

    [Fact]
    public void The_present_badge_item_details_and_sell_outs_by_video_and_by_gems()
    {
        PrepareShop();
        using var game = Open();
        // No registration this time: the device folder already holds the player.
        game.TapStart();
        game.WaitUntil(() => Model?.IsOpeningComplete == true && !game.IsCurtainUp, "the shop going live");
        CatchUpServerClock(game);
        game.Settle(1f);
        var extras = HomeExtras.Current!;

        // Three presents can be claimed (the fourth has expired): the shortcut says so.
        Assert.Equal("3", extras.PresentsBadge.Shown);
        game.Screenshot("home-present-badge");

        // In the box a long press on the herbs opens their details; claiming them leaves two.
        game.Tap(extras.PresentsButton);
        game.WaitUntil(() => extras.PresentBox?.GameObject.ActiveSelf == true, "the present box");
        game.Settle(0.5f);
        var box = extras.PresentBox!;
        Assert.Equal(4, box.PresentList.Count);
        // The expired one's claim button looks idle; a press says why and claims nothing.
        var expired = extras.Presents.PresentList.FindIndex(p => p.IsExpired());
        // The position found in the model's list is used as the row number in the box, so both
        // have to keep the same order.
        var expiredRow = box.PresentList[expired];
        Assert.True(expiredRow.ClaimButton.IsGrayOut);
        Assert.All(box.PresentList.Where(r => r != expiredRow), r => Assert.False(r.ClaimButton.IsGrayOut));
        // A short settle, because the error message is checked while it can still be seen.
        game.TapAndSettle(expiredRow.ClaimButton, 0.3f);
        Assert.True(PersistentView.Instance.OperationErrorView!.Group!.Alpha > 0f);
        Assert.False(expiredRow.IsReceived);
        game.Settle(2.5f);
        // This index is used again at the very end to find the same present's message in the
        // history.
        var herbs = extras.Presents.PresentList.FindIndex(p => p.PresentDetail.present_detail_type == BaseItemType.Item);
        var herbsRow = box.PresentList[herbs];
        LongPress(game, herbsRow.ItemDetailButton!);
        game.WaitUntil(() => LayoutOf<CommonDialogItemDetailModel>() is not null, "the herbs' details");
        game.Settle(0.5f);
        game.Screenshot("home-present-item-details");
        Assert.False(herbsRow.IsReceived); // the long press is no tap on the claim button
        game.Tap(LayoutOf<CommonDialogItemDetailModel>()!.ReturnButton!);
        game.WaitUntil(() => LayoutOf<CommonDialogItemDetailModel>() is null, "the details closing");
        game.Tap(herbsRow.ClaimButton);
        game.WaitUntil(() => LayoutOf<CommonDialogAchievedItemsModel>() is not null, "the herbs received");
        game.Settle(1f);
        PressButtonOf<CommonDialogAchievedItemsModel>(game, 0);
        game.Settle(0.5f);
        Assert.True(herbsRow.IsReceived);
        // Marks and shortcut names are single words, never broken across lines.
        Assert.Equal(1, herbsRow.ReceivedMark.GetComponentInChildren<Text>()!.LineCount);
        Assert.Equal(1, extras.PresentsButton.GetComponentInChildren<Text>()!.LineCount);
        Assert.Equal("2", extras.PresentsBadge.Shown);
        game.Screenshot("home-present-claimed-one");
        game.Tap(box.GetComponentsInChildren<KSButton>().First(b => b.GameObject.Name == "Return"));
        game.Settle(0.5f);

        // By video: the offer's first button, the stand-in video, the result, the flight.
        var goldBefore = UserData.Instance!.user!.free_gold;
        game.Tap(extras.SellOutButton);
        game.WaitForDialog("home_sell_out_header");
        game.Settle(0.5f);
        game.Screenshot("sell-out-offer-paid");
        game.PressDialogButton(0);
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the video");
        // Longer than the 1 s video, so it has played through before Close is tapped.
        game.Settle(1.3f);
        game.Screenshot("sell-out-video");
        game.Tap(FakeVideoPanel.Current!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close"));
        game.WaitUntil(() => LayoutOf<CommonDialogInstantSellModel>() is not null, "the video sell-out's result");
        game.Settle(1.5f);
        game.Screenshot("sell-out-video-result");
        PressButtonOf<CommonDialogInstantSellModel>(game, 0);
        // Gives the coins time to land before the balance and the shelves are read.
        game.Settle(4f);
        CloseUnlockDialogs(game);
        Assert.Equal(1, UserData.Instance.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeSellOutInstantly).count);
        Assert.All(UserData.Instance.shelves!, s => Assert.Equal(0, s.stock));
        Assert.True(UserData.Instance.user!.free_gold > goldBefore);
        game.Screenshot("sell-out-video-done");

        // The editor refills the shelves from the storeroom; a long press on a cell opens the item's details.
        IHomeShelfEditorTutorial? opened = null;
        // Has to be set before the editor is opened, as the hook is handed over at that moment.
        ShelfEditorNeighbours.EditorOpened = hooks => opened = hooks;
        game.Tap(extras.ShelfEditorButton);
        game.WaitUntil(() => Editor?.Tables.Count > 0, "the shelf editor");
        game.Settle(1f);
        var editor = Editor!;
        var editing = EngineObject.FindObjectOfType<HomeShelfEditorModel>()!;
        Assert.Same(editing, opened);
        // Copied to strings, so that the later comparison is with the lineup as it was and not
        // with the same live objects.
        var lineup = editing.ShelfItems.Select(s => s.ToString()).ToList();
        LongPress(game, editor.Cells[1]);
        game.WaitUntil(() => LayoutOf<CommonDialogItemDetailModel>() is not null, "the cell's item details");
        game.Settle(0.5f);
        game.Screenshot("shelf-editor-item-details");
        Assert.Equal(lineup, editing.ShelfItems.Select(s => s.ToString())); // the long press placed nothing
        game.Tap(LayoutOf<CommonDialogItemDetailModel>()!.ReturnButton!);
        game.WaitUntil(() => LayoutOf<CommonDialogItemDetailModel>() is null, "the details closing");
        // The tutorial's arrow: hidden until asked for, then bobbing over the inventory, hidden again.
        Assert.False(editor.IsTutorialArrowShown);
        opened!.EnableItemSelectArrow(true);
        var arrow = editor.TutorialArrow!;
        var rest = arrow.LocalPosition;
        // Half a bob puts the arrow away from its resting place; after a full one it could be back
        // there and the comparison would fail.
        game.Settle(HomeShelfEditorView.TutorialArrowBobSecs / 2f);
        Assert.True(editor.IsTutorialArrowShown);
        Assert.NotEqual(rest, arrow.LocalPosition);
        game.Screenshot("shelf-editor-tutorial-arrow");
        opened.EnableItemSelectArrow(false);
        Assert.Equal(editor.OkButton, ((KSButtonDescription)opened.RequestCompleteButton()!).Button);
        Assert.False(editor.IsTutorialArrowShown);
        // Refill changes the lineup inside the editor, and OK submits it and closes the editor.
        game.Tap(editor.RefillButton);
        game.Settle(0.5f);
        game.Tap(editor.OkButton);
        game.WaitUntil(() => Editor is null, "the editor closing");
        game.Settle(1f);
        Assert.Contains(UserData.Instance.shelves!, s => s.stock > 0);
        // The server rated the refilled lineup and the header shows its figure.
        Assert.True(UserData.Instance.display_item_rank!.rating > 0);
        Assert.Equal(UserData.Instance.display_item_rank.rating, PersistentView.Instance.Header!.Shown!.DisplayItemRating);
        game.Screenshot("shelf-editor-refilled");

        // By gems: the second button, the confirmation, the result; the server took the price.
        extras.InstantSell.CheckIsInstallSellAvailable(Model!.ShelfInfos);
        var price = MasterData.Instance!.SystemProperties.HomeSellOutGemNum;
        game.Tap(extras.SellOutButton);
        game.WaitForDialog("home_sell_out_header");
        game.PressDialogButton(1);
        game.WaitUntil(() => LayoutOf<CommonDialogCurrencyUseModel>() is not null, "the gem confirmation");
        game.Settle(0.8f);
        game.Screenshot("sell-out-gems-confirm");
        // Button 1 is the one that confirms the purchase.
        PressButtonOf<CommonDialogCurrencyUseModel>(game, 1);
        game.WaitUntil(() => LayoutOf<CommonDialogInstantSellModel>() is not null, "the gem sell-out's result");
        game.Settle(1.5f);
        game.Screenshot("sell-out-gems-result");
        PressButtonOf<CommonDialogInstantSellModel>(game, 0);
        game.Settle(4f);
        CloseUnlockDialogs(game);
        // The player had no paid gems, so the total is the starting 100 less the price from the
        // master data.
        Assert.Equal(Gems - price, UserData.Instance.user!.TotalGems);
        Assert.All(UserData.Instance.shelves!, s => Assert.Equal(0, s.stock));
        game.Screenshot("sell-out-gems-done");

        // The settings' history lists the herbs received, with their tile.
        Kestrune.Tests.Login.TitleToHomeTests.OpenReceivedItems(game);
        static Kestrune.Settings.ReceivedItemsHistoryDialog? History() => EngineObject.FindObjectOfType<Kestrune.Settings.ReceivedItemsHistoryDialog>();
        game.WaitUntil(() => History() is { IsShown: true, RowCount: > 0 }, "the received-items history");
        var history = History()!;
        game.Settle(0.5f);
        game.Screenshot("settings-history-after-presents");
        // The row has to match on both the visible item tile and the message of the present
        // claimed earlier, so another present's row does not pass.
        Assert.Contains(history.Rows, r => r.ItemDetailButton!.GameObject.ActiveInHierarchy && r.ItemIcon?.Sprite is not null
            && r.HistoryDescriptionText!.Value == extras.Presents.PresentList[herbs].PresentMessage);
    }

    private static void CloseUnlockDialogs(GameHost game)
    {
        // One sale can unlock several things, with a dialog for each, so this repeats until none
        // is open. With no dialog it does nothing, and the 1 s wait gives the closed one time to
        // go before the next search.
        while (LayoutOf<CommonDialogUnlockContentModel>() is not null)
        {
            PressButtonOf<CommonDialogUnlockContentModel>(game, 0);
            game.Settle(1f);
        }
    }
}
