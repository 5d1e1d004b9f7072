namespace Kestrune.Home;

/// <summary>Which of the shop's visiting characters were still standing in it when the home was last left; kept
/// on the device so they come back where they stood.</summary>
public static class HomePersistentInfo
{
    public const string DeliveryQuestCharacterIdKey = "delivery_quest_character_id";
    public const string IsEventCharacterPresentKey = "is_event_character_present";

    public static int DeliveryQuestCharacterId => LocalDataWrapper.GetInt(DeliveryQuestCharacterIdKey, 0);

    public static bool IsDeliveryQuestCharacterPresent => DeliveryQuestCharacterId > 0;

    public static bool IsEventCharacterPresent => LocalDataWrapper.GetBool(IsEventCharacterPresentKey);

    public static void SetDeliveryQuestCharacterId(int characterId)
    {
        LocalDataWrapper.SetInt(DeliveryQuestCharacterIdKey, characterId);
        LocalDataWrapper.Save();
    }

    public static void SetIsEventCharacterPresent(bool isPresent)
    {
        LocalDataWrapper.SetBool(IsEventCharacterPresentKey, isPresent);
        LocalDataWrapper.Save();
    }
}
