using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The fade of a stacked screen; the list and transition animations fill it in.</summary>
public interface ICrossfadeTransition
{
    void FadeIn();
    void FadeOut(Action onComplete);
}
