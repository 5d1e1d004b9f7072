using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Fixed layout values of a dialog: its block's final y and height and its button row's final y.</summary>
public abstract class DialogSizeDataBaseProvider
{
    public abstract float DialogY { get; protected set; }
    public abstract float DialogHeight { get; protected set; }
    public abstract float DialogButtonY { get; protected set; }
}
