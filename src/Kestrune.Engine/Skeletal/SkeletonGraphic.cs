using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Skeletal;

/// <summary>
/// Draws a skeleton in the UI. The skeleton's origin (the point between a character's feet) sits at the rect
/// transform's pivot, one skeleton unit per reference unit times <see cref="Scale"/>. Each frame it advances
/// its <see cref="AnimationState"/> by the game's delta time, poses the skeleton and raises
/// <see cref="UpdateComplete"/>, where callers override slots (a forced face) before the frame is drawn.
/// <see cref="Graphic.Color"/> tints it (alpha included); <see cref="FillColor"/> flashes it towards a colour.
/// </summary>
public class SkeletonGraphic : Graphic
{
    private SkeletonData? _data;

    /// <summary>The data drawn; setting it rebuilds the skeleton (as <see cref="Initialize"/> with overwrite).</summary>
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            Initialize(true);
        }
    }

    /// <summary>The skeleton, posed for the current time (a pose left for later is made when it is read).</summary>
    public Skeleton? Skeleton
    {
        get
        {
            if (_poseDue)
                Pose();
            return _skeleton;
        }
        private set => _skeleton = value;
    }

    private Skeleton? _skeleton;
    // The animation advanced but the skeleton not yet posed for it: a faded-out character (a customer waiting unseen)
    // is posed only when something reads it (the tree once it shows again, a caller), not in every frame.
    private bool _poseDue;

    public AnimationState? AnimationState { get; private set; }

    /// <summary>The skin set when the skeleton is (re)built; null keeps the default skin.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>The animation started, looping, when the skeleton is (re)built.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    public float Scale { get; set; } = 1f;

    /// <summary>Multiplies the animation speed.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advance with real time instead of game time (keeps moving while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Stops advancing the animation (the pose stays).</summary>
    public bool Freeze { get; set; }

    /// <summary>Mirrors the skeleton left to right.</summary>
    public bool FlipX
    {
        get => Skeleton?.FlipX ?? _flipX;
        set
        {
            _flipX = value;
            if (Skeleton is not null)
                Skeleton.FlipX = value;
        }
    }

    private bool _flipX;

    /// <summary>A colour the whole picture is pulled towards by its alpha (0: none, 1: a silhouette of the colour).</summary>
    public Color FillColor { get; set; } = Color.Clear;

    public bool IsValid => Skeleton is not null;

    /// <summary>Raised after the animation has been applied each frame.</summary>
    public event Action<SkeletonGraphic>? UpdateComplete;

    public SkeletonGraphic()
    {
        RaycastTarget = false;
    }

    /// <summary>
    /// Builds the skeleton and animation state from <see cref="SkeletonData"/>. Without <paramref name="overwrite"/>
    /// an already built skeleton is kept; with it, everything starts again from the setup pose.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton is not null && !overwrite)
            return;
        _poseDue = false;
        if (_data is null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(_data) { FlipX = _flipX };
        AnimationState = new AnimationState(_data);
        if (InitialSkinName is { Length: > 0 } skinName)
        {
            // A skin the data lacks must not break the screen: the default look stays, and the log says why.
            if (_data.FindSkin(skinName) is { } skin)
            {
                Skeleton.SetSkin(skin);
                Skeleton.SetSlotsToSetupPose();
            }
            else
            {
                Log.Warning($"Skeleton '{_data.Name}' has no skin '{skinName}'; showing its default skin.");
            }
        }
        if (StartingAnimation is { Length: > 0 } anim)
        {
            if (_data.HasAnimation(anim))
                AnimationState.SetAnimation(0, anim, StartingLoop);
            else
                Log.Warning($"Skeleton '{_data.Name}' has no animation '{anim}' to start with.");
        }
        AnimationState.Apply(Skeleton);
    }

    /// <summary>Advances the animation by <paramref name="delta"/> seconds and poses the skeleton (an animation set
    /// in this frame by at most <see cref="Time.FirstStepLimit"/>).</summary>
    public void UpdateAnimation(float delta) => Advance(delta, poseLater: false);

    private void Advance(float delta, bool poseLater)
    {
        if (_skeleton is null || AnimationState is null)
            return;
        if (!Freeze)
        {
            var first = Time.FirstStepLimit;
            AnimationState.Update(delta * TimeScale, float.IsPositiveInfinity(first) ? first : first * TimeScale);
        }
        // Time moves on (events and completions come when due); the pose is only for the pixels.
        if (poseLater)
        {
            _poseDue = true;
            return;
        }
        Pose();
    }

    private void Pose()
    {
        _poseDue = false;
        AnimationState!.Apply(_skeleton!);
        UpdateComplete?.Invoke(this);
    }

    protected override void Update()
    {
        // Faded out on the last frame: it is posed when the tree reads it again, in the frame it shows.
        Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime, poseLater: FadedOut);
        RequestNextFrame();
    }

    // Through a held pose, asks for the frame in which it moves on, completes or raises an event, so a still screen
    // sleeps until then. A moving pose asks for nothing: where it shows, its frames draw and keep the window at the
    // full rate; where it does not (covered by a screen over it), they need not come.
    private void RequestNextFrame()
    {
        if (Freeze || AnimationState?.SecondsUntilNextChange() is not { } seconds || seconds <= 0f)
            return;
        var rate = TimeScale * (UnscaledTime ? 1f : Time.TimeScale);
        if (rate > 0f)
            Time.RequestFrameIn(seconds / rate + Time.CountdownMargin);
    }

    /// <summary>The name of the animation on track 0, or null.</summary>
    public string? CurrentAnimationName => AnimationState?.GetCurrent(0)?.Animation.Name;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        if (Skeleton is null)
            return;
        var c = EffectiveColor;
        var a = c.A * alpha;
        if (a <= 0f)
            return;
        var saved = Skeleton.Color;
        Skeleton.Color = saved * new Color(c.R, c.G, c.B, 1f);
        SkeletonRenderer.Draw(canvas, Skeleton, SKMatrix.CreateScale(Scale, Scale), a, FillColor);
        Skeleton.Color = saved;
    }

    /// <summary>
    /// What the drawing depends on: the pose (every shown part's attachment, colour and bone), the skeleton's
    /// colour, mirror, scale and flash, and the renderer's switches. A character whose pose held draws nothing again.
    /// </summary>
    protected internal override bool AddLook(ref HashCode look)
    {
        // A subclass may draw from state of its own: it counts as changed.
        if (GetType() != typeof(SkeletonGraphic))
            return false;
        look.Add(Scale);
        look.Add(FillColor);
        look.Add(SkeletonRenderer.SmoothRotatedParts);
        look.Add(SkeletonRenderer.ExactUprightCopies);
        look.Add(SkeletonRenderer.OwnTurnedParts);
        if (Skeleton is not { } skeleton)
            return true;
        look.Add(skeleton.Color);
        look.Add(skeleton.FlipX);
        foreach (var slot in skeleton.SlotArray)
        {
            if (slot.Attachment is not { } a)
                continue;
            look.Add(a);
            look.Add(slot.Color);
            look.Add(slot.Bone.World);
            // A part waiting for its exact-size copy draws differently on the next frame.
            look.Add(slot.LastExact.Copy is null);
        }
        return true;
    }

    /// <summary>The pose's box with room for smoothed edges: a moving character draws again only around itself.</summary>
    protected internal override Rect? InkBounds
    {
        get
        {
            // A subclass may draw more than the pose: it tells its own bounds.
            if (GetType() != typeof(SkeletonGraphic))
                return null;
            const float margin = 4f;
            var b = Bounds;
            return new Rect(b.X - margin, b.Y - margin, b.Width + 2 * margin, b.Height + 2 * margin);
        }
    }

    /// <summary>The skeleton's current box in local units (for hit tests and layout).</summary>
    public Rect Bounds
    {
        get
        {
            if (Skeleton is null)
                return default;
            var b = SkeletonRenderer.Bounds(Skeleton);
            return new Rect(b.Left * Scale, b.Top * Scale, b.Width * Scale, b.Height * Scale);
        }
    }

    /// <summary>
    /// Sets <see cref="Scale"/> so that the setup pose fits inside the rect transform's size (the tighter of its
    /// width and height); layouts that size the rectangle then size the character.
    /// </summary>
    public void FitToRect()
    {
        if (_data is null)
            return;
        var probe = new Skeleton(_data);
        if (Skeleton is not null)
            probe.SetSkin(Skeleton.Skin);
        probe.SetToSetupPose();
        probe.UpdateWorldTransform();
        var b = SkeletonRenderer.Bounds(probe);
        var size = RectTransform.Rect.Size;
        if (b.Width <= 0 || b.Height <= 0 || size.X <= 0 || size.Y <= 0)
            return;
        Scale = Math.Min(size.X / b.Width, size.Y / b.Height);
    }

    public override bool Raycast(Vector2 localPoint) => Skeleton is not null && Bounds.Contains(localPoint);
}
