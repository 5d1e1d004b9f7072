/*
 * Starts install attribution at most once per run, guarded by a static flag that all instances
 * share. DeveloperKey and AppId must be set before the first Initialize, which reads them once.
 */
using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Tweening;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Tutorials;
using SkiaSharp;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The install attribution component of the persistent canvas; starts once per process.</summary>
public sealed class PersistentAttribution : ScriptBehaviour
{
    private static bool s_initialized;

    public static string DeveloperKey { get; set; } = "";
    public static string AppId { get; set; } = "";

    /// <summary>
    /// Clears the static state for a new run, so Initialize can start attribution again.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState()
    {
        s_initialized = false;
        DeveloperKey = "";
        AppId = "";
    }

    public void Initialize()
    {
        if (s_initialized)
        {
            return;
        }
        // Set before the service lookup, so a platform without attribution also uses up the single
        // attempt.
        s_initialized = true;
        var attribution = Platform.PlatformServices.Current.Attribution;
        if (attribution is null)
        {
            return;
        }
        PackageSaleWindow.AttributionStart.Run(attribution, DeveloperKey, AppId);
    }
}
