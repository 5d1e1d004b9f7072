/*
 * Builds a LoginBonusData for each bonus of the login answer and queues them. EvaluateLoginBonus
 * shows the first at once; each further DisplayNextLoginBonus call takes one more, and the call
 * that finds the queue empty raises OnFinishEvaluating instead.
 */
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>The day's login bonuses from the login answer, shown one at a time, highest priority first (equal ones
/// in the answer's order).</summary>
public sealed class LoginBonusModel
{
    private readonly Queue<LoginBonusData> _loginBonusQueue = new();

    public Action<LoginBonusData>? OnDisplayLoginBonusDialog { get; set; }
    public Action? OnFinishEvaluating { get; set; }

    public void EvaluateLoginBonus(IEnumerable<UserLoginResponse.LoginBonusData> loginbonuses)
    {
        ArgumentNullException.ThrowIfNull(loginbonuses);
        var master = MasterData.Instance ?? throw new InvalidOperationException("The login bonus needs the master data.");
        foreach (var bonus in loginbonuses.Select(b => LoginBonusData.Create(master, b.loginbonus_id, b.count)).OrderByDescending(b => b.Priority))
        {
            _loginBonusQueue.Enqueue(bonus);
        }
        DisplayNextLoginBonus();
    }

    public void DisplayNextLoginBonus()
    {
        // With no bonuses in the answer, EvaluateLoginBonus itself ends up here, so
        // OnFinishEvaluating is raised without a dialog having been shown.
        if (_loginBonusQueue.Count == 0)
        {
            OnFinishEvaluating?.Invoke();
            return;
        }
        OnDisplayLoginBonusDialog?.Invoke(_loginBonusQueue.Dequeue());
    }
}
