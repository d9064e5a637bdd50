using System.Globalization;

namespace Game;

/// <summary>Reads one table row's cells into typed fields, naming file, line and column when a cell does not fit.</summary>
internal readonly struct TableCells
{
    private readonly string _file;
    private readonly CSVRow _row;

    public TableCells(string file, CSVRow row)
    {
        _file = file;
        _row = row;
    }

    /// <summary>A 32-bit whole number; a fractional cell rounds to the nearest, halves to the even neighbour.</summary>
    public int Int(string column)
    {
        switch (Cell(column))
        {
            case int n:
                return n;
            case float f:
                var r = Math.Round((double)f, MidpointRounding.ToEven);
                if (r is >= int.MinValue and <= int.MaxValue)
                {
                    return (int)r;
                }
                throw Fault(column, "the number is outside the 32-bit range");
            default:
                throw Fault(column, "a whole number was expected");
        }
    }

    /// <summary>A 64-bit whole number read from the cell's own digits, so large amounts keep every digit.</summary>
    public long Long(string column)
    {
        var value = Cell(column);
        var text = _row.Text(column);
        if (value is int n)
        {
            return n;
        }
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
        {
            return l;
        }
        if (value is float && decimal.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var d))
        {
            var r = Math.Round(d, MidpointRounding.ToEven);
            if (r is >= long.MinValue and <= long.MaxValue)
            {
                return (long)r;
            }
        }
        throw Fault(column, "a whole number of at most 64 bits was expected");
    }

    public string Text(string column) => Cell(column) switch
    {
        int n => n.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        var o => (string)o,
    };

    /// <summary>A number is true when not zero; a text must read true or false.</summary>
    public bool Bool(string column)
    {
        switch (Cell(column))
        {
            case int n:
                return n != 0;
            case float f:
                return f != 0f;
            case string s when bool.TryParse(s, out var b):
                return b;
            default:
                throw Fault(column, "true, false or a number was expected");
        }
    }

    /// <summary>Whole numbers split at "_", kept up to the first one below 1 (so "0" is the empty list).</summary>
    public List<int> List(string column, List<int> target)
    {
        foreach (var piece in Text(column).Split('_'))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                throw Fault(column, $"\"{piece}\" in the list is not a whole number");
            }
            if (n < 1)
            {
                break;
            }
            target.Add(n);
        }
        return target;
    }

    private object Cell(string column)
    {
        if (_row.TryGetValue(column, out var value))
        {
            return value;
        }
        var reason = Array.IndexOf(_row.Header, column) < 0 ? "the header has no such column" : "the line ends before this column";
        throw Fault(column, reason);
    }

    private TableLoadException Fault(string column, string reason) => new(_file, _row.nLine, column, reason);
}
