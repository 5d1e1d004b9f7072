/*
 * Small sequence helpers: lazy index pairs, a set lookup turned around, and a largest or smallest
 * selected value with a fallback, both worked out by one shared fold.
 */
namespace Kestrune;

public static class CollectionExtensions
{
    public static IEnumerable<(int Index, T Item)> Enumerate<T>(this IEnumerable<T> collection)
    {
        int index = 0;
        foreach (var item in collection)
        {
            yield return (index++, item);
        }
    }

    public static bool IsFoundIn<T>(this T value, HashSet<T> hashSet) => hashSet.Contains(value);

    public static int MaxOrDefault<T>(this IEnumerable<T>? collection, Func<T, int> selector, int defaultValue) =>
        Fold(collection, selector, defaultValue, Math.Max);

    public static int MinOrDefault<T>(this IEnumerable<T>? collection, Func<T, int> selector, int defaultValue) =>
        Fold(collection, selector, defaultValue, Math.Min);

    /// <summary>
    /// The default counts only for a null or empty collection and never joins the comparison:
    /// selected values 3 and 5 with default 10 give a maximum of 5.
    /// </summary>
    private static int Fold<T>(IEnumerable<T>? collection, Func<T, int> selector, int defaultValue, Func<int, int, int> pick)
    {
        if (collection is null)
        {
            return defaultValue;
        }
        // Enumerate a lazy sequence once only.
        IReadOnlyList<T> list = collection as IReadOnlyList<T> ?? collection.ToArray();
        if (list.Count == 0)
        {
            return defaultValue;
        }
        // Seeding with the first item keeps all-negative values right, where a zero seed would win
        // the maximum.
        int result = selector(list[0]);
        for (int i = 1; i < list.Count; i++)
        {
            result = pick(result, selector(list[i]));
        }
        return result;
    }
}
