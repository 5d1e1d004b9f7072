/*
 * Rebuilds the icon row for a given total, then tints it by how many explorers are free. The total
 * must be set first, because tinting only walks the icons already built.
 */
using Kestrune.Engine.Assets;
using System.Numerics;

namespace Kestrune;

/// <summary>One icon per explorer slot, lit while the slot is free.</summary>
public sealed class ExplorationCounterView : ScriptBehaviour
{
    public const float IconSize = 72f;

    public GameObject? ExplorersParent { get; set; }
    public List<Image> ExplorerViews { get; } = [];

    public void SetNumberOfExplorers(int value)
    {
        if (ExplorersParent is null) return;
        // Iterates over a copy, so destroying children cannot disturb the loop.
        foreach (var child in ExplorersParent.Transform.Children.ToList())
        {
            EngineObject.Destroy(child.GameObject);
        }
        ExplorerViews.Clear();
        for (int i = 0; i < value; i++)
        {
            var go = Ui.Child(ExplorersParent, "Explorer" + i);
            var element = go.AddComponent<LayoutElement>();
            element.PreferredWidth = element.MinWidth = IconSize;
            element.PreferredHeight = element.MinHeight = IconSize;
            // New icons start inactive and wait for the next availability update.
            var image = Ui.Image(go, Theme.Exploration.CounterInactive, raycastTarget: false);
            image.Sprite = ResourceLoader.Default.Load<Sprite>("ic_explorer");
            ExplorerViews.Add(image);
        }
    }

    public void SetNumberOfAvailableExplorers(int value)
    {
        for (int i = 0; i < ExplorerViews.Count; i++)
        {
            // With 3 icons and a value of 2, icons 0 and 1 light up and icon 2 stays dim. A
            // negative value dims them all.
            ExplorerViews[i].Color = i < value ? Theme.Exploration.CounterActive : Theme.Exploration.CounterInactive;
        }
    }
}
