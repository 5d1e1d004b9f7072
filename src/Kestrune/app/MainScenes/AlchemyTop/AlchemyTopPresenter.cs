/*
 * Adds no bindings; MainScenePresenter wires the slide and calls AfterBind.
 */
using System.Numerics;

namespace Kestrune;

public class AlchemyTopPresenter : MainScenePresenter<AlchemyTopModel, AlchemyTopView>
{
    protected override void BindModelInner()
    {
    }

    protected override void BindView()
    {
    }
}
