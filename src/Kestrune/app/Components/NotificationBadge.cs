using System.Globalization;
using System.Numerics;

namespace Kestrune;

/// <summary>The badge of a tab or button: an exclamation mark, a count (capped at 99+) or a new-item icon.</summary>
public sealed class NotificationBadge : ScriptBehaviour
{
    /// <summary>
    /// The red badge of a button: a disc with an exclamation mark or a count, and a star for new things, centred at
    /// <paramref name="centre"/> in its parent and <paramref name="size"/> wide; every part starts hidden.
    /// </summary>
    public static NotificationBadge Build(GameObject parent, Vector2 centre, float size)
    {
        var holder = Ui.Rect(parent, "Badge", centre, new Vector2(size, size));
        var badge = holder.AddComponent<NotificationBadge>();
        var group = Ui.Stretched(holder, "BadgeGroup");
        Ui.Image(group, new Color(0.86f, 0.2f, 0.22f), raycastTarget: false).Sprite = FooterArt.Disc;
        var exclamation = Ui.Stretched(group, "Exclamation");
        Ui.Image(exclamation, Color.White, raycastTarget: false).Sprite = FooterArt.Exclamation;
        var count = Ui.Label(group, "Count", "", MathF.Round(size * 0.54f), Color.White);
        count.Bold = true;
        var fresh = Ui.Rect(holder, "NewIcon", new Vector2(-size * 0.2f, size / 2), new Vector2(size * 0.85f, size * 0.85f));
        Ui.Image(fresh, new Color(1f, 0.84f, 0.2f), raycastTarget: false).Sprite = FooterArt.Star;
        badge.BadgeObjectGroup = group;
        badge.CountText = count;
        badge.ExclamationIcon = exclamation;
        badge.NewIconObjectGroup = fresh;
        group.SetActive(false);
        count.GameObject.SetActive(false);
        fresh.SetActive(false);
        return badge;
    }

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
