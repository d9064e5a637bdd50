using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// The settings file's JSON read in one pass into "Section:Key" values (array items by their position), with
/// comments and trailing commas allowed. The launch reads it before anything else, and a reader of its own costs
/// it a fraction of what the runtime's JSON library costs on its first use.
/// </summary>
internal ref struct SettingsText
{
    private readonly string _text;
    private readonly Dictionary<string, string> _values;
    private int _at;

    // As deep as the runtime's JSON reader goes by default; a settings file needs two or three.
    private const int MaxDepth = 64;

    private SettingsText(string text, Dictionary<string, string> values)
    {
        _text = text;
        _values = values;
    }

    /// <summary>Adds every value of the document to <paramref name="values"/>; a text that is no JSON document throws a <see cref="FormatException"/> naming the line and column.</summary>
    public static void Read(string text, Dictionary<string, string> values)
    {
        var reader = new SettingsText(text, values);
        reader.Value("", 0);
        reader.SkipSpace();
        if (reader._at < text.Length)
        {
            reader.Fail("more text after the document");
        }
    }

    private void Value(string key, int depth)
    {
        SkipSpace();
        if (_at >= _text.Length)
        {
            Fail("a value expected");
        }
        switch (_text[_at])
        {
            case '{':
                ReadObject(key, Deeper(depth));
                break;
            case '[':
                ReadArray(key, Deeper(depth));
                break;
            case '"':
                _values[key] = ReadText();
                break;
            case 't':
                Word("true");
                _values[key] = "true";
                break;
            case 'f':
                Word("false");
                _values[key] = "false";
                break;
            case 'n':
                Word("null");
                break;
            default:
                _values[key] = ReadNumber();
                break;
        }
    }

    /// <summary>The depth of an object or array opened here, refused past the limit whether or not it holds anything.</summary>
    private readonly int Deeper(int depth)
    {
        if (depth == MaxDepth)
        {
            Fail("more than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " objects and arrays inside one another");
        }
        return depth + 1;
    }

    private void ReadObject(string key, int depth)
    {
        _at++;
        while (true)
        {
            SkipSpace();
            if (Take('}'))
            {
                return;
            }
            if (_at >= _text.Length || _text[_at] != '"')
            {
                Fail("a name in quotes expected");
            }
            var name = ReadText();
            SkipSpace();
            if (!Take(':'))
            {
                Fail("':' expected");
            }
            Value(key.Length == 0 ? name : key + ":" + name, depth);
            if (!AfterItem('}'))
            {
                return;
            }
        }
    }

    private void ReadArray(string key, int depth)
    {
        _at++;
        for (var i = 0; ; i++)
        {
            SkipSpace();
            if (Take(']'))
            {
                return;
            }
            Value(key + ":" + i.ToString(CultureInfo.InvariantCulture), depth);
            if (!AfterItem(']'))
            {
                return;
            }
        }
    }

    /// <summary>After an item: true when a comma leads to another (or to the close after a trailing comma), false when the close came.</summary>
    private bool AfterItem(char close)
    {
        SkipSpace();
        if (Take(','))
        {
            return true;
        }
        if (Take(close))
        {
            return false;
        }
        Fail("',' or '" + close + "' expected");
        return false;
    }

    private string ReadText()
    {
        _at++;
        var text = new StringBuilder();
        while (true)
        {
            if (_at >= _text.Length)
            {
                Fail("a text without its closing quote");
            }
            var c = _text[_at];
            if (c == '"')
            {
                _at++;
                return text.ToString();
            }
            if (c < ' ')
            {
                Fail("a control character in a text");
            }
            _at++;
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (_at >= _text.Length)
            {
                Fail("a text without its closing quote");
            }
            var escaped = _text[_at++];
            switch (escaped)
            {
                case '"' or '\\' or '/':
                    text.Append(escaped);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'u' when Unit(out var unit):
                    // A surrogate stands only in a pair, the high one first: a string cannot hold half a character.
                    var pairStart = _at - 6;
                    if (char.IsHighSurrogate(unit) && Take('\\') && Take('u') && Unit(out var low) && char.IsLowSurrogate(low))
                    {
                        text.Append(unit).Append(low);
                    }
                    else if (char.IsSurrogate(unit))
                    {
                        _at = pairStart;
                        Fail("a surrogate escape without its pair");
                    }
                    else
                    {
                        text.Append(unit);
                    }
                    break;
                default:
                    _at--;
                    Fail("an unknown escape");
                    break;
            }
        }
    }

    /// <summary>Four hex digits of a <c>\u</c> escape, taken when they are there.</summary>
    private bool Unit(out char unit)
    {
        if (_at + 4 <= _text.Length
            && ushort.TryParse(_text.AsSpan(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            _at += 4;
            unit = (char)value;
            return true;
        }
        unit = default;
        return false;
    }

    /// <summary>A number as written: a minus, whole digits without a leading zero, a fraction, an exponent.</summary>
    private string ReadNumber()
    {
        var start = _at;
        Take('-');
        if (!Take('0') && Digits() == 0)
        {
            _at = start;
            Fail("a value expected");
        }
        if (Take('.') && Digits() == 0)
        {
            Fail("a digit expected");
        }
        if (Take('e') || Take('E'))
        {
            if (!Take('+'))
            {
                Take('-');
            }
            if (Digits() == 0)
            {
                Fail("a digit expected");
            }
        }
        return _text[start.._at];
    }

    private int Digits()
    {
        var start = _at;
        while (_at < _text.Length && char.IsAsciiDigit(_text[_at]))
        {
            _at++;
        }
        return _at - start;
    }

    private void Word(string word)
    {
        if (string.CompareOrdinal(_text, _at, word, 0, word.Length) != 0)
        {
            Fail("a value expected");
        }
        _at += word.Length;
    }

    private bool Take(char c)
    {
        if (_at < _text.Length && _text[_at] == c)
        {
            _at++;
            return true;
        }
        return false;
    }

    /// <summary>Spaces, line ends and comments (<c>// ...</c> to the line's end, <c>/* ... */</c>).</summary>
    private void SkipSpace()
    {
        while (_at < _text.Length)
        {
            var c = _text[_at];
            if (c is ' ' or '\t' or '\r' or '\n')
            {
                _at++;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
            {
                var end = _text.IndexOf('\n', _at);
                _at = end < 0 ? _text.Length : end + 1;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
            {
                var end = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    Fail("a comment without its end");
                }
                _at = end + 2;
            }
            else
            {
                return;
            }
        }
    }

    [DoesNotReturn]
    private readonly void Fail(string what)
    {
        var lineStart = _text.LastIndexOf('\n', Math.Max(_at - 1, 0)) + 1;
        if (_at == 0)
        {
            lineStart = 0;
        }
        var line = 1;
        foreach (var c in _text.AsSpan(0, lineStart))
        {
            line += c == '\n' ? 1 : 0;
        }
        throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {line}, column {_at - lineStart + 1}: {what}"));
    }
}
