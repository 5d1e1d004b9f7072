using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Takes the creation and first-frame hooks away from screen views.</summary>
public abstract class RestrictedView : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}
