/*
 * Keeps scene names as constants so that registering and opening a screen use the same spelling;
 * SettingsScenes registers the settings screen under Settings, while the sound and notification
 * screens take their names from their models.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.Masterdata;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>The scene names the settings menu opens.</summary>
public static class SettingsSceneNames
{
    public const string Settings = "Settings";
    public const string StoryReview = "StoryReview";
    public const string TutorialReview = "TutorialReview";
    public const string AboutApplication = "AboutApplication";
    public const string MigrationStart = "MigrationStart";
    public const string Login = "Login";
}
