using System.Globalization;

namespace Kestrune;

/// <summary>The fixed keys and key prefixes of the preferences (one flat key space).</summary>
public static class PrefsKey
{
    public const string IsInitAfterInstallCompletePrefsKey = "INSTALL_COMPLETE";
    public const string SessionIdPrefsKey = "SESSION_ID";
    public const string SessionIdPrefsKeyEncrypted = "SID";
    public const string UserCodePrefsKey = "USER_CODE";
    public const string MigrationCodePrefsKey = "MIGRATION_CODE";
    public const string LastAppVersionKey = "last_app_version";
    public const string MusicVolumeKey = "bgm_volume";
    public const string SoundEffectsVolumeKey = "se_volume";
    public const string MusicMutedKey = "bgm_muted";
    public const string SoundEffectsMutedKey = "se_muted";
    public const string ReceiveSoldOutNotificationsKey = "sold_out_notifications_on";
    public const string ReceiveSearchCompleteNotificationsKey = "search_complete_notifications_on";
    public const string ReceiveDeliveryQuestNotificationsKey = "delivery_quest_notifications_on";
    public const string ComeBackNotificationsKey = "come_back_notifications_on";
    public const string IsEventCharacterPresentKey = "is_event_character_present";
    public const string DeliveryQuestCharacterIdKey = "delivery_quest_character_id";
    public const string IsQuestSeenByPlayerKeyPrefix = "is_quest_seen_";
    public const string IsExplorationSeenByPlayerKeyPrefix = "is_exploration_seen_";
    public const string IsMarketUnseenLineupAddedPrefix = "is_market_unseen_lineup_added_";
    public const string IsEventReadyToPlayKeyPrefix = "is_event_ready_";
    public const string ApiType = "API_TYPE";
    public const string UseDummyText = "USE_DUMMY_TEXT";
    public const string DebugDisableStory = "DISABLE_STORY";
    public const string DebugDisplayStoryDebug = "DISPLAY_STORY_DEBUG";
    public const string DebugDisableVideoAds = "DISABLE_VIDEO_ADS";
    public const string DebugSendApiRequestTwice = "SEND_API_REQUEST_TWICE";
    public const string DebugDisableApi = "DISABLE_API";

    // Keys kept by other parts of the game, listed so the whole key space is in one place.
    public const string PreviousLoginEncryptedKey = "pv_l";
    public const string PreviousLoginPlainKey = "previous_login";
    public const string DecorationShopTutorialDidSeeKey = "DecorationShopTutorialService_DidSee";

    /// <summary>The volume of both sound channels on the first start and after a default restore.</summary>
    public const int DefaultVolume = SoundPrefsKeys.DefaultVolume;

    /// <summary>Volume key per sound channel (the sound manager reads the same keys).</summary>
    public static IReadOnlyDictionary<SoundType, string> VolumeKeyDictionary => SoundPrefsKeys.VolumeKeyDictionary;

    /// <summary>Mute key per sound channel.</summary>
    public static IReadOnlyDictionary<SoundType, string> IsMutedKeyDictionary => SoundPrefsKeys.IsMutedKeyDictionary;

    public static string IsQuestSeenByPlayerKey(int questId) => IsQuestSeenByPlayerKeyPrefix + Id(questId);

    /// <summary>Set when an answer unlocks lineup items of the market; cleared when the player enters that shop.</summary>
    public static string IsMarketUnseenLineupAddedKey(ShopType market) => IsMarketUnseenLineupAddedPrefix + Id((int)market);

    public static string IsExplorationSeenByPlayerKey(int explorationId) => IsExplorationSeenByPlayerKeyPrefix + Id(explorationId);

    public static bool IsExplorationSeenByPlayer(int explorationId) =>
        LocalDataWrapper.GetBool(IsExplorationSeenByPlayerKey(explorationId));

    public static void SetExplorationAsSeenByPlayer(int explorationId) =>
        LocalDataWrapper.SetBool(IsExplorationSeenByPlayerKey(explorationId), true);

    public static bool IsEventReadyToPlay(int eventId) => LocalDataWrapper.GetBool(IsEventReadyToPlayKeyPrefix + Id(eventId));

    public static void SetEventReadyToPlay(int eventId) => LocalDataWrapper.SetBool(IsEventReadyToPlayKeyPrefix + Id(eventId), true);

    public static bool IsLockedFeatureUnlockSeen(int featureId) => KSPlayerPrefs.IsLockedFeatureUnlockSeen[featureId];

    public static void SetLockedFeatureUnlockSeen(int featureId) => KSPlayerPrefs.IsLockedFeatureUnlockSeen[featureId] = true;

    /// <summary>Ids inside keys: decimal digits, a minus sign for negative ids.</summary>
    internal static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
