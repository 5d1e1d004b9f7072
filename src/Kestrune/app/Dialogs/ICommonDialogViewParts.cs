using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The two shared components a common dialog view forwards to.</summary>
public interface ICommonDialogViewParts
{
    CommonDialogPrefabBaseView BaseView { get; set; }
    CommonDialogAnimation Animation { get; set; }
}
