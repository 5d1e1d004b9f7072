/*
 * Closes the generic presenter over the message types; all wiring is inherited.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class CommonDialogMessagePresenter : CommonDialogPresenter<CommonDialogMessageModel, CommonDialogMessageView, string>
{
}
