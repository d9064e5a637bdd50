using Platform;

namespace Game.Host;

/// <summary>
/// One run of the game owns its data folder: a lock file in it is held open, shared with nobody, for the whole
/// run. The system drops the lock with the process however it ends, a kill included, so a file left behind by a
/// run that died never keeps the next one out; only a run that is still going does.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // What opening a file another process holds gives: Windows' sharing violation; elsewhere the runtime's lock
    // is an advisory one and its refusal carries the system's "would block" error number.
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int WouldBlock = OperatingSystem.IsLinux() ? 11 : 35;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the data folder for this run, making it when it does not exist yet; throws
    /// <see cref="InvalidOperationException"/> naming the setting when another run holds it or it cannot be used.
    /// </summary>
    public static DataFolderLock Acquire(string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        try
        {
            Directory.CreateDirectory(dataPath);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult == WouldBlock))
        {
            throw new InvalidOperationException($"the data folder '{dataPath}' of the setting {PlatformSettings.DataPath.Name} is in use by another run of the game, "
                + "and one folder holds one game. Nothing was written.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the data folder '{dataPath}' of the setting {PlatformSettings.DataPath.Name} cannot be used: {e.Message}", e);
        }
    }

    public void Dispose() => _file.Dispose();
}
