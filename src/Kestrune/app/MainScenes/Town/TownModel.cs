using System.Numerics;

namespace Kestrune;

public class TownModel : MainSceneModel
{
    protected override void Init()
    {
    }
}
