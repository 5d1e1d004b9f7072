using Kestrune.Masterdata;
using System.Numerics;

namespace Kestrune;

public class HomeModel : MainSceneModel, Kestrune.Home.IHomeModel
{
    /// <summary>The login answer the login hands over when it enters the game.</summary>
    public Kestrune.Api.ResponseSchema.UserLoginResponse? UserLoginResponse { get; set; }

    protected override EventPlace? OpeningEventPlace => EventPlace.HomeOpen;

    public bool IsMerevinBehindCounter { get; set; } = true;

    protected override void Init()
    {
    }
}
