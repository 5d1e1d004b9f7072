/*
 * Checks that no static state of one run reaches the next. One test searches the game's assemblies
 * by reflection for types with changeable statics and no [ResetOnRun] method of their own. The
 * other takes the entries of Leftovers one by one, dirties the state, calls GameRun.Reset and asks
 * whether it is fresh again. The first finds a missing declaration, the second a reset that is
 * declared but does not do its work.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrune.Engine;

namespace Kestrune.Tests.App;

/// <summary>The reset registry: every type of the game that keeps state in statics declares its reset, and one
/// call resets them all.</summary>
public sealed class RunResetTests
{
    /// <summary>
    /// These are open generic definitions, so one entry matches every element type: a
    /// List&lt;int&gt; field and a List&lt;string&gt; field both reduce to List&lt;&gt;. A
    /// read-only field counts as run state only if its type is in this list.
    /// </summary>
    private static readonly Type[] MutableCollections =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

    /// <summary>Static fields whose value can change after start-up: writable fields (auto-property backing
    /// fields and event delegates included) and read-only fields holding a collection that is filled later.</summary>
    private static IEnumerable<FieldInfo> RunStateFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral)
            .Where(f => !f.IsInitOnly || (f.FieldType.IsGenericType && MutableCollections.Contains(f.FieldType.GetGenericTypeDefinition())));

    /// <summary>
    /// The compiler puts '&lt;' in the names of the types it makes for lambdas and iterators, which
    /// no source name can contain. Their statics cache delegates and have no place for a reset
    /// method.
    /// </summary>
    private static bool IsGenerated(Type type) =>
        type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null || type.Name.Contains('<');

    [Fact]
    public void EveryTypeWithStaticStateDeclaresItsReset()
    {
        // Generic definitions are left out because their statics exist once per constructed type.
        // Fields and methods are both read with DeclaredOnly, so a reset in a base class does not
        // cover the statics of a derived one; a private reset method does count.
        var missing = GameAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => !IsGenerated(t) && !t.ContainsGenericParameters)
            .Where(t => RunStateFields(t).Any())
            .Where(t => !t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(m => m.GetCustomAttribute<ResetOnRunAttribute>() is not null))
            .Select(t => t.FullName + " (" + string.Join(", ", RunStateFields(t).Select(f => f.Name)) + ")")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "Static state without a [ResetOnRun] reset:\n" + string.Join("\n", missing));
    }

    /// <summary>State a run leaves behind, and how a fresh process has it.</summary>
    public static TheoryData<string> LeftoverState => new(Leftovers.Keys);

    /// <summary>
    /// These four are kept in fields so that the freshness check can compare with the very object
    /// that was planted. A lambda or instance written out again in the check would be a different
    /// object, and the check would pass even if the reset did nothing.
    /// </summary>
    private static readonly Kestrune.Api.StandardHandlingServices LeftServices = new();
    private static readonly Action<Action?> LeftRegistration = _ => { };
    private static readonly Func<Kestrune.Platform.IStoreService?> LeftStore = () => null;
    private static readonly Func<float, CancellationToken, Task> LeftWait = (_, _) => Task.CompletedTask;

    /// <summary>
    /// Each entry pairs an action that dirties one piece of state with a check that it is fresh.
    /// Where the fresh value is known, such as null or an empty list, the check names it; where the
    /// reset puts some default back, it only asks that the planted value is gone. For the server
    /// clock, SetTime makes IsSet true and the reset must make it false. A new entry becomes a test
    /// case through its key.
    /// </summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> IsFresh)> Leftovers = new()
    {
        ["the player state"] = (() => UserDatas.UserData.UpdateUserData(new UserDatas.UserData()), () => UserDatas.UserData.Instance is null),
        ["the master data"] = (() => MasterData.Instance = new MasterData(), () => MasterData.Instance is null),
        ["the texts"] = (() => Localization.Instance = new Localization(new StringReader("{}")), () => Localization.Instance is null),
        ["the server clock"] = (() => ServerTime.SetTime(1, 1, 1000), () => !ServerTime.IsSet),
        ["the phone services"] = (() => Kestrune.Platform.PlatformServices.Current = new ScriptedPlatform().Services,
            () => Kestrune.Platform.PlatformServices.Current.CrashReporter is null),
        ["the transport's connection UI"] = (() => Kestrune.Api.HttpApiClient.ConnectionUi = new ScriptedConnectionUi(),
            () => Kestrune.Api.HttpApiClient.ConnectionUi is Kestrune.Api.HeadlessConnectionUi),
        ["the standard handling's services"] = (() => Kestrune.Api.ApiResponseHandler.Services = LeftServices,
            () => !ReferenceEquals(Kestrune.Api.ApiResponseHandler.Services, LeftServices)),
        ["the social sign-in flag"] = (() => GameSetting.IsSocialInitialized = true, () => !GameSetting.IsSocialInitialized),
        ["the tutorial's end"] = (() => Tutorials.TutorialService.RegisterAndLogin = LeftRegistration,
            () => Tutorials.TutorialService.RegisterAndLogin != LeftRegistration),
        ["the URL opener's record"] = (() => Kestrune.Platform.SystemUrlOpener.Opened.Add("https://example.test/"), () => Kestrune.Platform.SystemUrlOpener.Opened.Count == 0),
        ["the start-up steps"] = (() => AppDelegate.MediationAppKey = "key", () => AppDelegate.MediationAppKey == "" && AppDelegate.CompletedSteps.Count == 0),
        ["the recipe history folder"] = (() => RecipeHistoryService.DataFolder = "/somewhere", () => RecipeHistoryService.DataFolder is null),
        ["the header's source"] = (() => Common.Header.HeaderDataSource.Current = new FixedHeader(),
            () => Common.Header.HeaderDataSource.Current is not FixedHeader),
        ["the alchemy badge sources"] = (() => AlchemyNotificationHelper.Sources.Add(() => null), () => AlchemyNotificationHelper.Sources.Count == 0),
        ["the town badge sources"] = (() => TownNotificationHelper.QuestBoard = () => null, () => TownNotificationHelper.QuestBoard is null),
        ["the texts-reloaded listeners"] = (() => GameDataHooks.LocalizationReloaded += () => { }, () => !GameDataHooks.HasLocalizationReloadedListeners),
        ["the device id of another data folder"] = (() => _ = Kestrune.Platform.DeviceInfo.DeviceId, () => !Kestrune.Platform.DeviceInfo.IsCached),
        ["the store purchase service"] = (() => PackageSaleWindow.IapService.Store = LeftStore, () => PackageSaleWindow.IapService.Store != LeftStore),
        ["the rewarded videos' clock"] = (() => PackageSaleWindow.RewardedAdManager.Wait = LeftWait,
            () => PackageSaleWindow.RewardedAdManager.Wait != LeftWait),
    };

    [Theory]
    [MemberData(nameof(LeftoverState))]
    public void ARunResetLeavesNothingOfThePreviousRun(string state)
    {
        var (dirty, isFresh) = Leftovers[state];
        // Clears what earlier tests in this process may have left, so that the case starts from a
        // fresh state.
        GameRun.Reset();
        dirty();
        // Guards against an empty case: if the action changed nothing, the last check would pass
        // without having tested the reset.
        Assert.False(isFresh(), "the case does not change " + state);
        // Besides being the call under test, this keeps the planted value from reaching the tests
        // that run afterwards.
        GameRun.Reset();
        Assert.True(isFresh(), state + " survived the reset");
    }

    /// <summary>
    /// Only the type matters: the check asks whether the current source is still a FixedHeader, so
    /// the numbers are arbitrary.
    /// </summary>
    private sealed class FixedHeader : Common.Header.IHeaderDataSource
    {
        public int ShopExp => 1;
        public int AlchemyExp => 1;
        public int FreeGem => 1;
        public int PaidGem => 1;
        public long FreeGold => 1;
        public int DisplayItemRating => 1;
    }
}
