namespace Kestrune.Engine.Skeletal;

/// <summary>How a key's value moves towards the next key.</summary>
public enum Curve
{
    Linear,

    /// <summary>Eases in and out (a cosine), the natural motion of a limb.</summary>
    Smooth,

    /// <summary>Holds the value until the next key.</summary>
    Stepped,
}

/// <summary>The pose property a bone timeline drives.</summary>
public enum BoneProperty
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,

    /// <summary>Units added to the setup x.</summary>
    TranslateX,

    /// <summary>Units added to the setup y.</summary>
    TranslateY,

    /// <summary>Multiplies the setup x scale.</summary>
    ScaleX,

    /// <summary>Multiplies the setup y scale.</summary>
    ScaleY,
}

/// <summary>One part of an animation, applied to a skeleton at a time.</summary>
public abstract class Timeline
{
    public abstract float Duration { get; }

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The earliest time from <paramref name="time"/> on at which what this timeline applies is no longer
    /// what it applies at <paramref name="time"/> (<paramref name="time"/> itself while it moves), or none when it
    /// holds from there on.</summary>
    public abstract float? NextChangeFrom(float time);
}

public sealed class BoneTimeline : Timeline
{
    private readonly (float Time, float Value, Curve Curve)[] _keys;

    public BoneTimeline(int boneIndex, BoneProperty property, IEnumerable<(float Time, float Value, Curve Curve)> keys)
    {
        BoneIndex = boneIndex;
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
            throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
    }

    public int BoneIndex { get; }

    public BoneProperty Property { get; }

    public override float Duration => _keys[^1].Time;

    public float ValueAt(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (var i = 0; i < _keys.Length - 1; i++)
        {
            var (t0, v0, curve) = _keys[i];
            var t1 = _keys[i + 1].Time;
            if (time >= t1)
                continue;
            var u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            u = curve switch
            {
                Curve.Stepped => 0f,
                Curve.Smooth => (1f - MathF.Cos(u * MathF.PI)) / 2f,
                _ => u,
            };
            return v0 + (_keys[i + 1].Value - v0) * u;
        }
        return _keys[^1].Value;
    }

    public override float? NextChangeFrom(float time)
    {
        for (var i = 0; i < _keys.Length - 1; i++)
        {
            var (t0, v0, curve) = _keys[i];
            var (t1, v1, _) = _keys[i + 1];
            if (time >= t1 || v0 == v1)
                continue; // past, or a hold
            if (curve == Curve.Stepped)
                return t1;
            // Before the first key the value holds at the first one's until it starts to move.
            return Math.Max(time, t0);
        }
        return null;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var v = ValueAt(time);
        switch (Property)
        {
            case BoneProperty.Rotate: bone.Rotation += v; break;
            case BoneProperty.TranslateX: bone.X += v; break;
            case BoneProperty.TranslateY: bone.Y += v; break;
            case BoneProperty.ScaleX: bone.ScaleX *= v; break;
            case BoneProperty.ScaleY: bone.ScaleY *= v; break;
        }
    }
}

/// <summary>Switches a slot's attachment at key times (null clears the slot).</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly (float Time, string? Name)[] _keys;

    public AttachmentTimeline(int slotIndex, IEnumerable<(float Time, string? Name)> keys)
    {
        SlotIndex = slotIndex;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
            throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
    }

    public int SlotIndex { get; }

    public override float Duration => _keys[^1].Time;

    public override float? NextChangeFrom(float time)
    {
        foreach (var k in _keys)
            if (k.Time > time)
                return k.Time;
        return null;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var name = _keys[0].Name;
        foreach (var k in _keys)
        {
            if (k.Time > time)
                break;
            name = k.Name;
        }
        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = name is null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>Tints a slot, blending linearly between keys.</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorTimeline(int slotIndex, IEnumerable<(float Time, Color Color)> keys)
    {
        SlotIndex = slotIndex;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
            throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
    }

    public int SlotIndex { get; }

    public override float Duration => _keys[^1].Time;

    public override float? NextChangeFrom(float time)
    {
        for (var i = 0; i < _keys.Length - 1; i++)
        {
            if (time >= _keys[i + 1].Time || _keys[i].Color == _keys[i + 1].Color)
                continue;
            return Math.Max(time, _keys[i].Time);
        }
        return null;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var c = _keys[^1].Color;
        if (time <= _keys[0].Time)
            c = _keys[0].Color;
        else
            for (var i = 0; i < _keys.Length - 1; i++)
                if (time < _keys[i + 1].Time)
                {
                    var u = (time - _keys[i].Time) / (_keys[i + 1].Time - _keys[i].Time);
                    c = Color.Lerp(_keys[i].Color, _keys[i + 1].Color, u);
                    break;
                }
        var slot = skeleton.Slots[SlotIndex];
        slot.Color *= c;
    }
}

/// <summary>A named event that an animation raises when its time passes <see cref="Time"/>.</summary>
public sealed record AnimationEventData(float Time, string Name, string? Text = null, int Int = 0, float Float = 0);

/// <summary>A named animation: timelines over a duration, and the events it raises on the way.</summary>
public sealed class SkeletonAnimation
{
    public SkeletonAnimation(string name, float duration, IEnumerable<Timeline> timelines, IEnumerable<AnimationEventData>? events = null)
    {
        if (duration <= 0)
            throw new ArgumentOutOfRangeException(nameof(duration), "An animation lasts longer than zero seconds.");
        Name = name;
        Duration = duration;
        _timelines = timelines.ToArray();
        _events = (events ?? []).OrderBy(e => e.Time).ToArray();
    }

    // Walked every frame by index: an interface's enumerator would be garbage each time.
    private readonly Timeline[] _timelines;
    private readonly AnimationEventData[] _events;

    internal Timeline[] TimelineArray => _timelines;

    internal AnimationEventData[] EventArray => _events;

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => _timelines;

    public IReadOnlyList<AnimationEventData> Events => _events;

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> on top of what is already there.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        var t = loop ? time % Duration : Math.Min(time, Duration);
        foreach (var tl in _timelines)
            tl.Apply(skeleton, t);
    }

    /// <summary>
    /// The earliest time of a pass from <paramref name="time"/> on (a time within the pass, as <see cref="Apply"/>
    /// takes it) at which the pose changes or an event comes, <paramref name="time"/> itself while the pose moves;
    /// the end of the pass when nothing comes sooner (a loop wraps, a one-shot completes). None past the end.
    /// </summary>
    public float? NextChangeFrom(float time)
    {
        if (time >= Duration)
            return null;
        var next = Duration;
        foreach (var tl in _timelines)
            if (tl.NextChangeFrom(time) is { } t && t < next)
            {
                if (t <= time)
                    return time;
                next = t;
            }
        foreach (var e in _events)
            if (e.Time > time)
            {
                next = Math.Min(next, e.Time);
                break;
            }
        return next;
    }

    /// <summary>Only the bone timelines: the pose an animation that is blending out still contributes.</summary>
    public void ApplyBones(Skeleton skeleton, float time, bool loop)
    {
        var t = loop ? time % Duration : Math.Min(time, Duration);
        foreach (var tl in _timelines)
            if (tl is BoneTimeline)
                tl.Apply(skeleton, t);
    }

    public override string ToString() => $"Animation '{Name}' {Duration:0.##} s";
}
