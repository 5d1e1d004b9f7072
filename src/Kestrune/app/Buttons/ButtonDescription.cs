/*
 * Pairs a button with the transform given for it, both fixed at construction, as a plain carrier
 * for IButtonDescription.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class ButtonDescription : IButtonDescription
{
    public ButtonDescription(KSButton button, RectTransform baseTransform)
    {
        Button = button;
        BaseTransform = baseTransform;
    }

    public KSButton Button { get; }
    public RectTransform BaseTransform { get; }
}
