/*
 * Finds the checkout by climbing from the test binaries' folder to the nearest one holding
 * Elemancer.sln. The search runs once, at type initialization, and throws if it passes the top.
 */
namespace Elemancer.Desktop.Tests;

/// <summary>The checkout the tests were built from.</summary>
internal static class RepositoryFolder
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Elemancer.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Elemancer.sln above " + AppContext.BaseDirectory);
    }
}
