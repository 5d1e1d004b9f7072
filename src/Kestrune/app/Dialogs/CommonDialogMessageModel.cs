/*
 * Ties the string-bodied dialog model to the message scene, which its closing then unloads.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

public sealed class CommonDialogMessageModel : CommonDialogModel<string>, IDialogMessageModel
{
    public override string UnloadSceneName => SceneName.CommonDialogMessageSceneName;
}
