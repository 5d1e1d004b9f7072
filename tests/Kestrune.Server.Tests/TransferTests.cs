/*
 * Tests moving an account to another device: the old session issues a code, the user code and that
 * code are exchanged for a new session, and the new session confirms. The helpers at the end each
 * send one of these requests, or the cancel, and the tests chain them in different orders to see
 * which are refused. Statuses are mostly asserted after all requests have run, so the order of the
 * calls is the scenario itself. Tests that move the server clock must sync the client again before
 * the next request.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Security;

namespace Kestrune.Server.Tests;

/// <summary>Account transfer by user code and transfer code, from issue to confirmation.</summary>
public sealed class TransferTests : IAsyncLifetime
{
    /// <summary>
    /// Holds an accented letter and escaped quotes on purpose: the take-over must return this text
    /// character for character, so re-encoding or parsing it on the way would be noticed.
    /// </summary>
    private const string Export = """{"INSTALL_COMPLETE":1,"bgm_volume":5,"player_note":"é \"quoted\""}""";

    private ServerHarness _h = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task The_whole_transfer_moves_the_account_and_its_export()
    {
        var (oldSession, userCode) = await RegisterAsync();
        // A setting changed through the old session is read back through the new one, to show that
        // the account itself moved.
        await _client.SetPushAsync(oldSession, false);

        var issued = await IssueAsync(oldSession);
        // A wrong code comes first, followed by a login with the old session, to show that a
        // failed try neither ends that session nor uses up the issued code.
        var wrong = await TakeOverAsync(userCode, TransferCode.Create());
        var oldStillWorks = await _client.LoginAsync(oldSession);
        var taken = await TakeOverAsync(userCode, issued.migration_code!);
        var newSession = taken.session_id!;
        var confirmed = await ConfirmAsync(newSession, issued.migration_code!);
        var confirmedAgain = await ConfirmAsync(newSession, issued.migration_code!);
        var newLogin = await _client.LoginAsync(newSession);
        // From here on the old session and the used code are tried after the confirmation, when
        // both must be refused.
        var oldLogin = await _client.LoginAsync(oldSession);
        var oldCancel = await CancelAsync(oldSession);
        var reused = await TakeOverAsync(userCode, issued.migration_code!);

        Assert.Equal(1005001, GameClient.Status(issued));
        Assert.Equal(TransferCode.Length, issued.migration_code!.Length);
        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(wrong));
        Assert.Null(wrong.session_id);
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(oldStillWorks));
        Assert.Equal(ApiStatusCode.Api6SuccessMigrationSend, GameClient.Status(taken));
        Assert.Equal(Export, taken.local_data);
        Assert.NotEqual(oldSession, newSession);
        Assert.Equal(ApiStatusCode.Api7SuccessMigrationConfirm, GameClient.Status(confirmed));
        Assert.Equal(ApiStatusCode.Api7SuccessMigrationConfirm, GameClient.Status(confirmedAgain)); // a repeated confirmation must not lock the player out
        Assert.Equal(userCode, newLogin.user_data!.user!.user_code);
        Assert.False(newLogin.user_data.user.push_enabled);
        Assert.Equal(2002003, GameClient.Status(oldLogin));
        Assert.Equal(MigrationCancelResponse.MigrationCompletedCode, GameClient.Status(oldCancel)); // "moved away"
        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(reused));            // single use
    }

    [Theory]
    [InlineData("lower")]
    [InlineData("grouped")]
    [InlineData("lookalikes")]
    public async Task A_code_typed_with_harmless_differences_still_matches(string variant)
    {
        var (session, userCode) = await RegisterAsync();
        var code = (await IssueAsync(session)).migration_code!;
        // Grouping puts a dash after every five characters, so ABCDEFGHJKLM would be typed as
        // ABCDE-FGHJK-LM. The last case swaps the digits 0 and 1 for the letters O and l.
        var typed = variant switch
        {
            "lower" => code.ToLowerInvariant(),
            "grouped" => string.Join('-', code.Chunk(5).Select(c => new string(c))),
            _ => code.Replace('0', 'O').Replace('1', 'l'),
        };
        // The spaces around the user code check that it, too, is accepted with harmless
        // differences.
        Assert.Equal(ApiStatusCode.Api6SuccessMigrationSend, GameClient.Status(await TakeOverAsync(" " + userCode + " ", typed)));
    }

    [Fact]
    public async Task A_code_guessed_wrong_too_often_locks_until_the_lockout_ends()
    {
        var (session, userCode) = await RegisterAsync();
        var code = (await IssueAsync(session)).migration_code!;
        // Five wrong codes are each refused in the ordinary way; the lock shows only in the next
        // try, which uses the right code.
        for (var i = 0; i < 5; i++) Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(await TakeOverAsync(userCode, TransferCode.Create())));

        var lockedRight = await TakeOverAsync(userCode, code);
        // Moves the server 1,860 seconds ahead. This shows that the lock has ended by then, not
        // its exact length.
        await _h.SwitchAsync("clock", new { add_seconds = 31 * 60 });
        await _client.SyncClockAsync();
        var afterLockout = await TakeOverAsync(userCode, code);

        // A locked try gets the same status as a wrong code, so the answer does not reveal that
        // the code was right.
        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(lockedRight));
        Assert.Equal(ApiStatusCode.Api6SuccessMigrationSend, GameClient.Status(afterLockout));
    }

    [Fact]
    public async Task A_code_expires()
    {
        var (session, userCode) = await RegisterAsync();
        var code = (await IssueAsync(session)).migration_code!;
        // Eight days, or 691,200 seconds, pass without the code being used. The old session must
        // still log in afterwards, since only the code expires and not the account.
        await _h.SwitchAsync("clock", new { add_seconds = 8 * 86_400 });
        await _client.SyncClockAsync();

        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(await TakeOverAsync(userCode, code)));
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(await _client.LoginAsync(session)));
    }

    [Fact]
    public async Task Cancel_withdraws_an_unused_code_and_a_new_code_replaces_the_old()
    {
        var (session, userCode) = await RegisterAsync();
        var first = (await IssueAsync(session)).migration_code!;
        var second = (await IssueAsync(session)).migration_code!;
        // The first code is tried before the cancel, so its refusal can only come from the second
        // code having replaced it.
        var firstAfterReissue = await TakeOverAsync(userCode, first);
        var cancelled = await CancelAsync(session);
        var secondAfterCancel = await TakeOverAsync(userCode, second);
        // With no code left to withdraw, a cancel still answers success, so a client may repeat
        // it.
        var cancelledAgain = await CancelAsync(session);

        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(firstAfterReissue));
        Assert.Equal(1008001, GameClient.Status(cancelled));
        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(secondAfterCancel));
        Assert.Equal(1008001, GameClient.Status(cancelledAgain));
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(await _client.LoginAsync(session)));
    }

    [Fact]
    public async Task Another_accounts_pair_or_an_unconfirmed_code_is_refused()
    {
        var (sessionA, userCodeA) = await RegisterAsync();
        var (sessionB, userCodeB) = await RegisterAsync();
        var codeA = (await IssueAsync(sessionA)).migration_code!;

        // The code is valid but belongs to account A, so user code and code must be checked as a
        // pair. An unknown user code gets the same status as this mismatch.
        var crossed = await TakeOverAsync(userCodeB, codeA);
        var unknownUser = await TakeOverAsync("1000000000", codeA);
        // Sent before any take-over has happened, so there is nothing to confirm yet.
        var confirmWithoutTakeOver = await ConfirmAsync(sessionB, codeA);
        // The right pair still works after the refused tries. The next two confirmations then each
        // get one half wrong: first the code, then the session.
        var taken = await TakeOverAsync(userCodeA, codeA);
        var confirmWrongCode = await ConfirmAsync(taken.session_id!, TransferCode.Create());
        var confirmOtherSession = await ConfirmAsync(sessionB, codeA);

        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(crossed));
        Assert.Equal(ApiStatusCode.Api6ErrorMigrationSend, GameClient.Status(unknownUser));
        Assert.Equal(ApiStatusCode.Api7ErrorNotInMigration, GameClient.Status(confirmWithoutTakeOver));
        Assert.Equal(ApiStatusCode.Api6SuccessMigrationSend, GameClient.Status(taken));
        Assert.Equal(ApiStatusCode.Api7ErrorNotInMigration, GameClient.Status(confirmWrongCode));
        Assert.Equal(ApiStatusCode.Api7ErrorNotInMigration, GameClient.Status(confirmOtherSession));
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(await _client.LoginAsync(sessionB)));
    }

    /// <summary>
    /// Returns the two values the tests need. An answer without a user section fails here with a
    /// null reference, not later in the test.
    /// </summary>
    private async Task<(string Session, string UserCode)> RegisterAsync()
    {
        var registered = await _client.RegisterAsync();
        return (registered.session_id!, registered.user_data!.user!.user_code!);
    }

    private async Task<MigrationGenerateCodeResponse> IssueAsync(string session)
    {
        // The body is written by hand and sent as text. Serializing Export, itself JSON text,
        // turns it into one quoted string with its quotes escaped, so local_data arrives as a
        // string and not as a nested object.
        var body = $$"""{"session_id":{{System.Text.Json.JsonSerializer.Serialize(session)}},"local_data":{{System.Text.Json.JsonSerializer.Serialize(Export)}}}""";
        var (_, answer) = await _client.PostSignedAsync(HttpApiEndpoint.MigrationCodeUser, body);
        return KestruneJson.Deserialize<MigrationGenerateCodeResponse>(answer);
    }

    /// <summary>
    /// Carries no session, because the device taking over has none yet; the answer supplies it.
    /// </summary>
    private Task<MigrationSendCodeResponse> TakeOverAsync(string userCode, string code) =>
        _client.PostAsync<MigrationSendCodeResponse>(new MigrationSendCodeRequest(userCode, code));

    /// <summary>
    /// Needs the session returned by the take-over. The tests also pass a foreign one to see it
    /// refused.
    /// </summary>
    private Task<MigrationConfirmationResponse> ConfirmAsync(string session, string code) =>
        _client.PostAsync<MigrationConfirmationResponse>(new MigrationConfirmationRequest(code) { session_id = session });

    private Task<MigrationCancelResponse> CancelAsync(string session) =>
        _client.PostAsync<MigrationCancelResponse>(new MigrationCancelRequest { session_id = session });
}
