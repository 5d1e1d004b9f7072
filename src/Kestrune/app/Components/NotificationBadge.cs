using System.Globalization;

namespace Kestrune;

/// <summary>What a badge of a tab or button has to say.</summary>
public record NotificationBadgeData
{
    /// <summary>Things on that screen waiting for the player's action (explorations whose time is up).</summary>
    public int HighlightedItemCount { get; set; }

    /// <summary>New things the player has not looked at yet.</summary>
    public int NewItemCount { get; set; }

    /// <summary>The screen has changed content worth a visit; always shows the exclamation mark.</summary>
    public bool IsScreenUpdated { get; set; }

    public NotificationBadgeData(int highlightedItemCount, int newItemCount, bool isScreenUpdated)
    {
        HighlightedItemCount = highlightedItemCount;
        NewItemCount = newItemCount;
        IsScreenUpdated = isScreenUpdated;
    }

    public int HighlightAndNewItemSum => HighlightedItemCount + NewItemCount;

    public void Deconstruct(out int highlightedItemCount, out int newItemCount, out bool isScreenUpdated)
    {
        highlightedItemCount = HighlightedItemCount;
        newItemCount = NewItemCount;
        isScreenUpdated = IsScreenUpdated;
    }

    public static NotificationBadgeData Sum(IEnumerable<NotificationBadgeData> badges)
    {
        int highlighted = 0, fresh = 0;
        bool updated = false;
        foreach (var badge in badges)
        {
            highlighted += badge.HighlightedItemCount;
            fresh += badge.NewItemCount;
            updated |= badge.IsScreenUpdated;
        }
        return new NotificationBadgeData(highlighted, fresh, updated);
    }

    protected virtual bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("HighlightedItemCount = ").Append(HighlightedItemCount.ToString(CultureInfo.InvariantCulture));
        builder.Append(", NewItemCount = ").Append(NewItemCount.ToString(CultureInfo.InvariantCulture));
        builder.Append(", IsScreenUpdated = ").Append(IsScreenUpdated ? "True" : "False");
        builder.Append(", HighlightAndNewItemSum = ").Append(HighlightAndNewItemSum.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}

/// <summary>The badge of a tab or button: an exclamation mark, a count (capped at 99+) or a new-item icon.</summary>
public sealed class NotificationBadge : ScriptBehaviour
{
    public const int MaxDisplayableCount = 99;

    public enum DisplayOption
    {
        DisplayExclamationBadgeOnly = 0,
        DisplayNewItemCount = 1,
        DisplayHighlightedCountOrNewIcon = 2,
        DisplayHighlightedCountOrExclamation = 3,
        DisplayHighlightedCountAndNewIcon = 4,
        DisplayNewItemAndHighlightSum = 5,
    }

    public GameObject? BadgeObjectGroup { get; set; }
    public Text? CountText { get; set; }
    public GameObject? ExclamationIcon { get; set; }
    public GameObject? NewIconObjectGroup { get; set; }

    /// <summary>What the badge shows now (for tests and tours): null, "!", "new", a count, or "new+count".</summary>
    public string Shown
    {
        get
        {
            bool badge = BadgeObjectGroup?.ActiveSelf == true;
            bool exclamation = badge && ExclamationIcon?.ActiveSelf == true;
            bool count = badge && CountText?.GameObject.ActiveSelf == true;
            bool fresh = NewIconObjectGroup?.ActiveSelf == true;
            var parts = new List<string>();
            if (exclamation) parts.Add("!");
            if (fresh) parts.Add("new");
            if (count) parts.Add(CountText!.Value);
            return string.Join("+", parts);
        }
    }

    public void DisplayBadge(NotificationBadgeData? data, DisplayOption options)
    {
        HideAll();
        if (data is null)
        {
            return;
        }
        int h = data.HighlightedItemCount;
        int n = data.NewItemCount;
        if (data.IsScreenUpdated)
        {
            ShowExclamation();
            return;
        }
        if (options == DisplayOption.DisplayNewItemAndHighlightSum && h + n > 0)
        {
            ShowCount(h + n);
            return;
        }
        if (options == DisplayOption.DisplayHighlightedCountAndNewIcon)
        {
            if (n > 0) ShowNewIcon();
            if (h > 0) ShowCount(h);
            return;
        }
        if (n > 0)
        {
            switch (options)
            {
                case DisplayOption.DisplayExclamationBadgeOnly:
                    ShowExclamation();
                    break;
                case DisplayOption.DisplayNewItemCount:
                    ShowCount(n);
                    break;
                case DisplayOption.DisplayHighlightedCountOrNewIcon:
                    if (h > 0) ShowCount(h); else ShowNewIcon();
                    break;
                case DisplayOption.DisplayHighlightedCountOrExclamation:
                    if (h > 0) ShowCount(h); else ShowExclamation();
                    break;
            }
            return;
        }
        if (h <= 0)
        {
            return;
        }
        if (options == DisplayOption.DisplayExclamationBadgeOnly) ShowExclamation();
        else ShowCount(h);
    }

    private void HideAll()
    {
        BadgeObjectGroup?.SetActive(false);
        CountText?.GameObject.SetActive(false);
        NewIconObjectGroup?.SetActive(false);
    }

    private void ShowExclamation()
    {
        BadgeObjectGroup?.SetActive(true);
        ExclamationIcon?.SetActive(true);
    }

    private void ShowNewIcon() => NewIconObjectGroup?.SetActive(true);

    private void ShowCount(int count)
    {
        BadgeObjectGroup?.SetActive(true);
        ExclamationIcon?.SetActive(false);
        if (CountText is null)
        {
            return;
        }
        CountText.GameObject.SetActive(true);
        CountText.Value = count < MaxDisplayableCount + 1
            ? count.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}+", MaxDisplayableCount);
    }
}

/// <summary>Gives the canvas on its object a sorting order from a named layer plus an offset.</summary>
public sealed class CanvasOrder : ScriptBehaviour
{
    public enum Layer
    {
        Background = 0,
        MiddleGround1 = 100,
        MiddleGround2 = 200,
        Foreground = 300,
        Story = 400,
        Dialog = 500,
    }

    private Layer _layer;
    private bool _enabled = true;
    private int _orderInLayer;

    /// <summary>Whether the order is applied; hides the component switch on purpose, since an inactive order
    /// must leave the canvas as it is rather than stop a behaviour that does nothing per frame.</summary>
    public new bool Enabled { get => _enabled; set { _enabled = value; Apply(); } }
    public Layer CanvasLayer { get => _layer; set { _layer = value; Apply(); } }
    public int OrderInLayer { get => _orderInLayer; set { _orderInLayer = value; Apply(); } }

    public int SortingOrder => (int)_layer + _orderInLayer;

    protected override void Awake() => Apply();

    private void Apply()
    {
        if (!_enabled || GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
    }
}
