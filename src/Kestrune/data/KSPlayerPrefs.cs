/*
 * Gives typed access to flags and numbers stored through LocalDataWrapper, and carries some of
 * them through the local-data export. KSPlayerPrefs holds one shared instance of each entry;
 * entries hold no values themselves, only the means to build keys, so reads and writes go straight
 * to LocalDataWrapper. For an export, each item of Entries writes its keys into a JsonBuilder; for
 * an import, the same item picks those keys out of a key-to-text map. Apart from TownState, which
 * walks the ShopType values, the exported entries take their ids from the master data, so that
 * must be loaded before either direction runs.
 */
using System.Globalization;
using Kestrune.Login;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>An entry that writes itself into the local-data export and reads itself back from it.</summary>
public abstract class KSPlayerPrefsEntryBase
{
    /// <summary>
    /// The map is not cut down to one entry: an implementation looks up its own keys, so keys must
    /// stay distinct across entries. Values can be null, and the implementations here leave the
    /// stored preference alone when a key gives no usable value.
    /// </summary>
    public abstract void Load(IReadOnlyDictionary<string, string?> json);

    public abstract void Write(JsonBuilder jsonBuilder);
}

/// <summary>A value under one fixed key.</summary>
public class KSPlayerPrefsEntry<T>
{
    private readonly string _key;
    private readonly Func<string, T> _valueLoader;
    private readonly Action<string, T> _valueWriter;

    /// <summary>
    /// The loader and writer are handed the key on each call, so one pair of LocalDataWrapper
    /// methods can serve any number of entries. This class does not derive from
    /// KSPlayerPrefsEntryBase, so its instances cannot be listed in KSPlayerPrefs.Entries.
    /// </summary>
    public KSPlayerPrefsEntry(string key, Func<string, T> valueLoader, Action<string, T> valueWriter)
    {
        _key = key;
        _valueLoader = valueLoader;
        _valueWriter = valueWriter;
    }

    public string Key => _key;

    public T Value
    {
        get => _valueLoader(_key);
        set => _valueWriter(_key, value);
    }
}

public sealed class BoolKSPlayerPrefsEntry(string key) : KSPlayerPrefsEntry<bool>(key, LocalDataWrapper.GetBool, LocalDataWrapper.SetBool);

/// <summary>
/// Binds to the GetInt overload that takes the key alone, so a caller that needs its own default
/// value has to go to LocalDataWrapper directly.
/// </summary>
public sealed class IntKSPlayerPrefsEntry(string key) : KSPlayerPrefsEntry<int>(key, LocalDataWrapper.GetInt, LocalDataWrapper.SetInt);

/// <summary>One value per id, under a key built from the id.</summary>
public class KSPlayerPrefsEntryDictionary<TKey, TValue> : KSPlayerPrefsEntryBase
{
    private readonly Func<TKey, string> _keyBuilder;
    private readonly Func<string, TValue> _valueLoader;
    private readonly Action<string, TValue> _valueWriter;
    /// <summary>
    /// Reader and writer receive the entry itself as an argument, so they can use its GetKey and
    /// indexer and need not repeat the key format.
    /// </summary>
    private readonly Action<IReadOnlyDictionary<string, string?>, KSPlayerPrefsEntryDictionary<TKey, TValue>> _jsonReader;
    private readonly Action<JsonBuilder, KSPlayerPrefsEntryDictionary<TKey, TValue>> _jsonWriter;

    public KSPlayerPrefsEntryDictionary(Func<TKey, string> keyBuilder, Func<string, TValue> valueLoader,
        Action<string, TValue> valueWriter,
        Action<IReadOnlyDictionary<string, string?>, KSPlayerPrefsEntryDictionary<TKey, TValue>> jsonReader,
        Action<JsonBuilder, KSPlayerPrefsEntryDictionary<TKey, TValue>> jsonWriter)
    {
        _keyBuilder = keyBuilder;
        _valueLoader = valueLoader;
        _valueWriter = valueWriter;
        _jsonReader = jsonReader;
        _jsonWriter = jsonWriter;
    }

    public TValue this[TKey id]
    {
        get => _valueLoader(_keyBuilder(id));
        set => _valueWriter(_keyBuilder(id), value);
    }

    /// <summary>
    /// Success means only that building the key and loading the value did not throw. It does not
    /// tell whether anything was stored under the key: if the loader answers a missing key with a
    /// default, the result is true with that default.
    /// </summary>
    public bool TryGetValue(TKey id, out TValue value)
    {
        try
        {
            value = _valueLoader(_keyBuilder(id));
            return true;
        }
        catch (Exception)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// The export uses this same key as the name of the value, which is how an import finds its way
    /// back to the right preference.
    /// </summary>
    public string GetKey(TKey id) => _keyBuilder(id);

    public override void Load(IReadOnlyDictionary<string, string?> json) => _jsonReader(json, this);

    public override void Write(JsonBuilder jsonBuilder) => _jsonWriter(jsonBuilder, this);
}

public sealed class KSPlayerPrefsBoolEntry<TKey>(
    Func<TKey, string> keyBuilder,
    Action<IReadOnlyDictionary<string, string?>, KSPlayerPrefsEntryDictionary<TKey, bool>> jsonReader,
    Action<JsonBuilder, KSPlayerPrefsEntryDictionary<TKey, bool>> jsonWriter)
    : KSPlayerPrefsEntryDictionary<TKey, bool>(keyBuilder, LocalDataWrapper.GetBool, LocalDataWrapper.SetBool, jsonReader, jsonWriter);

/// <summary>The market shops visited once and today; the once flags travel with the export.</summary>
public sealed class TownState : KSPlayerPrefsEntryBase
{
    public const string VisitedOnceKeyFormat = "is_visited_shop_once_{0}";
    public const string VisitedTodayKeyFormat = "is_visited_shop_today_{0}";

    /// <summary>
    /// The key holds the number of the enum member, so a member with value 2 gives
    /// "is_visited_shop_once_2". Renumbering ShopType would attach stored and exported flags to
    /// other shops.
    /// </summary>
    public static string VisitedOnceKey(ShopType type) => string.Format(CultureInfo.InvariantCulture, VisitedOnceKeyFormat, (int)type);

    public static string VisitedTodayKey(ShopType type) => string.Format(CultureInfo.InvariantCulture, VisitedTodayKeyFormat, (int)type);

    public bool IsVisitedOnce(ShopType type) => LocalDataWrapper.GetBool(VisitedOnceKey(type));

    public void SetVisitedOnce(ShopType type, bool value) => LocalDataWrapper.SetBool(VisitedOnceKey(type), value);

    public bool IsVisitedToday(ShopType type) => LocalDataWrapper.GetBool(VisitedTodayKey(type));

    public void SetVisitedToday(ShopType type, bool value) => LocalDataWrapper.SetBool(VisitedTodayKey(type), value);

    public bool IsSeenOnce(ShopType type) => IsVisitedOnce(type);

    public void SetIsSeenOnce(ShopType type) => SetVisitedOnce(type, true);

    public bool IsSeenToday(ShopType type) => IsVisitedToday(type);

    /// <summary>Entering a shop today also counts as having entered it once; clearing the day's flag leaves that.</summary>
    public void SetIsSeenToday(ShopType type, bool isSeenToday)
    {
        SetVisitedToday(type, isSeenToday);
        // With the once flag unset, passing true sets both flags; passing true again rewrites only
        // today's. Passing false clears today's flag and skips this branch.
        if (isSeenToday && !IsSeenOnce(type))
        {
            SetIsSeenOnce(type);
        }
    }

    /// <summary>A new game day: every shop counts as not entered today.</summary>
    public void ResetIsSeenToday()
    {
        // Touches only the today keys, so the once flags survive the change of day.
        foreach (var type in ShopTypes)
        {
            SetVisitedToday(type, false);
        }
    }

    public override void Write(JsonBuilder jsonBuilder)
    {
        foreach (var type in ShopTypes)
        {
            // Only the once flag is exported; the today flag stays on this device.
            jsonBuilder.AddBool(VisitedOnceKey(type), IsVisitedOnce(type));
        }
    }

    /// <summary>Only a true once flag is taken over; false, missing or unreadable values change nothing.</summary>
    public override void Load(IReadOnlyDictionary<string, string?> json)
    {
        foreach (var type in ShopTypes)
        {
            // The lookup yields a nullable bool, and comparing with true drops both null and
            // false. An import can therefore add visited shops but never take one away.
            if (LocalDataWrapper.GetBoolFromData(json, VisitedOnceKey(type)) == true)
            {
                SetVisitedOnce(type, true);
            }
        }
    }

    /// <summary>
    /// Taken from the enum itself, so a new ShopType member joins the reset, the export and the
    /// import without further change. Sorting keeps the export in ascending numeric order.
    /// </summary>
    private static IEnumerable<ShopType> ShopTypes => Enum.GetValues<ShopType>().Order();
}

/// <summary>Shelf and capacity upgrades unlocked by a shop level-up and not yet looked at.</summary>
public sealed class NotSeenShelfUpgrades : KSPlayerPrefsEntryBase
{
    /// <summary>
    /// The two prefixes keep the lists apart: a shelf row and a capacity row with the same id still
    /// get separate flags. Changing either one orphans flags already stored.
    /// </summary>
    public const string IsLevelUpgradePreviouslyUnavailableShelfNotYetSeenByPlayerPrefix = "is_shelf_level_upgrade_new_";
    public const string IsCapacityPreviouslyUnavailableUpgradeNotYetSeenByPlayerPrefix = "is_shelf_capacity_upgrade_new_";

    public static string LevelUpgradeNotSeenKey(int id) => IsLevelUpgradePreviouslyUnavailableShelfNotYetSeenByPlayerPrefix + PrefsKey.Id(id);

    public static string CapacityUpgradeNotSeenKey(int id) => IsCapacityPreviouslyUnavailableUpgradeNotYetSeenByPlayerPrefix + PrefsKey.Id(id);

    public bool IsLevelUpgradeNotSeen(int id) => LocalDataWrapper.GetBool(LevelUpgradeNotSeenKey(id));

    public bool IsCapacityUpgradeNotSeen(int id) => LocalDataWrapper.GetBool(CapacityUpgradeNotSeenKey(id));

    public void SetIsLevelUpgradeNotSeen(int id, bool isNotSeen) => LocalDataWrapper.SetBool(LevelUpgradeNotSeenKey(id), isNotSeen);

    public void SetIsCapacityUpgradeNotSeen(int id, bool isNotSeen) => LocalDataWrapper.SetBool(CapacityUpgradeNotSeenKey(id), isNotSeen);

    /// <summary>Marks the rows whose unlock level lies in (before, now]; flags are only ever set here.</summary>
    public void SetNewlyUnlockedShelfUpgradesAsNotSeen(int shopLevelBefore, int shopLevelNow)
    {
        // Without master data this returns quietly and marks nothing, whereas Write and Load throw
        // in that case.
        if (shopLevelBefore == shopLevelNow || MasterData.Instance is not { } master)
        {
            return;
        }
        foreach (var row in master.shelfList)
        {
            // Going from level 3 to 5 marks rows unlocked at 4 and 5, but not at 3, which was
            // already available. A jump over several levels is covered in one call, and a drop in
            // level matches no row.
            if (shopLevelBefore < row.shelf_unlock_lv && row.shelf_unlock_lv <= shopLevelNow)
            {
                SetIsLevelUpgradeNotSeen(row.id, true);
            }
        }
        foreach (var row in master.capacityList)
        {
            if (shopLevelBefore < row.capacity_unlock_lv && row.capacity_unlock_lv <= shopLevelNow)
            {
                SetIsCapacityUpgradeNotSeen(row.id, true);
            }
        }
    }

    public override void Write(JsonBuilder jsonBuilder)
    {
        // Fetched before anything is added, so missing master data throws with the builder still
        // untouched by this entry.
        var master = KSPlayerPrefs.RequireMasterData();
        foreach (var row in master.shelfList)
        {
            jsonBuilder.AddBool(LevelUpgradeNotSeenKey(row.id));
        }
        foreach (var row in master.capacityList)
        {
            jsonBuilder.AddBool(CapacityUpgradeNotSeenKey(row.id));
        }
    }

    public override void Load(IReadOnlyDictionary<string, string?> json)
    {
        // Walks the same two lists as Write. Keys in the data for ids that this master data does
        // not list are ignored.
        var master = KSPlayerPrefs.RequireMasterData();
        foreach (var row in master.shelfList)
        {
            LoadBoolFromData(json, LevelUpgradeNotSeenKey(row.id));
        }
        foreach (var row in master.capacityList)
        {
            LoadBoolFromData(json, CapacityUpgradeNotSeenKey(row.id));
        }
    }

    public static void LoadBoolFromData(IReadOnlyDictionary<string, string?> data, string key) =>
        LocalDataWrapper.LoadBoolFromData(data, key);
}

/// <summary>The transfer code issued for this account (with the user code, enough to take the account over).</summary>
public sealed class MigrationCredentialsRepository
{
    public const string CredentialsCodePpKey = "MigrationCredentialCode";

    // Kept encrypted like the session id: the code is a credential and must not lie in the clear.
    private static string StoredCode => LocalDataWrapper.GetStringDecrypted(CredentialsCodePpKey) ?? string.Empty;

    public bool HasCredentials => !string.IsNullOrWhiteSpace(StoredCode);

    /// <summary>
    /// Only the migration code is written; Load pairs it with whatever GameSetting.UserCode holds
    /// at that time. The preferences are saved at once instead of waiting for a later save.
    /// </summary>
    public void Save(MigrationCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        LocalDataWrapper.SetStringEncrypted(CredentialsCodePpKey, credentials.MigrationCode);
        LocalDataWrapper.Save();
    }

    public MigrationCredentials Load() => new(GameSetting.UserCode, StoredCode);

    public void Clear() => LocalDataWrapper.SetString(CredentialsCodePpKey, string.Empty);
}

/// <summary>The registry of typed preference entries; <see cref="Entries"/> are the ones the export carries.</summary>
public static class KSPlayerPrefs
{
    /// <summary>
    /// The lambdas fetch the master data when an export or import runs, not when this field is
    /// initialized. Evaluating it here would make the whole class fail to initialize if it were
    /// touched before the master data is loaded.
    /// </summary>
    public static readonly KSPlayerPrefsBoolEntry<int> IsDecoSeen = new(
        id => Format("decoitem_seen_{0}", id),
        (json, entry) => ReadFlags(json, entry, RequireMasterData().DecoItems.Select(d => d.decoitem_id)),
        (builder, entry) => WriteFlags(builder, entry, RequireMasterData().DecoItems.Select(d => d.decoitem_id)));

    public static readonly TownState TownState = new();

    public static readonly NotSeenShelfUpgrades NotSeenShelfUpgrades = new();

    public static readonly BoolKSPlayerPrefsEntry SkipTutorial = new("SkipTutorial");

    public static readonly IntKSPlayerPrefsEntry TutorialProgress = new("TutorialProgress");

    public static readonly BoolKSPlayerPrefsEntry HasDoneSellOutOnce = new("HasDoneSellOutOnce");

    public static readonly KSPlayerPrefsBoolEntry<int> IsTutorialSeen = new(
        id => Format("tutorial_seen_{0}", id),
        (json, entry) => ReadFlags(json, entry, RequireMasterData().tutorialCardList.Select(c => c.id)),
        (builder, entry) => WriteFlags(builder, entry, RequireMasterData().tutorialCardList.Select(c => c.id)));

    public static readonly BoolKSPlayerPrefsEntry DidUseRankingShortcut = new("DidUseRankingShortcut");

    public static readonly KSPlayerPrefsBoolEntry<int> IsPackageSalePopupSeen = new(
        id => Format("package_sale_seen_{0}", id),
        (json, entry) => ReadFlags(json, entry, RequireMasterData().packageSaleList.Select(p => p.id)),
        (builder, entry) => WriteFlags(builder, entry, RequireMasterData().packageSaleList.Select(p => p.id)));

    /// <summary>
    /// The feature id is cast to int to fit the integer-keyed entry, so the stored key carries its
    /// number.
    /// </summary>
    public static readonly KSPlayerPrefsBoolEntry<int> IsLockedFeatureUnlockSeen = new(
        id => Format("is_feature_unlock_seen_{0}", id),
        (json, entry) => ReadFlags(json, entry, RequireMasterData().lockedFeatureList.Select(f => (int)f.id)),
        (builder, entry) => WriteFlags(builder, entry, RequireMasterData().lockedFeatureList.Select(f => (int)f.id)));

    public static readonly BoolKSPlayerPrefsEntry HasAcceptedGdpr = new("GDPRAccepted");

    public static readonly BoolKSPlayerPrefsEntry DidDeleteAccount = new("DidDeleteAccount");

    public static readonly MigrationCredentialsRepository MigrationCredentials = new();

    /// <summary>
    /// The key is an opaque identifier and must stay exactly as it is, or values stored under it
    /// are no longer found.
    /// </summary>
    public static readonly BoolKSPlayerPrefsEntry IsMigrationCompleted = new("9fd334b1-03be-4390-b8aa-a94abd2f7930");

    /// <summary>The export entries, in declaration order.</summary>
    public static IEnumerable<KSPlayerPrefsEntryBase> Entries
    {
        // Declaring a field is not enough to export it: a new entry must also be yielded here.
        get
        {
            yield return IsDecoSeen;
            yield return TownState;
            yield return NotSeenShelfUpgrades;
            yield return IsTutorialSeen;
            yield return IsPackageSalePopupSeen;
            yield return IsLockedFeatureUnlockSeen;
        }
    }

    /// <summary>
    /// Throws instead of returning an empty result, because without the tables the ids are unknown
    /// and an export would silently lack its flags.
    /// </summary>
    internal static MasterDataTables RequireMasterData() =>
        MasterData.Instance ?? throw new InvalidOperationException("The preference export needs the master data.");

    private static string Format(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);

    /// <summary>
    /// Driven by the master-data ids, not by the keys in the data. Unlike TownState.Load it also
    /// takes over false, so an import can clear a flag that is set here; a null result keeps the
    /// stored value.
    /// </summary>
    private static void ReadFlags(IReadOnlyDictionary<string, string?> json, KSPlayerPrefsEntryDictionary<int, bool> entry, IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            if (LocalDataWrapper.GetBoolFromData(json, entry.GetKey(id)) is { } value)
            {
                entry[id] = value;
            }
        }
    }

    /// <summary>
    /// Passes the current value for each listed id, false included. Flags stored for ids no longer
    /// in the master data are left out.
    /// </summary>
    private static void WriteFlags(JsonBuilder builder, KSPlayerPrefsEntryDictionary<int, bool> entry, IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            builder.AddBool(entry.GetKey(id), entry[id]);
        }
    }
}
