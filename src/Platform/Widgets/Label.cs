namespace Platform;

public enum TextAlignment
{
    Automatic,
    Left,
    Center,
    Right,
    Justified,
}

/// <summary>How a label's outline or shadow is drawn.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>Measures printed text; the host can put in a real font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of one line of plain text (markup already removed) at the font size; a symbol counts as <paramref name="symbols"/> squares of the font size.</summary>
    float MeasureLine(ReadOnlySpan<char> text, int fontSize, int symbols);
}

/// <summary>
/// A text widget. <see cref="Text"/> may hold colour markup and inline symbols (<see cref="TextMarkup"/>).
/// Setting the same text again changes nothing and costs nothing, so a per-frame label update only counts
/// when the text moved.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>Half a square for narrow characters, a full square for wide ones (Hangul, CJK).</summary>
    public static readonly ITextMeasurer DefaultMeasurer = new SquareMeasurer();

    private string _text = string.Empty;
    private int _fontSize = 20;
    private TextAlignment _alignment = TextAlignment.Center;
    private TextEffect _effect;
    private Rgba _effectColour = Rgba.Black;
    private bool _symbols = true;
    private int _maxLines;
    private int _measuredVersion = -1;
    private float _printedWidth;
    private List<TextRun>? _runs;
    private int _runsVersion = -1;

    /// <summary>The measurer every label uses; reset with the engine.</summary>
    public static ITextMeasurer Measurer { get; set; } = DefaultMeasurer;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public TextEffect Effect
    {
        get => _effect;
        set => Set(ref _effect, value);
    }

    public Rgba EffectColour
    {
        get => _effectColour;
        set => Set(ref _effectColour, value);
    }

    /// <summary>Whether "&lt;name&gt;" tags print as inline symbols.</summary>
    public bool SymbolsEnabled
    {
        get => _symbols;
        set => Set(ref _symbols, value);
    }

    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLines
    {
        get => _maxLines;
        set => Set(ref _maxLines, value);
    }

    /// <summary>The text without colour codes.</summary>
    public string PlainText => TextMarkup.Strip(_text, _symbols);

    /// <summary>Width of the widest printed line by <see cref="Measurer"/>, measured again only after a change.</summary>
    public float PrintedWidth
    {
        get
        {
            if (_measuredVersion != Version)
            {
                _measuredVersion = Version;
                _printedWidth = Measure();
            }
            return _printedWidth;
        }
    }

    /// <summary>The text split into colour runs and symbols, parsed again only after a change.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            _runs ??= [];
            if (_runsVersion != Version)
            {
                _runsVersion = Version;
                TextMarkup.Parse(_text, _runs, _symbols);
            }
            return _runs;
        }
    }

    /// <summary>Sets the width to the printed width.</summary>
    public override void MakePixelPerfect() => Width = PrintedWidth;

    private float Measure()
    {
        var plain = TextMarkup.Strip(_text, _symbols, dropSymbols: false);
        var widest = 0f;
        foreach (var range in plain.AsSpan().Split('\n'))
        {
            var line = plain.AsSpan(range);
            var symbols = 0;
            var chars = new System.Text.StringBuilder(line.Length);
            var i = 0;
            while (i < line.Length)
            {
                if (_symbols && line[i] == '<')
                {
                    var end = line[i..].IndexOf('>');
                    if (end > 1 && IsName(line.Slice(i + 1, end - 1)))
                    {
                        symbols++;
                        i += end + 1;
                        continue;
                    }
                }
                chars.Append(line[i]);
                i++;
            }
            widest = MathF.Max(widest, Measurer.MeasureLine(chars.ToString(), _fontSize, symbols));
        }
        return widest;
    }

    private static bool IsName(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }

    private sealed class SquareMeasurer : ITextMeasurer
    {
        public float MeasureLine(ReadOnlySpan<char> text, int fontSize, int symbols)
        {
            var squares = (float)symbols;
            foreach (var c in text)
            {
                squares += c >= '\u1100' ? 1f : 0.5f;
            }
            return squares * fontSize;
        }
    }
}
