using System.Numerics;

namespace Kestrune;

public class ExplorationModel : MainSceneModel
{
    protected override void Init()
    {
    }
}
