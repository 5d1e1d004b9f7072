namespace Kestrune.Engine.Skeletal;

/// <summary>
/// One animation playing on one track. Its events come in this order: <see cref="Start"/> when it is set,
/// then <see cref="Event"/>s and <see cref="Complete"/> (at the end of every loop, or once at the end of a
/// one-shot, which then holds its last pose), then <see cref="End"/> when it is replaced or cleared.
/// </summary>
public sealed class TrackEntry
{
    // Made when asked for: most entries (a looping idle, the next of a queue) are never awaited, and a source and its
    // task for every entry was garbage a few times a second on a screen with characters.
    private TaskCompletionSource<bool>? _completion;
    private bool? _outcome;
    private static readonly Task<bool> Completed = Task.FromResult(true);
    private static readonly Task<bool> Replaced = Task.FromResult(false);

    internal TrackEntry(int trackIndex, SkeletonAnimation animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }

    public SkeletonAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds this entry has played (grows past the duration; loops wrap in <see cref="AnimationTime"/>).</summary>
    public float TrackTime { get; set; }

    /// <summary>The time within the animation that is shown.</summary>
    public float AnimationTime => Loop ? TrackTime % Animation.Duration : Math.Min(TrackTime, Animation.Duration);

    public float TimeScale { get; set; } = 1f;

    /// <summary>For a queued entry: seconds after the previous entry's end before it starts.</summary>
    public float Delay { get; internal set; }

    internal float LastCompleteTime { get; set; }

    /// <summary>The entry this one blends out of while <see cref="MixTime"/> is below <see cref="MixDuration"/>.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Seconds over which the pose moves from the previous animation to this one (0: at once).</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>Set and not yet advanced (its first step may be limited: <see cref="AnimationState.Update(float, float)"/>).</summary>
    internal bool Fresh { get; set; } = true;

    /// <summary>True once the animation reached its end at least once.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>True after <see cref="End"/> was raised.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>The entry that follows this one once it completes (from <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>).</summary>
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, AnimationEventData>? Event;

    /// <summary>
    /// Completes with true when the animation reaches its end the first time, or with false when the entry is
    /// replaced or cleared before that.
    /// </summary>
    public Task<bool> Completion => _completion?.Task
        ?? (_outcome is { } outcome ? outcome ? Completed : Replaced
            : (_completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)).Task);

    // The first outcome stands, as a source's first result does.
    private void Settle(bool outcome)
    {
        if (_completion is { } completion)
            completion.TrySetResult(outcome);
        else
            _outcome ??= outcome;
    }

    internal void RaiseStart(AnimationState state)
    {
        Start?.Invoke(this);
        state.RaiseStart(this);
    }

    internal void RaiseComplete(AnimationState state)
    {
        IsComplete = true;
        Complete?.Invoke(this);
        state.RaiseComplete(this);
        Settle(true);
    }

    internal void RaiseEvent(AnimationState state, AnimationEventData e)
    {
        Event?.Invoke(this, e);
        state.RaiseEvent(this, e);
    }

    internal void RaiseEnd(AnimationState state)
    {
        if (IsEnded)
            return;
        IsEnded = true;
        End?.Invoke(this);
        state.RaiseEnd(this);
        Settle(false);
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex}{(Loop ? ", loop" : "")})";
}

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on numbered tracks (track 0 is the main one; higher
/// tracks are applied over lower ones). <see cref="Update"/> advances time and raises events;
/// <see cref="Apply"/> poses a skeleton.
/// </summary>
public sealed class AnimationState
{
    // Bounds the loop events raised by one long step, so a stalled frame cannot flood the listeners.
    private const int MaxLoopsPerUpdate = 8;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<SkeletonAnimation> _leftovers = new();

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Seconds a new animation takes to blend in over the one it replaces, so a character never jumps between
    /// poses; 0 switches at once. Set before <see cref="SetAnimation(int, string, bool)"/>.
    /// </summary>
    public float DefaultMix { get; set; } = DefaultMixSeconds;

    public const float DefaultMixSeconds = 0.15f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, AnimationEventData>? Event;

    internal void RaiseStart(TrackEntry e) => Start?.Invoke(e);

    internal void RaiseComplete(TrackEntry e) => Complete?.Invoke(e);

    internal void RaiseEnd(TrackEntry e) => End?.Invoke(e);

    internal void RaiseEvent(TrackEntry t, AnimationEventData e) => Event?.Invoke(t, e);

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    private SkeletonAnimation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation named '{name}'.", nameof(name));

    /// <summary>Plays <paramref name="animationName"/> on the track at once, ending whatever played there.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, SkeletonAnimation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop, 0f);
        Replace(trackIndex, entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one queued on the track: it starts <paramref name="delay"/> seconds after
    /// that one completes (a looping one: after its current loop). An empty track starts it at once.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var animation = Find(animationName);
        var last = GetCurrent(trackIndex);
        if (last is null)
            return SetAnimation(trackIndex, animation, loop);
        while (last.Next is not null)
            last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop, Math.Max(0f, delay));
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is null)
            return;
        Replace(trackIndex, null);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
    }

    private void Replace(int trackIndex, TrackEntry? entry)
    {
        while (_tracks.Count <= trackIndex)
            _tracks.Add(null);
        var old = _tracks[trackIndex];
        _tracks[trackIndex] = entry;
        if (entry is not null && old is not null && DefaultMix > 0f)
        {
            entry.MixingFrom = old;
            entry.MixDuration = DefaultMix;
            entry.MixTime = 0f;
            old.MixingFrom = null;
        }
        if (old is not null)
        {
            // What the old animation switched or tinted goes back to the setup pose at the next Apply.
            _leftovers.Add(old.Animation);
            old.Next = null;
            old.RaiseEnd(this);
        }
        entry?.RaiseStart(this);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and raises the events that fall in it.</summary>
    public void Update(float delta) => Update(delta, float.PositiveInfinity);

    /// <summary>As <see cref="Update(float)"/>; an entry set since the last update (it began within this step)
    /// advances by at most <paramref name="firstStep"/>.</summary>
    public void Update(float delta, float firstStep)
    {
        if (delta < 0)
            throw new ArgumentOutOfRangeException(nameof(delta), "Time cannot go backwards.");
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
                continue;
            var own = delta;
            if (entry.Fresh)
            {
                entry.Fresh = false;
                own = Math.Min(delta, firstStep);
            }
            var step = own * TimeScale * entry.TimeScale;
            if (entry.MixingFrom is { } from)
            {
                // The outgoing animation keeps moving (without events) while it blends out.
                from.TrackTime += delta * TimeScale * from.TimeScale;
                entry.MixTime += own * TimeScale;
                if (entry.MixTime >= entry.MixDuration)
                    entry.MixingFrom = null;
            }
            var before = entry.TrackTime;
            var after = before + step;
            entry.TrackTime = after;
            var duration = entry.Animation.Duration;
            if (entry.Loop)
            {
                // Walk the loops this step crosses: events of each loop, then its completion.
                var t = before;
                var raised = 0;
                var same = true;
                while (same)
                {
                    var loopIndex = MathF.Floor(t / duration);
                    var loopStart = loopIndex * duration;
                    var loopEnd = loopStart + duration;
                    var segmentEnd = Math.Min(after, loopEnd);
                    RaiseEvents(entry, t - loopStart, segmentEnd - loopStart, t == 0 || t > before);
                    same = ReferenceEquals(_tracks[i], entry);
                    if (!same || after < loopEnd)
                        break;
                    entry.LastCompleteTime = loopEnd;
                    entry.RaiseComplete(this);
                    same = ReferenceEquals(_tracks[i], entry);
                    t = loopEnd;
                    if (++raised >= MaxLoopsPerUpdate)
                        break;
                }
                if (same && entry.Next is { } next && entry.IsComplete && after >= entry.LastCompleteTime + next.Delay)
                    Advance(i, entry, next);
            }
            else
            {
                RaiseEvents(entry, Math.Min(before, duration), Math.Min(after, duration), before == 0);
                if (!ReferenceEquals(_tracks[i], entry))
                    continue;
                if (!entry.IsComplete && after >= duration)
                {
                    entry.LastCompleteTime = duration;
                    entry.RaiseComplete(this);
                }
                if (ReferenceEquals(_tracks[i], entry) && entry.Next is { } next && entry.IsComplete && after >= duration + next.Delay)
                    Advance(i, entry, next);
            }
        }
    }

    /// <summary>
    /// Seconds of <see cref="Update"/>'s time until the pose next changes or something is raised (an event, a loop's
    /// or a one-shot's completion, a queued entry's start): 0 while a track moves or blends; none while every track
    /// holds for good (a one-shot at its end with nothing queued). What draws the skeleton asks for that frame.
    /// </summary>
    public float? SecondsUntilNextChange()
    {
        float? soonest = null;
        foreach (var entry in _tracks)
        {
            if (entry is null)
                continue;
            var rate = TimeScale * entry.TimeScale;
            if (entry.MixingFrom is not null && entry.MixDuration > 0f && TimeScale > 0f)
                return 0f;
            if (rate <= 0f)
                continue;
            var duration = entry.Animation.Duration;
            float? left; // track seconds
            if (entry.IsComplete && entry.Next is { } next)
                left = entry.LastCompleteTime + next.Delay - entry.TrackTime;
            else if (entry.Loop)
            {
                var t = entry.TrackTime % duration;
                left = entry.Animation.NextChangeFrom(t) is { } at ? at - t : duration - t;
            }
            else
                left = entry.Animation.NextChangeFrom(entry.TrackTime) is { } at ? at - entry.TrackTime : null;
            // A queued entry's start, after this one completes.
            if (entry.Next is { } queued && !entry.IsComplete)
            {
                var end = entry.Loop ? duration - entry.TrackTime % duration : duration - entry.TrackTime;
                left = Math.Min(left ?? float.MaxValue, end + queued.Delay);
            }
            if (left is not { } l)
                continue;
            var seconds = Math.Max(0f, l) / rate;
            if (seconds <= 0f)
                return 0f;
            soonest = Math.Min(soonest ?? float.MaxValue, seconds);
        }
        return soonest;
    }

    private void Advance(int trackIndex, TrackEntry entry, TrackEntry next)
    {
        entry.Next = null;
        Replace(trackIndex, next);
    }

    private void RaiseEvents(TrackEntry entry, float from, float to, bool includeStart)
    {
        foreach (var e in entry.Animation.EventArray)
        {
            if ((e.Time > from || (includeStart && e.Time == from)) && e.Time <= to)
            {
                entry.RaiseEvent(this, e);
                if (entry.IsEnded)
                    return;
            }
        }
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/>: bones from the setup pose plus every track's animation, lowest track first.
    /// Slots that a replaced animation had switched are first put back to their setup attachment and colour.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        if (_leftovers.Count > 0)
        {
            foreach (var a in _leftovers)
                foreach (var tl in a.TimelineArray)
                    if (tl is AttachmentTimeline at)
                        skeleton.SetSlotToSetup(skeleton.Slots[at.SlotIndex]);
                    else if (tl is ColorTimeline ct)
                        skeleton.Slots[ct.SlotIndex].Color = skeleton.Slots[ct.SlotIndex].Data.Color;
            _leftovers.Clear();
        }
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry is null)
                continue;
            // Colour keys multiply, so each frame starts from the setup colour of the slots they touch.
            foreach (var tl in entry.Animation.TimelineArray)
                if (tl is ColorTimeline ct)
                    skeleton.Slots[ct.SlotIndex].Color = skeleton.Slots[ct.SlotIndex].Data.Color;
            if (entry.MixingFrom is { } from && entry.MixDuration > 0f)
                ApplyMixed(skeleton, from, entry, Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f));
            else
                entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop);
        }
        skeleton.UpdateWorldTransform();
    }

    private float[] _poseBelow = [];
    private float[] _poseFrom = [];

    /// <summary>The bones halfway (by <paramref name="alpha"/>) between two animations; slots follow the new one.</summary>
    private void ApplyMixed(Skeleton skeleton, TrackEntry from, TrackEntry to, float alpha)
    {
        var bones = skeleton.Bones;
        if (_poseBelow.Length < bones.Count * 5)
        {
            _poseBelow = new float[bones.Count * 5];
            _poseFrom = new float[bones.Count * 5];
        }
        Save(bones, _poseBelow);
        from.Animation.ApplyBones(skeleton, from.TrackTime, from.Loop);
        Save(bones, _poseFrom);
        Restore(bones, _poseBelow);
        to.Animation.Apply(skeleton, to.TrackTime, to.Loop);
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var o = i * 5;
            b.X = _poseFrom[o] + (b.X - _poseFrom[o]) * alpha;
            b.Y = _poseFrom[o + 1] + (b.Y - _poseFrom[o + 1]) * alpha;
            b.Rotation = _poseFrom[o + 2] + (b.Rotation - _poseFrom[o + 2]) * alpha;
            b.ScaleX = _poseFrom[o + 3] + (b.ScaleX - _poseFrom[o + 3]) * alpha;
            b.ScaleY = _poseFrom[o + 4] + (b.ScaleY - _poseFrom[o + 4]) * alpha;
        }
    }

    private static void Save(IReadOnlyList<Bone> bones, float[] pose)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var o = i * 5;
            pose[o] = b.X;
            pose[o + 1] = b.Y;
            pose[o + 2] = b.Rotation;
            pose[o + 3] = b.ScaleX;
            pose[o + 4] = b.ScaleY;
        }
    }

    private static void Restore(IReadOnlyList<Bone> bones, float[] pose)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var o = i * 5;
            b.X = pose[o];
            b.Y = pose[o + 1];
            b.Rotation = pose[o + 2];
            b.ScaleX = pose[o + 3];
            b.ScaleY = pose[o + 4];
        }
    }
}
