/*
 * Pairs a value with a presence flag, so that absent stays distinct from a present 0 or null.
 * Values convert in implicitly through Some and convert out only when present, while equality and
 * hashing ignore the value when absent.
 */
namespace Kestrune;

/// <summary>A value that may be absent. The default value is absent.</summary>
public readonly struct Optional<T> : IEquatable<Optional<T>>
{
    /// <summary>
    /// Reading this directly skips the presence check and yields default(T) when absent.
    /// </summary>
    public T Value { get; }
    public bool HasValue { get; }

    private Optional(T value, bool hasValue)
    {
        Value = value;
        HasValue = hasValue;
    }

    public static Optional<T> Some(T value) => new(value, true);

    public static Optional<T> None() => default;

    /// <summary>
    /// For a reference type, converting null gives a present null, not None.
    /// </summary>
    public static implicit operator Optional<T>(T value) => Some(value);

    public static implicit operator T(Optional<T> optional)
    {
        if (!optional.HasValue)
        {
            throw new InvalidOperationException("Cannot convert non-value Optional to value.");
        }
        return optional.Value;
    }

    /// <summary>The value when present, otherwise <paramref name="fallback"/>.</summary>
    public T GetValueOrDefault(T fallback) => HasValue ? Value : fallback;

    public bool Equals(Optional<T> other) =>
        HasValue == other.HasValue && (!HasValue || EqualityComparer<T>.Default.Equals(Value, other.Value));

    public override bool Equals(object? obj) => obj is Optional<T> other && Equals(other);

    /// <summary>
    /// Two absent values are equal, so they must share one hash.
    /// </summary>
    public override int GetHashCode() => HasValue ? HashCode.Combine(true, Value) : 0;

    public static bool operator ==(Optional<T> left, Optional<T> right) => left.Equals(right);

    public static bool operator !=(Optional<T> left, Optional<T> right) => !left.Equals(right);

    public override string ToString() => HasValue ? $"Some({Value})" : "None";
}
