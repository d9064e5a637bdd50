using System.Text;

namespace Platform;

/// <summary>
/// Resources loaded by path without extension: text files from the content folder, and named assets
/// (sprites, clips, animations, skeletons) that the platform or the game registers. A missing resource is
/// none and one log line.
/// </summary>
public sealed class Content
{
    private static readonly string[] TextExtensions = [".csv", ".txt", ".json", ".bytes", ""];
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    /// <summary>
    /// The text last read from each file, with the size and write time it had then: every scene load asks for the
    /// same design tables again, and a file that has not changed since is not read and decoded again.
    /// </summary>
    private readonly Dictionary<string, (long Length, DateTime WrittenUtc, string Text)> _read = new(StringComparer.Ordinal);

    public Content()
        : this(Path.Combine(AppContext.BaseDirectory, "Resources"))
    {
    }

    public Content(string rootPath) => RootPath = rootPath;

    public string RootPath { get; }

    /// <summary>Texts put in place of files, by path; tests use them for small fixtures.</summary>
    public Dictionary<string, string> TextOverrides { get; } = new(StringComparer.Ordinal);

    /// <summary>The text of a resource such as "Table/table_character", with a leading byte-order mark removed.</summary>
    public string? LoadText(string path)
    {
        if (TextOverrides.TryGetValue(path, out var text))
        {
            return StripBom(text);
        }
        foreach (var ext in TextExtensions)
        {
            var file = new FileInfo(Path.Combine(RootPath, path + ext));
            if (file.Exists)
            {
                return ReadFile(file);
            }
        }
        Engine.DevConsole.Warning($"Resource '{path}' was not found.");
        return null;
    }

    public void Register(string path, object asset) => _assets[path] = asset;

    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var a) && a is T t)
        {
            return t;
        }
        Engine.DevConsole.Warning($"Resource '{path}' ({typeof(T).Name}) was not found.");
        return null;
    }

    public bool Has(string path) => _assets.ContainsKey(path);

    /// <summary>Every registered asset of the kind directly in the folder, in name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        var list = new List<(string, T)>();
        foreach (var (k, v) in _assets)
        {
            if (k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0 && v is T t)
            {
                list.Add((k, t));
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list.ConvertAll(x => x.Item2);
    }

    private string ReadFile(FileInfo file)
    {
        var (length, written) = (file.Length, file.LastWriteTimeUtc);
        if (_read.TryGetValue(file.FullName, out var last) && last.Length == length && last.WrittenUtc == written)
        {
            return last.Text;
        }
        var text = StripBom(File.ReadAllText(file.FullName, new UTF8Encoding(false)));
        _read[file.FullName] = (length, written, text);
        return text;
    }

    private static string StripBom(string s) => s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
}
