/*
 * Takes the data layer back to login, replacing loaded scenes.
 */
using Kestrune.Api;

namespace Kestrune;

public sealed class ShellSceneNavigator : ISceneNavigator
{
    public void LoadLogin() => SceneLoader.TransitionToSceneWhenFree(Login.LoginSceneNames.Login, LoadSceneMode.Single);
}
