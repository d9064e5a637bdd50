/*
 * Checks how TableLoad turns comma-separated table text into row objects and what it reports when
 * a cell, column or file does not fit. A test stores its text in Engine.Content.TextOverrides,
 * passes a list by reference to a Load_ method, then reads the rows or the TableLoadException. The
 * overrides are global engine state, so the constructor and Dispose both reset the engine to keep
 * one test's text out of the next.
 */
using Platform;

namespace Game.Tests.Tables;

public sealed class TableLoadTests : IDisposable
{
    /// <summary>
    /// Row strings follow this order: in "1,101,m,n,100,1,1,10,1,5" the fourth cell is the name and
    /// the seventh the ability. Moving a column here shifts the meaning of those rows.
    /// </summary>
    private const string WorkHeader = "id,field,monster,name,work_amount,member,ability,exp_reward,reward_type,reward_amount";

    public TableLoadTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The key carries the "Table/" prefix, while the loader is called with the bare name; faults
    /// report the prefixed form.
    /// </summary>
    private static void Fixture(string name, string text) => Engine.Content.TextOverrides["Table/" + name] = text;

    private static List<Table_Work> LoadWork(string lines)
    {
        Fixture("fixture", WorkHeader + "\n" + lines);
        var list = new List<Table_Work>();
        new TableLoad().Load_Work(ref list, "fixture");
        return list;
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. Rounding away from zero
    /// would give 3 and -1 for the first and third cases.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-0.5", 0)]
    [InlineData("7", 7)]
    public void A_fractional_id_rounds_half_to_even(string cell, int expected)
        => Assert.Equal(expected, LoadWork(cell + ",101,m,n,100,1,1,10,1,5")[0].nId);

    /// <summary>
    /// Values are split at underscores and reading ends at the first 0, so "4_16_0_8" drops the 8
    /// although it is a usable value. A leading 0 gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("16", new[] { 16 })]
    [InlineData("16_0", new[] { 16 })]
    [InlineData("0_16", new int[0])]
    [InlineData("4_16_0_8", new[] { 4, 16 })]
    [InlineData("0", new int[0])]
    public void An_ability_list_stops_at_the_first_value_below_one(string cell, int[] expected)
        => Assert.Equal(expected, LoadWork("1,101,m,n,100,1," + cell + ",10,1,5")[0].nAbility);

    [Fact]
    public void Rows_keep_file_order_and_ignore_extra_cells_and_unknown_columns()
    {
        // The first row has twelve cells: x falls under the unknown note column and y under no
        // column. The ids run 2 then 1, so sorting by id would fail the test.
        Fixture("fixture", WorkHeader + ",note\n2,101,m,두번째,100,1,1,10,1,5,x,y\n1,101,m,첫번째,100,1,1,10,1,5,z");
        var list = new List<Table_Work>();
        new TableLoad().Load_Work(ref list, "fixture");
        Assert.Equal(["두번째", "첫번째"], list.ConvertAll(r => r.sName));
    }

    [Fact]
    public void A_header_only_file_gives_an_empty_list_and_clears_the_old_rows()
    {
        Fixture("fixture", WorkHeader);
        // The list starts with one blank row, so an empty result proves that the load cleared it.
        var list = new List<Table_Work> { new() };
        new TableLoad().Load_Work(ref list, "fixture");
        Assert.Empty(list);
    }

    /// <summary>
    /// Number-like text is normalised, so leading and trailing zeros are lost. Quotes protect the
    /// comma inside a cell and are then removed.
    /// </summary>
    [Theory]
    [InlineData("007", "7")]
    [InlineData("1.50", "1.5")]
    [InlineData("\"스타, 명예\"", "스타, 명예")]
    public void A_text_field_takes_numbers_as_their_plain_decimal_text(string cell, string expected)
        => Assert.Equal(expected, LoadWork("1,101,m," + cell + ",100,1,1,10,1,5")[0].sName);

    /// <summary>
    /// 4294967311 is 2^32 + 15 and would shrink to 15 in 32 bits; 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold. Exponent notation still works: 1.5e3 gives 1500.
    /// </summary>
    [Theory]
    [InlineData("4294967311", 4294967311L)]
    [InlineData("9007199254740993", 9007199254740993L)]
    [InlineData("2500", 2500L)]
    [InlineData("1.5e3", 1500L)]
    public void An_opening_price_keeps_every_digit(string cell, long expected)
    {
        Fixture("cells", "id,line,upper,field,background,name,script1,script2,errand_bonus_amount,open_money_type,open_money_amount,multi_amount\n"
            + "1,1,1,101,bg,n,s1,s2,1000,1," + cell + ",1");
        var list = new List<Table_Field>();
        new TableLoad().Load_Field(ref list, "cells");
        Assert.Equal(expected, list[0].nOpenPriceAmonut);
    }

    /// <summary>
    /// A number other than zero counts as true, even the fractional 2.5, and the words match in the
    /// letter cases tried here.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2.5", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    public void A_wait_flag_reads_numbers_and_true_or_false(string cell, bool expected)
    {
        Fixture("shop", "id,type,limit,money_type,money_amount,script1,script2,script3,reward_type,reward_amount,amount_per_time,wait,wait_time\n"
            + "1,1,3,0,0,a,b,c,2,10,5," + cell + ",300");
        var list = new List<Table_Shop>();
        new TableLoad().Load_Shop(ref list, "shop");
        Assert.Equal(expected, list[0].bWait);
    }

    /// <summary>
    /// An empty ability cell is a fault, not an empty list. In the fourth case the second row stops
    /// after five cells, so member, the sixth column, is the first one missing. 3e10 is a whole
    /// number but exceeds the 32-bit limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("x,101,m,n,100,1,1,10,1,5", 2, "id", "whole number")]
    [InlineData("1,101,m,n,100,1,,10,1,5", 2, "ability", "not a whole number")]
    [InlineData("1,101,m,n,100,1,4_a,10,1,5", 2, "ability", "not a whole number")]
    [InlineData("1,101,m,n,100,1,1,10,1,5\n2,101,m,n,100", 3, "member", "line ends")]
    [InlineData("1,101,m,n,3e10,1,1,10,1,5", 2, "work_amount", "32-bit")]
    public void A_cell_that_does_not_fit_names_file_line_and_column(string lines, int line, string column, string reason)
    {
        var e = Assert.Throws<TableLoadException>(() => LoadWork(lines));
        Assert.Equal("Table/fixture", e.sFile);
        Assert.Equal(line, e.nLine);
        Assert.Equal(column, e.sColumn);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Contains($"line {line}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_header_without_a_column_is_a_fault_of_that_column()
    {
        // The row leaves out the member cell too, so it matches its header and the absent column
        // is the only fault.
        Fixture("fixture", "id,field,monster,name,work_amount,ability,exp_reward,reward_type,reward_amount\n1,101,m,n,100,1,10,1,5");
        var list = new List<Table_Work>();
        var e = Assert.Throws<TableLoadException>(() => new TableLoad().Load_Work(ref list, "fixture"));
        Assert.Equal("member", e.sColumn);
        Assert.Contains("no such column", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("maybe")]
    [InlineData("")]
    public void An_unreadable_wait_flag_is_a_fault(string cell)
    {
        // An empty cell is reported and does not count as false.
        Fixture("shop", "id,type,limit,money_type,money_amount,script1,script2,script3,reward_type,reward_amount,amount_per_time,wait,wait_time\n"
            + "1,1,3,0,0,a,b,c,2,10,5," + cell + ",300");
        var list = new List<Table_Shop>();
        Assert.Equal("wait", Assert.Throws<TableLoadException>(() => new TableLoad().Load_Shop(ref list, "shop")).sColumn);
    }

    [Fact]
    public void A_missing_file_is_a_fault_naming_the_file()
    {
        var list = new List<Table_Work>();
        var e = Assert.Throws<TableLoadException>(() => new TableLoad().Load_Work(ref list, "table_nowhere"));
        Assert.Equal("Table/table_nowhere", e.sFile);
        Assert.Contains("missing", e.Message, StringComparison.Ordinal);
    }
}
