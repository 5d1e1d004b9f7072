/*
 * Builds the row views for received things and the received-items dialog on sample data, and
 * checks their texts, long presses and row layout. The constructor clears the static master data,
 * localization and user data before loading the samples, and Dispose clears them again, because
 * xUnit creates a new instance for each case while the statics outlive it. The shared collection
 * keeps these tests from running in parallel with others in it that touch the same statics.
 * Crafted and Gold supply the two kinds of item the rows are filled with.
 */
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.SharedUi;

/// <summary>The rows of received things (history and present box) and the received-items list in rows of two, on the
/// sample data.</summary>
[Collection(GameDataCollection.Name)]
public sealed class ReceivedItemViewsTests : IDisposable
{
    private readonly GameHost _shell = new();

    public ReceivedItemViewsTests()
    {
        // The three stores are emptied before the sample data is ensured, so nothing an earlier
        // test left behind mixes with it.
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
    }

    /// <summary>
    /// Looks the item up in the current master data at each access, so it works only after the
    /// constructor has loaded the samples.
    /// </summary>
    private static BaseItemData Crafted => BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item,
        MasterData.Instance!.itemList.First(i => i.item_type == ItemType.AlchemizedItem).item_id);

    private static BaseItemData Gold => BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Gold, 0);

    /// <summary>
    /// Holds plain flags and text keys only, because xUnit reads it without running the
    /// constructor, when no sample data need be loaded.
    /// </summary>
    public static TheoryData<bool, bool, string> DateLines => new()
    {
        // history row, expired?, the date line's pattern
        { true, false, "present_received_date" },
        { true, true, "present_history_expired" },
        { false, false, "present_receive_limit" },
        { false, true, "present_history_expired" },
    };

    [Theory]
    [MemberData(nameof(DateLines))]
    public void The_date_line_reads_received_or_claim_by_and_expired_replaces_the_date(bool history, bool expired, string key)
    {
        var parent = Ui.Canvas("Rows", 0);
        ReceiveHistoryItemView row = history
            ? ReceiveHistoryItemView.CreateRow<ReceiveHistoryItemView>(parent, 900f, 170f, 20f)
            : PresentBoxItemView.Create(parent, 900f, 170f);
        const string date = "2031/06/10 12:00";
        // The present box row also takes an id and a claim callback, so the runtime type decides
        // which Init is called; both rows then expose the same text fields.
        if (row is PresentBoxItemView present) present.Init("p1", Gold, 1200, "From the town", date, false, expired, () => { });
        else row.Init(Gold, 1200, "From the town", date, expired);

        // An expired row shows the bare text, while the others have the date put into the pattern.
        // For (false, false) that is the present_receive_limit text filled with "2031/06/10
        // 12:00".
        var expected = expired ? Texts.Get(key) : Localization.SafeFormat(Texts.Get(key), date);
        Assert.Equal(expected, row.HistoryDateText!.Value);
        Assert.Equal("From the town", row.HistoryDescriptionText!.Value);
        Assert.False(string.IsNullOrEmpty(row.ItemNameText!.Value));
    }

    [Fact]
    public void A_long_press_on_a_crafted_item_opens_its_details_and_on_gold_does_nothing()
    {
        ReceiveHistoryItemView crafted = null!, gold = null!;
        // The builder runs when the scene is entered, so both row variables stay null until the
        // transition below has been stepped through.
        GameHost.Scene("Rows", _ =>
        {
            var list = ScrollColumn.Build(Ui.Canvas("Rows", 0), "List", new System.Numerics.Vector2(540f, 600f), new System.Numerics.Vector2(900f, 600f), 10f);
            crafted = ReceiveHistoryItemView.CreateRow<ReceiveHistoryItemView>(list.Content.GameObject, 900f, 170f, 20f);
            crafted.Init(Crafted, 3, "", "", false);
            gold = ReceiveHistoryItemView.CreateRow<ReceiveHistoryItemView>(list.Content.GameObject, 900f, 170f, 20f);
            gold.Init(Gold, 3, "", "", false);
            list.Refresh();
        });
        SceneLoader.TransitionToScene("Rows", LoadSceneMode.Additive);
        _shell.Host.StepFrames(3);

        // Gold goes first on purpose: the details dialog opened by the crafted item stays open,
        // and its view would make a later check for "nothing opened" fail.
        foreach (var (row, opens) in new[] { (gold, false), (crafted, true) })
        {
            var centre = row.ItemDetailButton!.RectTransform.WorldRect.Center;
            _shell.Host.Press(centre.X, centre.Y);
            // Holding 0.2 s beyond the threshold makes this a long press; the frames after the
            // release give the dialog time to load.
            _shell.Host.Step(KSButton.LongPressDurationSecs + 0.2f);
            _shell.Host.Release(centre.X, centre.Y);
            _shell.Host.StepFrames(20);
            Assert.Equal(opens, EngineObject.FindObjectOfType<CommonDialogItemDetailView>() is not null);
        }
    }

    /// <summary>
    /// The row count is half the number of things, rounded up: 5 things give 3 rows, the last
    /// holding one, and separators on the first two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new bool[0])]
    [InlineData(1, 1, new[] { false })]
    [InlineData(3, 2, new[] { true, false })]
    [InlineData(4, 2, new[] { true, false })]
    [InlineData(5, 3, new[] { true, true, false })]
    public void The_received_items_list_holds_two_a_row_and_every_row_but_the_last_shows_its_separator(int things, int rows, bool[] separators)
    {
        var dialog = ReceiveItemsDialogView.Create();
        // This is a lazy query, so the second display below runs it again and creates new item
        // instances.
        var items = MasterData.Instance!.itemList.Take(things)
            .Select(i => new KeyValuePair<BaseItemData, int>(BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, i.item_id), 2));
        dialog.DisplayReceivedItems(items);
        Assert.Equal(rows, dialog.Rows.Count);
        Assert.Equal(separators, dialog.Rows.Select(r => r.IsSeparatorVisible));
        Assert.Equal(things, dialog.Items.Count);
        Assert.All(dialog.Rows, r => Assert.InRange(r.ContentObjectGroup.Transform.Children.Count(), 1, ReceiveItemsDialogView.ItemsPerRow));
        if (things == 5)
        {
            _shell.Host.StepFrames(3);
            _shell.Screenshot("received-items-list");
        }

        // Shown again, the list starts over.
        dialog.DisplayReceivedItems(items.Take(1));
        // Taking one from an empty list still gives none, hence 0 rows for that case; otherwise a
        // single row must replace the earlier ones rather than follow them.
        Assert.Equal(things == 0 ? 0 : 1, dialog.Rows.Count);
    }
}
