/*
 * Pairs model and view; the entry slide is bound in MainScenePresenter.
 */
using System.Numerics;

namespace Kestrune;

public class ExplorationPresenter : MainScenePresenter<ExplorationModel, ExplorationView>
{
    protected override void BindModelInner()
    {
    }

    protected override void BindView()
    {
    }
}
