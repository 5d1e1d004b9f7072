/*
 * Supplies TownOpen as the opening event; MainSceneModel decides when to try it.
 */
using Kestrune.Masterdata;
using System.Numerics;

namespace Kestrune;

public class TownModel : MainSceneModel
{
    protected override EventPlace? OpeningEventPlace => EventPlace.TownOpen;

    protected override void Init()
    {
    }
}
