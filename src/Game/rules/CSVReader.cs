using System.Globalization;
using System.Text.RegularExpressions;

namespace Game;

/// <summary>
/// Turns a design table's text into rows: the first line names the columns, each later line is a row mapping
/// column names to an int, a float or a text.
/// </summary>
public static partial class CSVReader
{
    /// <summary>A comma outside a quoted stretch: an even number of quotes follows it on the line.</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    public const string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";

    public static readonly char[] TRIM_CHARS = ['"'];

    [GeneratedRegex(SPLIT_RE, RegexOptions.CultureInvariant)]
    private static partial Regex CellSplit();

    [GeneratedRegex(LINE_SPLIT_RE, RegexOptions.CultureInvariant)]
    private static partial Regex LineSplit();

    /// <summary>The rows of the text, in line order; lines that are empty or begin with a comma are skipped.</summary>
    public static List<Dictionary<string, object>> Read(string text) => [.. ReadRows(text)];

    /// <summary>The same rows, each knowing its line number and the cell texts the values came from.</summary>
    internal static List<CSVRow> ReadRows(string text)
    {
        var result = new List<CSVRow>();
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        var lines = LineSplit().Split(text);
        if (lines.Length < 2)
        {
            return result;
        }
        var header = CellSplit().Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            var cells = CellSplit().Split(line);
            if (cells[0].Length == 0)
            {
                continue;
            }
            var row = new CSVRow(i + 1, header);
            var count = Math.Min(cells.Length, header.Length);
            for (var j = 0; j < count; j++)
            {
                var cell = cells[j].TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "", StringComparison.Ordinal);
                row.Add(header[j], cell, Convert(cell));
            }
            result.Add(row);
        }
        return result;
    }

    private static object Convert(string cell)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }
        if (float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var f))
        {
            return f;
        }
        return cell;
    }
}

/// <summary>One data line of a table: the typed cell values by column name, plus where they came from.</summary>
internal sealed class CSVRow : Dictionary<string, object>
{
    private readonly Dictionary<string, string> _texts;

    public CSVRow(int nLine, string[] header)
        : base(header.Length, StringComparer.Ordinal)
    {
        this.nLine = nLine;
        Header = header;
        _texts = new Dictionary<string, string>(header.Length, StringComparer.Ordinal);
    }

    /// <summary>Line number in the file, the header being line 1.</summary>
    public int nLine { get; }

    public string[] Header { get; }

    public void Add(string column, string text, object value)
    {
        this[column] = value;
        _texts[column] = text;
    }

    /// <summary>The cell's text after its quotes and backslashes were removed.</summary>
    public string Text(string column) => _texts[column];
}
