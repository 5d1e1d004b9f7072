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
