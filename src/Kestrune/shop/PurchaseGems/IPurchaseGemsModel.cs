namespace Kestrune.PurchaseGems;

/// <summary>What an opener of the gem shop sets: a callback run when the shop is left by its return button.</summary>
public interface IPurchaseGemsModel
{
    Action? OnClose { get; set; }
}
