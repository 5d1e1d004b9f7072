namespace Kestrune.Api;

/// <summary>One button of a message dialog; a null text shows the localized OK.</summary>
public sealed record DialogButton(string? Text, Action? OnClick)
{
    public static DialogButton Ok(Action? onClick) => new(null, onClick);
}

/// <summary>The dialogs the standard handling opens; the app shell's dialog scenes implement it.</summary>
public interface IDialogService
{
    /// <summary>
    /// Opens the message dialog "CommonDialogMessage". The standard handling's dialogs close only through
    /// their button: no return key, no tap outside.
    /// </summary>
    void ShowMessage(string title, string body, IReadOnlyList<DialogButton> buttons);

    /// <summary>Opens the unlock dialog "CommonDialogUnlockContent" with one OK button (a tap outside also confirms).</summary>
    void ShowUnlockContent(UnlockedContentData data, Action onConfirm);
}

/// <summary>Leaves every loaded scene for the title scene.</summary>
public interface ISceneNavigator
{
    /// <summary>Loads "Login" in single mode, replacing every loaded scene.</summary>
    void LoadLogin();
}

/// <summary>The device-side marks the unlock chain writes and reads.</summary>
public interface IUnlockMarks
{
    /// <summary>The package sale's window counts as seen.</summary>
    void SetPackageSaleViewed(int packageSaleId);

    /// <summary>The market has new lineups the player has not looked at.</summary>
    void SetMarketUnseenLineupAdded(int marketId);

    bool IsLockedFeatureUnlockSeen(int featureId);

    void SetLockedFeatureUnlockSeen(int featureId);
}

/// <summary>The marks as the preferences keep them.</summary>
public sealed class PreferenceUnlockMarks : IUnlockMarks
{
    public void SetPackageSaleViewed(int packageSaleId) => KSPlayerPrefs.IsPackageSalePopupSeen[packageSaleId] = true;
    public void SetMarketUnseenLineupAdded(int marketId) =>
        LocalDataWrapper.SetBool(PrefsKey.IsMarketUnseenLineupAddedPrefix + marketId.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
    public bool IsLockedFeatureUnlockSeen(int featureId) => PrefsKey.IsLockedFeatureUnlockSeen(featureId);
    public void SetLockedFeatureUnlockSeen(int featureId) => PrefsKey.SetLockedFeatureUnlockSeen(featureId);
}

/// <summary>Marks kept in memory, for tests and previews.</summary>
public sealed class InMemoryUnlockMarks : IUnlockMarks
{
    public List<int> ViewedPackageSales { get; } = [];
    public List<int> MarketsWithUnseenLineups { get; } = [];
    public HashSet<int> SeenFeatures { get; } = [];

    public void SetPackageSaleViewed(int packageSaleId) => ViewedPackageSales.Add(packageSaleId);
    public void SetMarketUnseenLineupAdded(int marketId) => MarketsWithUnseenLineups.Add(marketId);
    public bool IsLockedFeatureUnlockSeen(int featureId) => SeenFeatures.Contains(featureId);
    public void SetLockedFeatureUnlockSeen(int featureId) => SeenFeatures.Add(featureId);
}

/// <summary>What the standard handling needs of the rest of the program; the start-up code fills it.</summary>
public sealed class StandardHandlingServices
{
    public IDialogService? Dialogs { get; init; }
    public ISceneNavigator? Navigator { get; init; }
    public IUnlockMarks Marks { get; init; } = new PreferenceUnlockMarks();

    /// <summary>Opens a URL in the system's browser or store app.</summary>
    public Action<string> OpenUrl { get; init; } = _ => { };

    /// <summary>The app's store page, from the settings.</summary>
    public Func<string> AppStoreUrl { get; init; } = () => Constant.AppStoreUrl;

    /// <summary>Refreshes the footer's package-sale banners after an unlock chain.</summary>
    public Action RefreshPackageSaleBanners { get; init; } = () => { };

    /// <summary>The player's time zone, in which the maintenance end is shown.</summary>
    public Func<TimeZoneInfo> LocalTimeZone { get; init; } = () => TimeZoneInfo.Local;

    /// <summary>Receives the crash-report line of an API error (already redacted).</summary>
    public Action<string> ReportToCrashLog { get; init; } = line => CrashReportHelper.ReportError(line, "", LogLevel.Error);
}
