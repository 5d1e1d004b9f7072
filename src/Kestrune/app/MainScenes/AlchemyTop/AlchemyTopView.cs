/*
 * Relies wholly on MainSceneView for the slide and fade.
 */
using System.Numerics;

namespace Kestrune;

public class AlchemyTopView : MainSceneView
{
    public override void Init()
    {
    }
}
