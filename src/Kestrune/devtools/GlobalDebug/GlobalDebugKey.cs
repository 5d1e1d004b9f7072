namespace Kestrune.DevTools;

/// <summary>
/// Opens "GlobalDebug" over any screen, and closes it again: the F12 key, or the persistent layer's developer button
/// (shown and hidden from the developer menu). Lives for the run in a run with the developer tools.
/// </summary>
public sealed class GlobalDebugKey : ScriptBehaviour
{
    public const Key OpenKey = Key.F12;

    private bool _buttonBound;

    public static void Install()
    {
        var go = new GameObject("GlobalDebugKey");
        go.AddComponent<GlobalDebugKey>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public static bool IsOpen => SceneManager.GetSceneByName(DevToolsSceneNames.GlobalDebug) is not null;

    public static void Toggle()
    {
        if (IsOpen)
        {
            GlobalDebugModel.Close();
            return;
        }
        SceneLoader.TryTransitionToScene(DevToolsSceneNames.GlobalDebug, LoadSceneMode.Additive);
    }

    protected override void Update()
    {
        if (!_buttonBound && PersistentView.Instance.DebugButton is { } button)
        {
            button.OnClick.AddListener(Toggle);
            _buttonBound = true;
        }
        if (Input.GetKeyUp(OpenKey))
        {
            Toggle();
        }
    }
}
