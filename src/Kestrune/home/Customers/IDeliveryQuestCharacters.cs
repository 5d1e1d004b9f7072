namespace Kestrune.Home;

/// <summary>What a tap on the delivery character hands to the delivery orders: who was tapped, and what to call
/// when the order dialog is done (the character then walks out).</summary>
public sealed record DisplayDeliveryQuestDialogArgs(int CharacterId, Action OnComplete);

/// <summary>The shop's side of the delivery character, which the delivery orders drive.</summary>
public interface IDeliveryQuestCharacterHost
{
    /// <summary>Brings the character in (entering) or puts it back where it stood; ignored while one is in the shop.</summary>
    void SpawnDeliveryQuestCharacter(bool isEntering, int characterId);

    /// <summary>Ends the character's wait: it walks out (an order that expired).</summary>
    void SendDeliveryQuestCharacterHome();

    /// <summary>Whether a delivery character stands in this visit of the shop.</summary>
    bool IsDeliveryQuestCharacterInShop { get; }
}

/// <summary>
/// The delivery orders as the customers see them. <see cref="Attach"/> comes once per visit of the shop, with the
/// shop's side; <see cref="Refresh"/> whenever the shop refreshes its customers (the orders decide there whether
/// their character should come in); <see cref="OnCharacterTapped"/> when the waiting character is tapped;
/// <see cref="Detach"/> when the visit ends.
/// </summary>
public interface IDeliveryQuestCharacters
{
    void Attach(IDeliveryQuestCharacterHost host);

    /// <summary>Must call <paramref name="done"/> when it has decided.</summary>
    void Refresh(Action done);

    void OnCharacterTapped(DisplayDeliveryQuestDialogArgs args);

    void Detach();
}

/// <summary>No delivery orders: no delivery character ever comes; a tap (never made) completes at once.</summary>
public sealed class NoDeliveryQuestCharacters : IDeliveryQuestCharacters
{
    public void Attach(IDeliveryQuestCharacterHost host) { }

    public void Refresh(Action done) => done();

    public void OnCharacterTapped(DisplayDeliveryQuestDialogArgs args) => args?.OnComplete();

    public void Detach() { }
}
