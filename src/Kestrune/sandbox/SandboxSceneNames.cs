/*
 * Holds the string keys by which the sandbox's scenes are registered and loaded. SharedUiPages
 * registers its index and sub-pages under the Shared keys, and a page goes back to the menu by
 * loading the Sandbox key. Some values have a dot after the prefix and some have none, so a key
 * can't be built from a page's name; use the constant on both the registering and the loading
 * side.
 */
namespace Kestrune.Sandbox;

/// <summary>The scene names of the sandbox: its menu and the pages it lists.</summary>
public static class SandboxSceneNames
{
    public const string Sandbox = "Sandbox";
    public const string Tweens = "SandboxTweens";
    public const string RichText = "SandboxRichText";
    public const string Lists = "SandboxLists";
    public const string Input = "SandboxInput";
    public const string Characters = "Sandbox.Characters";
    public const string Animations = "Sandbox.Animations";
    public const string Audio = "Sandbox.Audio";
    public const string Draws = "Sandbox.Draws";
    public const string Store = "Sandbox.Store";
    public const string Stories = "Sandbox.Stories";
    public const string Pager = "SandboxPager";
    public const string RecyclingList = "SandboxRecyclingList";
    public const string Grid = "SandboxGrid";
    public const string SharedUi = "Sandbox.SharedUi";
    public const string SharedHeader = "Sandbox.SharedHeader";
    public const string SharedCount = "Sandbox.SharedCount";
    public const string SharedItems = "Sandbox.SharedItems";
    public const string SharedCharacter = "Sandbox.SharedCharacter";
    public const string SharedUnlock = "Sandbox.SharedUnlock";
    public const string SharedDialogs = "Sandbox.SharedDialogs";
    public const string SharedPictures = "Sandbox.SharedPictures";
}
