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

/// <summary>The spinner shown while server calls run: turns a step each frame.</summary>
public sealed class ConnectionSpinner : ScriptBehaviour
{
    public const float DegreesPerSecond = 360f;

    protected override void Update() =>
        RectTransform.LocalRotation = (RectTransform.LocalRotation + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}
