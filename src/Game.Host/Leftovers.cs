using Platform;

namespace Game.Host;

/// <summary>
/// Files older builds wrote in the data folder that nothing reads now, removed at the start so they do not stay on
/// the player's device for good. A file that cannot be removed is named on the console and the game goes on.
/// </summary>
internal static class Leftovers
{
    /// <summary>
    /// The runtime's note of the methods a run compiled, kept by older builds so later starts could compile ahead;
    /// nothing reads it now.
    /// </summary>
    public static readonly string[] FileNames = ["startup.jitprofile"];

    public static void Remove(string dataPath, DevConsole console)
    {
        foreach (var name in FileNames)
        {
            var path = Path.Combine(dataPath, name);
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.Warning($"The file '{path}' an older build left in the data folder could not be removed: {e.Message}");
            }
        }
    }
}
