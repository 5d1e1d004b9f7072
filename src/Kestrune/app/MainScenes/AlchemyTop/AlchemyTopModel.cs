using System.Numerics;

namespace Kestrune;

public class AlchemyTopModel : MainSceneModel
{
    protected override void Init()
    {
    }
}
