namespace Game.Tests.LongPlay;

/// <summary>
/// The player's own book of what happened: every press, every payment seen on a balance and every grant seen
/// in the state. A purchase is judged as the player judges it: paid and granted once, or neither.
/// </summary>
internal sealed class Ledger
{
    public long Presses { get; private set; }

    public long Payments { get; private set; }

    public long Grants { get; private set; }

    public long Refusals { get; private set; }

    /// <summary>Purchases and grants checked, each one invariant.</summary>
    public long Checks { get; private set; }

    public void Press(string what) => Presses++;

    public void Granted(string what)
    {
        Grants++;
        Checks++;
    }

    /// <summary>A grant the table sets: exactly the promised amount, once.</summary>
    public void Granted(string what, long got, long promised)
    {
        Checks++;
        if (got != promised)
        {
            throw new Breach(what + ": granted " + got + " where the table says " + promised);
        }
        Grants++;
    }

    public static long Balance(ItemType currency)
    {
        var p = PlayerInfo.Instance!;
        return currency switch
        {
            ItemType.COIN => p.uCoin,
            ItemType.STAR => p.nStar,
            ItemType.HONOR => p.nHonor,
            ItemType.FREE_PASS => p.nFreePass,
            _ => 0,
        };
    }

    /// <summary>
    /// Presses a priced button and judges the result: the price taken exactly once together with exactly one
    /// grant, or nothing taken and nothing granted.
    /// </summary>
    public void Buy(string what, ItemType currency, long price, Action press, Func<int> granted)
    {
        var before = Balance(currency);
        press();
        var paid = before - Balance(currency);
        var got = granted();
        Checks++;
        if (paid == 0 && got == 0)
        {
            Refusals++;
            return;
        }
        if (paid != price || got != 1)
        {
            throw new Breach(what + ": paid " + paid + " of " + price + " " + currency + " and granted " + got + " time(s)");
        }
        Payments++;
        Grants++;
    }

    /// <summary>A payment in one currency that buys a change seen elsewhere; the change is judged by the caller's test.</summary>
    public void Paid(string what, ItemType currency, long before, long price, bool granted)
    {
        var paid = before - Balance(currency);
        Checks++;
        if (paid == 0 && !granted)
        {
            Refusals++;
            return;
        }
        if (paid != price || !granted)
        {
            throw new Breach(what + ": paid " + paid + " of " + price + " " + currency + (granted ? " with its grant" : " without its grant"));
        }
        Payments++;
        Grants++;
    }
}
