/*
 * Writes single values with JsonText and reads them back with System.Text.Json, so that escaping
 * and number forms are judged by an independent parser.
 */
using System.Text.Json;

namespace Platform.Tests.Viewer;

public sealed class JsonTextTests
{
    [Theory]
    [InlineData("")]
    [InlineData("[ffcc00]병사[-] <coin>1,000")]
    [InlineData("say \"hi\"\\ now")]
    [InlineData("two\nlines\tand\r\u0001\u001f end")]
    [InlineData("\u2028 line separators and 😀 stay")]
    public void A_string_reads_back_as_it_was(string text)
    {
        var j = new JsonText(4);
        j.Raw("["u8);
        j.String(text);
        j.Raw("]"u8);

        Assert.Equal(text, JsonDocument.Parse(j.Written.ToArray()).RootElement[0].GetString());
    }

    /// <summary>
    /// The rows hold the edges: -0.004 rounds to zero and loses its sign, the float nearest 1.005
    /// lies just below it and so gives 1, and NaN and infinity, which JSON cannot express, become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(260f, "260")]
    [InlineData(-12.5f, "-12.5")]
    [InlineData(0.333f, "0.33")]
    [InlineData(-0.004f, "0")]
    [InlineData(1.005f, "1")]
    [InlineData(99.999f, "100")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    [InlineData(3e9f, "3000000000")]
    public void A_number_is_written_to_two_decimals_and_always_reads(float value, string expected)
    {
        var j = new JsonText(4);
        j.Number(value);

        var text = System.Text.Encoding.UTF8.GetString(j.Written);
        Assert.Equal(expected, text);
        // Parse throws on text that is no JSON, which fails the row.
        JsonDocument.Parse(text).Dispose();
    }
}
