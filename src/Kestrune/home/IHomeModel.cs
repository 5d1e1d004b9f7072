using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>What the login and the tutorial hand the home scene before it starts: the login answer, read during the
/// home's opening, and whether the main character stands behind the counter.</summary>
public interface IHomeModel
{
    UserLoginResponse? UserLoginResponse { set; }

    bool IsMerevinBehindCounter { set; }
}
