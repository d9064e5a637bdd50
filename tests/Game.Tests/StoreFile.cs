namespace Game.Tests;

/// <summary>A test's SQLite store file on disk.</summary>
internal static class StoreFile
{
    /// <summary>Deletes the store file and the log files SQLite keeps beside it; none of them need be there.</summary>
    public static void Delete(string path)
    {
        foreach (var f in new[] { path, path + "-wal", path + "-shm" })
        {
            File.Delete(f);
        }
    }
}
