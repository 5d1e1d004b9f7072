namespace Kestrune.Home;

/// <summary>One step of the home's opening queue. It ends with <see cref="Finish"/>, which starts the next step;
/// a dialog it waits for hands control back through <see cref="OnReturnControl"/>.</summary>
public abstract class HomeModelBaseState
{
    private bool _finished;

    protected HomeModelBaseState(IHomeModelStateHandle model) => Model = model ?? throw new ArgumentNullException(nameof(model));

    public IHomeModelStateHandle Model { get; }

    public Action? OnReturnControl { get; set; }

    public bool IsFinished => _finished;

    public abstract Task Init();

    /// <summary>Goes on to the next step; only the first call counts.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        Model.TryEnterNextState();
    }
}
