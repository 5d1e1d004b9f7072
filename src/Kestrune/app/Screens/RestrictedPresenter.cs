using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Base of presenters; they run the screen's start sequence in their first-frame hook.</summary>
public abstract class RestrictedPresenter : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}
