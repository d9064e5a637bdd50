namespace Game;

/// <summary>A design table that cannot be read: the game content is broken and the game must not start on it.</summary>
public sealed class TableLoadException : Exception
{
    public TableLoadException(string sFile, int nLine, string sColumn, string sReason)
        : base(Describe(sFile, nLine, sColumn, sReason))
    {
        this.sFile = sFile;
        this.nLine = nLine;
        this.sColumn = sColumn;
    }

    public TableLoadException()
    {
        sFile = "";
        sColumn = "";
    }

    public TableLoadException(string message)
        : base(message)
    {
        sFile = "";
        sColumn = "";
    }

    public TableLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        sFile = "";
        sColumn = "";
    }

    /// <summary>The table's resource path, such as "Table/table_character".</summary>
    public string sFile { get; }

    /// <summary>The line in the file (the header is line 1); 0 when the file itself is at fault.</summary>
    public int nLine { get; }

    /// <summary>The column name; empty when the file itself is at fault.</summary>
    public string sColumn { get; }

    private static string Describe(string sFile, int nLine, string sColumn, string sReason)
        => nLine <= 0
            ? $"Design table {sFile}: {sReason}"
            : $"Design table {sFile}, line {nLine}, column \"{sColumn}\": {sReason}";
}
