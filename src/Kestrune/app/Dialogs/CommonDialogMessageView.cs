using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class CommonDialogMessageView : CommonDialogView<string>
{
    /// <summary>The smallest a long message shrinks to so that it stays inside its panel.</summary>
    public const float MinMessageFontSize = 30f;

    private const float FontStep = 2f;

    private float? _builtFontSize;

    public Text? Message { get; set; }

    public override void DisplayBody(string? body)
    {
        if (Message is null)
        {
            return;
        }
        Message.Value = body ?? "";
        FitMessage(Message);
    }

    /// <summary>A message longer than its box is set smaller, step by step, rather than drawn over the title and
    /// the buttons.</summary>
    private void FitMessage(Text message)
    {
        _builtFontSize ??= message.FontSize;
        message.FontSize = _builtFontSize.Value;
        if (!message.Wrap)
        {
            return;
        }
        var box = message.RectTransform.Rect;
        while (message.FontSize - FontStep >= MinMessageFontSize && message.GetPreferredHeight(box.Width) > box.Height)
        {
            message.FontSize -= FontStep;
        }
    }
}
