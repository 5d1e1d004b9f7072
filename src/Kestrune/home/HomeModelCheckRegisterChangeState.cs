namespace Kestrune.Home;

/// <summary>A later visit of the same day: the register shows when pooled gold waits or a shelf has sold.</summary>
public sealed class HomeModelCheckRegisterChangeState(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        Model.CheckIsSaleInRegister();
        Finish();
        return Task.CompletedTask;
    }
}
