namespace Platform;

/// <summary>A piece of a label's text in one colour, or one inline symbol.</summary>
public readonly record struct TextRun(string Text, Rgba? Colour, string? Symbol)
{
    public bool IsSymbol => Symbol is not null;
}

/// <summary>
/// The label markup: "[rrggbb]" starts a colour, "[-]" returns to the colour before it, and "&lt;name&gt;"
/// (letters, digits and underscores) is an inline symbol such as a currency icon. Anything else in
/// brackets is plain text.
/// </summary>
public static class TextMarkup
{
    /// <summary>The text as printed: colour codes removed; symbols kept as their "&lt;name&gt;" tag unless <paramref name="dropSymbols"/>.</summary>
    public static string Strip(string text, bool symbols = true, bool dropSymbols = false)
    {
        if (text.IndexOf('[', StringComparison.Ordinal) < 0 && (!symbols || !dropSymbols || text.IndexOf('<', StringComparison.Ordinal) < 0))
        {
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var n = ColourCode(text, i, out _) ;
            if (n > 0)
            {
                i += n;
                continue;
            }
            if (symbols && dropSymbols)
            {
                var s = SymbolTag(text, i, out _);
                if (s > 0)
                {
                    i += s;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Splits the text into runs of one colour and symbols; <paramref name="runs"/> is cleared first.</summary>
    public static void Parse(string text, List<TextRun> runs, bool symbols = true)
    {
        runs.Clear();
        var stack = new List<Rgba>();
        var sb = new System.Text.StringBuilder();
        Rgba? current = null;
        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new TextRun(sb.ToString(), current, null));
                sb.Clear();
            }
        }
        var i = 0;
        while (i < text.Length)
        {
            var n = ColourCode(text, i, out var code);
            if (n > 0)
            {
                Flush();
                if (code is { } c)
                {
                    stack.Add(c);
                }
                else if (stack.Count > 0)
                {
                    stack.RemoveAt(stack.Count - 1);
                }
                current = stack.Count > 0 ? stack[^1] : null;
                i += n;
                continue;
            }
            if (symbols)
            {
                var s = SymbolTag(text, i, out var name);
                if (s > 0)
                {
                    Flush();
                    runs.Add(new TextRun(text.Substring(i, s), current, name));
                    i += s;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
    }

    /// <summary>Length of a colour code at <paramref name="i"/> (0 when none); the colour, or none for "[-]".</summary>
    private static int ColourCode(string text, int i, out Rgba? colour)
    {
        colour = null;
        if (text[i] != '[')
        {
            return 0;
        }
        if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
        {
            return 3;
        }
        if (i + 7 < text.Length && text[i + 7] == ']' && Rgba.TryParseHex(text.AsSpan(i + 1, 6), out var c))
        {
            colour = c;
            return 8;
        }
        return 0;
    }

    private static int SymbolTag(string text, int i, out string? name)
    {
        name = null;
        if (text[i] != '<')
        {
            return 0;
        }
        var j = i + 1;
        while (j < text.Length && (char.IsAsciiLetterOrDigit(text[j]) || text[j] == '_'))
        {
            j++;
        }
        if (j == i + 1 || j >= text.Length || text[j] != '>')
        {
            return 0;
        }
        name = text.Substring(i + 1, j - i - 1);
        return j - i + 1;
    }
}
