namespace Kestrune;

/// <summary>The model of the unlock dialog scene "CommonDialogUnlockContent".</summary>
public interface IDialogUnlockContentModel : IDialogModel<UnlockedContentData>
{
}
