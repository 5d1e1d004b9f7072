using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Protocol;
using EngineLog = Kestrune.Engine.Log;

namespace Kestrune;

/// <summary>
/// The one gate to the engine's key-value preferences: typed accessors, texts kept encrypted, the deletion
/// of all local data, and the local-data export an account transfer carries to the new device.
/// A boolean is the integer 1 or 0 and reads true only for exactly 1; a missing key reads false, 0 or "".
/// </summary>
public static class LocalDataWrapper
{
    public const int True = 1;
    public const int False = 0;

    /// <summary>The log line of a stored secret that cannot be read; the player is told at the title (<see cref="UnreadableAccount"/>).</summary>
    private const string DecryptFailedFormat = "A stored secret ({0}) cannot be read: {1}";

    /// <summary>The preference store in use; tests point it at a store of their own.</summary>
    public static Func<PreferenceStore> Store { get; set; } = () => PreferenceStore.Default;

    /// <summary>A new cipher of the settings' pass phrases and salt for each use: for what another install must read, and for
    /// secrets stored by earlier versions.</summary>
    public static Func<CryptographyHelper> CreateCipher { get; set; } = () => KestruneSettings.Current.CreateCipher();

    /// <summary>Resets the recipe history when all local data is deleted; the alchemy history installs it.</summary>
    public static Action ResetRecipeHistory { get; set; } = RecipeHistoryService.ResetAllHistory;

    [ResetOnRun]
    private static void ResetRunState()
    {
        Store = () => PreferenceStore.Default;
        CreateCipher = () => KestruneSettings.Current.CreateCipher();
        ResetRecipeHistory = RecipeHistoryService.ResetAllHistory;
        InstallKeyProvider = DefaultInstallKey;
    }

    public static bool GetBool(string key) => Store().GetInt(key) == True;

    public static void SetBool(string key, bool value) => Store().SetInt(key, value ? True : False);

    public static int GetInt(string key) => Store().GetInt(key);

    public static int GetInt(string key, int defaultValue) => Store().HasKey(key) ? Store().GetInt(key, defaultValue) : defaultValue;

    public static void SetInt(string key, int value) => Store().SetInt(key, value);

    public static float GetFloat(string key) => Store().GetFloat(key);

    public static void SetFloat(string key, float value) => Store().SetFloat(key, value);

    public static string GetString(string key) => Store().GetString(key);

    public static void SetString(string key, string? value) => Store().SetString(key, value ?? string.Empty);

    public static bool HasKey(string key) => Store().HasKey(key);

    public static void DeleteKey(string key) => Store().DeleteKey(key);

    /// <summary>Writes the preferences to storage at once.</summary>
    public static void Save() => Store().Save();

    public static void SetStringEncrypted(string key, string? value) => SetString(key, Encrypt(value));

    /// <summary>
    /// The decrypted text; an empty or blank stored text comes back unchanged, an unreadable one as none.
    /// A value of an earlier version (under the settings' cipher) is read once and stored again under the
    /// install's own key.
    /// </summary>
    public static string? GetStringDecrypted(string key)
    {
        var stored = GetString(key);
        if (string.IsNullOrWhiteSpace(stored))
        {
            return stored;
        }
        var plain = Decrypt(stored);
        if (plain is not null && !InstallKey.IsSealed(stored))
        {
            SetStringEncrypted(key, plain);
        }
        return plain;
    }

    /// <summary>The install's own key (<see cref="InstallKey"/>), kept beside the preference file in use.</summary>
    public static Func<byte[]> InstallKeyProvider { get; set; } = DefaultInstallKey;

    private static byte[] DefaultInstallKey() => InstallKey.For(Path.GetDirectoryName(Store().FilePath) ?? DataPaths.PersistentDataPath);

    /// <summary>The text sealed under the install's own key with a fresh nonce; the empty text stays empty.</summary>
    public static string? Encrypt(string? text)
    {
        if (text is null)
        {
            return null;
        }
        return text.Length == 0 ? string.Empty : InstallKey.Seal(InstallKeyProvider(), text);
    }

    /// <summary>The text of an encrypted value (sealed under the install key, or of an earlier version under the
    /// settings' cipher with its zero padding); none when it cannot be read.</summary>
    public static string? Decrypt(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        if (InstallKey.IsSealed(text))
        {
            if (InstallKey.Open(InstallKeyProvider(), text) is { } opened)
            {
                return opened;
            }
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, DecryptFailedFormat, SecretRedactor.Mask, "it does not open under this install's key"));
            return null;
        }
        return DecryptShared(text);
    }

    /// <summary>Base64 of the UTF-8 bytes under the settings' cipher, the form another install can read.</summary>
    public static string? EncryptShared(string? text)
    {
        if (text is null)
        {
            return null;
        }
        using var cipher = CreateCipher();
        return Convert.ToBase64String(cipher.Encode(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The text of a value under the settings' cipher with the zero padding removed; none when it cannot be read.</summary>
    public static string? DecryptShared(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            using var cipher = CreateCipher();
            var bytes = cipher.Decode(Convert.FromBase64String(text));
            return Encoding.UTF8.GetString(bytes).TrimEnd('\0');
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            // The stored text is an encrypted secret: it is not written to the log.
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, DecryptFailedFormat, SecretRedactor.Mask, e.Message));
            return null;
        }
    }

    /// <summary>Deletes every preference, then the recipe history (account transfer, developer user reset).</summary>
    public static void DeletePlayerPrefsAndRecipeHistory()
    {
        Store().DeleteAll();
        ResetRecipeHistory();
    }

    /// <summary>The stored volume and mute flag of one sound channel (missing values read 0 and false).</summary>
    public static SoundSettingsData GetSoundSettings(SoundType type) =>
        new(GetBool(PrefsKey.IsMutedKeyDictionary[type]), GetInt(PrefsKey.VolumeKeyDictionary[type]));

    public static void SetSoundSettings(SoundType type, SoundSettingsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetInt(PrefsKey.VolumeKeyDictionary[type], data.Volume);
        SetBool(PrefsKey.IsMutedKeyDictionary[type], data.IsMuted);
    }

    /// <summary>Default sound and notification settings.</summary>
    public static void RestoreDefaultSettings()
    {
        SetInt(PrefsKey.MusicVolumeKey, PrefsKey.DefaultVolume);
        SetInt(PrefsKey.SoundEffectsVolumeKey, PrefsKey.DefaultVolume);
        SetBool(PrefsKey.MusicMutedKey, false);
        SetBool(PrefsKey.SoundEffectsMutedKey, false);
        SetBool(PrefsKey.ReceiveSoldOutNotificationsKey, true);
        SetBool(PrefsKey.ReceiveSearchCompleteNotificationsKey, true);
        SetBool(PrefsKey.ReceiveDeliveryQuestNotificationsKey, true);
        SetBool(PrefsKey.ComeBackNotificationsKey, true);
    }

    /// <summary>The local-data export: one flat JSON object of selected preferences, in a fixed order.
    /// Needs a loaded master data for the per-id flags.</summary>
    public static string GetJson()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("The local-data export needs the master data.");
        var builder = new JsonBuilder();
        builder.AddBool(PrefsKey.IsInitAfterInstallCompletePrefsKey);
        // Sealed under this install's own key, which the new install does not have: it travels in the shared form,
        // which the new install reads once and keeps under its own key.
        var firstVisit = GetStringDecrypted(PrefsKey.PreviousLoginEncryptedKey);
        builder.AddEntry(PrefsKey.PreviousLoginEncryptedKey, string.IsNullOrWhiteSpace(firstVisit) ? firstVisit : EncryptShared(firstVisit));
        builder.AddEntry(PrefsKey.LastAppVersionKey, GetString(PrefsKey.LastAppVersionKey));
        builder.AddInt(PrefsKey.MusicVolumeKey);
        builder.AddInt(PrefsKey.SoundEffectsVolumeKey);
        builder.AddBool(PrefsKey.MusicMutedKey);
        builder.AddBool(PrefsKey.SoundEffectsMutedKey);
        builder.AddBool(PrefsKey.ReceiveSoldOutNotificationsKey);
        builder.AddBool(PrefsKey.ReceiveSearchCompleteNotificationsKey);
        builder.AddBool(PrefsKey.ReceiveDeliveryQuestNotificationsKey);
        foreach (var entry in KSPlayerPrefs.Entries)
        {
            entry.Write(builder);
        }
        foreach (var exploration in master.explorationList)
        {
            builder.AddBool(PrefsKey.IsExplorationSeenByPlayerKey(exploration.exploration_id));
        }
        foreach (var quest in master.questList)
        {
            builder.AddBool(PrefsKey.IsQuestSeenByPlayerKey(quest.quest_id));
        }
        builder.AddBool(PrefsKey.DecorationShopTutorialDidSeeKey);
        return builder.ToString();
    }

    /// <summary>Parses an export into a map from key to text value (numbers as their decimal text, JSON null
    /// as none). Raises <see cref="JsonException"/> for a malformed text; nothing is written.</summary>
    public static Dictionary<string, string?> ParseExport(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The local-data export must be a JSON object.");
        }
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            map[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => member.Value.GetString(),
                _ => member.Value.GetRawText(),
            };
        }
        return map;
    }

    /// <summary>Imports an export; an empty one restores the default settings. A malformed export raises before
    /// anything is written.</summary>
    public static void LoadDataFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            RestoreDefaultSettings();
            return;
        }
        LoadData(ParseExport(json));
    }

    /// <summary>Imports an export that has already been parsed (see <see cref="ParseExport"/>).</summary>
    public static void LoadData(IReadOnlyDictionary<string, string?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var master = MasterData.Instance ?? throw new InvalidOperationException("The local-data import needs the master data.");
        LoadBoolFromData(data, PrefsKey.IsInitAfterInstallCompletePrefsKey);
        LoadStringFromData(data, PrefsKey.PreviousLoginEncryptedKey);
        LoadStringFromData(data, PrefsKey.LastAppVersionKey);
        LoadIntFromData(data, PrefsKey.MusicVolumeKey);
        LoadIntFromData(data, PrefsKey.SoundEffectsVolumeKey);
        LoadBoolFromData(data, PrefsKey.MusicMutedKey);
        LoadBoolFromData(data, PrefsKey.SoundEffectsMutedKey);
        LoadBoolFromData(data, PrefsKey.ReceiveSoldOutNotificationsKey);
        LoadBoolFromData(data, PrefsKey.ReceiveSearchCompleteNotificationsKey);
        LoadBoolFromData(data, PrefsKey.ReceiveDeliveryQuestNotificationsKey);
        foreach (var entry in KSPlayerPrefs.Entries)
        {
            entry.Load(data);
        }
        foreach (var exploration in master.explorationList)
        {
            LoadBoolFromData(data, PrefsKey.IsExplorationSeenByPlayerKey(exploration.exploration_id));
        }
        foreach (var quest in master.questList)
        {
            LoadBoolFromData(data, PrefsKey.IsQuestSeenByPlayerKey(quest.quest_id));
        }
        LoadBoolFromData(data, PrefsKey.DecorationShopTutorialDidSeeKey);
    }

    /// <summary>
    /// The new device's side of an account transfer, in the safe order: the export is parsed first, so a
    /// malformed one raises before any preference is deleted; then everything is deleted, the export imported,
    /// and the server type, the new session id and the transfer code to confirm are stored.
    /// </summary>
    public static void ReplaceWithTransferredData(string? localData, string sessionId, string migrationCode)
    {
        var parsed = string.IsNullOrEmpty(localData) ? null : ParseExport(localData);
        var apiType = GetInt(PrefsKey.ApiType);
        DeletePlayerPrefsAndRecipeHistory();
        if (parsed is null)
        {
            RestoreDefaultSettings();
        }
        else
        {
            LoadData(parsed);
        }
        SetInt(PrefsKey.ApiType, apiType);
        GameSetting.SessionId = sessionId;
        GameSetting.MigrationCodeForConfirmation = migrationCode;
    }

    public static bool? GetBoolFromData(IReadOnlyDictionary<string, string?> data, string key)
    {
        if (!data.TryGetValue(key, out var value))
        {
            WarnEntry(key, " could not be loaded: dictionary doesn't contain such key!");
            return null;
        }
        if (value is null)
        {
            WarnEntry(key, " could not be loaded: value is null!");
            return null;
        }
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            return number == True;
        }
        WarnEntry(key, " could not be loaded: value is not int!");
        return null;
    }

    public static void LoadBoolFromData(IReadOnlyDictionary<string, string?> data, string key)
    {
        if (GetBoolFromData(data, key) is { } value)
        {
            SetBool(key, value);
        }
    }

    public static void LoadStringFromData(IReadOnlyDictionary<string, string?> data, string key)
    {
        if (!data.TryGetValue(key, out var value))
        {
            WarnEntry(key, " could not be loaded: dictionary doesn't contain such key!");
        }
        else if (value is null)
        {
            WarnEntry(key, " could not be loaded: value is null!");
        }
        else
        {
            SetString(key, value);
        }
    }

    public static void LoadIntFromData(IReadOnlyDictionary<string, string?> data, string key)
    {
        if (!data.TryGetValue(key, out var value))
        {
            WarnEntry(key, " could not be loaded: dictionary doesn't contain such key!");
        }
        else if (value is null)
        {
            WarnEntry(key, " could not be loaded: value is null!");
        }
        else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            SetInt(key, number);
        }
        else
        {
            WarnEntry(key, " could not be loaded: value is not int!");
        }
    }

    private static void WarnEntry(string key, string ending) => EngineLog.Warning("Entry " + key + ending);
}

/// <summary>Writes the flat JSON object of the local-data export, member by member.</summary>
public sealed class JsonBuilder
{
    private readonly StringBuilder _builder = new();

    /// <summary>Appends one member: a text as a JSON string, anything else as its invariant text form.</summary>
    public void AddEntry(string key, object? value)
    {
        WriteString(key);
        _builder.Append(':');
        switch (value)
        {
            case string text:
                WriteString(text);
                break;
            case null:
                _builder.Append("null");
                break;
            case IFormattable formattable:
                _builder.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                _builder.Append(value);
                break;
        }
        _builder.Append(',');
    }

    public void AddString(string key) => AddEntry(key, LocalDataWrapper.GetString(key));

    public void AddBool(string key) => AddBool(key, LocalDataWrapper.GetBool(key));

    public void AddBool(string key, bool value) => AddEntry(key, value ? LocalDataWrapper.True : LocalDataWrapper.False);

    public void AddInt(string key) => AddEntry(key, LocalDataWrapper.GetInt(key));

    /// <summary>The object, or the empty text when nothing was added.</summary>
    public override string ToString() =>
        _builder.Length == 0 ? string.Empty : "{" + _builder.ToString(0, _builder.Length - 1) + "}";

    private void WriteString(string text)
    {
        // The standard escapes (quote, backslash, control characters); other characters as they are.
        _builder.Append(JsonSerializer.Serialize(text, KestruneJson.Options));
    }
}
