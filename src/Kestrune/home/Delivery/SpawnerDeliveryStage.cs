using System.Numerics;

namespace Kestrune.Home;

/// <summary>The delivery character walked by the customer spawner: its scripts, its bubble and its place.</summary>
public sealed class SpawnerDeliveryStage(DeliveryCustomersBridge bridge) : IDeliveryCharacterStage
{
    /// <summary>Above the waiting character's feet, where the last delivery's reward starts.</summary>
    public static readonly Vector2 RewardOffset = new(70, 315);

    private static HomeCustomer? Character => HomeCustomers.Current?.Layer.DeliveryQuestCustomer;

    public int DrawNewCharacterId() => HomeCustomers.Current?.PresentIds.GetRandomCustomer().character_id ?? 0;

    public int StoredCharacterId => HomePersistentInfo.DeliveryQuestCharacterId;

    public void ForgetStoredCharacter() => HomePersistentInfo.SetDeliveryQuestCharacterId(0);

    public void Appear(bool isEntering, int characterId) => bridge.Host?.SpawnDeliveryQuestCharacter(isEntering, characterId);

    public Action<DisplayDeliveryQuestDialogArgs>? OnTapped
    {
        get => bridge.OnTapped;
        set => bridge.OnTapped = value;
    }

    /// <summary>The spawner's layer releases the hints itself when the character arrives.</summary>
    public Action? OnReachedWaitingPoint { get; set; }

    public void SendHome() => bridge.Host?.SendDeliveryQuestCharacterHome();

    public void SetDeliverable(bool canDeliver) =>
        Character?.SetBubbleType(canDeliver ? HomeCustomerBubbleType.Checkmark : HomeCustomerBubbleType.ExclamationMark);

    public void SetAllDelivered() => Character?.SetBubbleType(HomeCustomerBubbleType.None);

    public Vector2 RewardFlightStart => (Character?.CurrentWayPoint?.Position ?? Character?.BoothPosition ?? Vector2.Zero) + RewardOffset;
}
