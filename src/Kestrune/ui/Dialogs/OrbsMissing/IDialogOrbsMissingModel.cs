using Kestrune.Common.Header;

namespace Kestrune;

/// <summary>The model of the missing-gems dialog scene "CommonDialogOrbsMissing".</summary>
public interface IDialogOrbsMissingModel : IDialogModel<CommonDialogOrbsMissingData>
{
    Action? OnCompletePurchase { set; }
}
