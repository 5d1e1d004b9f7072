using System.Runtime.CompilerServices;

namespace Kestrune.Masterdata;

/// <summary>
/// The list's own change count: a list moves it on every change, a row added, removed or replaced in place, a sort
/// or a clear. What is built from a table (an index by id, a level cut) is built again when it moved: the count of
/// rows alone missed a row replaced in place, and the index went on answering with the old row.
/// </summary>
public static class ListVersion
{
    public static int Of<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Accessor<T>.Version(list);
    }

    private static class Accessor<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }
}
