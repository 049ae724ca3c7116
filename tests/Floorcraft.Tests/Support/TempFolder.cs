namespace Floorcraft.Tests.Support;

/// <summary>Temporary folders of the tests.</summary>
public static class TempFolder
{
    /// <summary>Removes the folder and what it holds; one still in use (a file a process holds open) is left behind.</summary>
    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
