/*
 * Walks up from the test binaries to the nearest folder holding Floorcraft.slnx and builds the
 * game's source path from it.
 */
namespace Floorcraft.Tests.Support;

/// <summary>Folders of the repository, found from the test assembly's location.</summary>
public static class RepoPaths
{
    /// <summary>
    /// Searched once, at type initialisation, so a failed search reaches the caller as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Game => Path.Combine(Root, "src", "Floorcraft");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Floorcraft.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Floorcraft.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
