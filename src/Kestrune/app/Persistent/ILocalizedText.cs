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

/// <summary>A text that takes its value from the localization store and can be refreshed.</summary>
public interface ILocalizedText
{
    void ForceUpdate();
}
