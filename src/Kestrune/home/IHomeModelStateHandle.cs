/*
 * Narrows the home model for its opening states: they can replace PostLoginResponse, the
 * calculation switch and the report handler, but only read the login answer and invoke the other
 * callbacks, which may be null.
 */
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>What the opening states may use of the home model.</summary>
public interface IHomeModelStateHandle
{
    UserLoginResponse? UserLoginResponse { get; }
    PostLoginResponse? PostLoginResponse { get; set; }
    bool IsShelfItemCalculationEnabled { get; set; }
    Action<IUnlockedContentContainer?, Action?>? OnRequestUpdateHeader { get; }
    Action<UserLoginResponse.LoginBonusData>? OnDisplayLoginBonusDialog { get; }
    /// <summary>
    /// HomePresenter puts View.ShowSaleReport here; assigning replaces it.
    /// </summary>
    Action<SaleInfo>? OnUpdateSalesReport { get; set; }
    Action<bool>? OnSetIsBlurCanvasActive { get; }
    Task ForceRequestSale();
    bool TryEnterNextState();
    void CheckIsSaleInRegister();
    void UpdateShelvesOnNewDay();
    void MergePostLoginResponse();
}
