namespace Kestrune.Alchemy;

/// <summary>The product twice: with the units the craft gained, and with the units after the bonus.</summary>
public sealed class CommonDialogAlchemyBonusView : CommonDialogView<CommonDialogAlchemyBonusData>
{
    public ItemWithNameView? BeforeView { get; set; }
    public ItemWithNameView? AfterView { get; set; }
    public CommonDialogAlchemyBonusData? Shown { get; private set; }

    public override void DisplayBody(CommonDialogAlchemyBonusData? body)
    {
        if (body is null) return;
        Shown = body;
        BeforeView?.Init(body.ResultItem, body.ResultItemCountBefore);
        AfterView?.Init(body.ResultItem, body.ResultItemCountAfter);
    }
}
