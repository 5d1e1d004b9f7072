/*
 * Searches read-only lists by predicate and builds a TemporaryArrayContainer from them.
 */
namespace Kestrune;

public static class ListExtensions
{
    public static Optional<int> IndexOf<T>(this IReadOnlyList<T> items, Func<T, bool> predicate)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (predicate(items[i]))
            {
                return Optional<int>.Some(i);
            }
        }
        // Absent rather than -1; converting this result to int throws, so check HasValue first.
        return Optional<int>.None();
    }

    public static TemporaryArrayContainer<T> ToArrayFromPool<T>(this IReadOnlyList<T> items) => new(items);
}
