using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Platform;

/// <summary>
/// One source of settings: a JSON file beside the program ("appsettings.json", nested objects flattened to
/// "Section:Key", array items by their position; comments and trailing commas allowed), each value overridable by an environment variable named GAME_ + the key with ':' as "__"
/// (GAME_Save__SecretKey). Keys are matched without regard to case. Values read through <see cref="GetSecret"/>
/// are never written to any log: the developer console masks them wherever they appear in a line.
/// </summary>
public sealed class Settings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "GAME_";
    private const string Mask = "***";

    // Shorter values would mask ordinary words and numbers in every line.
    private const int ShortestMaskedSecret = 4;

    // A secret number masked wherever it stands alone: shorter ones would mask years, times and counts.
    private const int ShortestMaskedNumber = 5;

    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock _secretsLock = new();
    private string[] _secrets = [];
    // The secret numbers and fields, replaced whole whenever one is added; null while there is none.
    private Masking? _masking;

    /// <summary>Empty settings: every read returns its default. Tests set what they need.</summary>
    public Settings()
    {
    }

    /// <summary>Reads the file (if present), then lets the environment override it.</summary>
    public static Settings Load(string? path = null, IDictionary? environment = null)
    {
        var s = new Settings();
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                s.Read(File.ReadAllText(path));
            }
            catch (JsonException e)
            {
                throw new InvalidOperationException($"The settings file '{path}' is not valid JSON at {e.Message}.", e);
            }
            catch (IOException e)
            {
                throw new InvalidOperationException($"The settings file '{path}' cannot be read: {e.Message}", e);
            }
        }
        environment ??= Environment.GetEnvironmentVariables();
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is string name && e.Value is string value && name.Length > EnvironmentPrefix.Length
                && name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            {
                s._values[name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = value;
            }
        }
        return s;
    }

    /// <summary>Adds every value of the document; a text that is no single JSON document throws a <see cref="JsonException"/> whose message is its line and column.</summary>
    private void Read(string text)
    {
        var json = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            reader.Read();
            Flatten(ref reader, "");
            // Only comments and white space may follow the document; anything else is refused here.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw Refused(json, e.LineNumber ?? 0, e.BytePositionInLine ?? 0, e);
        }
        catch (InvalidOperationException e)
        {
            // A text the reader took whole but that is no string: a \u escape of half a surrogate pair.
            var start = (int)reader.TokenStartIndex;
            var lineStart = json.AsSpan(0, start).LastIndexOf((byte)'\n') + 1;
            throw Refused(json, json.AsSpan(0, lineStart).Count((byte)'\n'), start - lineStart, e);
        }
    }

    /// <summary>The reader stands on a value: its texts, numbers and true/false go in under the key, objects and arrays item by item.</summary>
    private void Flatten(ref Utf8JsonReader reader, string key)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    Flatten(ref reader, key.Length == 0 ? name : key + ":" + name);
                }
                break;
            case JsonTokenType.StartArray:
                for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
                {
                    Flatten(ref reader, key + ":" + i.ToString(CultureInfo.InvariantCulture));
                }
                break;
            case JsonTokenType.String:
                _values[key] = reader.GetString()!;
                break;
            case JsonTokenType.True:
                _values[key] = "true";
                break;
            case JsonTokenType.False:
                _values[key] = "false";
                break;
            case JsonTokenType.Number:
                // As written, so each reader parses it to its own type.
                _values[key] = Encoding.UTF8.GetString(reader.ValueSpan);
                break;
            default:
                break;
        }
    }

    /// <summary>The refusal at a place the reader counts from 0 in lines and bytes, named as an editor shows it: from 1, in characters.</summary>
    private static JsonException Refused(byte[] json, long line, long byteInLine, Exception inner)
    {
        var lineStart = 0;
        for (var l = 0L; l < line && json.AsSpan(lineStart).IndexOf((byte)'\n') is var end and >= 0; l++)
        {
            lineStart += end + 1;
        }
        var column = Encoding.UTF8.GetCharCount(json.AsSpan(lineStart, (int)Math.Min(byteInLine, json.Length - lineStart))) + 1;
        return new JsonException(string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, column {column}"), inner);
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

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public string GetString(string key, string defaultValue = "") => Get(key) ?? defaultValue;

    /// <summary>A secret (key, password, token): its value, set or default, is masked in every console line from now on.</summary>
    public string GetSecret(string key, string defaultValue = "")
    {
        var value = Get(key) ?? defaultValue;
        AddSecret(value);
        return value;
    }

    /// <summary>Masks a value made from a secret (a serial as the game writes it) in every line from now on, as a secret.</summary>
    public void AddSecret(string value)
    {
        if (value.Length < ShortestMaskedSecret)
        {
            return;
        }
        lock (_secretsLock)
        {
            if (Array.IndexOf(_secrets, value) < 0)
            {
                _secrets = [.. _secrets, value];
            }
        }
    }

    /// <summary>
    /// Masks a number made from a secret (a serial) where it stands as a whole number, not inside a longer one;
    /// one under <see cref="ShortestMaskedNumber"/> digits is left to the fields that carry it (<see cref="AddSecretField"/>).
    /// </summary>
    public void AddSecretNumber(string digits)
    {
        if (digits.Length < ShortestMaskedNumber || !digits.All(char.IsAsciiDigit))
        {
            return;
        }
        lock (_secretsLock)
        {
            var m = _masking ?? Masking.None;
            if (Array.IndexOf(m.Numbers, digits) < 0)
            {
                Volatile.Write(ref _masking, Masking.Of([.. m.Numbers, digits], m.Fields));
            }
        }
    }

    /// <summary>
    /// Masks the value of every field of this name, in any case and whatever the value's length: a JSON member
    /// (<c>"name":value</c> or <c>"name":"value"</c>) or a query value (<c>name=value</c>).
    /// </summary>
    public void AddSecretField(string name)
    {
        lock (_secretsLock)
        {
            var m = _masking ?? Masking.None;
            if (!m.Fields.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                Volatile.Write(ref _masking, Masking.Of(m.Numbers, [.. m.Fields, name]));
            }
        }
    }

    /// <summary>The text with every secret read so far replaced by "***".</summary>
    public string Redact(string text)
    {
        var secrets = Volatile.Read(ref _secrets);
        foreach (var secret in secrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, Mask, StringComparison.Ordinal);
            }
        }
        var masking = Volatile.Read(ref _masking);
        return masking is null || !masking.Mentioned(text) ? text : masking.Pattern.Replace(text, m => m.Groups["at"].Value + Mask);
    }

    /// <summary>The secret numbers and fields, and the one pattern that finds them all.</summary>
    private sealed record Masking(string[] Numbers, string[] Fields, Regex Pattern)
    {
        public static readonly Masking None = new([], [], new Regex("(?!)"));

        public static Masking Of(string[] numbers, string[] fields)
        {
            var parts = new List<string>();
            if (numbers.Length > 0)
            {
                // The longest first, so a number is masked whole and not by a shorter one it ends with.
                parts.Add("(?<at>)(?<![0-9])(?:" + string.Join("|", numbers.OrderByDescending(n => n.Length)) + ")(?![0-9])");
            }
            if (fields.Length > 0)
            {
                var names = string.Join("|", fields.Select(Regex.Escape));
                parts.Add("(?<at>(?<![A-Za-z0-9_])(?:\"(?:" + names + ")\"\\s*:\\s*\"?|(?:" + names + ")=))[^\"&,;}\\]\\s]+");
            }
            return new(numbers, fields, new Regex(string.Join("|", parts), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture));
        }

        /// <summary>Whether the text names a field or holds a number at all: most lines do neither and skip the pattern.</summary>
        public bool Mentioned(string text)
        {
            foreach (var f in Fields)
            {
                if (text.Contains(f, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
            foreach (var n in Numbers)
            {
                if (text.Contains(n, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
