/*
 * Passes text reads and writes straight to the file system, keeping no file open between calls, in
 * one shared encoding that writes no byte order mark.
 */
using System.Text;

namespace Platform;

/// <summary>Small UTF-8 text files in the game's folders.</summary>
public static class FileStore
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Creates (or empties) the file, making its folder when needed.</summary>
    public static void Create(string path)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare name such as "a.txt" gives an empty folder, on which CreateDirectory would throw.
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, "", Utf8);
    }

    /// <summary>
    /// Makes a missing file but not a missing folder, which throws; Create makes both.
    /// </summary>
    public static void AppendLine(string path, string line) => File.AppendAllText(path, line + "\n", Utf8);

    public static void Delete(string path)
    {
        // File.Delete ignores a missing file but throws when its folder is missing.
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static string ReadAll(string path) => File.ReadAllText(path, Utf8);
}
