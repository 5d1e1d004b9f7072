using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>
/// The calendar of one login bonus: its banner (in the player's language), a day icon per reward day with the
/// stamps of the days behind, today's stamp landing after a moment, the end date of a one-off campaign, and the
/// close button that comes in after 0.8 s.
/// </summary>
public sealed class LoginBonusDialog : ScriptBehaviour
{
    public const float ButtonAppearDelaySecs = 0.8f;
    public const int SortingOrder = Theme.Order.StackedScreen + 50;
    public static readonly Vector2 PanelSize = new(980f, 1300f);

    /// <summary>The campaign's end, a Japan wall-clock time in the master data ("yyyy/MM/dd HH:mm:ss"), in the
    /// player's time zone and the texts' date pattern as the presents show theirs (it showed the master's text as it
    /// stands, seconds and Japan time included, in the Japanese order in English too); a text that is no date is
    /// shown as it is.</summary>
    public static string EndText(string masterEnd)
    {
        if (!DateTime.TryParseExact(masterEnd?.Trim(), "yyyy/M/d H:m:s", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var japan))
            return masterEnd ?? "";
        return ReceiveHistoryItemView.FormatDate(new DateTimeOffset(japan, ServerTime.JapanOffset).ToUnixTimeSeconds());
    }

    private GameObject _grid = null!;
    private GameObject _closeButtonParent = null!;
    private KSButton _closeButton = null!;
    private CanvasGroup _closeGroup = null!;
    private GameObject _endTextContainer = null!;
    private TextLabel _endText = null!;
    private Image _banner = null!;
    private TextLabel _bannerTitle = null!;
    private readonly List<GameObject> _stamps = [];

    public Action? OnHideDialog { get; set; }
    public KSButton CloseButton => _closeButton;
    public IReadOnlyList<bool> StampsShown => _stamps.Select(s => s.ActiveSelf).ToList();

    public static LoginBonusDialog Create()
    {
        var overlay = Overlay.BuildOnCanvas("LoginBonus", SortingOrder, new Vector2(540f, 960f), PanelSize);
        var dialog = overlay.Root.AddComponent<LoginBonusDialog>();
        var bannerBox = Ui.Rect(overlay.Panel, "Banner", new Vector2(PanelSize.X / 2f, 140f), new Vector2(PanelSize.X - 60f, 200f));
        dialog._banner = Ui.Panel(bannerBox, Theme.Shop.LoginBonusBanners[0], raycastTarget: false);
        dialog._bannerTitle = Ui.FormattedLabel(bannerBox, "login_bonus_banner_0", Theme.FontSize.Title, Theme.OnButton);
        dialog._grid = Ui.Rect(overlay.Panel, "Days", new Vector2(PanelSize.X / 2f, 620f), new Vector2(PanelSize.X - 60f, 620f));
        dialog._endTextContainer = Ui.Rect(overlay.Panel, "End", new Vector2(PanelSize.X / 2f, 980f), new Vector2(800f, 60f));
        dialog._endText = Ui.FormattedLabel(dialog._endTextContainer, "login_bonus_until_format", Theme.FontSize.Body, Theme.SoftInk);
        dialog._closeButtonParent = Ui.Rect(overlay.Panel, "CloseParent", new Vector2(PanelSize.X / 2f, PanelSize.Y - 130f), new Vector2(400f, 120f));
        dialog._closeGroup = dialog._closeButtonParent.AddComponent<CanvasGroup>();
        dialog._closeButton = Ui.Button(dialog._closeButtonParent, "Close", new Vector2(200f, 60f), new Vector2(400f, 120f), ButtonStyle.Primary, "close")
            .AsBackTarget();
        dialog._closeButton.OnClick.AddListener(dialog.Close);
        return dialog;
    }

    public void Init(LoginBonusData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject.SetActive(true);
        var banners = Theme.Shop.LoginBonusBanners.Length;
        var bannerId = data.BannerImageId;
        if (bannerId < 0 || bannerId >= banners)
        {
            Log.Error($"Banner sprite with id {bannerId} not found. Defaulting to spriteArray[0]");
            bannerId = 0;
        }
        _banner.Color = Theme.Shop.LoginBonusBanners[bannerId];
        _bannerTitle.Key = "login_bonus_banner_" + bannerId;
        // Close stands from the start, idle and unseen until it appears: the back key meanwhile has its target here
        // and does nothing, rather than ask to quit the app over the calendar.
        _closeButtonParent.SetActive(true);
        _closeGroup.Alpha = 0f;
        _closeButton.SetIsInteractable(false);
        foreach (var child in _grid.Transform.Children.ToList()) Destroy(child.GameObject);
        _stamps.Clear();
        _endTextContainer.SetActive(data.Type == LoginBonusType.NotRepeated);
        _endText.SetArgs(EndText(data.EndDateTime));

        var width = _grid.Transform.SizeDelta.X;
        for (var i = 0; i < data.MainRewardCollection.Count; i++)
        {
            var reward = data.MainRewardCollection[i];
            var centre = new Vector2(width / 4f * (i % 4 + 0.5f), 150f + i / 4 * 300f);
            var cell = Ui.Rect(_grid, "Day" + reward.DayIndex, centre, new Vector2(210f, 280f));
            Ui.Panel(cell, Theme.RowFill, raycastTarget: false);
            Ui.FormattedLabel(Ui.Rect(cell, "DayIndex", new Vector2(105f, 30f), new Vector2(200f, 50f)), "day_index_format", Theme.FontSize.Small, Theme.Ink)
                .SetArgs(reward.DayIndex);
            var item = ItemViewBuilder.Build<RewardItemWithNameView>(cell, "Item", new Vector2(105f, 150f), 130f);
            item.Init(BaseItemInstanceProvider.GetBaseItemInstance(reward.ItemType, reward.TargetId), reward.Count, false);
            var stamp = Ui.Rect(cell, "Stamp", new Vector2(105f, 150f), new Vector2(170f, 170f));
            Ui.Panel(stamp, new Color(0.78f, 0.2f, 0.2f, 0.55f), raycastTarget: false);
            stamp.SetActive(reward.ClaimedStatus == LoginBonusClaimedStatus.Claimed);
            _stamps.Add(stamp);
            if (reward.ClaimedStatus == LoginBonusClaimedStatus.ToBeClaimedToday) DisplayReceiveStampAnimation(stamp);
        }
        Tweens.Sequence().AppendInterval(ButtonAppearDelaySecs).AppendCallback(() =>
        {
            if (!IsAlive(_closeButtonParent)) return;
            _closeGroup.Alpha = 1f;
            _closeButton.SetIsInteractable(true);
        }).SetLink(GameObject);
    }

    private static void DisplayReceiveStampAnimation(GameObject stamp)
    {
        stamp.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1f);
        Tweens.Sequence()
            .AppendInterval(0.6f)
            .AppendCallback(() => stamp.SetActive(true))
            .Append(stamp.Transform.ScaleTo(new Vector3(0.9f, 0.9f, 1f), 0.165f))
            .Append(stamp.Transform.ScaleTo(new Vector3(1f, 1f, 1f), 0.066f))
            .SetLink(stamp);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        OnHideDialog?.Invoke();
    }
}
