namespace Kestrune.Home;

/// <summary>Opens the news page; the queue goes on when it is closed.</summary>
public sealed class HomeModelCheckNewsState(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        HomeNeighbours.DisplayNews(Finish);
        return Task.CompletedTask;
    }
}
