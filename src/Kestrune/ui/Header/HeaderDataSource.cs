/*
 * Holds the one replaceable source of the header's values; a run reset restores the default.
 */
namespace Kestrune.Common.Header;

public static class HeaderDataSource
{
    public static IHeaderDataSource Current { get; set; } = new UserDataHeaderSource();

    [ResetOnRun]
    private static void ResetRunState() => Current = new UserDataHeaderSource();
}
