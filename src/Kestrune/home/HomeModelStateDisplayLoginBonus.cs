namespace Kestrune.Home;

/// <summary>Shows the day's login bonuses, one calendar after another, each followed by its rewards.</summary>
public sealed class HomeModelStateDisplayLoginBonus(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        if (Model.UserLoginResponse?.loginbonuses is { Length: > 0 } bonuses)
        {
            HomeNeighbours.EvaluateLoginBonus(bonuses, this, Finish);
        }
        else
        {
            Finish();
        }
        return Task.CompletedTask;
    }
}
