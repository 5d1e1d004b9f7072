/*
 * Takes its entry animation from MainSceneView and adds no setup.
 */
using System.Numerics;

namespace Kestrune;

public class HomeView : MainSceneView
{
    public override void Init()
    {
    }
}
