/*
 * Names AlchemyOpen as the event MainSceneModel tries to start on opening.
 */
using Kestrune.Masterdata;
using System.Numerics;

namespace Kestrune;

public class AlchemyTopModel : MainSceneModel
{
    protected override EventPlace? OpeningEventPlace => EventPlace.AlchemyOpen;

    protected override void Init()
    {
    }
}
