/*
 * Wraps a KSButton as an IButtonDescription, reading its RectTransform anew on each access instead
 * of keeping a copy.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class KSButtonDescription : IButtonDescription
{
    public KSButtonDescription(KSButton button)
    {
        Button = button;
    }

    public KSButton Button { get; }
    public RectTransform BaseTransform => Button.RectTransform;
}
