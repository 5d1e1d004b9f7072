namespace Kestrune;

/// <summary>Selects the button template (by value as index) and marks the Ok-style buttons.</summary>
public enum CommonDialogButtonStyle
{
    /// <summary>The safe way out; the back key presses it.</summary>
    Cancel = 0,
    Ok = 1,
    /// <summary>Goes ahead with something that cannot be undone (deleting, cancelling a transfer).</summary>
    Danger = 2,
}

/// <summary>One dialog button as the opener describes it. Results reach the opener only through
/// <see cref="OnSelect"/>, matched by identity with the button that was tapped.</summary>
public class CommonDialogButtonData
{
    public string Text { get; set; }
    public CommonDialogButtonStyle Style { get; }
    public Action? OnSelect { get; }
    public bool IsInteractable { get; }
    public float DisableSeconds { get; }
    public string? TopBubbleText { get; set; }
    public string? BottomText { get; set; }
    public string? TopRibbonText { get; set; }

    public CommonDialogButtonData(CommonDialogButtonStyle style, string text, Action? onClickCallback = null,
        bool isInteractable = true, float disableSeconds = 0)
    {
        if (disableSeconds < 0)
        {
            throw new ArgumentException("disableSeconds must be greater than or equal to 0", nameof(disableSeconds));
        }
        Style = style;
        Text = text;
        OnSelect = onClickCallback;
        IsInteractable = isInteractable;
        DisableSeconds = disableSeconds;
    }

    public static CommonDialogButtonData Ok(string? text = null, Action? onClickCallback = null,
        bool isInteractable = true, float disableSeconds = 0) =>
        new(CommonDialogButtonStyle.Ok, text ?? CommonDialogTexts.OkText, onClickCallback, isInteractable, disableSeconds);

    /// <summary>A button that goes ahead with something that cannot be undone: it looks it, unlike the safe choice.</summary>
    public static CommonDialogButtonData Danger(string text, Action? onClickCallback = null,
        bool isInteractable = true, float disableSeconds = 0) =>
        new(CommonDialogButtonStyle.Danger, text, onClickCallback, isInteractable, disableSeconds);

    public static CommonDialogButtonData Cancel(string? text = null, Action? onClickCallback = null,
        bool isInteractable = true) =>
        new(CommonDialogButtonStyle.Cancel, text ?? CommonDialogTexts.CancelText, onClickCallback, isInteractable);

    public CommonDialogButtonData AddTopBubbleText(string data)
    {
        TopBubbleText = data;
        return this;
    }

    public CommonDialogButtonData AddBottomText(string text)
    {
        BottomText = text;
        return this;
    }

    public CommonDialogButtonData AddTopRibbonText(string text)
    {
        TopRibbonText = text;
        return this;
    }
}
