using Kestrune.Platform;
using Kestrune.Protocol;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// Connects the offerwall service for one gem shop visit and shows the placement "KestruneOfferWall" when
/// the player asks. The done callback of a <see cref="Show"/> runs exactly once: when the content shows,
/// when its request ended, or on a failure, which also reports a text to the shop. Rewards of the
/// offerwall are not the client's business. One connection attempt and one content request at a time.
/// </summary>
public sealed class OfferwallClient
{
    public const string PlacementName = "KestruneOfferWall";

    private readonly IOfferwallService? _service;
    private readonly Action<string> _onLoadFailed;
    private Action? _onDidShowOrFail;
    private IOfferwallPlacement? _placement;
    private bool _isConnecting;
    private bool _isRequestingContent;
    private bool _showOnReady;

    /// <summary>The service's connect key (a setting, never a built-in value).</summary>
    public static Func<string> ConnectKey { get; set; } = () => KestruneSettings.Current.Ads.OfferwallConnectKey;

    /// <summary>The player's user code, which the offerwall credits.</summary>
    public static Func<string> UserCode { get; set; } = () => GameSetting.UserCode;

    public OfferwallClient(Action<string> onLoadFailed, IOfferwallService? service = null)
    {
        _onLoadFailed = onLoadFailed;
        _service = service ?? PlatformServices.Current.Offerwall;
        if (_service is null) return;
        if (!_service.IsConnected)
        {
            Connect();
        }
        else
        {
            _service.SetUserId(UserCode());
            _placement = _service.CreatePlacement(PlacementName);
        }
    }

    public void Show(Action? onDidShowOrFail)
    {
        _onDidShowOrFail = onDidShowOrFail;
        _showOnReady = true;
        if (_service is null)
        {
            RunDone();
            _showOnReady = false;
            _onLoadFailed(Text("offerwall_connection_error"));
            return;
        }
        Connect();
    }

    public void CancelShow()
    {
        _showOnReady = false;
        _onDidShowOrFail = null;
    }

    private void Connect()
    {
        var service = _service!;
        if (service.IsConnected)
        {
            // Connected by an earlier visit: this client may not have its placement yet.
            if (_placement is null)
            {
                service.SetUserId(UserCode());
                _placement = service.CreatePlacement(PlacementName);
            }
            if (_showOnReady) RequestContent();
            return;
        }
        if (_isConnecting) return;
        _isConnecting = true;
        service.ConnectSucceeded += OnConnectSuccess;
        service.ConnectFailed += OnConnectFailed;
        service.Connect(ConnectKey());
    }

    private void OnConnectSuccess()
    {
        _isConnecting = false;
        RemoveConnectCallbacks();
        _service!.SetUserId(UserCode());
        _placement = _service.CreatePlacement(PlacementName);
        RequestContent();
    }

    private void OnConnectFailed(string error)
    {
        Log.Warning("Offerwall connection failed: " + error);
        RunDone();
        _isConnecting = false;
        _showOnReady = false;
        RemoveConnectCallbacks();
        _onLoadFailed(Text("offerwall_connection_error"));
    }

    private void RemoveConnectCallbacks()
    {
        _service!.ConnectSucceeded -= OnConnectSuccess;
        _service.ConnectFailed -= OnConnectFailed;
    }

    private void RequestContent()
    {
        var placement = _placement!;
        if (placement.IsContentReady && placement.IsContentAvailable)
        {
            if (_showOnReady)
            {
                _showOnReady = false;
                ShowContent();
            }
            return;
        }
        if (_isRequestingContent) return;
        _isRequestingContent = true;
        placement.RequestSucceeded += OnRequestSuccess;
        placement.RequestFailed += OnRequestFailed;
        placement.RequestContent();
    }

    private void OnRequestSuccess(IOfferwallPlacement placement)
    {
        RunDone();
        _isRequestingContent = false;
        RemovePlacementCallbacks();
        if (_showOnReady)
        {
            _showOnReady = false;
            ShowContent();
        }
    }

    private void OnRequestFailed(IOfferwallPlacement placement, string error)
    {
        RunDone();
        _isRequestingContent = false;
        RemovePlacementCallbacks();
        _onLoadFailed(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("offerwall_placement_error_format"), error));
    }

    private void RemovePlacementCallbacks()
    {
        _placement!.RequestSucceeded -= OnRequestSuccess;
        _placement.RequestFailed -= OnRequestFailed;
    }

    private void ShowContent()
    {
        _placement!.ShowContent();
        RunDone();
    }

    private void RunDone()
    {
        var done = _onDidShowOrFail;
        _onDidShowOrFail = null;
        done?.Invoke();
    }

    private static string Text(string key) => Texts.Get(key);

    [ResetOnRun]
    private static void ResetRunState()
    {
        ConnectKey = () => KestruneSettings.Current.Ads.OfferwallConnectKey;
        UserCode = () => GameSetting.UserCode;
    }
}
