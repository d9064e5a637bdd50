using System.Globalization;
using System.Text.Json;

namespace Platform.Tests;

/// <summary>
/// The settings file's own reader against the runtime's JSON library as it was read before (comments skipped,
/// trailing commas allowed, objects and arrays flattened to "a:b" and "a:0"): every document either reads as the
/// same values or is refused by both on the same line. Two kinds of text part from it on purpose: a comment between
/// a name and its colon, which the library refused and this reader skips as it skips any other comment; and a
/// surrogate escape without its pair, on which the library threw past the settings' own error (this reader refuses
/// it with its place).
/// </summary>
public sealed class SettingsReaderOracleTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "settings-oracle-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_file);

    public static TheoryData<string> Documents => new()
    {
        // Escapes.
        """{"a":"\u0041\u00e9\uD558\uD83D\uDE00"}""",
        """{"a":"\/\\\"\b\f\n\r\t"}""",
        """{"a":"\uD83D"}""",
        """{"a":"\uDE00x"}""",
        """{"a":"\uD83Dx"}""",
        """{"a":"\uD83D\n"}""",
        """{"a":"\uD83D\uD83D"}""",
        """{"a":"\uDE00\uD83D"}""",
        """{"a":"\u00"}""",
        """{"a":"\uGGGG"}""",
        """{"a":"\x41"}""",
        """{"a":"\'"}""",
        """{"a":"\U0041"}""",
        """{"a":"\u+041"}""",
        """{"a":"\u 041"}""",
        """{"a":"\u0000"}""",
        """{"a\u003Ab":1}""",
        // Numbers.
        """{"a":1e5,"b":1E+5,"c":-1.5e-3,"d":-0,"e":0.0,"f":123456789012345678901234567890,"g":1e400,"h":-0.0e0}""",
        """{"a":01}""",
        """{"a":-01}""",
        """{"a":00}""",
        """{"a":+1}""",
        """{"a":.5}""",
        """{"a":1.}""",
        """{"a":1e}""",
        """{"a":1e+}""",
        """{"a":-}""",
        """{"a":--1}""",
        """{"a":0x10}""",
        """{"a":NaN}""",
        """{"a":Infinity}""",
        """{"a":1 2}""",
        // Duplicate keys: the later one is kept; a later null leaves the former; an object and a value under one name.
        """{"a":1,"a":2}""",
        """{"a":1,"A":2}""",
        """{"a":1,"a":null}""",
        """{"a":{"b":1},"a":2}""",
        """{"a":[1,2,3],"a":[9]}""",
        // Empty objects and arrays, nesting, lone values.
        "{}",
        "[]",
        """{"a":{},"b":[],"c":[{}],"d":[[]]}""",
        """{"a":{"b":{"c":[1,[2,{"d":"x"}]]}}}""",
        """[1,"two",true,false,null]""",
        "7",
        "\"alone\"",
        "null",
        "true",
        // The byte order mark (taken off by the file's read) and every kind of white space.
        "\uFEFF{\"a\":1}",
        " \t\r\n{ \t\r\n\"a\" \t\r\n: \t\r\n1 \t\r\n} \t\r\n",
        "{\f\"a\":1}",
        "{\v\"a\":1}",
        "{\u00A0\"a\":1}",
        "{\u2028\"a\":1}",
        "{\"a\":1}\u00A0",
        // Literals.
        """{"a":true,"b":false,"c":null}""",
        """{"a":True}""",
        """{"a":nul}""",
        """{"a":truex}""",
        """{"a":undefined}""",
        // Control characters in a text.
        "{\"a\":\"tab\there\"}",
        "{\"a\":\"nul\u0000\"}",
        "{\"a\":\"del\u007F\"}",
        "{\"a\":\"new\nline\"}",
        // Comments and trailing commas.
        "// first\n{\"a\":1} // last",
        "{\"a\":1} /* last */",
        "{/* c */\"a\":/* c */1/* c */}",
        "{\"a\":1}\n/* open",
        "{\"a\":1 /* open",
        "{\"a\":1}/",
        "{\"a\":1}/x",
        "{\"a\":[1,],\"b\":{\"c\":1,},}",
        "[1,,2]",
        "[,]",
        "{,}",
        "{\"a\":1,,}",
        // Broken documents.
        "",
        "   ",
        "// only a comment",
        "{",
        "{\"a\"",
        "{\"a\":",
        "{\"a\":1",
        "{\"a\" 1}",
        "{a:1}",
        "{'a':1}",
        "{\"a\":\"open}",
        "{\"a\":1}}",
        "{} {}",
        "[1]]",
        "{\"a\":[1,2}",
        "{\n  \"Host\": {\n    \"Fps\": 60,,\n  }\n}",
        "{\n\n  \"a\": [\n    1,\n    x\n  ]\n}",
        "{\r\n\"a\":\r\n\"b\"\r\n,]",
        new string('[', 64) + new string(']', 64),
        new string('[', 65) + new string(']', 65),
        new string('[', 64) + "1" + new string(']', 64),
        new string('[', 65) + "1" + new string(']', 65),
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_reader_keeps_what_the_runtime_library_kept_and_refuses_what_it_refused_at_the_same_place(string document)
    {
        File.WriteAllText(_file, document);
        var text = File.ReadAllText(_file);
        var expected = ReadAsBefore(text);

        var read = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? refused = null;
        try
        {
            SettingsText.Read(text, read);
        }
        catch (FormatException e)
        {
            Assert.Matches("^line [0-9]+, column [0-9]+: ", e.Message);
            refused = e.Message[..e.Message.IndexOf(',', StringComparison.Ordinal)];
        }

        Assert.Equal(expected.Refused, refused);
        if (refused is null)
        {
            Assert.Equal(expected.Values.OrderBy(p => p.Key, StringComparer.Ordinal), read.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
    }

    [Theory]
    [InlineData("{\"a\":01}")]
    [InlineData("{\n  \"a\": 1,\n  \"b\" 2\n}")]
    public void A_refused_file_names_its_line_and_column_in_the_error(string document)
    {
        File.WriteAllText(_file, document);
        var expected = ReadAsBefore(document).Refused;

        var e = Assert.Throws<InvalidOperationException>(() => Settings.Load(_file, new System.Collections.Hashtable()));

        Assert.StartsWith($"The settings file '{_file}' is not valid JSON at {expected}, column ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>The values the settings took from the runtime's JSON document, or where it refused the text.</summary>
    private static (Dictionary<string, string> Values, string? Refused) ReadAsBefore(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Flatten(doc.RootElement, "", values);
            return (values, null);
        }
        catch (JsonException e)
        {
            return (values, string.Create(CultureInfo.InvariantCulture, $"line {(e.LineNumber ?? 0) + 1}"));
        }
        catch (InvalidOperationException e) when (e.Message.Contains("UTF-16", StringComparison.Ordinal))
        {
            return (values, "line 1");
        }
    }

    private static void Flatten(JsonElement e, string prefix, Dictionary<string, string> values)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + ":" + p.Name, values);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Flatten(item, prefix + ":" + i.ToString(CultureInfo.InvariantCulture), values);
                    i++;
                }
                break;
            case JsonValueKind.String:
                values[prefix] = e.GetString()!;
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                values[prefix] = e.GetBoolean() ? "true" : "false";
                break;
            case JsonValueKind.Number:
                values[prefix] = e.GetRawText();
                break;
            default:
                break;
        }
    }
}
