/*
 * Slides and fades through MainSceneView, with no setup of its own.
 */
using System.Numerics;

namespace Kestrune;

public class TownView : MainSceneView
{
    public override void Init()
    {
    }
}
