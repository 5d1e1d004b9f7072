/*
 * Arbitrates presses between buttons through two references: the button pressed now, and the one
 * the pointer slid off with the press still going. Buttons ask through TryLockMultiTouch and
 * report exit, enter and release; Update ends the slid-off state when the left mouse button goes
 * up.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Lets only one button be pressed at a time.</summary>
public sealed class TouchManager : ScriptBehaviour
{
    public static TouchManager? Instance { get; private set; }

    private KSButton? _selectedButton;
    private KSButton? _currentlyPressedButton;

    public KSButton? CurrentlyPressedButton
    {
        get => _currentlyPressedButton;
        set => _currentlyPressedButton = value;
    }

    internal KSButton? SelectedButton => _selectedButton;

    public static void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TouchManager");
        Instance = go.GetComponent<TouchManager>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public bool ButtonCanBePressed(KSButton button)
    {
        // Tested first, so the slid-off button gets back in while the next check turns all others
        // away.
        if (button == _selectedButton)
        {
            return true;
        }
        if (_selectedButton is not null)
        {
            return false;
        }
        return _currentlyPressedButton is null || !EngineObject.IsAlive(_currentlyPressedButton);
    }

    public bool TryLockMultiTouch(KSButton pressedButton)
    {
        bool canPress = ButtonCanBePressed(pressedButton);
        if (canPress)
        {
            _currentlyPressedButton = pressedButton;
        }
        return canPress;
    }

    public void UnlockMultiTouch(KSButton pressedButton)
    {
        if (pressedButton == _currentlyPressedButton)
        {
            _currentlyPressedButton = null;
        }
    }

    public bool OnTouchExitButton(KSButton exitButton)
    {
        if (exitButton != _currentlyPressedButton)
        {
            return false;
        }
        // Press A and slide off: A is selected and nothing is pressed, yet B is refused. Sliding
        // back makes A pressed again; releasing the mouse clears the selection.
        _selectedButton = exitButton;
        _currentlyPressedButton = null;
        return true;
    }

    public bool OnTouchEnterButton(KSButton enterButton)
    {
        if (enterButton != _selectedButton)
        {
            return false;
        }
        _currentlyPressedButton = enterButton;
        return true;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            OnMouseUpAnywhereOnScreen();
        }
    }

    public void OnMouseUpAnywhereOnScreen() => _selectedButton = null;

    /// <summary>
    /// The static reference would otherwise carry over into the next run; Initialize sets it anew.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => Instance = null;
}
