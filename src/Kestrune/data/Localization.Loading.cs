using System.Security.Cryptography;
using System.Text.Json;
using Kestrune.Api.ResponseSchema;

namespace Kestrune;

public sealed partial class Localization
{
    /// <summary>True when no store is loaded, it holds another language, or its stamp differs from the answer's
    /// stamp of the device language.</summary>
    public static bool ShouldUpdate(CommonParams commonParams) =>
        ShouldUpdate((commonParams ?? throw new ArgumentNullException(nameof(commonParams))).LocalizationUpdatedAt);

    /// <summary>The start-up load against the stamp of an answer's <c>common_param</c>.</summary>
    public static Task LoadOrUpdateAsync(CommonParams commonParams, Action<float>? onProgress = null) =>
        LoadOrUpdateAsync((commonParams ?? throw new ArgumentNullException(nameof(commonParams))).LocalizationUpdatedAt, onProgress);

    /// <summary>True when no store is loaded, it holds another language, or its stamp differs from the device
    /// language's stamp.</summary>
    public static bool ShouldUpdate(long localizationUpdatedAt) =>
        Instance == null || IsOtherLanguage(Instance) || Instance.UpdatedAt != localizationUpdatedAt;

    // The Japanese and English files may carry the same stamp, so the stamp alone cannot tell them apart.
    private static bool IsOtherLanguage(Localization store) =>
        store.Language is { } language && language != GameDataHooks.DeviceLanguage();

    /// <summary>
    /// The start-up load: the cached file of the device language, downloaded when there is none, then downloaded
    /// (again) when its stamp differs from the server's. Reports 0, the download's progress, then 1.
    /// </summary>
    public static async Task LoadOrUpdateAsync(long localizationUpdatedAt, Action<float>? onProgress = null)
    {
        onProgress?.Invoke(0f);
        if (!await LoadAsync())
            await ForceUpdateAsync(onProgress);
        if (Instance!.UpdatedAt != localizationUpdatedAt)
            await ForceUpdateAsync(onProgress);
        onProgress?.Invoke(1f);
    }

    /// <summary>Downloads the file of the device language, makes it current and refreshes the texts on screen.</summary>
    public static async Task ForceUpdateAsync(Action<float>? onProgress = null)
    {
        var language = GameDataHooks.DeviceLanguage();
        var reader = await CachedServerDataLoader.DownloadFileAsync(DataFilename, GameDataHooks.LocalizationDataUrl(), onProgress,
            CacheLabel(language));
        Instance = await Task.Run(() => new Localization(reader, language));
        RefreshTextsOnScreen();
    }

    /// <summary>The cache file's label: the language it holds.</summary>
    private static string CacheLabel(LanguageType language) => language.ToString();

    /// <summary>Texts taken from the old store are taken again: the hint texts and the persistent canvas's texts.</summary>
    private static void RefreshTextsOnScreen()
    {
        try
        {
            Home.HintTextService.ResetLocalizationValues();
            PersistentView.Instance.ForceUpdateLocalizationTexts();
        }
        catch (Exception e)
        {
            // A screen that cannot refresh keeps its old texts; the new store is in place regardless.
            Log.Exception(e);
        }
        GameDataHooks.RaiseLocalizationReloaded();
    }

    /// <summary>
    /// Loads the cached file of the device language; a missing, damaged or unreadable cache, or one of another
    /// language or of no known language (written before caches were labelled), counts as none and gives false.
    /// </summary>
    public static async Task<bool> LoadAsync()
    {
        var language = GameDataHooks.DeviceLanguage();
        _ = CachedServerDataLoader.Cache;
        // Read and parsed on a pool thread, beside the master data's.
        var store = await Task.Run(() => ReadCacheAsync(language));
        if (store == null) return false;
        Instance = store;
        return true;
    }

    private static async Task<Localization?> ReadCacheAsync(LanguageType language)
    {
        var (found, reader) = await CachedServerDataLoader.LoadDataFromCacheAsync(DataFilename, CacheLabel(language));
        if (!found || reader == null) return null;
        try
        {
            return new Localization(reader, language);
        }
        catch (Exception e) when (e is JsonException or CryptographicException or IOException)
        {
            Log.Warning($"The cached texts cannot be used and will be downloaded again: {e.Message}");
            try { ClearCache(); }
            catch (IOException io) { Log.Warning("Could not remove the cached texts: " + io.Message); }
            return null;
        }
    }

    public static void ClearCache() => CachedServerDataLoader.ClearCache(DataFilename);
}
