using Kestrune.Decoration;

namespace Kestrune.Tutorials;

/// <summary>The town square's part in the decoration shop tour: its entrance to the shop.</summary>
public interface IDecoShopTutorial_Town
{
    IButtonDescription? DecoShopButton { get; }
}

/// <summary>The shop front's part in the tour.</summary>
public interface IDecoShopTutorial_DecoShop
{
    /// <summary>Shuts the way back and shows the shelf upgrades as unavailable.</summary>
    void DisableShelfUpgradeAndReturn();

    /// <summary>Ends with the selection's model once the player has entered it; <paramref name="prepare"/> runs on that
    /// model before it initialises (so what it lists can be replaced in time).</summary>
    Task<IDecorationSelectUpgradeModel> WaitTransitionToDecoShop(Action<IDecorationSelectUpgradeModel>? prepare = null);

    /// <summary>Opens the decoration selection.</summary>
    void TransitionToSelectUpgrade();

    /// <summary>The button that opens the decoration selection (the tour points at it).</summary>
    IButtonDescription? SelectDecorationButton { get; }
}

/// <summary>The decoration selection's part in the tour.</summary>
public interface IDecoShopTutorial_DecoShopSelect
{
    /// <summary>The button of the first decoration listed.</summary>
    IButtonDescription? FirstDecoButton { get; }

    /// <summary>The button that goes on to the till.</summary>
    IButtonDescription? PurchaseButton { get; }

    /// <summary>Opens the till on what is chosen; <paramref name="prepare"/> runs on its model before it initialises.</summary>
    Task<IDecorationConfirmPurchaseModel> TransitionToConfirmPurchaseAsync(Action<IDecorationConfirmPurchaseModel>? prepare = null);
}

/// <summary>The till's part in the tour.</summary>
public interface IDecoShopTutorial_DecoShopConfirmPurchase
{
    IButtonDescription? ConfirmPurchaseButton { get; }

    /// <summary>Ends when the till closes after the purchase.</summary>
    Task WaitForPlayerToFinishPurchase();
}
