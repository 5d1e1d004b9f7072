namespace Kestrune.Home;

/// <summary>
/// The delivery orders as the customer spawner sees them: the spawner hands over its side of the delivery character
/// once per visit, asks on every refresh whether the character should come in, and reports a tap on it. The delivery
/// model decides through <see cref="OnRefresh"/> and answers a tap through <see cref="OnTapped"/>.
/// </summary>
public sealed class DeliveryCustomersBridge : IDeliveryQuestCharacters
{
    public IDeliveryQuestCharacterHost? Host { get; private set; }

    /// <summary>Decides the quest and brings its character in; must call the action when done.</summary>
    public Action<Action>? OnRefresh { get; set; }

    public Action<DisplayDeliveryQuestDialogArgs>? OnTapped { get; set; }

    public void Attach(IDeliveryQuestCharacterHost host) => Host = host;

    public void Refresh(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (OnRefresh is { } refresh) refresh(done);
        else done();
    }

    public void OnCharacterTapped(DisplayDeliveryQuestDialogArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (OnTapped is { } tapped) tapped(args);
        else args.OnComplete();
    }

    public void Detach() => Host = null;
}
