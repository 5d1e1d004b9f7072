/*
 * Ties TownModel to TownView using only the inherited slide binding.
 */
using System.Numerics;

namespace Kestrune;

public class TownPresenter : MainScenePresenter<TownModel, TownView>
{
    protected override void BindModelInner()
    {
    }

    protected override void BindView()
    {
    }
}
