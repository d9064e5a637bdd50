using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game;

/// <summary>
/// The text conventions every record shares: bools "True"/"False", numbers in invariant decimal, enums as their
/// integers, dates in one culture-independent round-trip form, composite records as JSON objects of strings.
/// </summary>
internal static class RecordText
{
    /// <summary>
    /// The stored form of a date: the one the cloud snapshot carries too (to the tick, trailing zeros of the fraction
    /// left out, the zone only for a universal or a local time), the same under every device language.
    /// </summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Records written before dates had one form carry 오전/오후; the record text keeps such texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly CultureInfo HomeCulture = CultureInfo.GetCultureInfo("ko-KR");

    // Its calendar is the Thai Buddhist one: its years run 543 ahead of ours.
    private static readonly CultureInfo ThaiCulture = CultureInfo.GetCultureInfo("th-TH");

    private static readonly CultureInfo DayMonthCulture = CultureInfo.GetCultureInfo("en-GB");

    private static readonly ArrayBufferWriter<byte> Buffer = new(512);
    private static Utf8JsonWriter? s_writer;

    public static string Bool(bool b) => b ? "True" : "False";

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Number(ulong n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A date in the stored form, whatever the device's language.</summary>
    public static string Date(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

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
    /// A stored date: the stored form first. Records from before it hold the general form of the device culture
    /// they were written under, which another language may read otherwise (a Buddhist-era year, day and month
    /// swapped); that form is tried in the device culture, the invariant culture, the round-trip form, the game's
    /// home culture (Korean), the day-month order and the Thai Buddhist calendar, and the first reading not later
    /// than now plus <paramref name="horizon"/> (the longest timer the date stands for) is taken. When every
    /// reading lies beyond, the first is returned and the caller's own bound finds it.
    /// </summary>
    public static DateTime ReadDate(string text, TimeSpan horizon = default)
    {
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
        {
            return GameClock.Stamp(t);
        }
        var latest = horizon == TimeSpan.MaxValue ? DateTime.MaxValue : GameClock.Now + horizon;
        DateTime? first = null;
        foreach (var culture in LegacyCultures())
        {
            var parsed = culture is null
                ? DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t)
                : DateTime.TryParse(text, culture, DateTimeStyles.None, out t);
            if (!parsed)
            {
                continue;
            }
            t = GameClock.Stamp(t);
            if (t <= latest)
            {
                return t;
            }
            first ??= t;
        }
        return first ?? throw Damaged(text, "a date and time");
    }

    /// <summary>The cultures of the old date form in the order tried; null stands for the round-trip form.</summary>
    private static IEnumerable<CultureInfo?> LegacyCultures()
    {
        yield return Engine.Device.Culture;
        yield return CultureInfo.InvariantCulture;
        yield return null;
        yield return HomeCulture;
        // Day-month before the Buddhist calendar: read as Buddhist, a Gregorian year falls 543 years back, and
        // that lies in the past, which no bound finds.
        yield return DayMonthCulture;
        yield return ThaiCulture;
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
    /// A JSON object's members as texts, read straight from the UTF-8 record text; every member is written as a
    /// JSON string, so a member of any other kind is damage.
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
                members[name] = reader.TokenType == JsonTokenType.String
                    ? reader.GetString()!
                    : throw new RecordDamagedException($"the member {name} is not a text");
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
        // Each number is followed by its bar, so the last piece is empty; a count that differs from the numbers
        // held was not written whole, and reading only some of them would leave the others' records out of play.
        if (count < 0 || count != pieces.Length - 1 || pieces[^1].Length != 0)
        {
            throw new RecordDamagedException("the index's count is not the number of its numbers");
        }
        if (count == 0)
        {
            // An index record is deleted when its list empties, so an empty one was never written whole.
            throw new RecordDamagedException("the index lists no number");
        }
        var list = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            list.Add(ReadInt(pieces[i]));
        }
        return list;
    }

    /// <summary>The value itself stays out of the line: a damaged text may hold anything.</summary>
    private static RecordDamagedException Damaged(string text, string kind)
        => new(text.Length == 0 ? $"an empty value is not {kind}" : $"a value of {text.Length} characters is not {kind}");
}
