namespace Kestrune;

/// <summary>The look of a tab in a row of tabs: the chosen one in the accent colour, the others neutral, as the
/// decoration shop's tabs are. Every tab of the row takes a tap, so none wears the disabled look: a greyed tab would
/// tell the player it cannot be pressed.</summary>
public static class TabLook
{
    public static Color ChosenColor => Theme.ButtonColor(ButtonStyle.Secondary);
    public static Color OtherColor => Theme.ButtonColor(ButtonStyle.Neutral);

    /// <summary>Colours a tab made with <see cref="Ui.Button"/> as the chosen one of its row or as another.</summary>
    public static void ShowChosen(this KSButton tab, bool chosen)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (tab.GetComponent<Image>() is { } background) background.Color = chosen ? ChosenColor : OtherColor;
    }
}
