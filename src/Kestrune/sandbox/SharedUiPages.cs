/*
 * Registers a group of developer pages that build real game widgets and dialogs from sample data.
 * Register adds one menu entry for the index page and a scene for each row of SubPages; the index
 * buttons load those scenes. Every builder starts with Frame, which loads whatever sample data is
 * absent before the page reads it, and then places its buttons through the Button helper. State
 * mostly lives in locals captured by the click handlers, so it is gone when a page is rebuilt;
 * PictureGroup is static because it must survive a reload.
 */
using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Sandbox;

/// <summary>
/// The shared game UI on the sample data: the header with a level-up, count selection, item views, the character
/// widget, the unlock dialog with every content type, and each common dialog. A developer screen: its own texts
/// are fixed here.
/// </summary>
public static class SharedUiPages
{
    public static void Register()
    {
        // One menu entry leads to the six pages, so the sandbox's menu keeps its rows.
        SandboxPages.Add("Shared UI", SandboxSceneNames.SharedUi, _ => BuildIndex());
        // The builders run only when their scene loads, so registering needs no master data.
        foreach (var (_, scene, build) in SubPages)
        {
            SceneManager.RegisterScene(scene, _ => build());
        }
    }

    /// <summary>
    /// A row here is enough to add a page: Register makes its scene and BuildIndex its button. The
    /// order of the rows is the order of the buttons.
    /// </summary>
    private static readonly (string Title, string Scene, Action Build)[] SubPages =
    [
        ("Header", SandboxSceneNames.SharedHeader, BuildHeader),
        ("Count", SandboxSceneNames.SharedCount, BuildCount),
        ("Items", SandboxSceneNames.SharedItems, BuildItems),
        ("Character", SandboxSceneNames.SharedCharacter, BuildCharacter),
        ("Unlock", SandboxSceneNames.SharedUnlock, BuildUnlock),
        ("Dialogs", SandboxSceneNames.SharedDialogs, BuildDialogs),
        ("Pictures", SandboxSceneNames.SharedPictures, BuildPictures),
    ];

    private static void BuildIndex()
    {
        var root = Frame("Shared UI");
        for (var i = 0; i < SubPages.Length; i++)
        {
            // The click handler needs its own copy of the scene name. Were it to read SubPages[i],
            // it would see the final value of i, which is past the end of the array.
            var scene = SubPages[i].Scene;
            // The helper's default position is for buttons low on a page, so it is replaced here.
            // Index 4 goes to column 1 of row 1, at (540, 530).
            Button(root, SubPages[i].Title, i, () => SceneManager.LoadSceneAsync(scene)).RectTransform.AnchoredPosition =
                new Vector2(190 + i % 3 * 350, 400 + i / 3 * 130);
        }
    }

    /// <summary>The sample tables, texts and player of data/ when nothing is loaded yet.</summary>
    public static void EnsureSampleData()
    {
        // The folder is looked up beside the program, not in the working directory.
        var folder = Path.Combine(AppContext.BaseDirectory, "data");
        // Data that is already loaded is kept, so a page opened during a real session shows that
        // session's tables. If the file is absent, Instance stays null and the pages that read
        // master data fail when they build.
        if (MasterData.Instance is null && File.Exists(Path.Combine(folder, "masterdata.json")))
        {
            using var reader = new StreamReader(Path.Combine(folder, "masterdata.json"));
            MasterData.Instance = MasterData.DeserializeFile(reader);
        }
        // Japanese devices read the jp file; all other languages fall back to en.
        var language = GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "jp" : "en";
        var texts = Path.Combine(folder, $"localization_{language}.json");
        if (Localization.Instance is null && File.Exists(texts))
        {
            using var reader = new StreamReader(texts);
            Localization.Instance = new Localization(reader);
        }
        var player = Path.Combine(folder, "sample_player.json");
        // Tests the user and not just the instance, so a UserData that exists but has no user yet
        // is filled as well.
        if (UserData.Instance?.user is null && File.Exists(player))
        {
            UserData.UpdateUserData(KestruneJson.Deserialize<SamplePlayer>(File.ReadAllText(player)).user_data);
        }
    }

    /// <summary>
    /// Matches the outer object of sample_player.json, of which only user_data is read.
    /// </summary>
    private sealed class SamplePlayer
    {
        public UserData? user_data { get; set; }
    }

    private static RectTransform Frame(string title)
    {
        // Must come before the page is built, as the builders read MasterData.Instance right after
        // calling Frame.
        EnsureSampleData();
        return SandboxPages.Frame(title);
    }

    /// <summary>
    /// Lays buttons out in rows from y 1460 down, perRow to a row. With the default of 3, index 4
    /// gives column 1, row 1 and so (540, 1575). Callers that need another place overwrite
    /// AnchoredPosition on the returned button.
    /// </summary>
    private static Button Button(RectTransform root, string title, int index, Action action, int perRow = 3)
    {
        var b = SandboxPages.MakeButton(root, title, new Vector2(190 + index % perRow * 350, 1460 + index / perRow * 115), new Vector2(330, 100), 32);
        b.OnClick.AddListener(action);
        return b;
    }

    // ---- Header ----

    private static void BuildHeader()
    {
        var root = Frame("Header");
        var host = Ui.Rect(root.GameObject, "HeaderHost", new Vector2(540, 300), new Vector2(1080, HeaderView.Height));
        var header = HeaderView.Build(host);
        header.RectTransform.AnchoredPosition = new Vector2(540, HeaderView.Height / 2f);
        header.Initialize();
        var log = SandboxPages.Label(root, "", new Vector2(540, 700), new Vector2(1000, 500), 32);
        var user = UserData.Instance?.user;
        // Without a loaded player the header starts from zeros and a rating of 120, so the page
        // still works.
        var data = new HeaderData(user?.shop_exp ?? 0, user?.alchemy_exp ?? 0, user?.TotalGems ?? 0, user?.free_gold ?? 0,
            UserData.Instance?.display_item_rank?.rating ?? 120);
        // Makes next the current data, then sends it to the header. The buttons below read data at
        // the click, so their changes add up: two clicks on the shop experience button give 120
        // more than at the start. The log line is written by the update's own callback, not when
        // the click returns.
        void Play(HeaderData next, string what)
        {
            data = next;
            header.UpdateHeaderAsync(new HeaderUpdateEvent(next, null, () => log.Value = $"{what}: done (updates {header.UpdateCount + 1})"))
                .LogExceptionsFromTaskAsync();
        }
        header.OnRequestGemPurchase = () => SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive);
        Play(data, "first draw");
        Button(root, "+ shop exp", 0, () => Play(data with { ShopExp = data.ShopExp + 60 }, "shop exp"));
        // Goes 5 past the end of the current level, so the update crosses a level whatever the
        // experience was. At the last level there is no limit to pass, and the click only adds 5.
        Button(root, "Level up", 1, () => Play(data with { ShopExp = NextLevelExp(data.ShopExp) + 5, AlchemyExp = data.AlchemyExp + 40 }, "level up"));
        // Gems stop at zero: with 20 left, taking 30 gives 0 and not -10.
        Button(root, "Gold & gems", 2, () => Play(data with { GoldCount = data.GoldCount + 1234, GemCount = Math.Max(0, data.GemCount - 30) }, "currencies"));
        Button(root, "Rating", 3, () => Play(data with { DisplayItemRating = data.DisplayItemRating + 150 }, "rating"));
        // Clears what the header shows and sends the current data again. The amounts added by
        // earlier clicks stay, since data itself is not set back.
        Button(root, "Reset", 4, () => { header.ResetData(); Play(data, "first draw"); });
    }

    /// <summary>The experience that ends the shop level of <paramref name="exp"/>.</summary>
    public static int NextLevelExp(int exp)
    {
        // Finds the level first and then that level's limit. Where the provider has no limit for
        // the level, exp comes back unchanged.
        var provider = new ShopExpProvider();
        return provider.GetExpLimit(provider.GetLevel(exp)) ?? exp;
    }

    // ---- Count selection ----

    private sealed class SandboxCountModel(int min) : SelectItemCountModel
    {
        public override int MinCount => min;
        /// <summary>
        /// The stock that would be left after confirming: 5 owned with 2 selected gives 3. With no
        /// item chosen, the stock counts as 0.
        /// </summary>
        public override int OwnedItemCountAfter => (_selectedItem?.OwnedItemCount ?? 0) - _selectedCount;
        public override void SetCountToMin() => UpdateSelectedCount(min);
        public override string MinCountReachedOperationErrorKEy => "alchemy_impossible_add_ingredient_missing_item_count";

        /// <summary>
        /// Sets item, count and maximum before the single report at the end, so a listener to that
        /// report reads values that belong together. The start count is written directly, without a
        /// check here, so the caller must pass one from min to max.
        /// </summary>
        public void Open(AlchemyItemData item, int max, int start)
        {
            _selectedItem = item;
            _selectedCount = start;
            SetMaxCount(max, new SelectItemCountIncreaseImpossibleCauldronFull(max));
            ReportUpdateSelectedCount();
        }
    }

    private static void BuildCount()
    {
        var root = Frame("Count selection");
        var view = SelectItemCountDialogView.Build<SelectItemCountDialogView>(root.GameObject);
        var model = new SandboxCountModel(0);
        // One view and one model serve the whole page; binding happens once, and each opening only
        // gives them new values.
        view.Bind(model);
        var status = SandboxPages.Label(root, "", new Vector2(540, 400), new Vector2(1000, 200), 32);
        view.OnClickConfirmButton = () => status.Value = $"confirmed {model.SelectedCount}";
        void Open()
        {
            // Takes the first graded ingredient, and throws if the table has none.
            var row = MasterData.Instance!.itemList.First(i => i.item_type == ItemType.Ingredient && i.item_grade > 0);
            var item = new AlchemyItemData(row);
            // The callback's flag picks the status text: true writes "closed", false clears the
            // line.
            view.Open(left => status.Value = left ? "closed" : "");
            view.UpdateInformation(new SelectItemCountDialogArgs(item, item.OwnedItemCount, 1));
            // Keeps the maximum from 1 to 5: owning 0 gives 1, owning 3 gives 3, owning 12 gives
            // 5. The start count of 1 therefore fits even when the player owns none.
            model.Open(item, Math.Max(1, Math.Min(5, item.OwnedItemCount)), 1);
        }
        Button(root, "Open", 0, Open).RectTransform.AnchoredPosition = new Vector2(540, 250);
        // Opens the dialog with the page; the button is for opening it again.
        Open();
    }

    // ---- Items ----

    private static void BuildItems()
    {
        var root = Frame("Items");
        var master = MasterData.Instance!;
        // Picks one item for each pair of type and grade. GroupBy keeps the sorted order, so the
        // first of a group has its lowest item_id. Eight items fill two rows of four; a smaller
        // table gives fewer.
        var items = master.itemList.OrderBy(i => i.item_type).ThenBy(i => i.item_id)
            .GroupBy(i => (i.item_type, i.item_grade)).Select(g => g.First()).Take(8).ToList();
        for (var i = 0; i < items.Count; i++)
        {
            var view = ItemViewBuilder.Build<ItemWithNameAndNewView>(root.GameObject, "Item" + i, new Vector2(150 + i % 4 * 260, 300 + i / 4 * 260), 150f);
            // The counts grow from 12 to 2812 over eight items, so short and long numbers appear
            // side by side. The last flag is true for items 0, 3 and 6.
            view.Init(BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, items[i].item_id), 12 + i * 400, i % 3 == 0);
        }
        BaseItemType[] kinds = [BaseItemType.Gold, BaseItemType.GemsFree, BaseItemType.Experience, BaseItemType.DecorationItem];
        for (var i = 0; i < kinds.Length; i++)
        {
            var view = ItemViewBuilder.Build<RewardItemWithNameView>(root.GameObject, "Reward" + i, new Vector2(150 + i * 260, 860), 150f);
            // Only the decoration needs a real id, taken from the first row of its table; the
            // other kinds are passed 0.
            var id = kinds[i] == BaseItemType.DecorationItem ? master.DecoItems.First().decoitem_id : 0;
            view.Init(BaseItemInstanceProvider.GetBaseItemInstance(kinds[i], id), 1234567, false);
        }
        for (var i = 0; i < 3; i++)
        {
            var box = Ui.Rect(root.GameObject, "Rating" + i, new Vector2(200 + i * 340, 1120), new Vector2(280, 90));
            Ui.Panel(box, new Color(0.3f, 0.22f, 0.3f), raycastTarget: false);
            // Covers three cases of the second value: none at all, above the first (260 and 300),
            // and below it (900 and 500).
            HomeItemRatingView.Build(box, 280, 90).DisplayRating(new[] { 40, 260, 900 }[i], i == 1 ? 300 : i == 2 ? 500 : null);
        }
        Button(root, "Toast", 0, () => PersistentView.Instance.DisplayOperationError(
            Texts.Get("market_impossible_select_item_increase", "toast")));
        Button(root, "Register flight", 1, () => PersistentView.Instance.ShowRegisterReceived(
            new Home.ReceiveRegisterArgs(1500, 120, 3, null, true, new Vector2(540, 1300), 0.6f)));
    }

    // ---- Character ----

    private static void BuildCharacter()
    {
        var root = Frame("Character");
        var go = Ui.Rect(root.GameObject, "Character", new Vector2(540, 1150), new Vector2(500, 800));
        // The character and the two components it drives sit on one object and are linked by hand.
        // The links, the rig and the scale are set before Show first uses the character.
        var character = go.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = go.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 2f;
        // The table needs at least one row, because Show reads ids[index] at once.
        var ids = MasterData.Instance!.characterSkeletonList.Select(r => r.id).ToList();
        var index = 0;
        var caption = SandboxPages.Label(root, "", new Vector2(540, 300), new Vector2(1000, 80), 40);
        var emotion = SkeletonCharacter.Emotion.Default;
        // Reads the captured index and emotion, so changing the character keeps the emotion that
        // the timer has reached.
        void Show()
        {
            character.SetSkeletonGraphicOnce(ids[index], emotion);
            caption.Value = $"character {ids[index]} · {emotion}";
        }
        Show();
        var cycle = 0f;
        // Adds up frame times and moves to the next emotion after 1.2 s. Starting again from zero
        // drops any overshoot, so steps can run slightly long on slow frames. The remainder by 4
        // wraps value 3 back to 0.
        SandboxMediaUi.OnFrame(go, dt =>
        {
            cycle += dt;
            if (cycle < 1.2f) return;
            cycle = 0f;
            emotion = (SkeletonCharacter.Emotion)(((int)emotion + 1) % 4);
            character.SetEmotion(emotion);
            caption.Value = $"character {ids[index]} · {emotion}";
        });
        // Wraps to the first character after the last. The emotion timer keeps running and isn't
        // restarted by the change.
        Button(root, "Next character", 0, () => { index = (index + 1) % ids.Count; Show(); });
        Button(root, "Wave", 1, () => character.PlayAnimationOnce("wavehand").LogExceptionsFromTaskAsync());
        Button(root, "Idle", 2, () => character.PlayAnimationLoop("idle"));
    }

    // ---- Unlock dialog ----

    /// <summary>Sample contents of every unlock kind.</summary>
    public static UnlockedContentData SampleUnlock(UnlockContentType type)
    {
        var master = MasterData.Instance!;
        // Some kinds take table rows directly, while others take only ids, wrapped in
        // UnlockableIdContainer. Market items put a rare one first, which can appear twice if it
        // is also among the first three rows. The shelf upgrade reads index 1 of two tables, so
        // both need at least two rows. A kind not listed gets an empty list.
        IReadOnlyList<IUnlockableContent> contents = type switch
        {
            UnlockContentType.Recipe => master.recipeList.Take(2).ToList<IUnlockableContent>(),
            UnlockContentType.Market => [new UnlockableIdContainer(2)],
            UnlockContentType.Exploration => master.explorationList.Take(3).Select(e => new UnlockableIdContainer(e.exploration_id)).ToList<IUnlockableContent>(),
            UnlockContentType.MarketItem => master.itemList.Where(i => i.is_rare).Take(1).Concat(master.itemList.Take(3)).Select(i => new UnlockableIdContainer(i.item_id)).ToList<IUnlockableContent>(),
            UnlockContentType.DecoItem => master.DecoItems.Take(2).ToList<IUnlockableContent>(),
            UnlockContentType.ShelfUpgrade => [master.shelfList[1], master.capacityList[1]],
            UnlockContentType.ExplorationResultItem => [new UnlockableIdContainer(master.explorationList[0].exploration_id)],
            UnlockContentType.Feature => [new UnlockableIdContainer(1)],
            UnlockContentType.DecoShop => [new UnlockableIdContainer(0)],
            UnlockContentType.PackageSale => master.packageSaleList.Take(1).Select(p => new UnlockableIdContainer(p.id)).ToList<IUnlockableContent>(),
            _ => [],
        };
        return new UnlockedContentData(type, contents);
    }

    /// <summary>The page of the contact sheet shown now (a group of <see cref="GameAssetNames.Groups"/>).</summary>
    public static int PictureGroup { get; set; }

    [ResetOnRun]
    private static void ResetPictureGroup() => PictureGroup = 0;

    /// <summary>The contact sheet: every picture the game can ask for, a group at a time, each under its name.</summary>
    private static void BuildPictures()
    {
        var root = Frame("Pictures");
        var groups = GameAssetNames.Groups(MasterData.Instance!);
        // Keeps a stale or outside value within the list. There must be at least one group,
        // because Clamp throws when its upper bound is below the lower.
        var group = Math.Clamp(PictureGroup, 0, groups.Count - 1);
        for (var i = 0; i < groups.Count; i++)
        {
            // A copy for each pass, so that a click selects its own group and not the loop's final
            // value.
            var index = i;
            Button(root, groups[i].Group, i, () =>
            {
                // Set before the load, since the page is rebuilt from it.
                PictureGroup = index;
                SceneManager.LoadSceneAsync(SandboxSceneNames.SharedPictures);
            }).RectTransform.AnchoredPosition = new Vector2(190 + i % 3 * 350, 1640 + i / 3 * 115);
        }
        var names = groups[group].Names;
        // More names mean more columns and smaller cells: up to 24 names use 5, 25 to 48 use 7,
        // and more use 9. The cells share a width of 1040, so 5 columns give cells of 208.
        var columns = names.Count > 48 ? 9 : names.Count > 24 ? 7 : 5;
        var cell = 1040f / columns;
        for (var i = 0; i < names.Count; i++)
        {
            // Centres the picture across its cell and slightly above the middle, which leaves room
            // for the name below. With 5 columns, picture 6 is in column 1 of row 1, at x 20 + 208
            // × 1.5 = 332 and y 190 + 208 + 83.2 = 481.2.
            var centre = new Vector2(20 + cell * (i % columns + 0.5f), 190 + cell * (i / columns) + cell * 0.4f);
            var image = new GameObject(names[i], root).AddComponent<Image>();
            SandboxPages.Place(image.RectTransform, centre, new Vector2(cell * 0.8f, cell * 0.7f));
            image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(names[i]);
            image.PreserveAspect = true;
            // Pictures take no taps, so a long grid that reaches the group buttons doesn't block
            // them.
            image.RaycastTarget = false;
            SandboxPages.Label(root, names[i], centre + new Vector2(0, cell * 0.42f), new Vector2(cell, 24), 16);
        }
    }

    private static void BuildUnlock()
    {
        var root = Frame("Unlock dialog");
        var status = SandboxPages.Label(root, "", new Vector2(540, 400), new Vector2(1000, 200), 36);
        // The buttons come from the enum, so a new kind gets one without a change here; its dialog
        // stays empty until SampleUnlock has a case for it.
        var types = Enum.GetValues<UnlockContentType>();
        for (var i = 0; i < types.Length; i++)
        {
            var type = types[i];
            // The sample is made at the click, not while the page is built, so a kind whose table
            // lacks rows fails only when it is tapped.
            Button(root, type.ToString(), i, () => Api.ApiResponseHandler.DisplayUnlockedContent(SampleUnlock(type), () => status.Value = $"{type} confirmed"), 3)
                .RectTransform.AnchoredPosition = new Vector2(190 + i % 3 * 350, 600 + i / 3 * 115);
        }
    }

    // ---- Common dialogs ----

    public static readonly (string Title, Action Open)[] DialogKinds =
    [
        ("Achieved items", () => CommonDialogAchievedItemsModel.DisplayDialog(SampleRewards(), null)),
        ("Sales level", () => CommonDialogSalesLevelUpdateModel.DisplayDialog(SampleSalesLevels(), null)),
        ("Currency use", () => CommonDialogCurrencyUseModel.DisplayCurrencyUseReviewDialog(
            new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(12500, 3000), [Currency.Gems] = new(160, 0) },
            new Dictionary<DecorationTicketType, UseAmountData> { [DecorationTicketType.Walls] = new(3, 1) }, null)),
        ("Gem use", () => CommonDialogCurrencyUseModel.DisplayConfirmGemUseDialog(30, null)),
        ("Currency missing", () => CommonDialogCurrencyMissingModel.Display(SampleMissing(), _ => { })),
        ("Gems missing", () => Popup.ShowNotEnoughGemsDialog(45, null)),
        ("Item detail", () => CommonDialogItemDetailModel.Display(MasterData.Instance!.itemList.First(i => i.item_type == ItemType.AlchemizedItem).item_id)),
        ("Ingredient detail", () => CommonDialogItemDetailModel.Display(MasterData.Instance!.itemList.First(i => i.item_type == ItemType.Ingredient).item_id)),
        ("Item use", () => CommonDialogItemUseModel.Open("Use a ticket",
            new CommonDialogItemUseArgs(1200, 1199, MasterData.Instance!.SystemProperties.ExplorationTicketItemId,
                Texts.Get("confirm_use_gems", "")), null)),
        ("Rating change", () => CommonDialogItemRatingChangeModel.Display(180, 260, null)),
        ("Instant sell", () => CommonDialogInstantSellModel.Display(new CommonDialogInstantSellArgs(
            MasterData.Instance!.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Take(3).Select(i => new HomeShelfInfo(3, i.item_id)),
            2400, 90, new Random(7)), null)),
        ("Portrait", () => SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogPortrait, LoadSceneMode.Additive, m =>
        {
            // The callback receives a general model, so the cast holds only while this scene's
            // model is a CommonDialogPortraitModel.
            var portrait = (CommonDialogPortraitModel)m;
            portrait.RemainingTryCount = 2;
            portrait.ResetTime = "05:00";
        })),
        ("Gem shop", () => SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive)),
        // A video offer's watch button, with the tries left above it and the bonus below, as the cauldron's retry shows
        // it, beside a gems button with its words below, as the instant sell-out shows it.
        ("Video offer", () => Model.DisplaySimpleDialog(Texts.Get("alchemy_result_bonus_chance"), Texts.Get("alchemy_result_retry_chance_text"),
            [CommonDialogButtonData.Cancel(Texts.Get("video_ad_watch"), () => { })
                .AddTopBubbleText(Texts.Format("video_ad_tries_left", 3)).AddBottomText(Texts.Format("alchemy_result_retry_chance_format", "1.5")),
                CommonDialogButtonData.Ok(Texts.Format("home_sell_out_use_gems", 10), () => { }).AddBottomText(Texts.Get("home_sell_out_use_gems_details"))],
            displayReturnButton: true)),
    ];

    private static List<AcquiredItemInfo> SampleRewards()
    {
        var master = MasterData.Instance!;
        // Only the first two items are used below, and the item table must have at least that
        // many.
        var items = master.itemList.Take(3).ToList();
        return
        [
            AcquiredItemInfo.Gold(1500), AcquiredItemInfo.Gem(20), AcquiredItemInfo.ShopExp(120),
            AcquiredItemInfo.Item(items[0].item_id, 3, true), AcquiredItemInfo.Item(items[1].item_id, 1),
            AcquiredItemInfo.Deco(master.DecoItems.First().decoitem_id, false),
        ];
    }

    /// <summary>
    /// Each row steps its numbers: the first gets 120, 100 and 2, the third 100, 80 and 4. A table
    /// with fewer than three alchemized items gives a shorter list.
    /// </summary>
    private static List<SalesLevelUpData> SampleSalesLevels() =>
        MasterData.Instance!.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Take(3)
            .Select((row, i) => new SalesLevelUpData(new AlchemizedItemData(row), 120 - i * 10, 100 - i * 10, 2 + i)).ToList();

    /// <summary>
    /// Gold (1000 and 1250) and wall tickets (1 and 2) have a second amount above the first; the
    /// other entries have a second amount of 0. The dialog thus gets one short currency and one
    /// short ticket type among others that are not.
    /// </summary>
    private static CommonDialogCurrencyMissingData SampleMissing() => new(
        new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(1000, 1250), [Currency.Gems] = new(50, 0) },
        new Dictionary<DecorationTicketType, UseAmountData>
        {
            [DecorationTicketType.ExceptWallsAndFloor] = new(0, 0),
            [DecorationTicketType.Walls] = new(1, 2),
            [DecorationTicketType.Floor] = new(0, 0),
        });

    private static void BuildDialogs()
    {
        var root = Frame("Dialogs");
        for (var i = 0; i < DialogKinds.Length; i++)
        {
            var (title, open) = DialogKinds[i];
            // Starts at y 300, as this page has nothing above its buttons but the frame. The 14
            // kinds take five rows, the last button standing at (540, 760).
            Button(root, title, i, open).RectTransform.AnchoredPosition = new Vector2(190 + i % 3 * 350, 300 + i / 3 * 115);
        }
    }
}
