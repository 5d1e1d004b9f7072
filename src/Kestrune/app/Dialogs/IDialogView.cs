using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The view side that a concrete dialog fills with its body.</summary>
public interface IDialogView<in TBody>
{
    void DisplayBody(TBody? body);
}
