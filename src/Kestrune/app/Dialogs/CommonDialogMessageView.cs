using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class CommonDialogMessageView : CommonDialogView<string>
{
    public Text? Message { get; set; }

    public override void DisplayBody(string? body)
    {
        if (Message is not null)
        {
            Message.Value = body ?? "";
        }
    }
}
