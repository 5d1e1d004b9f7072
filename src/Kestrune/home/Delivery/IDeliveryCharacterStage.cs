using System.Numerics;

namespace Kestrune.Home;

/// <summary>
/// What the delivery orders ask of whatever brings customers into the shop (the customer spawner), and what it asks
/// back: the delivery model says when the delivery character is due and who it is, the stage shows it, and a tap on
/// the waiting character comes back through <see cref="OnTapped"/>. The stage keeps the standing character's id across
/// visits of the shop (the preference "delivery_quest_character_id"), so a new visit shows it again in place.
/// </summary>
public interface IDeliveryCharacterStage
{
    /// <summary>The character a new delivery visitor is (the spawner's customer draw).</summary>
    int DrawNewCharacterId();

    /// <summary>The delivery character standing in the shop for the running quest; 0 when none.</summary>
    int StoredCharacterId { get; }

    /// <summary>Forgets the standing character (a new or expired quest); what is on screen stays until it leaves.</summary>
    void ForgetStoredCharacter();

    /// <summary>Shows the character: walking in, or at once where it stood. It waits to be tapped. A character it
    /// brings in holds the hints back (once) until it reaches its waiting point.</summary>
    void Appear(bool isEntering, int characterId);

    /// <summary>Set by the delivery model: the waiting character was tapped.</summary>
    Action<DisplayDeliveryQuestDialogArgs>? OnTapped { get; set; }

    /// <summary>Set by the home: the character has reached the point where it waits (the hints may show again).</summary>
    Action? OnReachedWaitingPoint { get; set; }

    /// <summary>The quest expired: the character leaves (and is forgotten once out).</summary>
    void SendHome();

    /// <summary>Marks whether an open order can be delivered now.</summary>
    void SetDeliverable(bool canDeliver);

    /// <summary>The orders are done: the mark goes; the character leaves when the tap's <c>OnComplete</c> runs.</summary>
    void SetAllDelivered();

    /// <summary>Where the last delivery's reward flies from, in the booth's units (centre origin, y up).</summary>
    Vector2 RewardFlightStart { get; }
}
