using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Takes the creation and first-frame hooks away from screen models; the presenter drives them.</summary>
public abstract class RestrictedModel : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}
