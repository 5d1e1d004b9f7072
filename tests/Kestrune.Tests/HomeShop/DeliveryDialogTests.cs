using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using static Kestrune.Tests.HomeShop.HomeFixture;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.HomeShop;

/// <summary>
/// The two delivery dialogs on the headless shell: the time read-out, the rows of order buttons, a shortfall offering
/// only the alchemy tab, the countdown closing both dialogs, and deliveries whose answer comes late or lacks the
/// orders: nothing the server paid is lost, and an answer without orders never counts as the last delivery.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class DeliveryDialogTests : IDisposable
{
    private const int Customer = 5;
    private readonly HomeFixture _f = new();
    private readonly List<ReceiveRegisterArgs> _single = [];
    private readonly List<DeliveryQuestDeliverItemArgs> _all = [];
    private int _timeUps;
    private int _leaves;
    private int _returns;

    public DeliveryDialogTests()
    {
        Localization.Instance = GameHost.LoadTexts();
        MasterData.Instance!.characterList = [new Character { id = Customer, gender = CustomerGender.Feminine }];
        MasterData.Instance.customerMotionList = [new CustomerMotion { motion_name = "gratitude", motion_seconds = 10000 }];
    }

    public void Dispose()
    {
        CommonDialogDeliveryQuestDeliverItemModel.DeliverItem = DeliveryQuestApi.DeliverItemAsync;
        _all.ForEach(a => a.ReceiveRewardAnimationTapBlockScope.Dispose());
        _f.Dispose();
        Localization.Instance = null;
    }

    private static CommonDialogDeliveryQuestView? Orders => EngineObject.FindObjectOfType<CommonDialogDeliveryQuestView>();
    private static CommonDialogDeliveryQuestDeliverItemView? DeliverItem => EngineObject.FindObjectOfType<CommonDialogDeliveryQuestDeliverItemView>();

    /// <summary>Orders of Tonic (7) for the quantities given, the player holding <paramref name="owned"/> Tonics; the quest ends in <paramref name="secondsLeft"/>.</summary>
    private void Quest(double secondsLeft, int owned, params int[] quantities)
    {
        Player([Empty(1), Empty(2), Empty(3), Empty(4)], [new UserItem(Tonic, owned, 1, 0)]);
        var whole = (long)Math.Ceiling(secondsLeft);
        UserData.UpdateUserData(new UserData(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null,
            new DeliveryQuest { expired_at = _f.Now + whole, next_quest_start_at = _f.Now + 7200 },
            quantities.Select((q, i) => new DeliveryQuestOrder { slot_id = i + 1, item_id = Tonic, quantity = q }).ToList(), null, null, null));
        _f.Advance(whole - secondsLeft);
    }

    private void Open(double secondsLeft)
    {
        _f.Shell.Host.Invoke(() => Assert.True(CommonDialogDeliveryQuestModel.Display(() =>
            new CommonDialogDeliveryQuestData(Customer, secondsLeft, DeliveryQuestService.GetDeliveryQuestOrders(), _single.Add, _all.Add)
            {
                OnTimeUp = () => _timeUps++,
                OnLeaveForAlchemy = () => _leaves++,
            }, () => _returns++)));
        _f.Shell.Settle(0.6f);
        Assert.NotNull(Orders);
    }

    private static DeliveryQuestDeliverItemResponse Delivered(bool withOrders, params bool[] cleared)
    {
        var orders = string.Join(",", cleared.Select((c, i) => $"{{\"slot_id\": {i + 1}, \"item_id\": {Tonic}, \"quantity\": 1, \"is_clear\": {(c ? "true" : "false")}}}"));
        return Answer<DeliveryQuestDeliverItemResponse>(ApiResponseState.StateOk, 1038001,
            withOrders ? $"{{\"delivery_quest_orders\": [{orders}]}}" : "{}",
            ", \"deliver_result\": {\"deliver_free_gold_obtained\": 45, \"deliver_shop_exp_obtained\": 5, \"complete_bonus_free_gold\": 22, \"complete_bonus_shop_exp\": 2}");
    }

    private void TapOrder(int position)
    {
        _f.Shell.TapAndSettle(Orders!.GiveItemButtons[position]!.Button, 0.6f);
        Assert.NotNull(DeliverItem);
    }

    private void PressDeliverItemButton()
    {
        var layout = DeliverItem!.GetComponent<CommonDialogPrefabBaseView>()!;
        _f.Shell.Tap(layout.Buttons[0].RectTransform.WorldRect.Center);
        _f.Shell.Settle(0.6f);
    }

    [Fact]
    public void Three_orders_fill_one_row_and_start_the_next_and_a_shortfall_offers_only_the_alchemy_tab()
    {
        Quest(3725, owned: 2, 1, 2, 3);
        Open(3725);
        var view = Orders!;
        Assert.Contains("1:02:05", view.RemainingTimeText.Value, StringComparison.Ordinal);
        Assert.Equal([2, 1], new[] { view.ButtonRowFirst, view.ButtonRowSecond }.Select(r => r.Transform.Children.Count()));
        Assert.True(view.ButtonRowSecond.ActiveSelf);
        var third = view.GiveItemButtons[2]!;
        Assert.Equal(Theme.Shop.OrderItemMissing, third.ItemBaseView.ItemCountText!.Color);
        Assert.NotEqual(Theme.Shop.OrderItemMissing, view.GiveItemButtons[1]!.ItemBaseView.ItemCountText!.Color);

        // Enough for the second order: 2 held, 2 given.
        TapOrder(1);
        Assert.Equal(("2", "0"), (DeliverItem!.OwnedItemCountBefore.Value, DeliverItem.OwnedItemCountAfter.Value));
        _f.Shell.TapAndSettle(DeliverItem.GetComponent<CommonDialogPrefabBaseView>()!.ReturnButton!, 0.6f);

        // Too few for the third: the only way on is to go crafting, which closes both dialogs without the return's work.
        TapOrder(2);
        var layout = DeliverItem!.GetComponent<CommonDialogPrefabBaseView>()!;
        Assert.Single(layout.Buttons);
        Assert.Contains(Texts.Get("give_item_go_to_alchemy"), layout.Buttons[0].Label!.Value);
        Assert.False(DeliverItem.OwnedItemSufficientObjectGroup.ActiveSelf);
        PressDeliverItemButton();
        _f.Shell.Settle(0.5f);
        Assert.Null(DeliverItem);
        Assert.Null(Orders);
        Assert.Equal((1, 0, 0), (_leaves, _returns, _timeUps));
    }

    [Fact]
    public void More_than_four_orders_all_show_and_a_long_name_keeps_off_the_reward_line()
    {
        Quest(3725, owned: 9, 1, 1, 1, 1, 1);
        Open(3725);
        var view = Orders!;
        Assert.Equal(5, view.GiveItemButtons.Count(b => b is not null));
        var panel = view.GetComponent<CommonDialogPrefabBaseView>()!.GetComponent<RectTransform>()!.WorldRect;
        var boxes = view.GiveItemButtons.Select(b => b!.GetComponent<RectTransform>()!.WorldRect).ToList();
        Assert.All(boxes, b => Assert.True(b.Y >= view.ButtonRowFirst.Transform.WorldRect.Y - 1 && b.YMax <= panel.YMax, $"{b} outside {panel}"));
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"orders {i} and {j} overlap");
        }
        _f.Shell.Screenshot("delivery-five-orders");

        // A name of two lines (twice the longest of either language) stays above the reward.
        foreach (var file in new[] { "localization_en.json", "localization_jp.json" })
        {
            Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
            TapOrder(4);
            var longest = Enumerable.Range(1, 9999).Select(id => Texts.Get($"item_name_{id}"))
                .Where(t => !t.StartsWith("item_name_", StringComparison.Ordinal)).MaxBy(t => t.Length)!;
            DeliverItem!.ItemView.ItemNameText!.Value = longest + " " + longest; // two lines' worth
            _f.Shell.Settle(0.1f);
            var overlapping = DrawnText.Overlapping(DeliverItem.GetComponent<CommonDialogPrefabBaseView>()!.GameObject);
            Assert.True(overlapping.Count == 0, string.Join("\n", overlapping));
            _f.Shell.Screenshot("delivery-long-name-" + Path.GetFileNameWithoutExtension(file));
            _f.Shell.TapAndSettle(DeliverItem.GetComponent<CommonDialogPrefabBaseView>()!.ReturnButton!, 0.6f);
        }
    }

    [Fact]
    public void The_countdown_closes_both_dialogs_and_a_delivery_answered_meanwhile_is_still_paid()
    {
        Quest(2.5, owned: 5, 1);
        var answer = new TaskCompletionSource<DeliveryQuestDeliverItemResponse?>();
        CommonDialogDeliveryQuestDeliverItemModel.DeliverItem = _ => answer.Task;
        Open(2.5);
        Assert.Contains("0:00:01", Orders!.RemainingTimeText.Value, StringComparison.Ordinal); // turned half a second in
        _f.Shell.TapAndSettle(Orders.GiveItemButtons[0]!.Button, 0.55f);
        // 1.3 s left: the next second turns (and 0 is reported, which leaves the text as it was) at 1.5 s.
        Assert.Contains("0:00:01", Orders!.RemainingTimeText.Value, StringComparison.Ordinal);
        var layout = DeliverItem!.GetComponent<CommonDialogPrefabBaseView>()!;
        _f.Shell.Tap(layout.Buttons[0].RectTransform.WorldRect.Center);
        _f.Shell.Settle(0.4f); // sent; the answer is still on its way
        Assert.Null(DeliverItem);
        _f.Shell.TapAndSettle(Orders!.GiveItemButtons[0]!.Button, 0.2f);
        Assert.NotNull(DeliverItem); // a second look at the same order

        _f.Shell.Settle(1.3f); // the deadline, and both dialogs' close
        Assert.Null(Orders);
        Assert.Null(DeliverItem);
        Assert.Equal((1, 0), (_timeUps, _returns));

        // The server took the delivery before the deadline: merged and handed to the home all the same.
        _f.Shell.Host.Invoke(() => answer.SetResult(Delivered(withOrders: true, true)));
        _f.Shell.Settle(0.5f);
        Assert.Single(_all);
        Assert.True(UserData.Instance!.delivery_quest_orders!.Single().is_clear);
    }

    /// <summary>Long frames, each wait of the countdown ending up to a frame late: the time shown and the close still
    /// follow the deadline (the wait asked for taken off the time left fell ten seconds behind over this minute).</summary>
    [Fact]
    public void The_countdown_follows_the_deadline_however_late_its_frames_come()
    {
        Quest(60.5, owned: 5, 1);
        Open(60.5); // 59.9 s left
        void Frames(double seconds)
        {
            // Frames of 0.3 s: a wait of one second ends 0.2 s late.
            for (var t = 0.0; t < seconds - 1e-6; t += 0.3) _f.Shell.Host.StepFrame(0.3f);
        }
        Frames(50); // 9.8 s left
        Assert.Contains("0:00:09", Orders!.RemainingTimeText.Value, StringComparison.Ordinal);
        Frames(10.6); // the deadline a second ago, and the dialog's close
        Assert.Null(Orders);
        Assert.Equal(1, _timeUps);
    }

    [Fact]
    public void An_answer_without_its_orders_is_never_the_last_delivery()
    {
        Quest(600, owned: 5, 1, 1);
        var answers = new Queue<DeliveryQuestDeliverItemResponse>([Delivered(withOrders: false), Delivered(withOrders: true, true, false)]);
        CommonDialogDeliveryQuestDeliverItemModel.DeliverItem = _ => Task.FromResult<DeliveryQuestDeliverItemResponse?>(answers.Dequeue());
        Open(600);

        TapOrder(0);
        PressDeliverItemButton();
        _f.Shell.Settle(1.5f);
        Assert.Empty(_all);
        Assert.Single(_single);
        Assert.NotNull(Orders);
        Assert.True(Orders!.GiveItemButtons[0]!.IsClaimed);
        Assert.Equal(1, _f.Shell.BlockCount); // the reward's flight holds taps until it has landed
        _f.Shell.Host.Invoke(() => _single[0].OnAnimationComplete?.Invoke());
        _f.Shell.Settle(0.5f);
        Assert.Equal(0, _f.Shell.BlockCount);

        TapOrder(1);
        PressDeliverItemButton();
        _f.Shell.Settle(1.5f);
        Assert.Equal((0, 2), (_all.Count, _single.Count)); // one order is still open in the answer
        Assert.Equal((45, new System.Numerics.Vector2(-350, 691)), (_single[1].GoldAmount, _single[1].InitialPosition));
    }
}
