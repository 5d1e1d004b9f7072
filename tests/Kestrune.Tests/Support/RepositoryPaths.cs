namespace Kestrune.Tests.Support;

/// <summary>The checkout the tests run in, for tests that read the sources, the docs or the sample data.</summary>
public static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
        }
    }
}
