/*
 * Opens the cauldron scene in a game host, shows its result dialog for every row of Results and
 * compares the panel's sprites, texts and active flags with what the row calls for. A second
 * theory builds the sales level and category widgets straight onto a canvas, without the cauldron.
 * Master data, texts and user data are static, so the constructor clears them before it asks for
 * the sample data, and Dispose clears them again for the next test. The constructor must have
 * finished before a test reads an item or an icon.
 */
using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Alchemy;

/// <summary>What the result dialog shows for a failure, a success and a great success, and the cauldron's content list.</summary>
[Collection(GameDataCollection.Name)]
public sealed class AlchemyResultDialogTests : IDisposable
{
    private readonly GameHost _shell = new();

    /// <summary>
    /// The preload starts inside the host and hands its task out through the local. Until that is
    /// assigned the null check keeps the wait going, and icon sprites can be compared only once it
    /// has completed.
    /// </summary>
    public AlchemyResultDialogTests()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        SharedUiPages.EnsureSampleData();
        Task? icons = null;
        _shell.Host.Invoke(() => icons = ItemIconService.PreloadIconsAsync());
        _shell.WaitUntil(() => icons?.IsCompleted == true, "the item icons");
    }

    /// <summary>
    /// xUnit makes a new instance for each theory row, so this runs after every row. The host is
    /// closed while the static data is still there, and only then is the data cleared.
    /// </summary>
    public void Dispose()
    {
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
    }

    private AlchemyItemSelectView OpenCauldron()
    {
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive);
        _shell.Host.Step(1f);
        return EngineObject.FindObjectOfType<AlchemyItemSelectView>()!;
    }

    /// <summary>
    /// Looked up at each use, because master data is there only after the constructor has run. That
    /// is also why the static rows of Results carry no item id. First throws if the data has no
    /// alchemized item.
    /// </summary>
    private static int Product => MasterData.Instance!.itemList.First(i => i.item_type == ItemType.AlchemizedItem).item_id;

    /// <summary>
    /// The label key follows the type alone and is expected even in rows where no video is offered,
    /// so the label must be set whether or not its button shows.
    /// </summary>
    public static TheoryData<AlchemyResultType, int, bool, string> Results => new()
    {
        // type, multiplier, video offered, the video button's label
        { AlchemyResultType.Fail, 1, true, "alchemy_ad_button_fail" },
        { AlchemyResultType.Success, 1, false, "alchemy_ad_button_success" },
        { AlchemyResultType.Success, 1, true, "alchemy_ad_button_success" },
        { AlchemyResultType.SuperSuccess, 2, false, "alchemy_ad_button_success" },
        { AlchemyResultType.SuperSuccess, 4, true, "alchemy_ad_button_success" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_result_shows_its_own_heading_and_the_product_or_the_failed_assistant(AlchemyResultType type, int multiplier, bool video, string videoKey)
    {
        var view = OpenCauldron();
        var fail = type == AlchemyResultType.Fail;
        // A success makes 2 items times the multiplier on top of 3 already owned. At ×4 the panel
        // must read 8 made and an owned count going from 3 to 11.
        var result = fail ? AlchemyResultData.GetFailedResult(Product)
            : new AlchemyResultData(type, Product, 2, 3, 3 + 2 * multiplier, multiplier, false, []);
        _shell.Host.Invoke(() => view.OpenAlchemyResultDialog(new AlchemyResultDialogArgs(result, AlchemyShelfFillResult.None, true, false, video)));
        _shell.Host.Step(0.6f);
        var panel = view.Result!;
        Assert.Equal(AlchemyArt.ResultHeader(type), panel.Header!.Sprite);
        Assert.Equal(Texts.Get(type switch
        {
            AlchemyResultType.Fail => "ui_alchemy_result_fail",
            AlchemyResultType.SuperSuccess => "ui_alchemy_result_super_success",
            _ => "ui_alchemy_result_success",
        }), panel.Title.Value);
        // Comparing pairs checks both sides at once: one group must be active and the other
        // inactive, so a panel showing both or neither fails.
        Assert.Equal((!fail, fail), (panel.SuccessGroup!.ActiveInHierarchy, panel.FailureGroup!.ActiveInHierarchy));
        Assert.Equal((!fail, fail), (panel.SuccessEffect!.ActiveInHierarchy, panel.FailEffect!.ActiveInHierarchy));
        Assert.Equal(!fail, panel.DoubleItemText.GameObject.ActiveInHierarchy); // on every success, offered or not
        Assert.Equal(video, panel.Video.GameObject.ActiveSelf);
        Assert.Equal(videoKey, panel.VideoLabel.Key);
        Assert.Equal(!fail && multiplier > 1, panel.Bubble.ActiveSelf);
        var name = Texts.Get($"item_name_{Product}");
        if (fail)
        {
            // The message carries the host's error lines and the current emotion, so a failure
            // tells whether the character failed to load or only took the wrong pose.
            Assert.True(FailedCharacterShown(panel), string.Join("\n", _shell.Lines(LogLevel.Error)) + panel.FailedCharacter!.CurrentEmotion);
            Assert.Contains(name, panel.FailProduct!.Value, StringComparison.Ordinal);
        }
        else
        {
            Assert.NotNull(panel.ProductIcon!.Sprite);
            Assert.Equal(ItemIconService.GetItemIcon(Product), panel.ProductIcon.Sprite);
            Assert.Equal(Texts.Format("ui_alchemy_result_count_format", name, 2 * multiplier), panel.Product.Value);
            Assert.Equal(Texts.Format("ui_alchemy_owned_change_format", 3, 3 + 2 * multiplier), panel.Counts.Value);
            if (multiplier > 1) Assert.Equal("x" + multiplier, panel.BubbleText.Value);
        }
        // Checked last, when the texts hold their final values, since their lengths decide whether
        // they overlap.
        var overlapping = DrawnText.Overlapping(panel.Root);
        Assert.True(overlapping.Count == 0, string.Join("\n", overlapping));
        _shell.Screenshot($"alchemy-result-{type}-x{multiplier}-{(video ? "video" : "plain")}");
    }

    /// <summary>
    /// Full icons are the level less one: level 3 fills 2 of the 4 and level 5 fills them all. A
    /// null next hides the line, 0 shows a fixed text, and 7 is formatted into the text.
    /// </summary>
    [Theory]
    // level, sales to the next level, full icons, the next-level line
    [InlineData(1, null, 0, null)]
    [InlineData(3, 0, 2, "item_sales_level_update_tomorrow")]
    [InlineData(3, 7, 2, "sales_until_next_level_format")]
    [InlineData(5, null, 4, null)]
    public void The_sales_level_fills_an_icon_per_level_above_the_first_and_tells_the_next(int level, int? next, int full, string? key)
    {
        var root = Ui.Rect(EngineObject.FindObjectOfType<Canvas>()!.GameObject, "Widgets", new System.Numerics.Vector2(540, 960), new System.Numerics.Vector2(600, 200));
        var view = AlchemizedItemSalesLevelView.Build(root, "SalesLevel", new System.Numerics.Vector2(300, 50), new System.Numerics.Vector2(600, 40), 4, Theme.FontSize.Tiny);
        view.DisplayLevel(level, next);
        Assert.Equal(full, Enumerable.Range(0, 4).Count(view.IsFull));
        Assert.Equal(key is not null, view.NextLevelText.GameObject.ActiveSelf);
        if (key is not null) Assert.Equal(next > 0 ? Texts.Format(key, next) : Texts.Get(key), view.NextLevelText.Value);

        var category = AlchemizedItemDetailCategoryView.Build(root, "Category", new System.Numerics.Vector2(300, 150), new System.Numerics.Vector2(300, 40), Theme.FontSize.Tiny);
        // The colours and icons are indexed by the category's value less one, so the enum's values
        // must start at 1, and a new category needs an entry in both.
        foreach (var c in Enum.GetValues<AlchemizedItemCategory>())
        {
            category.DisplayCategory(c);
            Assert.Equal(Localization.Instance!.GetAlchemizedItemCategoryName(c), category.Label.Value);
            Assert.Equal(AlchemizedItemDetailCategoryView.CategoryColors[(int)c - 1], category.Label.Color);
            Assert.Same(AlchemizedItemDetailCategoryView.CategoryIcon((int)c - 1), category.Icon.Sprite);
        }
    }

    private static bool FailedCharacterShown(AlchemyItemSelectView.ResultPanel panel) =>
        panel.FailedCharacter is { } c && c.GameObject.ActiveInHierarchy && c.CurrentEmotion == SkeletonCharacter.Emotion.Damage;
}
