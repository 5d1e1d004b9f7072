using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Masterdata;
using Kestrune.Server.Storage;
using Kestrune.StoryScene;
using Kestrune.Tutorials;
using Kestrune.UserDatas;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.Decoration;

/// <summary>From the town into the decoration shop against the local server: decorations chosen across
/// categories, their totals and effects, bought and placed; the room and a sell price change at home; a shelf
/// level bought and the new shelf in the booth; and the same state found again on the next start.</summary>
public sealed class DecorationShopEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private const int BreadBasket = 10001;      // placed ornament of the account (none by default)
    private const int BubblingFlask = 10003;    // ornament, 50 gems, sell price of potions +8 %, animated
    private const int StarryWallpaper = 50003;  // wallpaper, 1 wall ticket, sell price of crafts +8 %
    private const int BayWindow = 30002;        // window, 1,800 gold, exploration time at the lake
    private const int HerbalTonic = 2201;       // a potion the new shop sells

    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private GameHost Start()
    {
        var game = new GameHost(new GameHostOptions
        {
            KeepTutorialCards = true,
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login,
            // The desktop program's own video stand-in, which the first morning's story uses.
            Services = (platform, folder) => platform.Services with
            {
                RewardedVideo = LocalPlatform.Create(folder, new PlatformSettings(), GameStartup.UtcNow, new CommerceSettings { VideoSeconds = 1 }).RewardedVideo,
            },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    private void EditState(string userCode, Action<PlayerState, MasterDataTables> edit) =>
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var account = AccountStore.FindByUserCode(db, userCode)!;
            var state = PlayerState.Load(db, account.Id);
            edit(state, _server.Server.Services.Master.Current);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    private static void CloseAnyCard(GameHost game)
    {
        game.Settle(1f);
        game.WaitUntil(() => !TapBlocker.Instance.IsActive, "the tap block of a tutorial card");
        foreach (var card in EngineObject.FindObjectsOfType<TutorialCardDialog>().Where(c => c.GameObject.ActiveInHierarchy))
        {
            TutorialCards.PageThrough(game, card);
        }
    }

    private static TownView Town => EngineObject.FindObjectOfType<TownView>()!;
    private static DecorationSelectUpgradeView Select => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>()!;
    private static DecorationSelectUpgradeModel SelectModel => EngineObject.FindObjectOfType<DecorationSelectUpgradeModel>()!;
    private static DecorationConfirmPurchaseView Till => EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>()!;

    private static DecorationUpgradeButtonView Button(int id) =>
        EngineObject.FindObjectsOfType<DecorationUpgradeButtonView>().First(b => b.GameObject.ActiveInHierarchy && b.Data?.Id == id);

    private static void OpenTown(GameHost game)
    {
        SceneLoader.TransitionToSceneWhenFree(SceneName.Town, LoadSceneMode.Single);
        game.WaitUntil(() => EngineObject.FindObjectOfType<TownView>() is { Quest: not null } && !game.IsCurtainUp && !SceneLoader.IsLoading, "the town");
        game.PlayThroughOpeningEvent(1f);
    }

    private static void OpenDecorationShop(GameHost game)
    {
        game.TapAndSettle(Town.DecoButton!, 1f);
        game.WaitUntil(() => EngineObject.FindObjectOfType<DecorationView>() is not null && !SceneLoader.IsLoading, "the decoration shop");
        game.PlayThroughOpeningEvent(1f);
        CloseAnyCard(game);
    }

    private static void ChooseIn(GameHost game, DecorationItemCategory category, int id)
    {
        game.TapAndSettle(Select.DisplayedCategories[category].Button!, 0.6f);
        game.TapAndSettle(Button(id), 0.4f);
        Assert.Same(SelectModel.DecorationDataCompleteList.First(d => d.Id == id), SelectModel.SelectedDecorationsDictionary[category]);
    }

    /// <summary>The tabs built again after a purchase: all nine in their order in the bar's row (the old ones are gone),
    /// their names readable, and each one reached by tapping along the bar, which brings the chosen one into view.</summary>
    private static void AssertAllTabsInTheBarAndReachable(GameHost game)
    {
        game.Settle(0.5f);
        var tabs = DecorationSelectUpgradeView.DecorationItemCategoryDisplayOrder.Select(c => Select.DisplayedCategories[c]).ToList();
        Assert.Equal(9, tabs.Count);
        Assert.Equal(9, Select.CategoryViewGrid!.Transform.Children.Count);
        var row = Select.CategoryViewGrid.Transform.WorldRect;
        var bar = Select.CategoryScroll!.RectTransform.WorldRect;
        for (int i = 0; i < tabs.Count; i++)
        {
            var rect = tabs[i].RectTransform.WorldRect;
            Assert.True(rect.XMin >= row.XMin - 0.5f && rect.XMax <= row.XMax + 0.5f && rect.YMin >= bar.YMin && rect.YMax <= bar.YMax,
                $"tab {tabs[i].Id} {rect} lies outside the bar's row {row}");
            if (i > 0) Assert.True(rect.XMin >= tabs[i - 1].RectTransform.WorldRect.XMax, $"tab {tabs[i].Id} lies over the one before it");
            Assert.True(tabs[i].NameLabel!.Target!.FontSize >= Theme.FontSize.Tiny * 0.85f, $"the name of {tabs[i].Id} shrank to {tabs[i].NameLabel!.Target!.FontSize}");
        }
        // The bar shows the chosen category; a drag to the right brings the first tab back.
        Assert.True(bar.Overlaps(Select.DisplayedCategories[SelectModel.SelectDecorationCategoryModel.SelectedCategory].RectTransform.WorldRect));
        for (int drags = 0; drags < 4 && tabs[0].RectTransform.WorldRect.XMin < bar.XMin - 0.5f; drags++)
        {
            game.Host.Drag(new System.Numerics.Vector2(200, bar.Center.Y), new System.Numerics.Vector2(900, bar.Center.Y));
            game.Settle(0.5f);
        }
        foreach (var tab in tabs)
        {
            Assert.True(GameHost.TakesTaps(tab.Button!), $"the tab {tab.Id} cannot be reached");
            game.TapAndSettle(tab.Button!, 0.4f);
            Assert.Equal(tab.Id, SelectModel.SelectDecorationCategoryModel.SelectedCategory);
            var rect = tab.RectTransform.WorldRect;
            Assert.True(rect.XMin >= bar.XMin - 0.5f && rect.XMax <= bar.XMax + 0.5f, $"the chosen tab {tab.Id} {rect} is not in view in {bar}");
        }
        game.Screenshot("deco-select-tabs-after-purchase");
    }

    private static IReadOnlyDictionary<DecorationItemCategory, int> HomeRoom() =>
        EngineObject.FindObjectOfType<HomeView>()!.Room!.DecorationDictionary.ToDictionary(d => d.Key, d => d.Value.Slot.ShownId);

    [Fact]
    public void The_player_buys_and_places_decorations_and_a_shelf_and_finds_them_at_home_and_on_the_next_start()
    {
        string userCode;
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            game.PlayThroughOpeningEvent();
            game.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>()?.IsOpeningComplete == true, "the shop going live");
            game.PlayThroughOpeningEvent(0.5f);
            userCode = GameSetting.UserCode!;
            // A new shop is below the decoration shop's level: the town shows it closed.
            OpenTown(game);
            Assert.False(Town.DecorationShop!.IsUnlocked);
            Assert.True(Town.DecorationShop.LockedObject!.ActiveSelf);
            // Its new decorations mark nothing while it is closed: not its icon, not the town tab's sum.
            Assert.Equal(0, TownNotificationHelper.GetDecoShopNotificationState().HighlightAndNewItemSum);
        }

        EditState(userCode, (state, master) =>
        {
            var level = master.shopLevelList.First(l => l.shop_level == 8);
            state.User = state.User!.CloneWith(freeGold: 20000, freeGem: 200, shopLevel: 8, shopExp: level.shop_exp);
            var items = state.Items!.Where(i => i.item_id is not (9101 or 9102 or 9103)).ToList();
            items.AddRange([new UserItem(9101, 2, 1, 0), new UserItem(9102, 2, 1, 0), new UserItem(9103, 1, 1, 0)]);
            state.Items = items;
            // The story of the levels passed on the way is taken as seen, but the decoration shop's own.
            var seen = (state.Events ?? []).Select(e => e.event_id).ToHashSet();
            state.Events = [.. (state.Events ?? []), .. new[] { 2, 3, 4, 5, 6, 7, 8, 10, 18, 19 }.Where(id => !seen.Contains(id)).Select(id => new Event(id))];
        });

        using (var game = Start())
        {
            game.TapStart();
            game.WaitForShop();
            game.PlayThroughOpeningEvent();
            game.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>()?.IsOpeningComplete == true, "the shop going live");
            game.PlayThroughOpeningEvent(0.5f);
            var priceBefore = DecorationEffectService.GetItemSellPrice(HerbalTonic);
            var roomBefore = HomeRoom();
            Assert.Equal(0, roomBefore[DecorationItemCategory.SmallDecoItem]);

            OpenTown(game);
            Assert.True(Town.DecorationShop!.IsUnlocked);
            Assert.NotEqual("", Town.DecorationShop.Badge!.Shown); // new decorations and shelf levels to look at
            game.Screenshot("deco-town");
            OpenDecorationShop(game);
            var top = EngineObject.FindObjectOfType<DecorationView>()!;
            Assert.False(string.IsNullOrEmpty(top.Interior!.Bubble!.Shown));
            game.Screenshot("deco-top");

            // Choose an ornament for gems, a wallpaper for a ticket and a window for gold.
            game.TapAndSettle(top.SelectUpgradeButton!, 1f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>() is { PagingView.Data.Count: > 0 } && !SceneLoader.IsLoading, "the selection");
            CloseAnyCard(game);
            Assert.Equal(DecorationItemCategory.SmallDecoItem, SelectModel.SelectDecorationCategoryModel.SelectedCategory);
            // A decoration that is only ever received is not listed until the player has it.
            Assert.DoesNotContain(SelectModel.DecorationDataCompleteList, d => d.Row.requires_unlock == true);
            game.Screenshot("deco-select");
            // "Undo Changes" has nothing to put back yet: it looks it and takes no tap; a choice makes it act, and
            // undoing puts the room back and leaves it idle again.
            var undo = Select.ResetDecorationsButton!;
            Assert.True(undo.LooksDisabled && !undo.IsInteractable(), "Undo Changes looks enabled with nothing to undo");
            ChooseIn(game, DecorationItemCategory.SmallDecoItem, BubblingFlask);
            Assert.False(undo.LooksDisabled, "Undo Changes looks disabled with a change to undo");
            game.TapAndSettle(undo, 0.4f);
            Assert.False(SelectModel.SelectedDecorationsDictionary.IsChangesInPlacementWereMade());
            Assert.True(undo.LooksDisabled && !undo.IsInteractable(), "Undo Changes looks enabled after undoing");
            ChooseIn(game, DecorationItemCategory.SmallDecoItem, BubblingFlask);
            Assert.Equal(BubblingFlask, Select.HomeDecorationsView!.DecorationDictionary[DecorationItemCategory.SmallDecoItem].Slot.ShownId);
            Assert.Contains("8", Select.DecoItemDescription!.ShownEffect);
            ChooseIn(game, DecorationItemCategory.Wallpaper, StarryWallpaper);
            ChooseIn(game, DecorationItemCategory.Window, BayWindow);
            // What the other categories' choices leave: 200 - 50 gems while the window is listed.
            Assert.Equal(150, SelectModel.AvailableCurrencyForCurrentCategory!.GemAmount);
            game.Screenshot("deco-select-chosen");
            // The selection's opaque backdrop covers the screen beneath it: none of that is drawn, and nothing shows the difference.
            Assert.True(Shots.AssertSameWithCoveredLeftOut(game.Host, Path.Combine(Shots.Folder, "deco-select-covered.png")) > 20);

            // Escape with changes asks before leaving; Cancel keeps the choices.
            game.Host.PressKey(Key.Escape);
            game.WaitForDialog("deco_return_without_changes_header");
            game.PressDialogButton(0);
            game.WaitUntil(() => game.Dialog is null, "the leave dialog closed");
            Assert.True(SelectModel.SelectedDecorationsDictionary.IsChangesInPlacementWereMade());

            game.TapAndSettle(Select.DisplayEffectOverviewButton!, 0.8f);
            var overview = Select.EffectOverview!;
            Assert.True(overview.IsShown);
            var flaskEffect = overview.Blocks.Single(b => b.Key == new DecorationEffectCategoryId(DecorationEffectType.SellItemsInCategoryForMoreGold, 2));
            Assert.Equal(Theme.Decoration.Selected, flaskEffect.Sum.Color);
            game.Screenshot("deco-effect-overview");
            // A block's name and sum stand inside its sides as far as its thumbnails do, clear of the edge.
            foreach (var block in overview.Blocks)
            {
                var box = block.Root.GetComponent<RectTransform>()!.WorldRect;
                var thumbnail = block.Thumbnails[0].Value.RectTransform.Parent!.Parent!.WorldRect;
                float inset = thumbnail.X - box.X;
                Assert.InRange(inset, 5f, 100f);
                Assert.True(block.Name.RectTransform.WorldRect.X >= box.X + inset - 1f, $"{block.Name.Value} starts at the block's edge");
                Assert.True(block.Name.PreferredWidth <= block.Name.RectTransform.Rect.Width + 1f, $"{block.Name.Value} runs past its line");
                var sum = block.Sum.RectTransform.WorldRect;
                Assert.True(sum.X + sum.Width <= box.X + box.Width - inset + 1f, $"{block.Sum.Value} ends at the block's edge");
            }
            game.TapAndSettle(overview.ConfirmButton!, 0.6f);
            Assert.False(overview.IsShown);

            // The till: three rows, the totals per currency.
            game.TapAndSettle(Select.ConfirmButton!, 1f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>() is { SelectedDecorationViews.Count: 3 } && !SceneLoader.IsLoading, "the till");
            game.Settle(0.5f);
            Assert.Equal("1,800", Till.GoldCount!.Shown);
            Assert.Equal("50", Till.GemCount!.Shown);
            Assert.Equal("1", Till.TicketCounts[DecorationTicketType.Walls].Shown);
            Assert.Equal("-", Till.TicketCounts[DecorationTicketType.Floor].Shown);
            game.Screenshot("deco-till");
            game.TapAndSettle(Till.ConfirmPurchaseButton!, 1f);

            // The review of what was spent, then the result with the bought decorations and the changed effects.
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogCurrencyUseModel>() is not null, "the review");
            game.Settle(1f);
            game.Screenshot("deco-review");
            var review = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<CommonDialogCurrencyUseModel>() is not null);
            game.TapAndSettle(review.Buttons[0], 1f);
            game.WaitUntil(() => Till.PurchaseResultDialogView!.IsShown, "the result");
            game.Settle(0.5f);
            Assert.Equal(new[] { BubblingFlask, BayWindow, StarryWallpaper }, Till.PurchaseResultDialogView!.ShownDecorations.Order());
            Assert.NotEmpty(Till.PurchaseResultDialogView.ShownEffectChanges);
            game.Screenshot("deco-result");
            // Each change's name stands on its one line, in from the row's edge and clear of the values beside it.
            var changeRows = Till.PurchaseResultDialogView.DecorationEffectChangeGrid!.GetComponent<RectTransform>()!;
            Assert.Equal(Till.PurchaseResultDialogView.ShownEffectChanges.Count, changeRows.ChildCount);
            for (int i = 0; i < changeRows.ChildCount; i++)
            {
                var rowBox = changeRows.GetChild(i).WorldRect;
                var name = changeRows.GetChild(i).Find("Name")!.GameObject.GetComponentInChildren<Text>()!;
                var before = changeRows.GetChild(i).Find("Before")!.WorldRect;
                var nameBox = name.RectTransform.WorldRect;
                Assert.True(nameBox.X >= rowBox.X + 10f, $"{name.Value} starts at the row's edge");
                Assert.True(name.PreferredWidth <= nameBox.Width + 1f && !name.Wrap, $"{name.Value} runs past its line ({name.PreferredWidth} in {nameBox.Width}, wrap {name.Wrap})");
                Assert.True(nameBox.X + nameBox.Width <= before.X + 1f, $"{name.Value} runs into the value beside it");
            }
            game.TapAndSettle(Till.PurchaseResultDialogView.CloseButton!, 1f);
            game.PlayThroughOpeningEvent(1f);
            game.WaitUntil(() => !game.IsLoaded(DecorationSceneNames.DecorationConfirmPurchase), "back in the selection");
            AssertAllTabsInTheBarAndReachable(game);
            Assert.Equal(20000 - 1800, UserData.Instance!.user!.free_gold);
            Assert.Equal(150, UserData.Instance.user.TotalGems);
            Assert.Contains(UserData.Instance.placed_decoitems!, d => d.decoitem_id == BubblingFlask);
            Assert.Contains(UserData.Instance.placed_decoitems!, d => d.decoitem_id == StarryWallpaper);

            // Back to the front, then the shelf upgrades: one more shelf.
            game.TapAndSettle(Select.ReturnButton!, 1f);
            game.WaitUntil(() => !game.IsLoaded(DecorationSceneNames.DecorationSelectUpgrade), "the shop front");
            game.TapAndSettle(top.ExpandStorageButton!, 1f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<DecorationShelfUpgradeView>() is { PagingView.Data.Count: > 0 } && !SceneLoader.IsLoading, "the shelf upgrades");
            CloseAnyCard(game);
            var shelves = EngineObject.FindObjectOfType<DecorationShelfUpgradeView>()!;
            var shelfModel = EngineObject.FindObjectOfType<DecorationShelfUpgradeModel>()!;
            var owned = UserData.Instance.user.shelf_level;
            var next = shelfModel.ShelfLvData.CompleteUpgradeData.First(r => r.UpgradeLevel == owned + 1);
            game.TapAndSettle(Button(next.Id), 0.5f);
            Assert.True(next.IsSelected);
            Assert.Equal(owned + 1, shelves.HomeDecorationsView!.ShelfDisplay!.VisibleShelfCount);
            game.Screenshot("deco-shelves");
            // Every upgrade card shows the upgrade's picture, not a blank.
            Assert.All(EngineObject.FindObjectsOfType<DecorationUpgradeButtonView>().Where(b => b.GameObject.ActiveInHierarchy && b.Data is ShelfUpgradeBaseData),
                b =>
                {
                    Assert.NotNull(b.UpgradeIcon!.Sprite);
                    // Its words on one line inside their plate.
                    var label = b.ShelfUpgradeLabel!;
                    Assert.True(label.PreferredWidth <= label.RectTransform.Rect.Width + 1f, $"\"{label.Value}\" runs out of its plate");
                });
            // A level the shop level does not open yet shows its lock and still says what it gives.
            var locked = EngineObject.FindObjectsOfType<DecorationUpgradeButtonView>()
                .Where(b => b.GameObject.ActiveInHierarchy && b.Data is ShelfUpgradeBaseData { IsLocked: true }).ToList();
            Assert.NotEmpty(locked);
            foreach (var button in locked)
            {
                Assert.True(button.LockedIcon!.ActiveInHierarchy && button.ShelfUpgradeLabel!.GameObject.ActiveInHierarchy);
                Assert.NotEmpty(button.ShelfUpgradeLabel.Value);
                Assert.Empty(DrawnText.Overlapping(button.GameObject));
            }
            game.TapAndSettle(shelves.ConfirmButton!, 1f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>() is { SelectedDecorationViews.Count: 1 } && !SceneLoader.IsLoading, "the shelf till");
            game.Settle(0.5f);
            game.TapAndSettle(Till.ConfirmPurchaseButton!, 1f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogCurrencyUseModel>() is not null, "the shelf review");
            game.Settle(1f);
            review = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<CommonDialogCurrencyUseModel>() is not null);
            game.TapAndSettle(review.Buttons[0], 1f);
            game.WaitUntil(() => !game.IsLoaded(DecorationSceneNames.DecorationConfirmPurchase), "back in the shelf upgrades");
            Assert.Equal(owned + 1, UserData.Instance.user.shelf_level);
            game.TapAndSettle(shelves.ReturnButton!, 1f);
            game.WaitUntil(() => !game.IsLoaded(DecorationSceneNames.DecorationShelfUpgrade), "the shop front again");
            // Escape leaves the shop front as its return button does, after the shopkeeper's goodbye.
            game.LeaveShopThroughGoodbye(DecorationSceneNames.Decoration, () => top.Interior!.Bubble!.Shown);

            // At home: the new ornament and wallpaper, a higher potion price, one more table.
            SceneLoader.TransitionToSceneWhenFree(SceneName.Home, LoadSceneMode.Single);
            game.WaitUntil(() => EngineObject.FindObjectOfType<HomeView>()?.Room is not null && !game.IsCurtainUp && !SceneLoader.IsLoading, "the shop");
            game.Settle(1.5f);
            var room = HomeRoom();
            Assert.Equal(BubblingFlask, room[DecorationItemCategory.SmallDecoItem]);
            Assert.Equal(StarryWallpaper, room[DecorationItemCategory.Wallpaper]);
            Assert.True(DecorationEffectService.GetItemSellPrice(HerbalTonic) > priceBefore);
            Assert.Equal(owned + 1, EngineObject.FindObjectOfType<HomeView>()!.Tables.Count);
            game.Screenshot("deco-home");
        }

        // The next start from the cache shows the same room.
        using (var game = Start())
        {
            game.TapStart();
            game.WaitForShop();
            game.PlayThroughOpeningEvent();
            game.Settle(1f);
            Assert.Equal(BubblingFlask, HomeRoom()[DecorationItemCategory.SmallDecoItem]);
            game.Screenshot("deco-home-next-start");
        }
    }
}
