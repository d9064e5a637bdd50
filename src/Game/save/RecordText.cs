using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game;

/// <summary>
/// The text conventions every record shares: bools "True"/"False", numbers in invariant decimal, enums as their
/// integers, dates in the device culture's general form, composite records as JSON objects of strings.
/// </summary>
internal static class RecordText
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Dates in the Korean culture carry 오전/오후; they stay readable in the record text.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly CultureInfo HomeCulture = CultureInfo.GetCultureInfo("ko-KR");

    private static readonly ArrayBufferWriter<byte> Buffer = new(512);
    private static Utf8JsonWriter? s_writer;

    public static string Bool(bool b) => b ? "True" : "False";

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Number(ulong n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The device culture's general date and time, to the second.</summary>
    public static string Date(DateTime t) => t.ToString("G", Engine.Device.Culture);

    public static bool ReadBool(string text)
    {
        var t = text.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        throw Damaged(text, "a bool");
    }

    public static int ReadInt(string text)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw Damaged(text, "a 32-bit number");

    public static long ReadLong(string text)
        => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw Damaged(text, "a 64-bit number");

    public static uint ReadUInt(string text)
        => uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw Damaged(text, "an unsigned 32-bit number");

    public static ulong ReadULong(string text)
        => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw Damaged(text, "an unsigned 64-bit number");

    /// <summary>
    /// A stored date: the device culture first, then the invariant culture, then the round-trip form, and last the
    /// game's home culture (Korean), so a change of the device's language does not make earlier records unreadable.
    /// </summary>
    public static DateTime ReadDate(string text)
    {
        if (DateTime.TryParse(text, Engine.Device.Culture, DateTimeStyles.None, out var t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
            || DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t)
            || DateTime.TryParse(text, HomeCulture, DateTimeStyles.None, out t))
        {
            return t;
        }
        throw Damaged(text, "a date and time");
    }

    /// <summary>Starts a composite record; members follow in the order given, then <see cref="EndObject"/>.</summary>
    public static Utf8JsonWriter BeginObject()
    {
        Buffer.ResetWrittenCount();
        if (s_writer is null)
        {
            s_writer = new Utf8JsonWriter(Buffer, WriterOptions);
        }
        else
        {
            s_writer.Reset(Buffer);
        }
        s_writer.WriteStartObject();
        return s_writer;
    }

    public static string EndObject(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(Buffer.WrittenSpan);
    }

    /// <summary>
    /// A JSON object's members as texts, read straight from the UTF-8 record text; a member that is a number or a
    /// bool gives its raw text, anything else is damage.
    /// </summary>
    public static Dictionary<string, string> ParseObject(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new RecordDamagedException("the record is not a JSON object");
            }
            var members = new Dictionary<string, string>(16, StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                members[name] = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString()!,
                    JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => throw new RecordDamagedException($"the member {name} is not a text"),
                };
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                throw new RecordDamagedException("the record is not one JSON object");
            }
            return members;
        }
        catch (JsonException e)
        {
            throw new RecordDamagedException("the record is not JSON", e);
        }
    }

    /// <summary>The text of a member; a missing member is damage.</summary>
    public static string Member(Dictionary<string, string> members, string name)
        => members.TryGetValue(name, out var v) ? v : throw new RecordDamagedException($"the member {name} is missing");

    /// <summary>An index record: the count, "_", then each number followed by "|".</summary>
    public static string Index(List<int> list)
    {
        var sb = new StringBuilder(list.Count * 4 + 4);
        sb.Append(list.Count.ToString(CultureInfo.InvariantCulture)).Append('_');
        foreach (var n in list)
        {
            sb.Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        return sb.ToString();
    }

    public static List<int> ReadIndex(string text)
    {
        var underscore = text.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0)
        {
            throw Damaged(text, "an index list");
        }
        var count = ReadInt(text[..underscore]);
        var pieces = text[(underscore + 1)..].Split('|');
        if (count < 0 || count > pieces.Length)
        {
            throw new RecordDamagedException($"the index counts {count} numbers but holds fewer");
        }
        var list = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            list.Add(ReadInt(pieces[i]));
        }
        return list;
    }

    private static RecordDamagedException Damaged(string text, string kind)
        => new($"\"{text}\" is not {kind}");
}
