/*
 * Opens the till's scene in a started shell and reads what its view shows after ticks and after a
 * confirmation. A test sets the player first, then calls Open, which hands the chosen rows to the
 * model while the scene loads and returns once the view has built them. Later changes go through
 * the model and are read from the view. Prices come from the sample tables, so the amounts in the
 * cases hold for those decoration ids only.
 */
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.Decoration;

/// <summary>The till on the started shell with the sample tables: its figures and red prices follow the ticks, and
/// a shortfall opens the dialog that fits it before anything is sent.</summary>
[Collection(GameDataCollection.Name)]
public sealed class TillTests : IDisposable
{
    private readonly GameHost _shell = new();

    /// <summary>
    /// The shell starts with the field above, so the sample tables and English texts are put in
    /// place after it, and before any test opens the till. Both are read from the data folder
    /// beside the test program.
    /// </summary>
    public TillTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        Localization.Instance = new Localization(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));
        _shell.Host.StepFrames(2);
    }

    public void Dispose()
    {
        MasterData.Instance = null;
        UserData.ResetInstance();
        _shell.Dispose();
    }

    /// <summary>
    /// The player owns no decorations and has shop level 20, the same level Open passes for its
    /// rows. Item 9102 is the wall ticket, with the given count.
    /// </summary>
    private static void SetPlayer(long gold, int gems, int wallTickets)
    {
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User("u", gold, gems, 0, 20, 0, 1, 0, 4, 1, 0), null, null, null,
            [new UserItem(9102, wallTickets, 1, 0)], [], [], null, null, null, null, [], null, null, null, null, null, null, null, null, null, null));
    }

    /// <summary>
    /// An id missing from the sample table throws at once. The placement request names the same
    /// decorations as the rows.
    /// </summary>
    private DecorationConfirmPurchaseModel Open(params int[] ids)
    {
        var rows = ids.Select(id => (DecorationAndShelfUpgradeBaseData)new DecorationData(MasterData.Instance!.decoitemList.First(d => d.decoitem_id == id), 20)).ToList();
        var placement = rows.Cast<DecorationData>().Select(d => new DecoItemData(d.Category, d.Id)).ToList();
        // The callback fills the model before the view builds its rows; without them the view
        // would have no entries and the wait below would never end.
        SceneLoader.TransitionToScene(DecorationSceneNames.DecorationConfirmPurchase, LoadSceneMode.Additive, model =>
        {
            var till = (IDecorationConfirmPurchaseModel)model;
            till.SelectedUpgrades = rows;
            till.PurchaseRequestDecoArray = placement;
        });
        _shell.WaitUntil(() => EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>() is { SelectedDecorationViews.Count: > 0 } && !SceneLoader.IsLoading, "the till");
        _shell.Host.Step(0.5f);
        return EngineObject.FindObjectOfType<DecorationConfirmPurchaseModel>()!;
    }

    /// <summary>
    /// Looks the view up at each use, so it is valid only once Open has returned.
    /// </summary>
    private static DecorationConfirmPurchaseView View => EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>()!;

    [Fact]
    public void Too_little_gold_marks_every_gold_row_red_until_enough_is_unticked()
    {
        // Two gold decorations (1,800 and 3,000) with 4,000 gold, and a wallpaper for one wall ticket.
        SetPlayer(gold: 4000, gems: 0, wallTickets: 1);
        var till = Open(30002, 40002, 50003);
        var window = till.SelectedUpgrades[0];
        // Each gold row is affordable alone, but 1,800 + 3,000 = 4,800 exceeds 4,000. The shortage
        // is judged on the ticked sum, so both gold rows turn red, while the wallpaper, paid with
        // a ticket the player has, does not.
        Assert.True(View.GoldCount!.IsShort);
        Assert.All(till.SelectedUpgrades.Take(2), r => Assert.True(View.SelectedDecorationViews[r].IsInsufficientShown));
        Assert.False(View.SelectedDecorationViews[till.SelectedUpgrades[2]].IsInsufficientShown);
        Assert.Equal("1", View.TicketCounts[DecorationTicketType.Walls].Shown);
        // A dash stands for a ticket kind that no ticked row needs.
        Assert.Equal("-", View.TicketCounts[DecorationTicketType.Floor].Shown);

        // No frame is stepped between the change and the checks, so the view has to follow the
        // model directly. With 1,800 taken off, 3,000 remains and fits.
        till.UpdateIsUpgradeCommitted(window, false);
        Assert.Equal("3,000", View.GoldCount.Shown);
        Assert.False(View.GoldCount.IsShort);
        Assert.All(till.SelectedUpgrades, r => Assert.False(View.SelectedDecorationViews[r].IsInsufficientShown));

        // Unticking everything disables the purchase.
        till.UpdateIsUpgradeCommitted(till.SelectedUpgrades[1], false);
        till.UpdateIsUpgradeCommitted(till.SelectedUpgrades[2], false);
        Assert.False(View.ConfirmPurchaseButton!.Interactable);
    }

    /// <summary>
    /// Gold and tickets are judged before gems. The first two cases lack gems as well, 0 against
    /// 50, yet get the currency dialog; the gem dialog appears when gems are the one thing short,
    /// 10 against 50.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 1, "CommonDialogCurrencyMissing")] // gold short (gems short as well)
    [InlineData(9000, 0, 0, "CommonDialogCurrencyMissing")] // a ticket short
    [InlineData(9000, 10, 1, "CommonDialogOrbsMissing")]    // only gems short
    public void A_shortfall_opens_the_dialog_that_fits_it_and_sends_nothing(long gold, int gems, int tickets, string dialog)
    {
        SetPlayer(gold, gems, tickets);
        var till = Open(30002, 50003, 10003); // 1,800 gold, a wall ticket, 50 gems
        var sent = new List<int>();
        // Replaces the purchase call before confirming, so that anything sent would be recorded
        // instead.
        till.PurchaseApi = new RecordingPurchases(sent);
        // Started on the host's own loop and not awaited; the test waits for the dialog's scene,
        // the point by which a wrong request would have been recorded.
        _shell.Host.Invoke(() => till.ConfirmPurchaseAsync().LogExceptionsFromTaskAsync());
        _shell.WaitUntil(() => _shell.IsLoaded(dialog), dialog);
        Assert.Empty(sent);
    }

    /// <summary>
    /// Keeps the ids it is sent, taking null as an empty list, and reports the purchase as failed.
    /// </summary>
    private sealed class RecordingPurchases(List<int> sent) : IDecoPurchaseApi
    {
        public Task<bool> PurchaseDecorationItems(IReadOnlyList<DecoItemData>? upgrades)
        {
            sent.AddRange((upgrades ?? []).Select(u => u.decoitem_id));
            return Task.FromResult(false);
        }
    }
}
