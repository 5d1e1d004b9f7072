/*
 * Collects timelines and events through chained calls and hands them to one SkeletonAnimation in
 * Build. Bones and slots are given by name and turned at once into the Index their data carries,
 * so a misspelt name throws at the call that uses it and not during playback. The shorthand
 * methods such as Rotate and MoveX go through Keys with Curve.Smooth. Timelines and events stay in
 * the order of the calls.
 */
namespace Kestrune.Engine.Skeletal;

/// <summary>Writes animations in code: keys per bone property, attachment switches, tints and events.</summary>
public sealed class AnimationBuilder
{
    private readonly IReadOnlyList<BoneData> _bones;
    private readonly IReadOnlyList<SlotData> _slots;
    private readonly string _name;
    private readonly float _duration;
    private readonly List<Timeline> _timelines = new();
    private readonly List<AnimationEventData> _events = new();

    public AnimationBuilder(IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, string name, float duration)
    {
        _bones = bones;
        _slots = slots;
        _name = name;
        _duration = duration;
    }

    /// <summary>
    /// The result is the Index stored in the data, not the place in the list; when two bones share
    /// a name, the first one listed wins.
    /// </summary>
    private int Bone(string name) => _bones.FirstOrDefault(b => b.Name == name)?.Index
        ?? throw new ArgumentException($"Animation '{_name}' names a bone '{name}' that does not exist.", nameof(name));

    private int Slot(string name) => _slots.FirstOrDefault(s => s.Name == name)?.Index
        ?? throw new ArgumentException($"Animation '{_name}' names a slot '{name}' that does not exist.", nameof(name));

    /// <summary>Keys given as time, value pairs, all with the same curve.</summary>
    public AnimationBuilder Keys(string bone, BoneProperty property, Curve curve, params float[] timeValuePairs)
    {
        // An empty or odd-length list is refused before the bone is looked up.
        if (timeValuePairs.Length == 0 || timeValuePairs.Length % 2 != 0)
            throw new ArgumentException("Keys come as time, value pairs.", nameof(timeValuePairs));
        var keys = new List<(float, float, Curve)>();
        // Each pair becomes one key: 0, 3, 1, 6 gives value 3 at 0 s and value 6 at 1 s.
        for (var i = 0; i < timeValuePairs.Length; i += 2)
            keys.Add((timeValuePairs[i], timeValuePairs[i + 1], curve));
        _timelines.Add(new BoneTimeline(Bone(bone), property, keys));
        return this;
    }

    public AnimationBuilder Rotate(string bone, params float[] timeValuePairs) => Keys(bone, BoneProperty.Rotate, Curve.Smooth, timeValuePairs);

    public AnimationBuilder MoveX(string bone, params float[] timeValuePairs) => Keys(bone, BoneProperty.TranslateX, Curve.Smooth, timeValuePairs);

    public AnimationBuilder MoveY(string bone, params float[] timeValuePairs) => Keys(bone, BoneProperty.TranslateY, Curve.Smooth, timeValuePairs);

    public AnimationBuilder ScaleX(string bone, params float[] timeValuePairs) => Keys(bone, BoneProperty.ScaleX, Curve.Smooth, timeValuePairs);

    public AnimationBuilder ScaleY(string bone, params float[] timeValuePairs) => Keys(bone, BoneProperty.ScaleY, Curve.Smooth, timeValuePairs);

    /// <summary>An attachment switch; give time, name pairs (null clears the slot).</summary>
    public AnimationBuilder Attach(string slot, params (float Time, string? Name)[] keys)
    {
        _timelines.Add(new AttachmentTimeline(Slot(slot), keys));
        return this;
    }

    public AnimationBuilder Tint(string slot, params (float Time, Color Color)[] keys)
    {
        _timelines.Add(new ColorTimeline(Slot(slot), keys));
        return this;
    }

    public AnimationBuilder Event(float time, string name, string? text = null)
    {
        // Keep the time between 0 and the duration: AnimationState.Update raises events only up to
        // the duration, so a later one would not fire.
        _events.Add(new AnimationEventData(time, name, text));
        return this;
    }

    public SkeletonAnimation Build() => new(_name, _duration, _timelines, _events);
}
