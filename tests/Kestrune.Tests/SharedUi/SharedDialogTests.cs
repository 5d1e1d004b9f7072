/*
 * Opens the common dialogs as real scenes in a headless game host and checks what their views and
 * models show, and where some of their buttons lead. Most tests go through Shown, which clears
 * earlier dialogs, runs the opening action, steps the frames it needs and returns the one view of
 * the asked type. Master data, localization, user data and the package sale hook are static, so
 * the constructor and Dispose reset them around each test. Some tests change the player or the
 * hook first, and the order of those steps matters because a dialog reads them as it opens.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.SharedUi;

/// <summary>What the common dialogs show for the edge cases that matter, on the sample data.</summary>
[Collection(GameDataCollection.Name)]
public sealed class SharedDialogTests : IDisposable
{
    private readonly GameHost _shell = new();

    public SharedDialogTests()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        SharedUiPages.EnsureSampleData();
    }

    public void Dispose()
    {
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        // Puts back the handler that one test replaces with a list; without this the static hook
        // would keep feeding that list in later tests.
        CommonDialogUnlockContentModel.SetPackageSaleViewed = id => Kestrune.Api.ApiResponseHandler.Services.Marks.SetPackageSaleViewed(id);
    }

    /// <summary>
    /// Opens a dialog and returns its view. Single fails on none as well as on two, so a dialog
    /// that did not open and one that opened twice both show up here.
    /// </summary>
    private T Shown<T>(Action open) where T : ScriptBehaviour
    {
        // Earlier dialogs are unloaded first, since a second view of the same type would break the
        // Single below. ToList takes a snapshot because the loop itself changes which scenes are
        // loaded.
        foreach (var scene in SceneManager.LoadedScenes.Where(s => s.Name.StartsWith("CommonDialog", StringComparison.Ordinal)).ToList())
        {
            SceneLoader.UnloadScene(scene.Name);
            _shell.Host.StepFrames(3);
        }
        open();
        _shell.Host.StepFrames(20);
        return EngineObject.FindObjectsOfType<T>().Single();
    }

    [Fact]
    public void Rewards_fill_rows_of_two_and_trophies_follow_the_level()
    {
        // Takes gold entries only for their counts of 1 to 5 and swaps in the type and id of five
        // different decorations, so no two entries share an id.
        var five = Enumerable.Range(0, 5).Select(i => AcquiredItemInfo.Gold(i + 1) with { ItemType = BaseItemType.DecorationItem, Id = MasterData.Instance!.DecoItems.ElementAt(i).decoitem_id });
        var achieved = Shown<CommonDialogAchievedItemsView>(() => CommonDialogAchievedItemsModel.DisplayDialog(five, null));
        // Five entries at two a row make 3 rows, with a separator between neighbours: 2.
        Assert.Equal((3, 2, 5), (achieved.RowCount, achieved.SeparatorCount, achieved.ItemViews.Count));

        // Names that wrap to two lines end above the next row's separator instead of running through it.
        var longNames = MasterData.Instance!.itemList.OrderByDescending(i => Texts.Get($"item_name_{i.item_id}").Length).Take(4)
            .Select(i => AcquiredItemInfo.Item(i.item_id, 2, isNew: true)).ToList();
        var wrapped = Shown<CommonDialogAchievedItemsView>(() => CommonDialogAchievedItemsModel.DisplayDialog(longNames, null));
        var separators = wrapped.RowParent!.Transform.Children.Where(c => c.GameObject.Name == "Separator")
            .Select(c => c.GameObject.GetComponent<RectTransform>()!.WorldRect).ToList();
        Assert.NotEmpty(separators);
        foreach (var name in wrapped.ItemViews.Select(v => v.ItemNameText!))
        {
            var box = name.RectTransform.WorldRect;
            // The box may be taller or shorter than its text, so the lower edge is worked out from
            // the centre: a centre at 100 and a preferred height of 60 end at 130. Y grows
            // downwards here.
            var bottom = box.Center.Y + name.GetPreferredHeight(box.Width) / 2f;
            Assert.True(name.LineCount <= 2, $"{name.Value} takes {name.LineCount} lines");
            // Only separators below the name's box are compared; those above it belong to earlier
            // rows.
            Assert.All(separators.Where(s => s.Y > box.Y), s => Assert.True(bottom < s.Y, $"{name.Value} ends at {bottom}, the separator starts at {s.Y}"));
        }

        var gold = Shown<CommonDialogAchievedItemsView>(() => CommonDialogAchievedItemsModel.DisplayDialog([AcquiredItemInfo.Gold(1234567)], null));
        Assert.Equal("1,234,567", gold.ItemViews[0].ItemCountText!.Value);
        Assert.Equal("OK", EngineObject.FindObjectsOfType<CommonDialogAchievedItemsModel>().Single().ButtonArray![0].Text);

        var product = MasterData.Instance!.itemList.First(i => i.item_type == ItemType.AlchemizedItem);
        var sales = Shown<CommonDialogSalesLevelUpdateView>(() => CommonDialogSalesLevelUpdateModel.DisplayDialog(
            [new SalesLevelUpData(new AlchemizedItemData(product), 60, 50, 2), new SalesLevelUpData(new AlchemizedItemData(product), 60, 50, 4)], null));
        // The trophies fill by animation, so the fills are read only after 90 more frames.
        _shell.Host.StepFrames(90);
        bool[] Fills(SalesLevelUpEntryView row) => row.TrophyView!.Trophies.Select(t => t.Fill.GameObject.ActiveSelf).ToArray();
        Assert.Equal([true, false, false], Fills(sales.Rows[0]));   // level 2 animates the first trophy
        Assert.Equal([true, true, true], Fills(sales.Rows[1]));     // level 4 fills two and animates the third
    }

    [Fact]
    public void Currency_dialogs_hide_unused_rows_and_keep_the_minus_sign()
    {
        // The player gets exactly 25 free gems and no paid ones, which fixes the numbers expected
        // from the next dialog.
        UserData.UpdateUserData(new UserData(UserData.Instance!.user!.CloneWith(freeGem: 25, paidGem: 0), null, null, null, null, null, null,
            null, null, null, null, null, null, null, null, null, null, null, null, null, null, null));
        var gems = Shown<CommonDialogCurrencyUseView>(() => CommonDialogCurrencyUseModel.DisplayConfirmGemUseDialog(30, null));
        // Only the second of the five rows is used for a gem payment. Spending 30 out of 25 must
        // read "-5", not be clamped to 0 or lose its sign.
        Assert.Equal([false, true, false, false, false], gems.Rows.Select(r => r.IsShown));
        Assert.Equal(("25", "-5"), (gems.Rows[1].BeforeText!.Value, gems.Rows[1].AfterText!.Value));

        var missing = Shown<CommonDialogOrbsMissingView>(() => Popup.ShowNotEnoughGemsDialog(0, null));
        Assert.Equal("0", missing.MissingOrbsDisplay!.BeforeText!.Value);

        // Each pair is the amount owned and the amount needed: 250 gold and one wall ticket are
        // missing, while the gems and the other tickets lack nothing.
        var data = new CommonDialogCurrencyMissingData(
            new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(1000, 1250), [Currency.Gems] = new(50, 0) },
            new Dictionary<DecorationTicketType, UseAmountData>
            {
                [DecorationTicketType.ExceptWallsAndFloor] = new(0, 0), [DecorationTicketType.Walls] = new(1, 2), [DecorationTicketType.Floor] = new(0, 0),
            });
        var view = Shown<CommonDialogCurrencyMissingView>(() => CommonDialogCurrencyMissingModel.Display(data, _ => { }));
        var model = EngineObject.FindObjectsOfType<CommonDialogCurrencyMissingModel>().Single();
        Assert.Contains(data.AmountOfGemsNeededToConvert.ToString(System.Globalization.CultureInfo.InvariantCulture), model.ButtonArray![1].Text);
        // The leading space makes the match cover the whole number; without it "113" would also
        // end with "13".
        Assert.EndsWith(" " + data.AmountOfGemsNeededToConvert, view.GemUseText!.Value);
    }

    [Fact]
    public void Item_dialogs_show_counts_bubbles_and_the_sell_out_picks()
    {
        var itemId = MasterData.Instance!.itemList[0].item_id;
        var use = Shown<CommonDialogItemUseView>(() => CommonDialogItemUseModel.Open("t", new CommonDialogItemUseArgs(1200, 1199, itemId, "m"), null));
        Assert.Equal(("1,200", "1,199"), (use.From!.Value, use.To!.Value));

        var important = MasterData.Instance.itemList.First(i => i.item_type == ItemType.Important);
        var detail = Shown<CommonDialogItemDetailView>(() => CommonDialogItemDetailModel.Display(important.item_id));
        Assert.False(detail.Shown!.GradeView!.GameObject.ActiveSelf);

        // The seeded generator makes the picks repeatable. The expected first customer, 5, depends
        // on the order of the random draws, so adding or moving a draw in the arguments class can
        // change it.
        var args = new CommonDialogInstantSellArgs([new HomeShelfInfo(0, 1), new HomeShelfInfo(3, itemId)], 10, 2, new Random(1));
        Assert.Equal([itemId, itemId, itemId, itemId], args.ItemIdArray);
        Assert.Equal(5, args.CustomerIdArray[0]);
        Assert.All(args.CustomerIdArray, c => Assert.InRange(c, 0, 9));

        // More than one try left shows the number of tries; at exactly one the bubble switches to
        // the reset time, so 2 and 1 are the two sides of that boundary.
        foreach (var (tries, key) in new[] { (2, "video_ad_tries_left"), (1, "home_gacha_reset") })
        {
            // The values are set on the model in the transition's callback, and the bubble text is
            // read from the same model once the dialog has been stepped in.
            Shown<CommonDialogPortraitView>(() => SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogPortrait, LoadSceneMode.Additive, m =>
            {
                ((CommonDialogPortraitModel)m).RemainingTryCount = tries;
                ((CommonDialogPortraitModel)m).ResetTime = "05:00";
            }));
            var bubble = EngineObject.FindObjectsOfType<CommonDialogPortraitModel>().Single().ButtonArray![0].TopBubbleText;
            var expected = tries > 1 ? Localization.SafeFormat(Localization.Instance!.GetLocalizedValue(key), tries)
                : Localization.SafeFormat(Localization.Instance!.GetLocalizedValue(key), "05:00");
            Assert.Equal(expected, bubble);
        }
    }

    [Fact]
    public void Unlock_dialog_layout_follows_the_content_count_and_marks_what_it_shows()
    {
        // Creates markets with the ids 1 to n, so a list index is always one less than its market
        // id.
        UnlockedContentData Markets(int n) => new(UnlockContentType.Market, Enumerable.Range(1, n).Select(i => (IUnlockableContent)new UnlockableIdContainer(i)).ToList());

        var two = Shown<CommonDialogUnlockContentView>(() => Kestrune.Api.ApiResponseHandler.DisplayUnlockedContent(Markets(2), () => { }));
        Assert.Equal(UnlockDialogLayout.Grid, two.Layout);
        Assert.IsType<DialogSizeUpToThreeItemsDataProvider>(two.SizeData);
        // Index 1 holds market 2, so just the second of the three images may be active.
        var market = (CommonDialogUnlockContentMarketView)two.Icons[1];
        Assert.Equal([false, true, false], market.MarketImageArray.Select(m => m.ActiveSelf));

        var three = Shown<CommonDialogUnlockContentView>(() => Kestrune.Api.ApiResponseHandler.DisplayUnlockedContent(Markets(3), () => { }));
        // Three entries already get the scrolling layout and the larger size, whatever the
        // provider names suggest; the boundary lies between two and three.
        Assert.Equal(UnlockDialogLayout.Scroll, three.Layout);
        Assert.IsType<DialogSizeMoreThanThreeItemsDataProvider>(three.SizeData);

        var viewed = new List<int>();
        // Collects the ids the dialog reports as viewed instead of passing them to the real
        // handler; Dispose restores that one. It has to be set before the dialog opens.
        CommonDialogUnlockContentModel.SetPackageSaleViewed = viewed.Add;
        var sale = SharedUiPages.SampleUnlock(UnlockContentType.PackageSale);
        var banner = Shown<CommonDialogUnlockContentView>(() => Kestrune.Api.ApiResponseHandler.DisplayUnlockedContent(sale, () => { }));
        Assert.Equal(UnlockDialogLayout.Banner, banner.Layout);
        Assert.Equal(sale.UnlockableContentList.Select(c => c.UnlockableId), viewed);

        var location = MasterData.Instance!.explorationList[^1].exploration_id;
        Shown<CommonDialogUnlockContentView>(() => Kestrune.Api.ApiResponseHandler.DisplayUnlockedContent(
            new UnlockedContentData(UnlockContentType.Exploration, [new UnlockableIdContainer(location)]), () => { }));
        // Showing an unlocked location must also record it as unseen, a side effect outside the
        // dialog.
        Assert.Contains(location, SeenExplorationLocations.Instance.UnseenLocations);
    }

    [Fact]
    public void Gems_missing_leads_to_the_gem_shop_whose_close_runs_the_callback()
    {
        // Counts runs of the callback, not purchases: nothing is bought here, and closing the shop
        // alone must run it once.
        var purchased = 0;
        var dialog = Shown<CommonDialogOrbsMissingView>(() => Popup.ShowNotEnoughGemsDialog(12, () => purchased++));
        var model = EngineObject.FindObjectsOfType<CommonDialogOrbsMissingModel>().Single();
        Assert.False(model.IsReturnButtonActive);
        model.OnClickButton(model.ButtonArray![1]);
        // Both conditions are needed: the shop has to be there and the dialog gone, or the later
        // steps would act in the middle of the transition.
        Assert.True(_shell.Host.StepUntil(() => SceneManager.GetSceneByName(SceneName.PurchaseGems) is not null
                                                 && SceneManager.GetSceneByName(SceneName.CommonDialogOrbsMissingSceneName) is null, 200));
        _shell.Host.StepFrames(20);
        var shop = EngineObject.FindObjectsOfType<Kestrune.PurchaseGems.PurchaseGemsModel>().Single();
        // Posted rather than called directly, so that the close runs on the game's main thread
        // while the host is stepped.
        MainThread.Post(shop.CloseWindow);
        Assert.True(_shell.Host.StepUntil(() => SceneManager.GetSceneByName(SceneName.PurchaseGems) is null, 200));
        Assert.Equal(1, purchased);
        // A block still counted after both windows are gone would mean that the transition did not
        // release what it took.
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void A_register_flight_pays_its_callback_once_also_when_its_layer_goes_away()
    {
        var done = 0;
        var layer = EngineObject.FindObjectsOfType<Common.Header.ReceiveGoldExpLayer>().Single();
        // Game code runs on the main thread's context, where the flight's awaits come back.
        HomeReceiveRegisterAnimation flight = null!;
        _shell.Host.Invoke(() => flight = layer.ShowRegisterReceived(new Home.ReceiveRegisterArgs(100, 5, 0, () => done++, false, new System.Numerics.Vector2(540, 1200), 0.2f)));
        // The third argument, 0, leaves the Gem object hidden, while the rest of the flight still
        // plays.
        Assert.False(flight.Gem.Transform.GameObject.ActiveSelf);
        _shell.Host.Step(3f);
        Assert.Equal(1, done);
        Assert.False(EngineObject.IsAlive(flight.GameObject));

        HomeReceiveRegisterAnimation cut = null!;
        // A duration of 5 leaves this flight unfinished when its object is destroyed after half a
        // second. The callback must still run, taking the count from 1 to 2, and not a second
        // time.
        _shell.Host.Invoke(() => cut = layer.ShowRegisterReceived(new Home.ReceiveRegisterArgs(1, 1, 1, () => done++, true, new System.Numerics.Vector2(540, 1200), 5f)));
        _shell.Host.Step(0.5f);
        EngineObject.Destroy(cut.GameObject);
        _shell.Host.Step(1f);
        Assert.Equal(2, done);
    }
}
