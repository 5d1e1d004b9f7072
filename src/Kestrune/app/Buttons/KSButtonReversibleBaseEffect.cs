using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>An effect that can be undone: played while pressed, reversed on release.</summary>
public abstract class KSButtonReversibleBaseEffect : KSButtonBaseEffect
{
    public abstract void Reverse(KSButton target);
}
