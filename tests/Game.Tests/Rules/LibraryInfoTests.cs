/*
 * Checks the counts, percentages and reward states of the collection book. LibraryInfo holds one
 * entry list per kind, and an entry goes from NONE to RECEPTIABLE to RECEIVE. Both later states
 * count as earned, but only RECEPTIABLE means a reward is waiting. Complete has two overloads: a
 * LibraryType asks for one list's percentage, an int picks a figure for the whole book.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class LibraryInfoTests : RulesFixture
{
    /// <summary>
    /// The given states go to the first entries in order and the rest stay NONE, so Entries(type,
    /// 40, three states) has three earned of 40.
    /// </summary>
    private static List<LibRewardInfo> Entries(LibraryType type, int count, params ReceiveState[] states)
    {
        var list = new List<LibRewardInfo>();
        for (var i = 0; i < count; i++)
        {
            list.Add(new LibRewardInfo
            {
                nArrayIndex = i,
                nIndex = i + 1,
                eLibraryType = type,
                eReceiveState = i < states.Length ? states[i] : ReceiveState.NONE,
            });
        }
        return list;
    }

    [Fact]
    public void A_list_percentage_is_truncated_and_its_count_is_earned_over_entries()
    {
        var book = new LibraryInfo
        {
            WorkIndexList = Entries(LibraryType.WORK, 40, ReceiveState.RECEPTIABLE, ReceiveState.RECEIVE, ReceiveState.RECEPTIABLE),
        };
        // 3 of 40 is 7.5 percent, cut to 7 rather than rounded to 8.
        Assert.Equal("7", book.Complete(LibraryType.WORK));
        Assert.Equal("3/40", book.CompleteCount(LibraryType.WORK));
        // No tactic list was filled, and the empty kind reads as zero instead of dividing by zero.
        Assert.Equal("0", book.Complete(LibraryType.PLAN));
        Assert.Equal("0/0", book.CompleteCount(LibraryType.PLAN));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Kinds_that_name_no_list_give_empty_text_and_no_reward(int kind)
    {
        var book = new LibraryInfo();
        Assert.Equal("", book.Complete((LibraryType)kind));
        Assert.Equal("", book.CompleteCount((LibraryType)kind));
        Assert.False(book.RewardCheck((LibraryType)kind));
    }

    [Theory]
    [InlineData(1, "33.33")]
    [InlineData(0, "0.00")]
    [InlineData(3, "100.00")]
    public void The_whole_book_percentage_has_two_decimals(int earned, string text)
    {
        var states = Enumerable.Repeat(ReceiveState.RECEIVE, earned).ToArray();
        var book = new LibraryInfo { SoldierIndexList = Entries(LibraryType.SOLDIER, 3, states) };
        // A literal 0 would also convert to the enum, but the int overload is the exact match, so
        // this is the whole-book percentage.
        Assert.Equal(text, book.Complete(0));
    }

    // 21 of 160 is 13.124999 in single precision, which the two-decimal pattern reads at seven digits as 13.12500.
    [Theory]
    [InlineData(21, "13.13")]
    [InlineData(47, "29.38")]
    [InlineData(89, "55.63")]
    [InlineData(99, "61.88")]
    [InlineData(20, "12.50")]
    public void The_whole_book_percentage_rounds_a_half_hundredth_up(int earned, string text)
    {
        // 47, 89 and 99 of 160 are 29.375, 55.625 and 61.875, each exactly half a hundredth.
        // Rounding to even would turn 55.625 into 55.62, so the expected 55.63 shows that halves
        // go up.
        var states = Enumerable.Repeat(ReceiveState.RECEPTIABLE, earned).ToArray();
        var book = new LibraryInfo { ErrandIndexList = Entries(LibraryType.ERRAND, 160, states) };
        Assert.Equal(text, book.Complete(0));
    }

    [Fact]
    public void Whole_book_counts_take_rewarded_entries_as_earned()
    {
        var book = new LibraryInfo
        {
            SoldierIndexList = Entries(LibraryType.SOLDIER, 2, ReceiveState.RECEIVE),
            ErrandIndexList = Entries(LibraryType.ERRAND, 3, ReceiveState.RECEPTIABLE),
        };
        // One received soldier and one receivable errand make 2 earned of 5 entries. Selector 1
        // gives the earned count; 2 and 7 both give the total.
        Assert.Equal("2", book.Complete(1));
        Assert.Equal("5", book.Complete(2));
        Assert.Equal("5", book.Complete(7));
        // An empty book must not show the NaN that 0 / 0 would give.
        Assert.Equal("0.00", new LibraryInfo().Complete(0));
    }

    [Fact]
    public void Only_receivable_entries_wait_for_a_reward()
    {
        var book = new LibraryInfo
        {
            WorkIndexList = Entries(LibraryType.WORK, 2, ReceiveState.RECEIVE, ReceiveState.RECEIVE),
            TacticIndexList = Entries(LibraryType.PLAN, 3, ReceiveState.RECEPTIABLE, ReceiveState.NONE, ReceiveState.RECEPTIABLE),
        };
        Assert.False(book.RewardCheck(LibraryType.WORK));
        Assert.True(book.RewardCheck(LibraryType.PLAN));
        // Counts waiting entries, not kinds: both come from the tactic list.
        Assert.Equal(2, book.PossibleRewardEA());
    }

    [Fact]
    public void Entries_move_only_forward_from_none_to_receivable_to_received()
    {
        var entry = new LibRewardInfo();
        Assert.False(entry.Receive());
        entry.Earn();
        Assert.Equal(ReceiveState.RECEPTIABLE, entry.eReceiveState);
        Assert.True(entry.Receive());
        // Earning again must leave a received entry alone, or its reward could be collected twice.
        entry.Earn();
        Assert.Equal(ReceiveState.RECEIVE, entry.eReceiveState);
        Assert.False(entry.Receive());
    }

    [Fact]
    public void The_developer_fill_makes_every_entry_receivable()
    {
        var book = new LibraryInfo
        {
            SoldierIndexList = Entries(LibraryType.SOLDIER, 2, ReceiveState.RECEIVE),
            ErrandIndexList = Entries(LibraryType.ERRAND, 3),
            WorkIndexList = Entries(LibraryType.WORK, 1),
        };
        book.MaxLibrary();
        // All 2 + 3 + 1 entries wait, including the soldier already received, so this fill is the
        // one step that moves an entry backwards.
        Assert.Equal(6, book.PossibleRewardEA());
        Assert.Contains(Platform.Engine.DevConsole.Recent, l => l.Text == "KXLOG - ");
    }
}
