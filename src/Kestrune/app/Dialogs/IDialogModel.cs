using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>What an opener sets on a dialog before it initialises.</summary>
public interface IDialogModel<TBody>
{
    string? TitleText { get; set; }
    bool IsReturnButtonActive { get; set; }
    bool IsConfirmButtonDeactivateSoundEffect { get; set; }
    TBody? Body { get; set; }
    IReadOnlyList<CommonDialogButtonData>? ButtonArray { get; set; }
    Action? OnReturn { set; }
    bool IsCloseDialogByTappingOutside { get; set; }
}
