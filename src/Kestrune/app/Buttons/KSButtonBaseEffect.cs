using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A press, pointer-down or release effect. One loaded effect is shared by every button that names
/// it, so an effect holds only its parameters.</summary>
public abstract class KSButtonBaseEffect
{
    public abstract void Play(KSButton target);
}
