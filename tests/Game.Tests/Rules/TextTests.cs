/*
 * Pins the texts Util and Utility produce for amounts, durations, item kinds, abilities, tribes
 * and names. Most tests are tables of input and exact output, where trailing spaces and missing
 * zeros are part of the expected text. One test sweeps many durations instead, to show that
 * rounding never leaves a 60 in the seconds or minutes. None of them needs StartGame, since the
 * base fixture already supplies Util.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class TextTests : RulesFixture
{
    /// <summary>
    /// The unit is chosen before rounding, so 999,999 reads 1000.00K and not 1.00M. The 1,005 row
    /// needs exact arithmetic: a double holds 1.005 as slightly less and would round it to 1.00.
    /// Negative amounts get no unit.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1.00K")]
    [InlineData(1_234L, "1.23K")]
    [InlineData(1_125L, "1.13K")]
    [InlineData(1_005L, "1.01K")]
    [InlineData(1_004L, "1.00K")]
    [InlineData(999_999L, "1000.00K")]
    [InlineData(1_000_000L, "1.00M")]
    [InlineData(-5_000L, "-5000")]
    [InlineData(2_500_000_000L, "2.50B")]
    [InlineData(1_500_000_000_000L, "1.50T")]
    public void Amount_text_has_two_decimals_rounded_half_up(long value, string text)
        => Assert.Equal(text, Util.GetChangeCoin(value));

    /// <summary>
    /// 1,125 divides to 1.125, which a double holds exactly, so the half still rounds up here. The
    /// 1,005 case is tested on the signed overload only.
    /// </summary>
    [Theory]
    [InlineData(999UL, "999")]
    [InlineData(1_125UL, "1.13K")]
    [InlineData(999_999UL, "1000.00K")]
    [InlineData(1_500_000_000_000UL, "1.50T")]
    [InlineData(ulong.MaxValue, "18446744.15T")]
    public void Unsigned_amount_text_divides_in_double_precision(ulong value, string text)
        => Assert.Equal(text, Util.GetChangeCoin(value));

    /// <summary>
    /// 2,500 must give 3K; rounding halves to the even digit would give 2K.
    /// </summary>
    [Theory]
    [InlineData(1_500L, "2K")]
    [InlineData(2_500L, "3K")]
    [InlineData(999_999L, "1000K")]
    [InlineData(12L, "12")]
    public void Value_text_has_no_decimals(long value, string text)
        => Assert.Equal(text, Util.GetValueString(value));

    /// <summary>
    /// The time is rounded to whole seconds first and split into units afterwards, so 59.6 becomes
    /// 60 and reads as one minute. Days, hours and minutes each bring a trailing space, seconds do
    /// not. 0.3 still shows zero seconds, while exactly 0 or less gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1시간 2분 5초")]
    [InlineData(3600f, "1시간 ")]
    [InlineData(90_005f, "1일 1시간 5초")]
    [InlineData(86_400f, "1일 ")]
    [InlineData(59.6f, "1분 ")]
    [InlineData(299.6f, "5분 ")]
    [InlineData(3599.5f, "1시간 ")]
    [InlineData(86_399.5f, "1일 ")]
    [InlineData(59.4f, "59초")]
    [InlineData(0.3f, "0초")]
    [InlineData(2.5f, "3초")]
    [InlineData(0f, "")]
    [InlineData(-5f, "")]
    public void Duration_in_unit_words_leaves_out_units_not_reached(float seconds, string text)
        => Assert.Equal(text, Util.GetTime(seconds));

    /// <summary>
    /// Zero seconds appear as 00 at a full minute or at no time at all, but 0.3 ends in a single 0.
    /// Hours do not roll over into days: 360,000 seconds read 100 hours.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:5")]
    [InlineData(60f, "00:01:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.6f, "00:01:00")]
    [InlineData(299.6f, "00:05:00")]
    [InlineData(3599.5f, "01:00:00")]
    [InlineData(59.4f, "00:00:59")]
    [InlineData(0.3f, "00:00:0")]
    [InlineData(360_000f, "100:00:00")]
    public void Duration_in_clock_form_has_seconds_without_leading_zero(float seconds, string text)
        => Assert.Equal(text, Util.GetTimeSimple(seconds));

    /// <summary>A time left is read every frame at any fraction of a second; no moment shows sixty seconds or sixty minutes.</summary>
    [Fact]
    public void No_duration_reads_sixty_seconds_or_sixty_minutes_at_any_fraction()
    {
        var wrong = new List<string>();
        // Tries each second past the first hour, then jumps by 599. As that is one short of ten
        // minutes, the samples drift through the minute instead of hitting the same second again.
        for (var whole = 0; whole <= 90_000; whole += whole < 4000 ? 1 : 599)
        {
            foreach (var fraction in new[] { 0.3f, 0.5f, 0.6f, 0.99f })
            {
                var t = whole + fraction;
                var (words, clock) = (Util.GetTime(t), Util.GetTimeSimple(t));
                // Checks the seconds and minutes in both forms, with :60 at the end of the clock
                // for seconds and :60: in the middle for minutes.
                if (words.Contains("60초", StringComparison.Ordinal) || words.Contains("60분", StringComparison.Ordinal)
                    || clock.EndsWith(":60", StringComparison.Ordinal) || clock.Contains(":60:", StringComparison.Ordinal))
                {
                    wrong.Add(t.ToString(System.Globalization.CultureInfo.InvariantCulture) + " reads " + words + " / " + clock);
                }
            }
        }
        // Failures are collected and the first ten shown together, which reveals a pattern better
        // than stopping at the first.
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Take(10)));
    }

    /// <summary>
    /// Infinities and NaN read like zero. 1e19 seconds is already above long.MaxValue, about
    /// 9.22e18, so the whole seconds cannot pass through a long on the way to the text.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "", "00:00:00")]
    [InlineData(float.NegativeInfinity, "", "00:00:00")]
    [InlineData(float.NaN, "", "00:00:00")]
    [InlineData(1e19f, "115740740515120일 22시간 11분 12초", "2777777772362902:11:12")]
    [InlineData(float.MaxValue, "3938453086094084025598428049589316일 6시간 24분 ", "94522874066258016614362273190143590:24:00")]
    public void Endless_unknown_and_huge_durations_have_a_text(float seconds, string words, string clock)
        => Assert.Equal((words, clock), (Util.GetTime(seconds), Util.GetTimeSimple(seconds)));

    /// <summary>
    /// Only the three currencies have a price icon. For other kinds ReturnItemName gives null,
    /// whereas the other three lookups answer an unknown kind such as 77 with an empty string.
    /// </summary>
    [Theory]
    [InlineData(ItemType.COIN, "UI_icon_money_coin", "<coin>", "coin", "UI_icon_money_coin")]
    [InlineData(ItemType.STAR, "UI_icon_star_coin", "<star>", "star", "UI_icon_star_coin")]
    [InlineData(ItemType.HONOR, "UI_icon_honor_coin", "<honor>", "honor", "UI_icon_honor_coin")]
    [InlineData(ItemType.SPECIAL_APP_FORM, "UI_icon_member", "<member>", "member", null)]
    [InlineData(ItemType.RAND_SOLDIER, "UI_icon_member", "<member>", "member", null)]
    [InlineData(ItemType.FREE_PASS, "UI_icon_freepass", "<freepass>", "freepass", null)]
    [InlineData((ItemType)77, "", "", "", null)]
    public void Item_kinds_have_their_icon_tag_and_word(ItemType kind, string icon, string tag, string word, string? priceIcon)
    {
        Assert.Equal(icon, Util.GetInconName(kind));
        Assert.Equal(tag, Util.GetEmoticonName(kind));
        Assert.Equal(word, Utility.GetItemName(kind));
        Assert.Equal(priceIcon, Utility.ReturnItemName(kind));
    }

    /// <summary>
    /// Numbers start at 1, so 0 and 11 fall outside on either side and give an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, "검사")]
    [InlineData(6, "마법")]
    [InlineData(10, "탐색")]
    [InlineData(0, "")]
    [InlineData(11, "")]
    public void Ability_numbers_have_their_badge_names(int number, string name)
        => Assert.Equal(name, Util.GetAbliityName(number));

    /// <summary>
    /// Tribes count from 0, and a number outside the known ones falls back to the same name as 5
    /// instead of an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "네오휴먼")]
    [InlineData(4, "하엘")]
    [InlineData(5, "인간")]
    [InlineData(-1, "인간")]
    public void Tribe_numbers_have_their_names(int tribe, string name)
        => Assert.Equal(name, Util.ReturnTribe(tribe));

    /// <summary>
    /// Three spaces go between characters but not after the last, so a single character stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("홍길동", "홍   길   동")]
    [InlineData("A", "A")]
    [InlineData("", "")]
    public void Names_are_spaced_out_for_the_member_card(string name, string spaced)
        => Assert.Equal(spaced, Util.ReturnName(name));
}
