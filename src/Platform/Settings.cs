using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// One source of settings: a JSON file beside the program ("appsettings.json", nested objects flattened to
/// "Section:Key"), each value overridable by an environment variable named GAME_ + the key with ':' as "__"
/// (GAME_Save__SecretKey). Keys are matched without regard to case. Values read through <see cref="GetSecret"/>
/// are never written to any log.
/// </summary>
public sealed class Settings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "GAME_";

    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly bool _useEnvironment;

    /// <summary>Empty settings: every read returns its default. Tests set what they need.</summary>
    public Settings()
    {
    }

    private Settings(bool useEnvironment) => _useEnvironment = useEnvironment;

    /// <summary>Reads the file (if present) and the environment.</summary>
    public static Settings Load(string? path = null)
    {
        var s = new Settings(useEnvironment: true);
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                s.Flatten(doc.RootElement, "");
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                throw new InvalidOperationException($"The settings file '{path}' cannot be read: {e.Message}", e);
            }
        }
        return s;
    }

    public Settings Set(string key, string? value)
    {
        if (value is null)
        {
            _values.Remove(key);
        }
        else
        {
            _values[key] = value;
        }
        return this;
    }

    public string? Get(string key)
    {
        if (_useEnvironment)
        {
            var env = Environment.GetEnvironmentVariable(EnvironmentPrefix + key.Replace(":", "__", StringComparison.Ordinal));
            if (env is not null)
            {
                return env;
            }
        }
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    public string GetString(string key, string defaultValue = "") => Get(key) ?? defaultValue;

    /// <summary>A secret (key, password, token): same as <see cref="GetString"/>, named apart so no caller logs it.</summary>
    public string GetSecret(string key, string defaultValue = "") => Get(key) ?? defaultValue;

    public bool GetBool(string key, bool defaultValue = false)
    {
        var v = Get(key);
        return v is null ? defaultValue : bool.TryParse(v, out var b) ? b : v == "1";
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var v = Get(key);
        return v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var v = Get(key);
        return v is not null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;
    }

    private void Flatten(JsonElement e, string prefix)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + ":" + p.Name);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Flatten(item, prefix + ":" + i.ToString(CultureInfo.InvariantCulture));
                    i++;
                }
                break;
            case JsonValueKind.String:
                _values[prefix] = e.GetString()!;
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                _values[prefix] = e.GetBoolean() ? "true" : "false";
                break;
            case JsonValueKind.Number:
                _values[prefix] = e.GetRawText();
                break;
            default:
                break;
        }
    }
}
