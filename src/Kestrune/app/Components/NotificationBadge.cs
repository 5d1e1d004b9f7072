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

    /// <summary>
    /// Shows what <paramref name="data"/> asks for under <paramref name="options"/>. Each part is set once to what it
    /// ends as: the footer refreshes its badges every frame, and hiding then showing a part again would wake and put to
    /// sleep its objects (and draw the screen) on every one.
    /// </summary>
    public void DisplayBadge(NotificationBadgeData? data, DisplayOption options)
    {
        var (exclamation, fresh, count) = Decide(data, options);
        BadgeObjectGroup?.SetActive(exclamation || count is not null);
        if (exclamation || count is not null)
            ExclamationIcon?.SetActive(exclamation);
        if (CountText is not null)
        {
            CountText.GameObject.SetActive(count is not null);
            if (count is { } n)
            {
                CountText.Value = n < MaxDisplayableCount + 1
                    ? n.ToString(CultureInfo.InvariantCulture)
                    : string.Format(CultureInfo.InvariantCulture, "{0}+", MaxDisplayableCount);
            }
        }
        NewIconObjectGroup?.SetActive(fresh);
    }

    /// <summary>Whether the exclamation mark and the new-item icon show, and the count shown (null: none).</summary>
    private static (bool Exclamation, bool Fresh, int? Count) Decide(NotificationBadgeData? data, DisplayOption options)
    {
        if (data is null)
        {
            return (false, false, null);
        }
        int h = data.HighlightedItemCount;
        int n = data.NewItemCount;
        if (data.IsScreenUpdated)
        {
            return (true, false, null);
        }
        if (options == DisplayOption.DisplayNewItemAndHighlightSum && h + n > 0)
        {
            return (false, false, h + n);
        }
        if (options == DisplayOption.DisplayHighlightedCountAndNewIcon)
        {
            return (false, n > 0, h > 0 ? h : null);
        }
        if (n > 0)
        {
            return options switch
            {
                DisplayOption.DisplayExclamationBadgeOnly => (true, false, null),
                DisplayOption.DisplayNewItemCount => (false, false, n),
                DisplayOption.DisplayHighlightedCountOrNewIcon => h > 0 ? (false, false, h) : (false, true, null),
                DisplayOption.DisplayHighlightedCountOrExclamation => h > 0 ? (false, false, h) : (true, false, null),
                _ => (false, false, null),
            };
        }
        if (h <= 0)
        {
            return (false, false, null);
        }
        return options == DisplayOption.DisplayExclamationBadgeOnly ? (true, false, null) : (false, false, h);
    }
}
