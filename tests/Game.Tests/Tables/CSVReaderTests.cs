/*
 * Pins down how CSVReader.Read turns text into a list of rows, each a dictionary from column name
 * to value. The first line gives the names, and each cell becomes an int, a float or a string
 * depending on its content. The cases fix the edges that table files depend on: line breaks,
 * skipped lines, quotes, backslashes, short lines and culture.
 */
using System.Globalization;

namespace Game.Tests.Tables;

public sealed class CSVReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("a,b\n")]
    [InlineData("a,b\n\n\r\n")]
    public void A_text_without_data_lines_has_no_rows(string text) => Assert.Empty(CSVReader.Read(text));

    /// <summary>
    /// A line whose first cell is bare empty is skipped, so ",9" gives no row. A quoted empty first
    /// cell does count, so the skip is decided before quotes are removed.
    /// </summary>
    [Theory]
    [InlineData("a,b\n1,2\n\n3,4\n", 2)]
    [InlineData("a,b\r\n1,2\r\n3,4", 2)]
    [InlineData("a\n\r1", 1)]
    [InlineData("a\r1\r2", 2)]
    [InlineData("a,b\n,9\n1,2", 1)]
    [InlineData("a,b\n\"\",9", 1)]
    public void Line_breaks_and_skipped_lines_give_the_row_count(string text, int rows)
        => Assert.Equal(rows, CSVReader.Read(text).Count);

    [Theory]
    [InlineData("007", 7)]
    [InlineData(" -12 ", -12)]
    [InlineData("\"5\"", 5)]
    [InlineData("\"\"8\"\"", 8)]
    public void Whole_number_cells_are_ints(string cell, int expected)
        => Assert.Equal(expected, Assert.IsType<int>(CSVReader.Read("v\n" + cell)[0]["v"]));

    /// <summary>
    /// 3000000000 is above the int maximum of 2147483647 and so becomes a float. A quoted comma is
    /// read as a thousands separator.
    /// </summary>
    [Theory]
    [InlineData("1.50", 1.5f)]
    [InlineData("2e3", 2000f)]
    [InlineData("3000000000", 3e9f)]
    [InlineData("\"1,234.5\"", 1234.5f)]
    public void Other_number_cells_are_single_precision(string cell, float expected)
        => Assert.Equal(expected, Assert.IsType<float>(CSVReader.Read("v\n" + cell)[0]["v"]));

    /// <summary>
    /// Quotes are trimmed only at the two ends, so those in the middle of a cell stay. Backslashes
    /// are dropped, not read as escapes: a backslash followed by n leaves a plain n.
    /// </summary>
    [Theory]
    [InlineData("1_2_0", "1_2_0")]
    [InlineData("\"\"", "")]
    [InlineData("\"연병장, 청소\"", "연병장, 청소")]
    [InlineData("C:\\\\dir\\n", "C:dirn")]
    [InlineData("\"\"quoted\"\" text", "quoted\"\" text")]
    public void Text_cells_lose_outer_quotes_and_every_backslash(string cell, string expected)
        => Assert.Equal(expected, Assert.IsType<string>(CSVReader.Read("v,w\n" + cell + ",x")[0]["v"]));

    [Fact]
    public void An_empty_cell_between_commas_is_empty_text()
        => Assert.Equal("", CSVReader.Read("a,b,c\n1,,3")[0]["b"]);

    [Fact]
    public void A_short_line_has_no_key_for_the_missing_columns_and_extra_cells_are_ignored()
    {
        var rows = CSVReader.Read("a,b,c\n1,2\n1,2,3,4");
        // A missing cell leaves its key out altogether, so callers must test for the key; an empty
        // cell between commas keeps its key with empty text.
        Assert.Equal(["a", "b"], rows[0].Keys);
        Assert.Equal(["a", "b", "c"], rows[1].Keys);
    }

    [Fact]
    public void A_quoted_column_name_keeps_its_quotes_and_a_repeated_name_takes_the_later_value()
    {
        var row = CSVReader.Read("\"id\",x,x\n1,2,3")[0];
        Assert.True(row.ContainsKey("\"id\""));
        Assert.False(row.ContainsKey("id"));
        Assert.Equal(3, row["x"]);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_first_column_name()
        => Assert.True(CSVReader.Read("\uFEFFid\n1")[0].ContainsKey("id"));

    [Fact]
    public void Numbers_read_the_same_whatever_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as its decimal sign, so parsing by the current culture would
            // misread "1.5". The finally block restores the culture for later tests.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, CSVReader.Read("v\n1.5")[0]["v"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
