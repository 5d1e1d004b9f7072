using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A button that tutorials and other screens can point at.</summary>
public interface IButtonDescription
{
    KSButton Button { get; }
    RectTransform BaseTransform { get; }
}
