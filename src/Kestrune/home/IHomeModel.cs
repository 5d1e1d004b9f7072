using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>What the login hands the home scene: the login answer, read during the home's opening.</summary>
public interface IHomeModel
{
    UserLoginResponse? UserLoginResponse { set; }
}
