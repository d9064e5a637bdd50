using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game;

// Amount, duration and item texts. The texts round halves up, as the player has always seen them, so the
// rounding is done here explicitly rather than by the fixed-point formats (which round halves to even).
public partial class Utility
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Short amount text: below 1000 as is, else two decimals and K, M, B or T.</summary>
    public string GetChangeCoin(long value)
    {
        if (value < 1000)
        {
            return value.ToString(Inv);
        }
        var (letter, divisor) = Step(value);
        var q = (float)value / divisor;
        return Hundredths(Shortest(q)) + letter;
    }

    /// <summary>The same for unsigned counts, in double precision.</summary>
    public string GetChangeCoin(ulong value)
    {
        if (value < 1000)
        {
            return value.ToString(Inv);
        }
        string letter;
        double divisor;
        if (value >= 1_000_000_000_000UL)
        {
            // The single-precision value of 10^12, as the statistics window has always divided by.
            letter = "T";
            divisor = 1e12f;
        }
        else if (value >= 1_000_000_000UL)
        {
            letter = "B";
            divisor = 1e9;
        }
        else if (value >= 1_000_000UL)
        {
            letter = "M";
            divisor = 1e6;
        }
        else
        {
            letter = "K";
            divisor = 1e3;
        }
        return Hundredths(Shortest((double)value / divisor)) + letter;
    }

    /// <summary>Short amount text without decimals.</summary>
    public string GetValueString(long value)
    {
        if (value < 1000)
        {
            return value.ToString(Inv);
        }
        var (letter, divisor) = Step(value);
        var q = (float)value / divisor;
        return Math.Round(Shortest(q), 0, MidpointRounding.AwayFromZero).ToString("0", Inv) + letter;
    }

    /// <summary>
    /// Duration in Korean unit words: "1시간 2분 5초"; units not reached are left out. No time (0, a negative value,
    /// NaN) and an endless one (infinity) give ""; a duration past the 64-bit seconds is split exactly.
    /// </summary>
    public string GetTime(float t)
    {
        if (!float.IsFinite(t) || t <= 0f)
        {
            return "";
        }
        if (t >= LongSeconds)
        {
            var (d, h, m, sec) = Split(t);
            var big = new StringBuilder();
            AppendWord(big, d.ToString(Inv), SC.DAY);
            if (h > 0)
            {
                AppendWord(big, h.ToString(Inv), SC.HOUR);
            }
            if (m > 0)
            {
                AppendWord(big, m.ToString(Inv), SC.MINUTE);
            }
            return sec > 0 ? big.Append(Inv, $"{sec}{SC.SECOND}").ToString() : big.ToString();
        }
        // The seconds are rounded before the units are split, so 299.6 s reads "5분 ", never "4분 60초"; a wait under
        // half a second still reads "0초".
        var rest = RoundHalfUp(t);
        if (rest == 0)
        {
            return "0" + SC.SECOND;
        }
        var sb = new StringBuilder();
        rest = AppendUnit(sb, rest, (long)NC.DAY_S, SC.DAY);
        rest = AppendUnit(sb, rest, (long)NC.HOUR_S, SC.HOUR);
        rest = AppendUnit(sb, rest, (long)NC.MINUTE_S, SC.MINUTE);
        if (rest > 0)
        {
            sb.Append(Inv, $"{rest}{SC.SECOND}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Duration in clock form "hh:mm:s"; the seconds have no leading zero. NaN and infinities read as no time
    /// ("00:00:00"); a duration past the 64-bit seconds is split exactly.
    /// </summary>
    public string GetTimeSimple(float t)
    {
        if (!float.IsFinite(t))
        {
            return "00:00:00";
        }
        if (t >= LongSeconds)
        {
            var (d, h, m, sec) = Split(t);
            return string.Concat((d * 24 + h).ToString(Inv), ":", m.ToString("00", Inv), ":", sec > 0 ? sec.ToString(Inv) : "00");
        }
        // Rounded first, as the unit words are: 59.6 s reads "00:01:00", never "00:00:60".
        var rest = t > 0f ? RoundHalfUp(t) : 0L;
        var sb = new StringBuilder();
        sb.Append(rest >= 3600 ? (rest / 3600).ToString("00", Inv) : "00").Append(':');
        rest %= 3600;
        sb.Append(rest >= 60 ? (rest / 60).ToString("00", Inv) : "00").Append(':');
        rest %= 60;
        sb.Append(rest > 0 ? rest.ToString(Inv) : t > 0f && t < 0.5f ? "0" : "00");
        return sb.ToString();
    }

    public string GetInconName(ItemType kind) => kind switch
    {
        ItemType.COIN => SC.ICON_COIN,
        ItemType.STAR => SC.ICON_STAR,
        ItemType.HONOR => SC.ICON_HONOR,
        ItemType.RAND_SOLDIER or ItemType.RAND_NONCOM or ItemType.RAND_OFFICER
            or ItemType.SECOND_APP_FORM or ItemType.FIRST_APP_FORM or ItemType.SPECIAL_APP_FORM => SC.ICON_MEMBER,
        ItemType.FREE_PASS => SC.ICON_FREE_PASS,
        _ => "",
    };

    /// <summary>The inline tag that the UI font draws as the item's icon.</summary>
    public string GetEmoticonName(ItemType kind) => kind switch
    {
        ItemType.COIN => "<coin>",
        ItemType.STAR => "<star>",
        ItemType.HONOR => "<honor>",
        ItemType.RAND_SOLDIER or ItemType.RAND_NONCOM or ItemType.RAND_OFFICER
            or ItemType.SECOND_APP_FORM or ItemType.FIRST_APP_FORM or ItemType.SPECIAL_APP_FORM => "<member>",
        ItemType.FREE_PASS => "<freepass>",
        _ => "",
    };

    /// <summary>The kind word of a price text ("coin_1500").</summary>
    public static string GetItemName(ItemType kind) => kind switch
    {
        ItemType.COIN => "coin",
        ItemType.STAR => "star",
        ItemType.HONOR => "honor",
        ItemType.RAND_SOLDIER or ItemType.RAND_NONCOM or ItemType.RAND_OFFICER
            or ItemType.SECOND_APP_FORM or ItemType.FIRST_APP_FORM or ItemType.SPECIAL_APP_FORM => "member",
        ItemType.FREE_PASS => "freepass",
        _ => "",
    };

    /// <summary>The icon of a price kind; no text at all for kinds that are not prices.</summary>
    public static string? ReturnItemName(ItemType kind) => kind switch
    {
        ItemType.COIN => "UI_icon_money_coin",
        ItemType.STAR => "UI_icon_star_coin",
        ItemType.HONOR => "UI_icon_honor_coin",
        _ => null,
    };

    /// <summary>Ability name by bit number 1 to 10.</summary>
    public string GetAbliityName(int nNumber) => AbilityWord(nNumber);

    /// <summary>The bit numbers a member's specialty can have, each drawn as the picture "ui_ability_" + number.</summary>
    public const int ABILITY_NUMBERS = 10;

    /// <summary>The specialty word of a bit number 1 to 10; empty for any other.</summary>
    public static string AbilityWord(int nNumber) => nNumber switch
    {
        1 => "검사",
        2 => "기사",
        3 => "소총",
        4 => "저격",
        5 => "암살",
        6 => "마법",
        7 => "의술",
        8 => "제작",
        9 => "수리",
        10 => "탐색",
        _ => "",
    };

    /// <summary>Ability name by a single flag; the member card's name for SIGNAL differs from the badge's.</summary>
    internal static string AbilityFlagName(int flag) => flag switch
    {
        1 => "검사",
        2 => "기사",
        4 => "소총",
        8 => "저격",
        16 => "암살",
        32 => "법사",
        64 => "의술",
        128 => "제작",
        256 => "수리",
        512 => "탐색",
        _ => "",
    };

    public string ReturnTribe(int nTribe) => TribeWord(nTribe);

    /// <summary>The tribes of the character table, each drawn as the picture "tribe_" + number.</summary>
    public const int TRIBES = 5;

    /// <summary>The tribe word of a tribe number; "인간" for any other.</summary>
    public static string TribeWord(int nTribe) => nTribe switch
    {
        0 => "네오휴먼",
        1 => "아비루",
        2 => "마르둑",
        3 => "볼프",
        4 => "하엘",
        _ => "인간",
    };

    /// <summary>The name spaced out for the member card: three blanks between each two characters.</summary>
    public string ReturnName(string s)
    {
        if (s.Length == 0)
        {
            return "";
        }
        var sb = new StringBuilder(s.Length * 4);
        for (var i = 0; i < s.Length; i++)
        {
            if (i > 0)
            {
                sb.Append("   ");
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    private static (string Letter, float Divisor) Step(long value)
    {
        if (value >= 1_000_000_000_000L)
        {
            return ("T", 1e12f);
        }
        if (value >= 1_000_000_000L)
        {
            return ("B", 1e9f);
        }
        if (value >= 1_000_000L)
        {
            return ("M", 1e6f);
        }
        return ("K", 1e3f);
    }

    private static long AppendUnit(StringBuilder sb, long rest, long unit, string word)
    {
        if (rest < unit)
        {
            return rest;
        }
        sb.Append((rest / unit).ToString(Inv)).Append(word).Append(' ');
        return rest % unit;
    }

    // From here a float's whole part no longer fits the 64-bit arithmetic of the unit steps; every float this
    // large is a whole number, so it is split exactly instead.
    private const float LongSeconds = 9.223372E+18f;

    private static (BigInteger Days, int Hours, int Minutes, int Seconds) Split(float t)
    {
        var whole = new BigInteger((double)t);
        var days = BigInteger.DivRem(whole, 86_400, out var rest);
        var r = (int)rest;
        return (days, r / 3600, r % 3600 / 60, r % 60);
    }

    private static void AppendWord(StringBuilder sb, string number, string word) => sb.Append(number).Append(word).Append(' ');

    private static long RoundHalfUp(float value) => (long)Math.Round(Shortest(value), 0, MidpointRounding.AwayFromZero);

    /// <summary>A non-negative quotient with exactly two decimals, halves rounded up as the number reads.</summary>
    private static string Hundredths(decimal q) => Math.Round(q, 2, MidpointRounding.AwayFromZero).ToString("0.00", Inv);

    // The decimal a float or double reads as (its shortest round-trip text), so 1005 / 1000 reads 1.005 and
    // rounds up to 1.01 although the binary value lies a hair below.
    internal static decimal Shortest(float value)
        => float.IsFinite(value) ? decimal.Parse(value.ToString("R", Inv), NumberStyles.Float, Inv) : 0m;

    internal static decimal Shortest(double value)
        => double.IsFinite(value) && Math.Abs(value) < 7.9e28 ? decimal.Parse(value.ToString("R", Inv), NumberStyles.Float, Inv) : 0m;
}
