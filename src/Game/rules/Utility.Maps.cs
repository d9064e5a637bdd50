using System.Globalization;
using System.Text;

namespace Game;

// Map texts of the base record ("1=101,2=201") for the operations-room maps.
public partial class Utility
{
    public static string ConvertDictionaryToString(Dictionary<int, int> map)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in map)
        {
            if (sb.Length > 0)
            {
                sb.Append(',');
            }
            sb.Append(key.ToString(CultureInfo.InvariantCulture)).Append('=').Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static string ConvertDictionaryToString(Dictionary<int, bool> map)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in map)
        {
            if (sb.Length > 0)
            {
                sb.Append(',');
            }
            sb.Append(key.ToString(CultureInfo.InvariantCulture)).Append('=').Append(value ? "True" : "False");
        }
        return sb.ToString();
    }

    /// <summary>Reads a map text; none, with a log line, when the text cannot be read.</summary>
    public static Dictionary<int, int>? ConvertIntToDictionary(string? text)
    {
        HDL.Log(text);
        return Parse(text, static (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
    }

    /// <summary>Reads a map text of owned flags; none, with a log line, when the text cannot be read.</summary>
    public static Dictionary<int, bool>? ConvertBoolToDictionary(string? text)
        => Parse(text, static (string s, out bool v) => bool.TryParse(s, out v));

    private delegate bool ValueParser<T>(string s, out T value);

    private static Dictionary<int, T>? Parse<T>(string? text, ValueParser<T> parseValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            HDL.LogError("map text is empty");
            return null;
        }
        var map = new Dictionary<int, T>();
        foreach (var raw in text.Split(','))
        {
            var parts = raw.Trim().Split('=');
            if (parts.Length < 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                || !parseValue(parts[1], out var value)
                || !map.TryAdd(key, value))
            {
                // The piece itself stays out of the line: a damaged text may hold anything.
                HDL.LogError("map text unreadable");
                return null;
            }
        }
        return map;
    }
}
