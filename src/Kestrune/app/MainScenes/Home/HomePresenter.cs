/*
 * Leaves binding to MainScenePresenter, which connects the slide to HomeView.
 */
using System.Numerics;

namespace Kestrune;

public class HomePresenter : MainScenePresenter<HomeModel, HomeView>
{
    protected override void BindModelInner()
    {
    }

    protected override void BindView()
    {
    }
}
