using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The model interface of the message dialog "CommonDialogMessage".</summary>
public interface IDialogMessageModel : IDialogModel<string>
{
}
