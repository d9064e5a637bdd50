using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace Platform;

/// <summary>
/// A reused buffer that the viewer's messages are written into as UTF-8 JSON text, by hand: a picture of 500
/// widgets is some 50 KB, and a general writer spends more on it than a frame can spare. The caller writes the
/// punctuation (names come as literals such as <c>,"x":</c>); values are written here.
/// </summary>
internal sealed class JsonText
{
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000a\u000b\u000c\u000d\u000e\u000f"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    private static ReadOnlySpan<byte> HexDigits => "0123456789abcdef"u8;

    private byte[] _bytes;
    private int _length;

    public JsonText(int capacity) => _bytes = new byte[capacity];

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    public int Length => _length;

    public void Clear() => _length = 0;

    /// <summary>Bytes written as they are: punctuation and names.</summary>
    public void Raw(ReadOnlySpan<byte> utf8)
    {
        utf8.CopyTo(Reserve(utf8.Length));
        _length += utf8.Length;
    }

    public void Integer(long value)
    {
        Utf8Formatter.TryFormat(value, Reserve(20), out var written);
        _length += written;
    }

    /// <summary>A number to two decimals, trailing zeros dropped: page coordinates and alphas need no more.</summary>
    public void Number(float value)
    {
        // Whole numbers are most of what is written, and need no rounding.
        if (value is > -1e9f and < 1e9f && value == (int)value)
        {
            Integer((int)value);
            return;
        }
        var hundredths = Math.Round((double)value * 100.0);
        if (!(Math.Abs(hundredths) < 1e15))
        {
            // Not a number or out of all reason: the page draws it at the origin rather than failing to read it.
            Integer(0);
            return;
        }
        var n = (long)hundredths;
        if (n < 0)
        {
            Raw("-"u8);
            n = -n;
        }
        Integer(n / 100);
        var cents = (int)(n % 100);
        if (cents == 0)
        {
            return;
        }
        var into = Reserve(3);
        into[0] = (byte)'.';
        into[1] = (byte)('0' + (cents / 10));
        var used = 2;
        if (cents % 10 != 0)
        {
            into[2] = (byte)('0' + (cents % 10));
            used = 3;
        }
        _length += used;
    }

    /// <summary>A quoted string; quotes, backslashes and control characters are escaped, the rest (Korean included) goes as it is.</summary>
    public void String(string? text)
    {
        var s = (text ?? "").AsSpan();
        Raw("\""u8);
        while (s.Length > 0)
        {
            var at = s.IndexOfAny(NeedsEscape);
            var plain = at < 0 ? s : s[..at];
            if (plain.Length > 0)
            {
                _length += Encoding.UTF8.GetBytes(plain, Reserve(Encoding.UTF8.GetMaxByteCount(plain.Length)));
            }
            if (at < 0)
            {
                break;
            }
            Escape(s[at]);
            s = s[(at + 1)..];
        }
        Raw("\""u8);
    }

    /// <summary>A colour as a quoted "#rrggbb".</summary>
    public void Colour(int r, int g, int b)
    {
        var into = Reserve(9);
        into[0] = (byte)'"';
        into[1] = (byte)'#';
        Hex(into[2..], r);
        Hex(into[4..], g);
        Hex(into[6..], b);
        into[8] = (byte)'"';
        _length += 9;
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"':
                Raw("\\\""u8);
                break;
            case '\\':
                Raw("\\\\"u8);
                break;
            case '\n':
                Raw("\\n"u8);
                break;
            case '\r':
                Raw("\\r"u8);
                break;
            case '\t':
                Raw("\\t"u8);
                break;
            default:
                var into = Reserve(6);
                "\\u00"u8.CopyTo(into);
                Hex(into[4..], c);
                _length += 6;
                break;
        }
    }

    private static void Hex(Span<byte> into, int value)
    {
        into[0] = HexDigits[(value >> 4) & 15];
        into[1] = HexDigits[value & 15];
    }

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        }
        return _bytes.AsSpan(_length);
    }
}
