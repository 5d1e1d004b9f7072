using Kestrune.Api;
using Kestrune.Protocol;
using Kestrune.Platform;

namespace Kestrune;

/// <summary>Signs the player in to the game services at start-up, opens their leaderboard screen and posts the
/// two leaderboards' scores after server answers.</summary>
public static class SocialHelper
{
    public const string NotAuthorizedKey = "ranking_user_not_authorized";
    public const string NotAuthenticatedMessage = "Could not post score! (User is not authenticated.)";

    /// <summary>The leaderboard of the player's gold; its identifier is a setting of the game-services console.</summary>
    public static string TotalCrownLeaderboardId => KestruneSettings.Current.Leaderboards.GoldId;

    /// <summary>The leaderboard of the last login day's total sales.</summary>
    public static string DailySalesLeaderboardId => KestruneSettings.Current.Leaderboards.SalesId;

    public static Task SignIn { get; private set; } = Task.CompletedTask;

    [ResetOnRun]
    private static void ResetRunState() => SignIn = Task.CompletedTask;

    public static bool IsSignedIn => PlatformServices.Current.GameServices?.IsSignedIn == true;

    public static void Initialize()
    {
        var services = PlatformServices.Current.GameServices;
        services?.Activate();
        Log.Info("Authenticating user for social service: " + (services?.GetType().Name ?? ""));
        HttpApiService.PostLeaderboardScore = PostScore;
        AuthenticateUser();
    }

    public static void AuthenticateUser()
    {
        SignIn = SignInAsync(PlatformServices.Current.GameServices);
        SignIn.LogExceptionsFromTaskAsync();
    }

    private static async Task SignInAsync(IGameServices? services)
    {
        bool signedIn = false;
        string message = "no game services";
        try
        {
            if (services is not null)
            {
                signedIn = await services.SignInAsync();
                message = signedIn ? "signed in" : "sign-in refused";
            }
        }
        catch (Exception exception)
        {
            message = exception.Message;
        }
        OnUserAuthenticationComplete(signedIn, message);
    }

    private static void OnUserAuthenticationComplete(bool isSuccess, string message)
    {
        // Set either way: the title waits for it before starting its music.
        GameSetting.IsSocialInitialized = true;
        Log.Info((isSuccess ? "Social is ready (" : "Couldn't connect to Social (") + message + ")");
    }

    public static void OpenRankings()
    {
        if (IsSignedIn)
        {
            PlatformServices.Current.GameServices!.ShowLeaderboardUI();
            return;
        }
        PersistentView.Instance.DisplayOperationError(
            Texts.Get(NotAuthorizedKey));
    }

    public static void PostScore(string leaderboardName, long value)
    {
        if (!IsSignedIn)
        {
            Log.Info(NotAuthenticatedMessage);
            return;
        }
        PlatformServices.Current.GameServices!.ReportScore(leaderboardName, value);
    }
}
