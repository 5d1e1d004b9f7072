/*
 * Names ExplorationOpen, which AfterBind tries to start once any slide has ended.
 */
using Kestrune.Masterdata;
using System.Numerics;

namespace Kestrune;

public class ExplorationModel : MainSceneModel
{
    protected override EventPlace? OpeningEventPlace => EventPlace.ExplorationOpen;

    protected override void Init()
    {
    }
}
