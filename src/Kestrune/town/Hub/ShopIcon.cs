namespace Kestrune;

/// <summary>One place of the town: its button, and either its open look with its badge or its closed look.</summary>
public sealed class ShopIcon : ScriptBehaviour
{
    public KSButton? ShopButton { get; set; }
    public GameObject? LockedObject { get; set; }
    public GameObject? UnlockedObject { get; set; }
    public NotificationBadge? Badge { get; set; }

    public KSButton Button => ShopButton ?? throw new InvalidOperationException("The town icon has no button.");
    public bool IsUnlocked => ShopButton?.Interactable == true;

    public void Init(bool isUnlocked)
    {
        ShopButton?.SetIsInteractable(isUnlocked);
        UnlockedObject?.SetActive(isUnlocked);
        Badge?.GameObject.SetActive(isUnlocked);
        LockedObject?.SetActive(!isUnlocked);
    }
}
