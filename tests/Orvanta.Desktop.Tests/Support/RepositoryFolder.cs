namespace Orvanta.Desktop.Tests.Support;

/// <summary>The checkout the tests were built from, for tests that read files kept in the repository.</summary>
public static class RepositoryFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Orvanta.sln")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The tests do not run inside the repository: Orvanta.sln was not found above " + AppContext.BaseDirectory);
    }
}
