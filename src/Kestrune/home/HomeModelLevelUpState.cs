namespace Kestrune.Home;

/// <summary>The header counts up to the post-login state, plays the levels gained and shows what they unlocked.</summary>
public sealed class HomeModelLevelUpState(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        OnReturnControl = Step;
        Step();
        return Task.CompletedTask;
    }

    private void Step()
    {
        if (Model.OnRequestUpdateHeader is { } update)
        {
            update(Model.PostLoginResponse, Finish);
        }
        else
        {
            Finish();
        }
    }
}
