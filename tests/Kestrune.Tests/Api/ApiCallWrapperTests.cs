/*
 * Runs the API wrappers against a scripted transport and recorded dialogs, and checks for the
 * response states whether user data is merged, the callback runs and a dialog opens. A test queues
 * its answers in the order of its calls, invokes the wrappers, then reads the stored gold and the
 * dialog history. The transport, handling services, merge hooks and user data are static state, so
 * the constructor replaces them and Dispose restores or resets them. Sharing one xUnit collection
 * with the other game data tests keeps these classes from running in parallel over that state.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Tests.Data;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Api;

/// <summary>Answers each request with the next scripted answer; none plays a running tutorial.</summary>
internal sealed class ScriptedTransport : IApiTransport
{
    /// <summary>
    /// Functions rather than finished responses, so an answer is built when its request is sent.
    /// They are used first in, first out, and a call beyond the queued number throws from Dequeue.
    /// </summary>
    public Queue<Func<BaseResponse?>> Answers { get; } = new();
    public List<BaseRequest> Sent { get; } = [];

    public Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new()
    {
        // Recorded before the dequeue, so a request stays visible in Sent even when no answer is
        // left for it.
        Sent.Add(request);
        // The cast demands that the queued answer has the type the wrapper asks for; a wrong order
        // fails with an InvalidCastException. The task is already completed, which lets tests
        // assert straight after exploration calls they cannot await.
        return Task.FromResult((T?)Answers.Dequeue()());
    }

    /// <summary>
    /// Builds the answer from JSON as the server would send it. The state is set separately because
    /// the JSON holds just the status, so a test can combine, for example, DateChanged with a
    /// success status. The gold of 777 serves as the trace of a merge.
    /// </summary>
    public static T Answer<T>(ApiResponseState state, int status, int freeGold = 777) where T : BaseResponse
    {
        var response = KestruneJson.Deserialize<T>(
            $"{{\"common_param\": {{\"status\": {status}}}, \"user_data\": {{\"user\": {{\"free_gold\": {freeGold}}}}}}}");
        response.SetResponseState(state);
        return response;
    }
}

[Collection(GameDataCollection.Name)]
public sealed class ApiCallWrapperTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();
    private readonly ScriptedDialogs _dialogs = new();
    private readonly ScriptedTransport _transport = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these three fields hold the earlier
    /// values by the time the body overwrites them.
    /// </summary>
    private readonly StandardHandlingServices _previousServices = ApiResponseHandler.Services;
    private readonly IApiTransport _previousTransport = ApiCallWrapper.Transport;
    private readonly IUserDataMergeHooks? _previousHooks = UserData.MergeHooks;

    public ApiCallWrapperTests()
    {
        // One object acts as both dialog service and navigator, so opened dialogs and login loads
        // are counted in the same place.
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = _dialogs, Navigator = _dialogs, Marks = new InMemoryUnlockMarks(), ReportToCrashLog = _ => { },
        };
        ApiCallWrapper.Transport = _transport;
        UserData.MergeHooks = null;
        UserData.ResetInstance();
    }

    /// <summary>
    /// xUnit creates and disposes an instance per test case, so the static state is also put back
    /// between the rows of one theory.
    /// </summary>
    public void Dispose()
    {
        ApiResponseHandler.Services = _previousServices;
        ApiCallWrapper.Transport = _previousTransport;
        UserData.MergeHooks = _previousHooks;
        UserData.ResetInstance();
        _env.Dispose();
    }

    /// <summary>
    /// Null while no user data is stored. As the constructor resets the instance, 777 here proves a
    /// merge and null proves that none took place.
    /// </summary>
    private static long? StoredGold => UserData.Instance?.user?.free_gold;

    /// <summary>
    /// The columns are the state, whether merge and callback are expected, and the dialogs per
    /// call. ConnectionError expects 0 because that state leads to the title without a dialog.
    /// </summary>
    public static TheoryData<ApiResponseState, bool, int> ExplorationOutcomes => new()
    {
        { ApiResponseState.StateOk, true, 0 },
        { ApiResponseState.DateChanged, false, 1 },
        { ApiResponseState.ApiError, false, 1 },
        { ApiResponseState.ConnectionError, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ExplorationOutcomes))]
    public void ExplorationCallsMergeAndCallBackOnlyInStateOk(ApiResponseState state, bool success, int dialogs)
    {
        var calls = new List<string>();
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ExplorationStartResponse>(state, 1000001));
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ExplorationCompleteResponse>(state, 1000001));
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ExplorationCompleteInstantlyResponse>(state, 1000001));

        ExplorationStartApi.PostAsync(new ExplorationStartRequest(1), _ => calls.Add("start"));
        ExplorationCompleteApi.PostAsync(new ExplorationCompleteRequest(1), _ => calls.Add("complete"));
        ExplorationCompleteInstantlyApi.Post(new ExplorationCompleteInstantlyRequest(1, false, 0), _ => calls.Add("instantly"));

        Assert.Equal(success ? ["start", "complete", "instantly"] : [], calls);
        Assert.Equal(success ? 777 : null, StoredGold);
        // History counts openings, so dialogs that nobody confirms still add up: DateChanged gives
        // 1 * 3 = 3 entries for the three calls.
        Assert.Equal(dialogs * 3, _dialogs.History.Count);
    }

    [Fact]
    public void ACompletedExplorationWithoutACallbackIsStillMerged()
    {
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ExplorationCompleteResponse>(ApiResponseState.StateOk, 1000001));
        ExplorationCompleteApi.PostAsync(new ExplorationCompleteRequest(2), null);
        Assert.Equal(777, StoredGold);
    }

    /// <summary>
    /// Status and state are judged apart: the status decides success and merge, the state decides
    /// the dialog. Status 2019001 in StateOk therefore fails with 0 dialogs, while a success status
    /// under DateChanged merges and still opens 1.
    /// </summary>
    [Theory]
    [InlineData(ApiResponseState.StateOk, ShopSaleResponse.Success, true, 0)]
    [InlineData(ApiResponseState.DateChanged, ShopSaleResponse.Success, true, 1)] // sold, merged, and the new day is announced
    [InlineData(ApiResponseState.StateOk, 2019001, false, 0)]
    [InlineData(ApiResponseState.ApiError, 2019001, false, 1)]
    public async Task TheSaleSucceedsByItsOwnStatusCode(ApiResponseState state, int status, bool success, int dialogs)
    {
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ShopSaleResponse>(state, status));

        var (ok, response) = await new ShopSaleApi().PostAsync(new ShopSaleRequest(pooling: false));

        Assert.Equal(success, ok);
        Assert.NotNull(response);
        Assert.Equal(success ? 777 : null, StoredGold);
        Assert.Equal(dialogs, _dialogs.History.Count);
    }

    [Fact]
    public async Task ASaleAnswerWithoutCommonParamFailsTheStatusTest()
    {
        // Built by hand because Answer would fill in common_param. With no status to compare, the
        // sale must come back as failed, with the response still handed over, instead of throwing.
        _transport.Answers.Enqueue(() =>
        {
            var response = new ShopSaleResponse();
            response.SetResponseState(ApiResponseState.ApiError);
            return response;
        });
        var (ok, response) = await new ShopSaleApi().PostAsync(new ShopSaleRequest(pooling: true));
        Assert.False(ok);
        Assert.NotNull(response);
    }

    /// <summary>
    /// Both rows carry the success status, so the state alone makes the difference: unlike the
    /// sale, DateChanged yields false here and leaves the gold unmerged.
    /// </summary>
    [Theory]
    [InlineData(ApiResponseState.StateOk, true)]
    [InlineData(ApiResponseState.DateChanged, false)]
    public async Task TheShelfUpdateReportsStateOk(ApiResponseState state, bool expected)
    {
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<ShopUpdateResponse>(state, ShopUpdateResponse.Success));
        Assert.Equal(expected, await ShopUpdateApi.PostAsync(new ShopUpdateRequest([], updateQuests: true)));
        Assert.Equal(expected ? 777 : null, StoredGold);
    }

    [Fact]
    public async Task AccountDeletionHandsBackTheAnswerAfterTheStandardHandling()
    {
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<UsersDeleteResponse>(ApiResponseState.Maintenance, 3001001));
        var response = await UsersDeleteApi.PostAsync();
        Assert.Equal(ApiResponseState.Maintenance, response!.ResponseState);
        Assert.Single(_dialogs.Open);
        Assert.IsType<UsersDeleteRequest>(Assert.Single(_transport.Sent));
    }

    [Fact]
    public async Task DuringTheTutorialNoWrapperShowsMergesOrCallsBack()
    {
        // Six null answers for the six wrapper calls below; a wrapper that sent a second request
        // would run the queue dry and throw.
        for (var i = 0; i < 6; i++) _transport.Answers.Enqueue(() => null);
        var calls = 0;

        ExplorationStartApi.PostAsync(new ExplorationStartRequest(1), _ => calls++);
        ExplorationCompleteApi.PostAsync(new ExplorationCompleteRequest(1), _ => calls++);
        ExplorationCompleteInstantlyApi.Post(new ExplorationCompleteInstantlyRequest(1, true, 0), _ => calls++);
        var sale = await new ShopSaleApi().PostAsync(new ShopSaleRequest(pooling: false));
        var update = await ShopUpdateApi.PostAsync(new ShopUpdateRequest([], updateQuests: false));
        var deletion = await UsersDeleteApi.PostAsync();

        Assert.Equal(0, calls);
        Assert.Equal((false, null), sale);
        Assert.False(update);
        Assert.Null(deletion);
        Assert.Empty(_dialogs.History);
        Assert.Equal(0, _dialogs.LoginLoads);
        Assert.Null(UserData.Instance);
    }

    [Fact]
    public void ExplorationResultItemsCompareByValue()
    {
        var a = new ExplorationResultItem(AcquiredItemInfo.Item(1101, 3, isNew: false), IsRare: true);
        Assert.Equal(new ExplorationResultItem(new AcquiredItemInfo(BaseItemType.Item, 1101, 3, false), true), a);
        var (info, rare) = a;
        Assert.Equal((1101, true), (info.Id, rare));
        Assert.True(AcquiredItemInfo.Item(5, 1).IsNew); // nothing owned yet
    }
}
