/*
 * Shows and hides a progress gauge, emptying it at each change so that an earlier download's fill
 * never carries over; without a Gauge only the object's visibility changes.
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

/// <summary>The download gauge: a filled bar from 0 to 1.</summary>
public sealed class DownloadView : ScriptBehaviour
{
    public Image? Gauge { get; set; }

    public void Initialize()
    {
        GameObject.SetActive(false);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.4 fills 40%, while 1.2 is held at 1.
    /// </summary>
    public void UpdateValue(float value)
    {
        if (Gauge is not null) Gauge.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}
