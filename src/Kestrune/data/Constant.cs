/*
 * Gathers compile-time constants, such as asset name prefixes, id bounds and limits, together with
 * addresses looked up in the settings. Address properties go through KestruneSettings.Current on
 * each read, so they need usable settings at that moment. WebViewUrl picks a container by server
 * type, and the container's constructor joins that server's web host with fixed paths and a page
 * name chosen by device language.
 */
using Kestrune.Masterdata;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>The game's fixed values. Hosts and addresses come from the settings file, never from here.</summary>
public static class Constant
{
    /// <summary>
    /// The const members here are copied into the code that uses them at compile time, so an
    /// assembly referencing them must be rebuilt after a change.
    /// </summary>
    public const string ProjectName = "Kestrune";
    public const string ProjectNameSpace = "Kestrune";
    public const int InvalidNumber = -1;
    public const float BaseScreenWidth = 1080.0f;
    public const float BaseScreenHeight = 1920.0f;
    public const string KestruneDevSymbol = "KESTRUNE_DEV";
    public const string KestruneProdSymbol = "KESTRUNE_PROD";
    public const string KestruneLocalSymbol = "KESTRUNE_LOCAL";

    /// <summary>
    /// These three look up the current settings on each access instead of caching them, so replaced
    /// settings take effect at the next read.
    /// </summary>
    private static ServerUrls Dev => KestruneSettings.Current.Servers.Develop;
    private static ServerUrls Stg => KestruneSettings.Current.Servers.Staging;
    private static ServerUrls Prod => KestruneSettings.Current.Servers.Production;

    public static string JsonApiBaseDev => Dev.JsonApiBase;
    public static string JsonApiBaseStaging => Stg.JsonApiBase;
    public static string JsonApiBaseProd => Prod.JsonApiBase;
    public static string MasterDataUrlDev => Dev.MasterDataUrl;
    public static string MasterDataUrlStg => Stg.MasterDataUrl;
    public static string MasterDataUrlProd => Prod.MasterDataUrl;
    public static string LocalizationDatabaseUrlDev => Dev.LocalizationDatabaseUrl;
    public static string LocalizationDatabaseUrlStg => Stg.LocalizationDatabaseUrl;
    public static string LocalizationDatabaseUrlProd => Prod.LocalizationDatabaseUrl;
    /// <summary>
    /// Only staging and production have a web host here; WebViewUrl gives the develop server the
    /// staging pages.
    /// </summary>
    public static string WebViewUrlDomainStaging => Stg.WebViewUrlDomain;
    public static string WebViewUrlDomainProduction => Prod.WebViewUrlDomain;
    public static string AssetsUrlStg => Stg.AssetsUrl;
    public static string AssetsUrlProd => Prod.AssetsUrl;
    /// <summary>
    /// This address and the support mail address come from the top level of the settings, so they
    /// are the same for all server types.
    /// </summary>
    public static string AppStoreUrl => KestruneSettings.Current.AppStoreUrl;
    public static string SupportMailAddress => KestruneSettings.Current.SupportMailAddress;

    public const string LocalNotificationIdentifier1 = "LOCAL_NOTIFICATION_1";
    public const int DefaultSoundEffectVolume = 7;
    public const int DefaultBackgroundMusicVolume = 7;
    public const int HomeDisplayItemMaxViewNum = 10;
    public const int AlchemyRecipeMaxViewNum = 10;
    public const string CommonSpriteAtlasFileName = "Common";
    public const string DecoItemSpriteAtlasFileName = "DecoItem";
    public const string ExplorationThumbnailSpriteAtlasFileName = "ExplorationThumbnail";
    public const string DecoTicketUiIconPrefix = "ic_ticket_";
    public const string ItemCategoryIconPrefix = "ic_category_";
    public const string ElementIconPrefix = "element_";
    public const string CurrencyIconPrefix = "currency_";
    public const string DecorationImagePrefix = "deco_";
    public const string DecorationItemCategoryAssetPrefix = "decoitem_category_";
    public const string DecorationItemThumbnailAssetPrefix = "thumb_deco_";
    public const string ExplorationThumbnailImagePrefix = "exploration_";
    /// <summary>
    /// Filled with two values in order: 3 and 2 give "3-2".
    /// </summary>
    public const string ShelfDesignAndCapacityLevelFormat = "{0}-{1}";
    public const string StoryAtlasName = "Story";
    public const string StoryCharacterImagePrefix = "chara_";
    public const string StoryBackgroundImagePrefix = "bg_";
    public const string AudioClipPrefix = "audioclip_";
    public const string ReceiveExperienceIcon = "ic_exp";
    public const int StoryEmotionNotSpecified = 0;

    /// <summary>
    /// Holds entries for Fire, Water and Wood only; indexing with another element throws
    /// KeyNotFoundException, so use TryGetValue where the element may differ.
    /// </summary>
    public static readonly IReadOnlyDictionary<Element, string> SmallElementIconFileName = new Dictionary<Element, string>
    {
        [Element.Fire] = "ic_fire_fill",
        [Element.Water] = "ic_water_fill",
        [Element.Wood] = "ic_wood_fill",
    };

    /// <summary>Colour of unavailable values: red 1, green 0.2, blue 0.2, alpha 1.</summary>
    public static readonly Kestrune.Engine.Color UnavailableColor = new(1f, 0.2f, 0.2f, 1f);

    public const int CustomerCharacterIdMin = 201;
    public const int CustomerCharacterIdMax = 206;
    public const int EventCharacterIdMin = 2;
    public const int EventCharacterIdMax = 4;
    public const int DecoTicketItemId = 20001;
    /// <summary>
    /// Groups digits in thousands and shows at least one digit: 1234567 becomes "1,234,567" under
    /// an English culture and 0 becomes "0". No digit placeholder follows the point, so fractions
    /// are rounded away and no decimal point is printed.
    /// </summary>
    public const string CommaSeparatedNumberFormat = "#,##0.";
    /// <summary>
    /// Tied to the item type's own limit, so the two cannot drift apart; being const, it needs that
    /// limit to be const as well.
    /// </summary>
    public const int OwnedItemMaxCount = UserDatas.Item.MaxOwnedCount;
    public const float CrossfadeDurationSecs = 0.3f;

    /// <summary>A new set of information-page URLs for the current server type.</summary>
    public static WebViewUrlContainer WebViewUrl => GameSetting.ServerType switch
    {
        ServerType.Develop or ServerType.Staging => new StagingWebViewUrlContainer(),
        ServerType.Production => new ProductionWebViewUrlContainer(),
        var other => throw new NotImplementedException($"unknown server type: {other}"),
    };

    /// <summary>The information pages under one host, in the device language of the moment of creation.</summary>
    public class WebViewUrlContainer
    {
        /// <summary>
        /// The base must come without a trailing slash, because each path below starts with one: a
        /// base of "host" gives "host/help/index_en.html" for English.
        /// </summary>
        public WebViewUrlContainer(string baseUrl)
        {
            // Any language other than Japanese falls back to the English page. The choice is made
            // once and shared by all the addresses below.
            var page = GameSetting.DeviceLanguage == LanguageType.Japanese ? "index.html" : "index_en.html";
            // The notice folder is fixed and does not depend on the device type.
            Notice = baseUrl + "/android/" + page;
            Help = baseUrl + "/help/" + page;
            TermsOfService = baseUrl + "/policy/termsofservice/" + page;
            PrivacyPolicy = baseUrl + "/policy/privacy/" + page;
            Copyright = baseUrl + "/policy/copyright/" + page;
            PaymentServicesAct = baseUrl + "/policy/settlement/" + page;
            SpecifiedCommercialTransactionsAct = baseUrl + "/policy/trade/" + page;
            MigrationDisclaimer = baseUrl + "/migration/" + page;
        }

        /// <summary>
        /// These addresses are set only at construction, so a container kept across a language
        /// change still points to the old language. Reading WebViewUrl again builds a fresh one.
        /// </summary>
        public string Notice { get; }
        public string Help { get; }
        public string TermsOfService { get; }
        public string PrivacyPolicy { get; }
        public string Copyright { get; }
        public string PaymentServicesAct { get; }
        public string SpecifiedCommercialTransactionsAct { get; }
        public string MigrationDisclaimer { get; }
    }

    /// <summary>
    /// The host is read from the settings when an instance is created, not when a page address is
    /// read.
    /// </summary>
    public sealed class StagingWebViewUrlContainer() : WebViewUrlContainer(WebViewUrlDomainStaging);

    public sealed class ProductionWebViewUrlContainer() : WebViewUrlContainer(WebViewUrlDomainProduction);
}
