/*
 * Needs no setup beyond the entry animation MainSceneView provides.
 */
using System.Numerics;

namespace Kestrune;

public class ExplorationView : MainSceneView
{
    public override void Init()
    {
    }
}
