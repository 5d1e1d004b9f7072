/*
 * Plays one long alchemy scenario through the game's own screens against a local server, in three
 * successive game hosts that share one device folder and one account. The first host registers the
 * player, whose stored state is then edited straight in the server's database; the second crafts,
 * retries, repeats and takes the bonus; the third checks what was remembered. The helper methods
 * each carry one stretch of the screen flow and expect the screen the step before left open, so
 * their order matters. Outcomes are steered by scripted dice and a scripted video ad: a roll has
 * to be queued before the tap that makes the server use it.
 */
using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using UserItem = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Tests.Alchemy;

/// <summary>
/// Alchemy played against the local server from the title: the tab, a recipe, ingredients through the count dialog,
/// a failed craft (its animation's failure branch) retried by video after the retry card, a repeat through the
/// items-to-use dialog that succeeds and its bonus by video in the bonus dialog after the bonus card (its animation
/// skipped), the header caught up on leaving, the product on a shelf and in the storeroom, and the history offering
/// the last set in the items-to-use dialog on the next start from the cache. The server's dice are scripted.
/// </summary>
public sealed class AlchemyEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    // The sample data's first recipe: Water 3..6 and Wood 2..5, 2 per craft.
    private const int RecipeId = 1;
    /// <summary>
    /// Seeded with 0 units in the storeroom, so whatever is owned later came from the crafts.
    /// </summary>
    private const int Product = 2201;
    /// <summary>
    /// Seeded with 12 units but not put into the cauldron by this scenario; it gives the Water tab
    /// a second ingredient beside Kelp.
    /// </summary>
    private const int Dew = 1201;   // Water 1
    private const int Kelp = 1202;  // Water 2
    private const int Herb = 1301;  // Wood 1

    /// <summary>
    /// xUnit shares the fixture across the class but builds a new instance of the class for each
    /// test, so Fresh() is called once per test.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// All three hosts use this folder as their data folder, so what one of them writes there is
    /// still present for the next. It is deleted only after the last host has gone.
    /// </summary>
    private readonly TempFolder _device = new();
    /// <summary>
    /// Put on the server's options only after registration and the state edit, so neither of those
    /// can use up a queued roll.
    /// </summary>
    private readonly ScriptedDice _dice = new();
    /// <summary>
    /// Handed to each host in place of its rewarded video service; the test raises the ad's events
    /// itself.
    /// </summary>
    private readonly ScriptedVideoAds _ads = new();

    /// <summary>
    /// The server comes from the class fixture and is not disposed here, so the dice this test put
    /// on its options are taken off again.
    /// </summary>
    public void Dispose()
    {
        _server.Server.Services.Options.Random = null;
        _device.Dispose();
    }

    private GameHost Start()
    {
        // The with expression copies the given services and replaces only the rewarded video,
        // leaving the others as they were.
        var game = new GameHost(new GameHostOptions
        {
            KeepTutorialCards = true,
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login,
            Services = (p, _) => p.Services with { RewardedVideo = _ads },
        });
        // The title may not exist in the first frames, which the property pattern treats as not
        // ready yet. Returning earlier would let a caller tap while set-up is running or the
        // curtain still covers the screen.
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>
    /// These four lookups search the live objects on each read and give null while their screen is
    /// not open. That lets the waits below use null as the sign that a screen has closed, and means
    /// a value should be read again after a scene change.
    /// </summary>
    private static AlchemyRecipeSelectModel? RecipeSelect => EngineObject.FindObjectOfType<AlchemyRecipeSelectModel>();
    private static AlchemyRecipeSelectView? RecipeSelectView => EngineObject.FindObjectOfType<AlchemyRecipeSelectView>();
    private static AlchemyItemSelectModel? Cauldron => EngineObject.FindObjectOfType<AlchemyItemSelectModel>();
    private static AlchemyItemSelectView? CauldronView => EngineObject.FindObjectOfType<AlchemyItemSelectView>();

    /// <summary>
    /// Loads the player's state, lets the callback change it, then saves and commits within one
    /// transaction, blocking until it is done. If the callback throws, the commit is not reached.
    /// Call it between hosts: the next one then signs in to the edited state, while a running game
    /// would keep its own copy. The returned 0 only satisfies the signature.
    /// </summary>
    private void EditState(string userCode, Action<PlayerState, Kestrune.Masterdata.MasterDataTables> edit) =>
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var account = AccountStore.FindByUserCode(db, userCode)!;
            var state = PlayerState.Load(db, account.Id);
            edit(state, _server.Server.Services.Master.Current);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    private static void CloseNewsIfShown(GameHost game)
    {
        // The page opens a little after the shop is ready, so it gets a second to appear; finding
        // none is a normal outcome.
        game.Settle(1f);
        if (!game.IsLoaded("WebView")) return;
        // Other loaded scenes have buttons too, so the close button is narrowed to an active
        // back-button target in the web view's own scene. First throws if there is none.
        var close = EngineObject.FindObjectsOfType<KSButton>().First(b => b.GetComponent<BackButtonTarget>() is not null && b.GameObject.ActiveInHierarchy
            && b.GameObject.Scene?.Name == "WebView");
        game.TapAndSettle(close);
    }

    /// <summary>
    /// Clears whatever can lie over the shop before using the footer, in the order it appears: the
    /// opening event, then the news. The second opening-event call is for events that start on the
    /// tab itself.
    /// </summary>
    private static void ToAlchemyTab(GameHost game)
    {
        game.WaitForShop();
        game.PlayThroughOpeningEvent();
        CloseNewsIfShown(game);
        game.Host.Invoke(() => PersistentView.Instance.Footer!.SimulateClickAlchemyButton());
        game.WaitUntil(() => game.IsLoaded(SceneName.AlchemyTop) && !game.IsCurtainUp, "the alchemy tab");
        game.PlayThroughOpeningEvent();
        // A loaded scene with its curtain gone can still swallow taps while a request is open or a
        // tap block is held, so both counts have to reach zero.
        game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0 && game.BlockCount == 0,
            $"the tab to take taps (connections {PersistentView.Instance.ActiveConnectionCount}, blocks {game.BlockCount})");
        game.Settle(1f);
    }

    private static void OpenRecipe(GameHost game)
    {
        game.TapAndSettle(EngineObject.FindObjectOfType<AlchemyTopView>()!.RecipesButton!);
        // The list selects a recipe by itself, and only then is the details overlay loaded and
        // linked to the model. Waiting for both stages keeps the row tap below from racing that
        // set-up.
        game.WaitUntil(() => RecipeSelect?.SelectedRecipe is not null, "the recipe list");
        game.WaitUntil(() => game.IsLoaded(AlchemySceneNames.AlchemyRecipeDetails) && RecipeSelect!.RecipeDetailsModel is not null, "the recipe details overlay");
        // Rows and RowRecipes run in parallel, so a row's index finds its recipe. A row without a
        // recipe compares as null and is passed over; no match gives -1, which the assertion
        // catches.
        var row = RecipeSelectView!.Rows.FindIndex(r => RecipeSelectView.RowRecipes[RecipeSelectView.Rows.IndexOf(r)]?.Id == RecipeId);
        Assert.True(row >= 0);
        game.TapAndSettle(RecipeSelectView.Rows[row].Button);
        Assert.Equal(RecipeId, RecipeSelect!.SelectedRecipe!.Id);
    }

    /// <summary>A row of tabs as the player sees it: every tab takes a tap, so none is drawn under the disabled veil;
    /// the chosen one shows in the accent colour and the others neutral, on the screen (a hidden tab is no part of the row).</summary>
    private static void AssertTabsLookLive(GameHost game, IEnumerable<(KSButton Tab, bool Chosen)> tabs)
    {
        // Forces a newly drawn frame, so the pixels read below show the current state and not one
        // drawn before the last change.
        game.Host.InvalidateFrame();
        game.Host.StepFrames(1);
        var shown = tabs.Where(t => t.Tab.GameObject.ActiveInHierarchy).ToList();
        // A single tab is not a row, and none or two chosen tabs is as wrong as a badly coloured
        // one.
        Assert.True(shown.Count > 1 && shown.Count(t => t.Chosen) == 1, "a row of tabs with one chosen");
        foreach (var (tab, chosen) in shown)
        {
            Assert.False(tab.LooksDisabled, $"the tab {tab.GameObject.Name} takes a tap but looks disabled");
            // Beside the label, inside the tab's rounded edge.
            var box = tab.RectTransform.WorldRect;
            // The sample lies 24 units in from the left edge and at 30 % of the height: for a box
            // at (10, 50) that is 100 high, the point (34, 80).
            var pixel = game.Host.GetPixelAtReference(box.X + 24f, box.Y + box.Height * 0.3f);
            var expected = chosen ? TabLook.ChosenColor : TabLook.OtherColor;
            // Expected channels run from 0 to 1 and pixel channels from 0 to 255, hence the
            // scaling. The three differences are summed: an expected (1, 0.5, 0) drawn as (250,
            // 120, 10) gives 5 + 7.5 + 10 = 22.5 and passes. The limit of 60 leaves about 20 per
            // channel for blending.
            var distance = Math.Abs(pixel.Red - expected.R * 255f) + Math.Abs(pixel.Green - expected.G * 255f) + Math.Abs(pixel.Blue - expected.B * 255f);
            Assert.True(distance < 60f, $"the tab {tab.GameObject.Name} ({(chosen ? "chosen" : "not chosen")}) is drawn {pixel}, not {expected}");
        }
    }

    /// <summary>
    /// Needs the cauldron open with no dialog over it, and leaves it so, with the given element's
    /// tab chosen. Only the increase button is used, so the count asked for cannot be below the one
    /// the dialog opens with.
    /// </summary>
    private static void PutIn(GameHost game, Element element, int itemId, int count, string? shot = null)
    {
        var view = CauldronView!;
        game.TapAndSettle(view.Tabs[element], 0.3f);
        // The shown ingredients and their buttons share one order, so the index found here also
        // picks the button.
        var index = view.ShownIngredients.ToList().FindIndex(a => a.AlchemyItem.Id == itemId);
        Assert.True(index >= 0, $"ingredient {itemId} on the {element} tab");
        game.TapAndSettle(view.IngredientButtons[index].Button, 0.5f);
        Assert.True(view.IsCountDialogOpen);
        Assert.NotNull(Cauldron!.Selection);
        var dialog = view.CountDialog!;
        // Stops as soon as the count is reached. The cap of 20 taps turns a button that no longer
        // increases, for instance at the limit, into a failed assertion below instead of an
        // endless loop.
        for (var i = 0; i < 20 && Cauldron.Selection!.Count < count; i++) game.TapAndSettle(dialog.IncreaseCountButton!, 0.1f);
        Assert.Equal(count, Cauldron.Selection!.Count);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.ItemCountSelectedText!.Value);
        if (shot is not null) game.Screenshot(shot);
        game.TapAndSettle(dialog.ConfirmButton!, 0.6f);
        Assert.False(view.IsCountDialogOpen);
        Assert.Null(Cauldron.Selection);
    }

    /// <summary>
    /// Expects a tutorial card to come up and fails without one, so it must be called only where
    /// the card is due for the first time. The closing assertion ties the card to its id: reading
    /// it has to mark that id as seen.
    /// </summary>
    private static void CloseCard(GameHost game, int cardId)
    {
        game.Settle(1.5f);
        game.WaitUntil(() => !TapBlocker.Instance.IsActive, "the tap block of the tutorial card");
        // A card dialog may exist with no images yet; requiring an active one with images finds
        // the one the player sees.
        var card = EngineObject.FindObjectsOfType<Kestrune.Tutorials.TutorialCardDialog>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.Images.Count > 0);
        Assert.NotNull(card);
        game.Screenshot($"alchemy-tutorial-card-{cardId}");
        TutorialCards.PageThrough(game, card!);
        Assert.True(KSPlayerPrefs.IsTutorialSeen[cardId]);
    }

    /// <summary>Presses a button of the open common dialog of the given model.</summary>
    private static void PressButton<TModel>(GameHost game, int index) where TModel : Component
    {
        // Common dialogs share this layout view, so the model component on the same object tells
        // which dialog it is. The index counts that layout's buttons and depends on the form
        // shown: the items-to-use dialog is confirmed with 0 on a repeat but with 1 on the history
        // offer.
        var layout = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<TModel>() is not null);
        game.Tap(layout.Buttons[index].RectTransform.WorldRect.Center);
        game.Settle();
    }

    /// <summary>
    /// Returns at once if a result is already on show, so before waiting for a new result make sure
    /// the old one has gone.
    /// </summary>
    private static void WaitForResult(GameHost game, string what)
    {
        game.WaitUntil(() => CauldronView?.ShownResult is not null, what);
        game.Settle(0.5f);
    }

    /// <summary>
    /// The roll that decides the retry must be queued before this call. The tutorial card comes
    /// only with the first offer, and CloseCard fails without one, so firstOffer has to be false
    /// for any later retry.
    /// </summary>
    private void WatchRetryVideo(GameHost game, bool firstOffer)
    {
        game.TapAndSettle(CauldronView!.Result!.Video);
        if (firstOffer) CloseCard(game, AlchemyRetryVideoAdProcessor.TutorialCardId);
        game.WaitUntil(() => game.Dialog is not null, "the retry offer");
        game.Settle();
        game.Screenshot("alchemy-retry-offer");
        // The test itself reports the video as ready, and does so before pressing the button that
        // starts it.
        game.Host.Invoke(_ads.Ready);
        game.PressDialogButton(0);
        PlayVideo(game);
    }

    /// <summary>
    /// The two counts are what the dialog promises: the units the craft gave and the units after
    /// the bonus, here 2 and 4.
    /// </summary>
    private void WatchBonusVideo(GameHost game, int before, int after)
    {
        game.TapAndSettle(CauldronView!.Result!.Video);
        CloseCard(game, AlchemyVideoBonusAdProcessor.TutorialCardId);
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAlchemyBonusView>() is not null, "the bonus dialog");
        game.Settle();
        var bonus = EngineObject.FindObjectOfType<CommonDialogAlchemyBonusView>()!;
        Assert.Equal((before, after), (bonus.Shown!.ResultItemCountBefore, bonus.Shown.ResultItemCountAfter));
        game.Screenshot("alchemy-bonus-dialog");
        game.Host.Invoke(_ads.Ready);
        PressButton<CommonDialogAlchemyBonusModel>(game, 0);
        PlayVideo(game);
    }

    private void PlayVideo(GameHost game)
    {
        game.WaitUntil(() => _ads.Shown.Count > 0, "the video");
        // Both events are raised in one call, the reward first, so the game has been told of the
        // reward by the time the video closes.
        game.Host.Invoke(() =>
        {
            _ads.Rewarded();
            _ads.Closed();
        });
    }

    /// <summary>
    /// The stocks trace the whole run: Kelp goes 6, 4, 4, 2 and Herb 10, 8, 8, 6, since the failed
    /// craft and the repeat each take two of both and the retry by video takes nothing.
    /// </summary>
    [Fact]
    public void A_failed_craft_is_retried_by_video_a_success_takes_its_bonus_and_the_history_offers_the_set_on_the_next_start()
    {
        string userCode;
        // Registration has a host of its own that is closed before the edit, so no running client
        // holds the state about to be changed. Only the user code is carried out of it.
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            userCode = GameSetting.UserCode!;
        }

        // Filled inside the edit, where the master data and the user are at hand, and used again
        // after the retry to check that the shelf is full.
        var capacity = 0;
        EditState(userCode, (state, master) =>
        {
            capacity = ShopSettlement.Capacity(master, state.User);
            // The four items are removed before being added back with known amounts, so each id
            // occurs once and the later counts are exact. Other items stay untouched.
            var items = state.Items!.Where(i => i.item_id is not (Dew or Kelp or Herb or Product)).ToList();
            items.AddRange([new UserItem(Dew, 12, 1, 0), new UserItem(Kelp, 6, 1, 0), new UserItem(Herb, 10, 1, 0), new UserItem(Product, 0, 1, 0)]);
            state.Items = items;
            // The product's shelf has room for one more unit: a craft's two units refill it and the rest stays in the storeroom.
            var now = (DateTimeOffset.UtcNow + _server.Server.Clock.Offset).ToUnixTimeSeconds();
            // Shelf 1 gets the product one unit short of full, and any other shelf holding it is
            // emptied, so the lookup by product later finds shelf 1. With a capacity of 10 it
            // starts at 9, and a craft of two units puts one there and one in the storeroom. The
            // time is on the server's clock, offset included, so the shelf fits the server's idea
            // of now.
            state.Shelves = ShopSettlement.Normalize(state, master)
                .Select(s => s.shelf_id == 1 ? ShelfRules.Place(1, Product, capacity - 1, 3600, now) : s.item_id == Product ? new Shelf(0, 0, s.shelf_id, 0, null) : s)
                .ToList();
        });
        _server.Server.Services.Options.Random = _dice;

        using (var game = Start())
        {
            // This is a static hook on the processor, set before any craft so that the first
            // result already offers the video.
            RetryPolicy();
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.Settle(2f);
            ToAlchemyTab(game);
            game.Screenshot("alchemy-top");
            OpenRecipe(game);
            game.Screenshot("alchemy-recipe-select");
            AssertTabsLookLive(game, RecipeSelectView!.GradeButtons.Select(g => (g.Button, g.Grade == RecipeSelect!.GradeFilter)));
            // Compares the sequences in order: one button for each grade the player's recipes
            // have, no more and no fewer.
            Assert.Equal(AlchemyRecipeSelectModel.RecipeGrades(AlchemyRecipeDataConverter.GetUserRecipes()), RecipeSelectView!.GradeButtons.Select(b => b.Grade));

            game.TapAndSettle(RecipeSelectView!.CreateButton!);
            game.WaitUntil(() => Cauldron is not null && CauldronView!.ShownIngredients.Count > 0, "the cauldron");
            game.PlayThroughOpeningEvent(0.5f);
            Assert.False(CauldronView!.IsCraftButtonActive);
            // An empty cauldron: its button looks and is idle; the grey craft button tells why, clear of its label.
            Assert.False(CauldronView.CauldronButton!.Interactable);
            // The grey button still takes the tap and answers with a toast. The short settle keeps
            // the toast on screen for the checks, and the longer one after the screenshot lets it
            // fade before the next taps.
            game.TapAndSettle(CauldronView.CraftButton!, 0.3f);
            var toast = PersistentView.Instance.OperationErrorView!;
            Assert.True(toast.Group!.Alpha > 0f);
            Assert.False(toast.RectTransform.WorldRect.Overlaps(CauldronView.CraftButton!.RectTransform.WorldRect),
                $"the toast {toast.RectTransform.WorldRect} over the craft button {CauldronView.CraftButton.RectTransform.WorldRect}");
            game.Screenshot("alchemy-cauldron-cannot-craft");
            game.Settle(2.5f);
            PutIn(game, Element.Water, Kelp, 2, "alchemy-count-dialog"); // Water 4
            PutIn(game, Element.Wood, Herb, 2);  // Wood 2: the most, as it reaches the minimum
            // Two Kelp give 2 x 2 = 4 Water, within 3..6, and two Herb give 2 x 1 = 2 Wood, the
            // lowest of 2..5, so both demands are met.
            Assert.True(CauldronView.IsCraftButtonActive);
            game.Screenshot("alchemy-cauldron");
            // Wood is the chosen tab because the last PutIn went there.
            AssertTabsLookLive(game, CauldronView.Tabs.Select(t => (t.Value, t.Key == Element.Wood)));
            var overlaps = ControlOverlaps.Find();
            Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));

            // The cauldron button opens the list of the content; taking the last one out closes it.
            game.TapAndSettle(CauldronView.CauldronButton!, 0.3f);
            var content = CauldronView.CauldronContent!;
            Assert.True(content.IsDialogOpen);
            // The keys are compared in order, so the list has to show the ingredients as they were
            // put in.
            Assert.Equal([Kelp, Herb], content.AlchemyItemViewDictionary.Keys);
            Assert.Equal(Texts.Get("ui_alchemy_element_water") + " 4", content.AlchemyItemViewDictionary[Kelp].Element.Value);
            game.Screenshot("alchemy-cauldron-content");
            game.TapAndSettle(content.AlchemyItemViewDictionary[Herb].Remove, 0.3f);
            Assert.Equal((1, true), (Cauldron!.CauldronContent.ContentItemCountDictionary.Count, content.IsDialogOpen));
            game.TapAndSettle(content.AlchemyItemViewDictionary[Kelp].Remove, 0.3f);
            Assert.Equal((0, false), (Cauldron.CauldronContent.ContentItemCountDictionary.Count, content.IsDialogOpen));
            // The cauldron was just emptied, so the set goes in again for the craft. Taking
            // ingredients out costs nothing, as the stocks after the craft confirm. Wood goes last
            // so that its tab, with Herb on it, is open for the long press.
            PutIn(game, Element.Water, Kelp, 2);
            PutIn(game, Element.Wood, Herb, 2);
            Assert.True(CauldronView.IsCraftButtonActive);

            // A long press on an ingredient shows its details instead of choosing it.
            var herbButton = CauldronView.IngredientButtons[CauldronView.ShownIngredients.ToList().FindIndex(a => a.AlchemyItem.Id == Herb)].Button;
            var at = herbButton.RectTransform.WorldRect.Center;
            game.Host.Press(at.X, at.Y);
            // The hold has to outlast the long-press time; the extra 0.3 seconds is margin. A
            // shorter hold would count as a tap and open the count dialog.
            game.Settle(KSButton.LongPressDurationSecs + 0.3f);
            game.Host.Release(at.X, at.Y);
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogItemDetailModel>() is not null, "the ingredient's details");
            Assert.False(CauldronView.IsCountDialogOpen);
            Assert.Equal(Herb, CauldronView.LongPressedItem!.Id);
            game.Settle();
            game.Screenshot("alchemy-ingredient-details");
            game.Host.Invoke(() => EngineObject.FindObjectOfType<CommonDialogItemDetailModel>()!.OnClickReturn());
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogItemDetailModel>() is null, "the details closed");

            // The craft fails (the roll 9999 is above 60 %); the animation plays its failure branch, and the
            // ingredients are used all the same.
            _dice.Push(9999);
            game.TapAndSettle(CauldronView.CraftButton!, 0.3f);
            game.WaitUntil(() => CauldronView.Animation!.IsPlaying, "the craft animation");
            // Level 0 is the failure branch. It is read while the animation plays, before any
            // result is on show.
            Assert.Equal(0, CauldronView.Animation!.Level);
            game.Settle(0.3f);
            game.Screenshot("alchemy-animation");
            WaitForResult(game, "the failed result");
            Assert.Equal(AlchemyResultType.Fail, CauldronView.ShownResult!.ResultData.ResultType);
            // One craft's use: 6 - 2 = 4 Kelp and 10 - 2 = 8 Herb.
            Assert.Equal((4, 8), (Owned(Kelp), Owned(Herb)));
            Assert.True(CauldronView.ShownResult.IsVideoAdAvailable);
            game.Screenshot("alchemy-result-fail");

            // The retry by video (after its tutorial card) succeeds: two units, one onto the shelf and one into the storeroom.
            _dice.Push(0);
            WatchRetryVideo(game, firstOffer: true);
            WaitForResult(game, "the retried result");
            var retried = CauldronView.ShownResult!;
            Assert.Equal(AlchemyResultType.Success, retried.ResultData.ResultType);
            Assert.Equal(2, retried.ResultData.ResultItemCountWithMultiplierApplied);
            Assert.Equal(AlchemyShelfFillResult.RefillItems, retried.ShelfFillResult);
            Assert.False(retried.IsVideoAdAvailable); // no bonus after a successful retry
            // Read from the client's own data, so it also shows that the client took over the
            // server's answer: capacity - 1 plus one unit.
            Assert.Equal(capacity, UserData.Instance!.shelves!.First(s => s.item_id == Product).stock);
            game.Screenshot("alchemy-result-retried");

            // Again with the same set: the items-to-use dialog shows what it takes, then the cauldron is refilled.
            _dice.Push(0, 9999);
            // A result that cannot be repeated stops the test here with a clear message instead of
            // tapping a button that is not offered.
            game.TapAndSettle(retried.IsCanBeRepeated ? CauldronView.Result!.Repeat : throw new Xunit.Sdk.XunitException("no repeat"), 0.5f);
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAlchemyUseItemsView>() is { Entries.Count: 2 }, "the items-to-use dialog");
            game.Settle();
            var use = EngineObject.FindObjectOfType<CommonDialogAlchemyUseItemsView>()!;
            // The stocks still start from 4 and 8, which proves that the retry by video used no
            // ingredients.
            Assert.Equal(["4 → 2", "8 → 6"], use.Entries.Select(e => e.Change.Value));
            game.Screenshot("alchemy-items-to-use");
            PressButton<CommonDialogAlchemyUseItemsModel>(game, 0);
            // Waits for the old result to go as well as for the four ingredients; otherwise the
            // next wait for a result could be met by the old one.
            game.WaitUntil(() => CauldronView.ShownResult is null && Cauldron!.CauldronContent.GetIngredientCount() == 4, "the refilled cauldron");
            game.PlayThroughOpeningEvent(0.5f);

            // It succeeds, and the bonus by video (after its tutorial card) gives the two units once more; that
            // animation always plays the second success level, and a tap skips it.
            game.TapAndSettle(CauldronView.CraftButton!, 0.4f);
            WaitForResult(game, "the repeated result");
            Assert.Equal(AlchemyResultType.Success, CauldronView.ShownResult!.ResultData.ResultType);
            Assert.True(CauldronView.ShownResult.IsVideoAdAvailable);
            WatchBonusVideo(game, before: 2, after: 4);
            // The tap that skips the animation only means something once it is running, hence the
            // wait before it.
            game.WaitUntil(() => CauldronView.Animation!.IsPlaying, "the bonus animation");
            Assert.Equal(2, CauldronView.Animation!.Level);
            game.Settle(0.2f);
            game.TapAndSettle(CauldronView.Animation.Animator!, 0.1f);
            Assert.Equal(AlchemyAnimation.StopStateName, CauldronView.Animation.Animator!.CurrentStateName);
            WaitForResult(game, "the bonus result");
            var bonus = CauldronView.ShownResult!.ResultData;
            // The bonus is reported as a super success with a multiplier of 2 on the craft's 2
            // units: 2 x 2 = 4.
            Assert.Equal((AlchemyResultType.SuperSuccess, 2, 4), (bonus.ResultType, bonus.ItemCountMultiplier, bonus.ResultItemCountWithMultiplierApplied));
            Assert.Equal(4, CauldronView.ShownResultCount); // counted up from the 2 of one craft
            Assert.True(CauldronView.Result!.Bubble.ActiveSelf);
            Assert.Equal("x2", CauldronView.Result.BubbleText.Value);
            // The retry, the repeat and the bonus gave 2 + 2 + 2 = 6 units, and at least one went
            // onto the shelf. How the rest splits between shelf and storeroom is not fixed here,
            // so only a lower bound is checked.
            Assert.True(Owned(Product) >= 3);
            Assert.Contains(UserData.Instance!.shelves!, s => s.item_id == Product && s.stock > 0);
            game.Screenshot("alchemy-result-bonus");

            // Leaving through the result brings the header up to the experience the crafts earned: the alchemy
            // level rose from 1 to 2, so the level-up shows.
            game.TapAndSettle(CauldronView.Result!.Return, 1f);
            game.WaitUntil(() => Cauldron is null && RecipeSelect is not null, "the recipe list again");
            game.PlayThroughOpeningEvent(0.5f);
            // The layer can be found before its close button is built, so the pattern waits for
            // the button too.
            game.WaitUntil(() => EngineObject.FindObjectOfType<LevelUpLayer>() is { CloseButton: not null }, "the alchemy level-up");
            game.Settle(1f);
            game.Screenshot("alchemy-level-up");
            game.TapAndSettle(EngineObject.FindObjectOfType<LevelUpLayer>()!.CloseButton!, 1f);
            // The first alchemy level-up brings the alchemy level's card set; the header goes on when it is read.
            game.WaitUntil(() => EngineObject.FindObjectOfType<Kestrune.Tutorials.TutorialCardDialog>() is not null, "the alchemy level's cards");
            Assert.Equal(["tutorial_card_121_1"], EngineObject.FindObjectOfType<Kestrune.Tutorials.TutorialCardDialog>()!.Images);
            TutorialCards.PageThrough(game, EngineObject.FindObjectOfType<Kestrune.Tutorials.TutorialCardDialog>()!);
            game.WaitUntil(() => PersistentView.Instance.Header!.Shown?.AlchemyExp == UserData.Instance!.user!.alchemy_exp, "the header's alchemy experience");
            Assert.False(RecipeSelect!.SelectedRecipe!.IsNew);
            // The details overlay is back in its recipe form, showing the rebuilt recipe.
            var details = EngineObject.FindObjectOfType<AlchemyRecipeDetailsView>()!;
            Assert.Equal(RecipeDetailViewType.SelectRecipeType, details.ShownForm);
            Assert.Equal((1f, false), (details.RecipeForm!.Alpha, details.CauldronForm!.GameObject.ActiveSelf));
            Assert.False(details.ShownRecipe!.IsNew);
            game.TapAndSettle(RecipeSelectView!.ReturnButton!, 1f);
            game.WaitUntil(() => RecipeSelect is null, "the tab again");

            game.TapAndSettle(EngineObject.FindObjectOfType<AlchemyTopView>()!.StorageButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<AlchemyItemStorageModel>() is { Items.Count: > 0 }, "the storeroom");
            CloseCard(game, AlchemyItemStorageModel.TutorialCardId);
            game.PlayThroughOpeningEvent(0.5f);
            var storage = EngineObject.FindObjectOfType<AlchemyItemStorageModel>()!;
            // Single also proves that the product is listed once. Its count must match the
            // client's stored amount, without the units on the shelf.
            Assert.Equal(Owned(Product), storage.Items.Single(i => i.Id == Product).OwnedItemCount);
            game.Screenshot("alchemy-storage");
            AssertTabsLookLive(game, EngineObject.FindObjectOfType<AlchemyItemStorageView>()!.CategoryButtons.Select(c => (c.Button, c.Filter == storage.CurrentFilter)));
            // The crafted-items category: only products, the held ones (the product among them) first.
            var storageView = EngineObject.FindObjectOfType<AlchemyItemStorageView>()!;
            game.TapAndSettle(storageView.CategoryButtons.Single(c => c.Filter == ItemType.AlchemizedItem).Button, 0.5f);
            Assert.All(storage.Items, i => Assert.Equal(ItemType.AlchemizedItem, i.ItemType));
            Assert.Contains(storage.Items.TakeWhile(i => i.OwnedItemCount > 0), i => i.Id == Product);
            // Together with the line above this proves the order: counts of 3, 1, 0, 0 pass, while
            // 3, 0, 1 fails because a held item follows an empty one.
            Assert.DoesNotContain(storage.Items.SkipWhile(i => i.OwnedItemCount > 0), i => i.OwnedItemCount > 0);
            game.Screenshot("alchemy-storage-crafted");
            AssertTabsLookLive(game, storageView.CategoryButtons.Select(c => (c.Button, c.Filter == ItemType.AlchemizedItem)));
        }

        // A new host on the same device folder and account. It crafts nothing, so the set it
        // offers can only come from the earlier run.
        using (var game = Start())
        {
            RetryPolicy();
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.Settle(2f);
            ToAlchemyTab(game);
            OpenRecipe(game);
            var slots = RecipeHistoryService.GetSlots(RecipeId);
            Assert.NotNull(slots);
            Assert.Equal([(Kelp, 2), (Herb, 2)], slots![0]!.Items.Select(i => (i.item_id, i.item_num)));
            // The failed craft and the repeat used the same set, yet only the first slot is
            // filled: an equal set does not take a second one.
            Assert.Null(slots[1]);
            game.TapAndSettle(RecipeSelectView!.CreateButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAlchemyUseItemsView>() is { Entries.Count: 2 }, "the history offer");
            game.Settle();
            var offer = EngineObject.FindObjectOfType<CommonDialogAlchemyUseItemsView>()!;
            Assert.Equal([Kelp, Herb], offer.Entries.Select(e => e.Args.ItemData.Id));
            game.Screenshot("alchemy-history-offer");
            PressButton<CommonDialogAlchemyUseItemsModel>(game, 1); // OK: the remembered set
            // Two Kelp and two Herb make four. The cauldron opens already filled, without going
            // through the count dialog.
            game.WaitUntil(() => Cauldron is not null && Cauldron.CauldronContent.GetIngredientCount() == 4, "the cauldron with the remembered set");
            game.PlayThroughOpeningEvent(0.5f);
            Assert.True(CauldronView!.IsCraftButtonActive);
            Assert.Equal(RecipeDetailViewType.SelectItemType, EngineObject.FindObjectOfType<AlchemyRecipeDetailsView>()!.ShownForm);
            game.Screenshot("alchemy-cauldron-from-history");
            game.TapAndSettle(CauldronView.ReturnButton!, 1f);
            game.WaitUntil(() => Cauldron is null, "the recipe list after the cauldron");
            // Closing the list closes its overlay with it.
            game.TapAndSettle(RecipeSelectView!.ReturnButton!, 1f);
            // Both conditions are needed, as the overlay is a scene of its own and could stay
            // loaded after the list has gone.
            game.WaitUntil(() => RecipeSelect is null && !game.IsLoaded(AlchemySceneNames.AlchemyRecipeDetails), "the list and its overlay closed");
        }
    }

    /// <summary>
    /// Reads the storeroom as the client holds it, without units on shelves. An item that is not
    /// listed counts as 0, the same as one listed with no units.
    /// </summary>
    private static int Owned(int itemId) => UserData.Instance!.items!.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    /// <summary>The result dialog offers the video whenever tries are left (the offer's own chance roll always wins).</summary>
    private static void RetryPolicy() => AlchemyRetryVideoAdProcessor.DetermineSuccess = _ => true;

    private sealed class ScriptedDice : Random
    {
        /// <summary>
        /// First in, first out: rolls are used in the order they were pushed, whichever part of the
        /// server asks.
        /// </summary>
        private readonly Queue<int> _rolls = new();

        public void Push(params int[] rolls)
        {
            foreach (var r in rolls) _rolls.Enqueue(r);
        }

        /// <summary>
        /// A queued roll is capped to stay below maxValue: 9999 stays 9999 for Next(10000) but
        /// becomes 99 for Next(100). With nothing queued the middle is given, so Next(10000)
        /// returns 5000 and unscripted draws stay repeatable. Each call of this overload uses up
        /// one roll; the other overloads are not scripted.
        /// </summary>
        public override int Next(int maxValue) => _rolls.TryDequeue(out var r) ? Math.Min(r, maxValue - 1) : maxValue / 2;
    }
}
