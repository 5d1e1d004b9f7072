using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>Arithmetic a value tween needs of its value type.</summary>
public interface ITweenMath<T>
{
    T Lerp(T from, T to, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
    T Scale(T value, float factor);
}

/// <summary>The arithmetic of the value types the library tweens out of the box.</summary>
public static class TweenMath
{
    public static readonly ITweenMath<float> Float = new FloatMath();
    public static readonly ITweenMath<int> Int = new IntMath();
    public static readonly ITweenMath<long> Long = new LongMath();
    public static readonly ITweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ITweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ITweenMath<Vector4> Vector4 = new Vector4Math();

    private sealed class FloatMath : ITweenMath<float>
    {
        public float Lerp(float from, float to, float t) => from + (to - from) * t;
        public float Add(float a, float b) => a + b;
        public float Subtract(float a, float b) => a - b;
        public float Scale(float value, float factor) => value * factor;
    }

    // Whole-number tweens round to the nearest step so that counters land on their exact end value.
    private sealed class IntMath : ITweenMath<int>
    {
        public int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);
        public int Add(int a, int b) => a + b;
        public int Subtract(int a, int b) => a - b;
        public int Scale(int value, float factor) => (int)Math.Round(value * (double)factor, MidpointRounding.AwayFromZero);
    }

    private sealed class LongMath : ITweenMath<long>
    {
        public long Lerp(long from, long to, float t) =>
            t >= 1f ? to : t <= 0f ? from : from + (long)Math.Round(((decimal)to - from) * (decimal)t, MidpointRounding.AwayFromZero);
        public long Add(long a, long b) => a + b;
        public long Subtract(long a, long b) => a - b;
        public long Scale(long value, float factor) => (long)Math.Round((decimal)value * (decimal)factor, MidpointRounding.AwayFromZero);
    }

    private sealed class Vector2Math : ITweenMath<Vector2>
    {
        public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public Vector2 Scale(Vector2 value, float factor) => value * factor;
    }

    private sealed class Vector3Math : ITweenMath<Vector3>
    {
        public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public Vector3 Scale(Vector3 value, float factor) => value * factor;
    }

    private sealed class Vector4Math : ITweenMath<Vector4>
    {
        public Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;
        public Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public Vector4 Scale(Vector4 value, float factor) => value * factor;
    }
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    // Either a getter and a setter of their own, or static ones given the object they read and write: the engine's
    // shortcuts tween a component's value without a closure and two delegates a tween (a selling shop starts a few
    // tweens a second).
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly object? _owner;
    private readonly Func<object, T>? _ownerGetter;
    private readonly Action<object, T>? _ownerSetter;
    private readonly ITweenMath<T> _math;
    private readonly float _duration;
    private Func<float, float>? _shape;
    private T _endSetting;
    private bool _relative;
    private bool _hasFrom;
    private T _fromSetting = default!;

    internal Tweener(TweenRunner? runner, Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math)
        : base(runner)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _endSetting = endValue;
        EndValue = endValue;
        _duration = Math.Max(0f, duration);
    }

    internal Tweener(TweenRunner? runner, object owner, Func<object, T> getter, Action<object, T> setter, T endValue, float duration, ITweenMath<T> math)
        : base(runner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _ownerGetter = getter ?? throw new ArgumentNullException(nameof(getter));
        _ownerSetter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _endSetting = endValue;
        EndValue = endValue;
        _duration = Math.Max(0f, duration);
    }

    private T Get() => _getter is not null ? _getter() : _ownerGetter!(_owner!);

    private void Set(T value)
    {
        if (_setter is not null)
            _setter(value);
        else
            _ownerSetter!(_owner!, value);
    }

    public override float Duration => _duration;

    /// <summary>The value at progress 0 (known once the tween has started or a from-value was set).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value at progress 1 (relative end values are resolved when the tween starts).</summary>
    public T EndValue { get; private set; }

    /// <summary>Treat the end value as an offset from the value at start.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> instead of the current value; the value is applied at once.</summary>
    public Tweener<T> From(T fromValue)
    {
        _hasFrom = true;
        _fromSetting = fromValue;
        StartValue = fromValue;
        Set(fromValue);
        return this;
    }

    /// <summary>Plays backwards: from the given end value to the current value; the end value is applied at once.</summary>
    public Tweener<T> From()
    {
        T current = Get();
        T from = _relative ? _math.Add(current, _endSetting) : _endSetting;
        _relative = false;
        _endSetting = current;
        EndValue = current;
        _hasFrom = true;
        _fromSetting = from;
        StartValue = from;
        Set(from);
        return this;
    }

    /// <summary>
    /// Replaces the straight interpolation by a shape f(progress) that gives the share of (end - start) to add
    /// to the start value; used by punches, which swing around the start and come back to it.
    /// </summary>
    internal Tweener<T> SetShape(Func<float, float> shape)
    {
        _shape = shape;
        return this;
    }

    /// <summary>Changes the end value of a running tween; the start value is kept.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _endSetting = endValue;
        EndValue = Started && _relative ? _math.Add(StartValue, endValue) : endValue;
        return this;
    }

    protected override void OnFirstStart()
    {
        StartValue = _hasFrom ? _fromSetting : Get();
        EndValue = _relative ? _math.Add(StartValue, _endSetting) : _endSetting;
    }

    private protected override void Render(double cycleTime, float progress)
    {
        float eased = Easing.Evaluate(Ease, progress);
        if (_shape is not null)
        {
            Set(_math.Add(StartValue, _math.Scale(_math.Subtract(EndValue, StartValue), _shape(progress))));
            return;
        }
        if (progress >= 1f)
        {
            Set(EndValue);
            return;
        }
        Set(_math.Lerp(StartValue, EndValue, eased));
    }
}
