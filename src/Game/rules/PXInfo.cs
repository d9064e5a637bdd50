namespace Game;

/// <summary>The state of one item of the PX shop, one per row of the shop table.</summary>
public partial class PXInfo
{
    /// <summary>Id of the shop-table row.</summary>
    public int nIndex;

    public bool bOpen;

    /// <summary>Purchases or uses since the last daily refresh.</summary>
    public int nCount;

    /// <summary>Purchases or uses a day allows; 0 or less means no limit.</summary>
    public int nLimit;

    public PayType ePayType;

    /// <summary>Paid with a rewarded video.</summary>
    public bool bAd;

    /// <summary>The item's timed effect is running.</summary>
    public bool bBuff;

    public DateTime tBuffStartTime;

    /// <summary>Never set or read; stays the zero date-time.</summary>
    public DateTime tTomorrowTime;

    /// <summary>The item's waiting time is running; not stored.</summary>
    public bool bWait;

    public DateTime tWaitTime;

    public PXInfo()
    {
    }

    /// <summary>A new item for the shop row with that id: open, unused, with the row's limit and pay type.</summary>
    public PXInfo(int nId)
    {
        nIndex = nId;
        bOpen = true;
        nCount = 0;
        var row = TableManager.Instance?.GetShop(nId);
        if (row is not null)
        {
            nLimit = row.nBuyLimit;
            ePayType = (PayType)row.nPayType;
            bAd = ePayType == PayType.AD;
        }
        bBuff = false;
        tBuffStartTime = GameClock.Now;
        bWait = false;
        tWaitTime = GameClock.Now;
    }
}
