/*
 * Drives the instant sell-out model and the gacha model with queued server answers and records
 * what they tell their callbacks. Sell-out requests have to switch the shelf recount off and on
 * again whether the answer succeeds or fails, and a failed gacha answer may grant nothing. Other
 * tests cover the sell-out button's sequence of messages and the rule for marking a reward as new.
 * Player data, master data and the saved sell-out flag are shared state, so each test sets what it
 * needs first.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using static Kestrune.Tests.HomeShop.HomeFixture;

namespace Kestrune.Tests.HomeShop;

using HomeShelfInfo = Kestrune.Home.HomeShelfInfo;

/// <summary>The instant sell-out's request on its snapshot, the gacha's failure handling and its new marks, on scripted answers.</summary>
[Collection(GameDataCollection.Name)]
public sealed class InstantSellAndGachaTests : IDisposable
{
    private readonly HomeFixture _f = new();

    /// <summary>
    /// The first test leaves this saved preference true, so it is put back before the fixture goes,
    /// or a later test would start with the sell-out already done.
    /// </summary>
    public void Dispose()
    {
        KSPlayerPrefs.HasDoneSellOutOnce.Value = false;
        _f.Dispose();
    }

    [Fact]
    public async Task A_last_unit_sold_during_the_video_still_applies_the_sale_and_turns_the_recount_back_on()
    {
        Player([Empty(1), Empty(2), Empty(3), Empty(4)]);
        var recount = new List<bool>();
        var flights = 0;
        // The flight handler reports its landing at once, so a model waiting for the coins can go
        // on without a view.
        var model = new InstantSellModel
        {
            OnSetItemShelfCalculateEnabled = recount.Add,
            OnReceiveRegister = args => { flights++; args.OnAnimationComplete?.Invoke(); },
        };
        _f.Transport.Answers.Enqueue(() => Answer<HomeSellOutInstantlyResponse>(ApiResponseState.StateOk, 1014001,
            "{\"shelves\": [{\"shelf_id\": 1, \"item_id\": 7, \"stock\": 0, \"sell_interval\": 15, \"sold_out_at\": 1}]}", ", \"free_gold\": 45, \"shop_exp\": 5"));

        // The offer saw one unit; it sold before the answer came (the snapshot says 0 is left now).
        await model.SendSellOutRequestAsync([new HomeShelfInfo(0, Tonic, 0, _f.Now, 15)], HomeSellOutInstantlyType.VideoAd);
        _f.Shell.Host.Step(0.5f);

        // False when the request starts and true when it is over; if the second were missing, the
        // shelves would stop counting down.
        Assert.Equal([false, true], recount);
        Assert.Equal(1, flights);
        Assert.True(KSPlayerPrefs.HasDoneSellOutOnce.Value);
        Assert.Equal(2, ((HomeSellOutInstantlyRequest)_f.Transport.Sent.Single()).payment_type);
    }

    /// <summary>The button is checked every frame: once shown and available it is told it is available again, not
    /// shown again (showing greys it until it is available, which lit and greyed it within every frame); once the
    /// shelves empty it is shown or hidden as before, and shown again when stock comes back.</summary>
    [Fact]
    public void The_sell_out_button_is_shown_once_while_it_stays_available()
    {
        Player([_f.Placed(1, Tonic, 3, 15)]);
        // The sell-out is unlocked by an event the player has cleared.
        MasterData.Instance!.lockedFeatureList = [new LockedFeature { id = LockedFeature.Type.HomeInstantSell, unlock_event_id = 77 }];
        // Event 77 is the one named as the unlock condition above, so the feature counts as
        // unlocked.
        Kestrune.UserDatas.UserData.UpdateUserData(new Kestrune.UserDatas.UserData(null, null, null, null, null, null, null, null, null, null, null,
            [new Kestrune.UserDatas.Event(77)], null, null, null, null, null, null, null, null, null, null));
        var told = new List<string>();
        var model = new InstantSellModel
        {
            OnSetSoldOutEnabled = shown => told.Add(shown ? "shown" : "hidden"),
            OnSetSoldOutAvailable = available => told.Add(available ? "available" : "unavailable"),
        };
        HomeShelfInfo[] stocked = [new(0, Tonic, 3, _f.Now + 45, 15)];
        HomeShelfInfo[] empty = [new(0, Tonic, 0, _f.Now, 15)];

        // The first call tells shown and available, the second just available. The empty shelves
        // tell shown alone, which ends the available state, so the fourth call has to tell both
        // again.
        model.CheckIsInstallSellAvailable(stocked);
        model.CheckIsInstallSellAvailable(stocked);
        model.CheckIsInstallSellAvailable(empty);
        model.CheckIsInstallSellAvailable(stocked);

        Assert.Equal(["shown", "available", "available", "shown", "shown", "available"], told);
    }

    [Fact]
    public async Task A_fatal_answer_goes_to_the_standard_handling_and_the_recount_comes_back()
    {
        Player([_f.Placed(1, Tonic, 3, 15)]);
        var recount = new List<bool>();
        // The other callbacks stay unset, so this also runs the error path without a sell-out view
        // attached.
        var model = new InstantSellModel { OnSetItemShelfCalculateEnabled = recount.Add };
        _f.Transport.Answers.Enqueue(() => Answer<HomeSellOutInstantlyResponse>(ApiResponseState.ApiError, 2014022));
        await model.SendSellOutRequestAsync([new HomeShelfInfo(0, Tonic, 3, _f.Now + 45, 15)], HomeSellOutInstantlyType.Trial);
        Assert.Equal([false, true], recount);
        Assert.NotEmpty(_f.Dialogs.History);
    }

    [Fact]
    public async Task A_fatal_gacha_answer_goes_to_the_standard_handling_and_grants_and_shows_nothing()
    {
        Player([_f.Placed(1, Tonic, 3, 15)]);
        var goldBefore = Kestrune.UserDatas.UserData.Instance!.user!.free_gold;
        var animations = 0;
        var model = new HomeGachaModel { OnPlayReceiveAnimation = _ => animations++ };
        // The error answer carries a balance of 99999 and a reward of 300 on purpose: if the model
        // applied the body of a failed answer, the gold, the animation count or LastAcquired would
        // show it.
        _f.Transport.Answers.Enqueue(() => Answer<HomeGachaResponse>(ApiResponseState.ApiError, 2030021,
            "{\"user\": {\"free_gold\": 99999}}", ", \"rewards\": [{\"type\": 1, \"target_id\": 0, \"value\": 300}]"));

        await model.SendGachaVideoCompleteRequestAsync();

        Assert.NotEmpty(_f.Dialogs.History);
        Assert.Equal(0, animations);
        Assert.Empty(model.LastAcquired);
        Assert.Equal(goldBefore, Kestrune.UserDatas.UserData.Instance!.user!.free_gold);
    }

    /// <summary>
    /// Item 7 and decoration 11 are the owned ones, each kind checked against its own set. Gold,
    /// gems and experience have id 0, which is in neither set, and still are not new, so the type
    /// decides before ownership does.
    /// </summary>
    [Theory]
    [InlineData(BaseItemType.Gold, 0, false)]
    [InlineData(BaseItemType.GemsFree, 0, false)]
    [InlineData(BaseItemType.Experience, 0, false)]
    [InlineData(BaseItemType.GemsPaid, 0, false)]
    [InlineData(BaseItemType.Item, 7, false)]
    [InlineData(BaseItemType.Item, 8, true)]
    [InlineData(BaseItemType.DecorationItem, 11, false)]
    [InlineData(BaseItemType.DecorationItem, 12, true)]
    public void Gacha_rewards_are_new_only_for_items_and_decorations_not_owned(BaseItemType type, int id, bool isNew) =>
        Assert.Equal(isNew, HomeGachaModel.IsNew(new GachaReward { type = type, target_id = id, value = 1 }, new HashSet<int> { 7 }, new HashSet<int> { 11 }));
}
