using System.Collections;

namespace Game;

/// <summary>How a purchase ended for the buyer; the manager itself gives CASH1 to CASH4 and FAIL.</summary>
public enum EIAP
{
    NOADS = 0,
    CASH1 = 1,
    CASH2 = 2,
    CASH3 = 3,
    CASH4 = 4,
    CASH5 = 5,
    FREE = 6,
    RESTORE = 7,
    FAIL = 8,
}

/// <summary>
/// The purchase of the four star packs: sets the store up once per process (only when the first store
/// installed the game), starts one purchase at a time for its buyer and hands the outcome back to it.
/// The buyer credits the pack inside its callback, in one store transaction with the note that the purchase is
/// credited; only then is the purchase completed with the store. A purchase that could not be credited stays
/// with the store, which delivers it again at the next start. A purchase the store does not answer ends for its
/// buyer after a time-out, or soon after the game comes back to the front.
/// </summary>
public class IapManager : Behaviour, IStoreListener
{
    public const string kProductIDStar1100 = "com.morvek.tessavorna_star_1100";
    public const string kProductIDStar5500 = "com.morvek.tessavorna_star_5500";
    public const string kProductIDStar11000 = "com.morvek.tessavorna_star_11000";
    public const string kProductIDStar22000 = "com.morvek.tessavorna_star_22000";

    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";

    /// <summary>The buyer's callback; on a success it answers whether it credited the pack (false lets the manager credit it).</summary>
    public delegate bool EventMessage(bool bSuccess, EIAP eType);

    /// <summary>The store key of the purchases already credited (transaction ids, one a line, the newest last).</summary>
    public const string KEY_CREDITED = "IAP_CREDITED";

    /// <summary>
    /// The store key of the credited purchases the store has not taken the completion of yet (one a line): their
    /// credited note is never dropped, since the store will hand them over again.
    /// </summary>
    public const string KEY_UNFINISHED = "IAP_UNFINISHED";

    /// <summary>How many completed credited transactions are remembered: far more than the store re-delivers.</summary>
    public const int CREDITED_KEPT = 64;

    /// <summary>The title and text of the message that a pack whose purchase was given up has arrived and is credited.</summary>
    public const string LATE_TITLE = "상품 구입 완료";
    public const string LATE_TEXT = "\n늦게 도착한 구입이 확인되어\n아이템을 지급하였습니다.";

    /// <summary>Seconds a purchase may wait for the store's answer before its buyer is told it failed.</summary>
    public const float PURCHASE_TIMEOUT = 60f;

    /// <summary>Seconds the store still has, once the game is back at the front, to answer a purchase.</summary>
    public const float FRONT_GRACE = 3f;

    public static IapManager? Instance;

    /// <summary>Shared by every manager of the process; set when the store reports the set-up done.</summary>
    public static IStoreController? storeController;
    public static IStoreExtensions? extensionProvider;

    /// <summary>A set-up was started and has not been answered yet.</summary>
    private static bool _settingUp;

    /// <summary>Transactions already completed in this run; a store that hands one over again credits nothing.</summary>
    private static readonly HashSet<string> CompletedTransactions = new(StringComparer.Ordinal);

    public EventMessage? IAPEventMessage;

    /// <summary>The product whose purchase flow the store is running for the buyer; none when idle.</summary>
    public string sPurchasingID = "";

    /// <summary>The step that ends a purchase left without an answer.</summary>
    private Step? _pendingEnd;

    static IapManager() => Engine.OnReset(() =>
    {
        storeController = null;
        extensionProvider = null;
        _settingUp = false;
        CompletedTransactions.Clear();
    });

    public static string iap1 => kProductIDStar1100;

    public static string iap2 => kProductIDStar5500;

    public static string iap3 => kProductIDStar11000;

    public static string iap4 => kProductIDStar22000;

    private static readonly (string Id, EIAP Kind)[] Products =
    [
        (kProductIDStar1100, EIAP.CASH1),
        (kProductIDStar5500, EIAP.CASH2),
        (kProductIDStar11000, EIAP.CASH3),
        (kProductIDStar22000, EIAP.CASH4),
    ];

    private static bool IsInitialized() => storeController is not null && extensionProvider is not null;

    protected override void OnStart()
    {
        Instance = this;
        var market = TopData.Instance?.eMarket ?? TopData.CheckMarket();
        if (market != EMARKET.GOOGLE || storeController is not null || _settingUp)
        {
            return;
        }
        InitializePurchasing();
    }

    /// <summary>Back at the front, the store gets a short while to answer a purchase still under way.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && sPurchasingID.Length > 0)
        {
            EndPendingAfter(FRONT_GRACE);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void InitializePurchasing()
    {
        if (IsInitialized())
        {
            return;
        }
        var catalog = new ProductCatalog();
        foreach (var (id, _) in Products)
        {
            catalog.Add(id, ProductKind.Consumable, (AppleAppStore, id), (GooglePlay, id));
        }
        _settingUp = true;
        Services.Store.Setup(catalog, this);
    }

    /// <summary>Starts a purchase; the outcome comes through the callback, or never when it could not start.</summary>
    public void BuyProductID(string productId, EventMessage cFunc)
    {
        try
        {
            if (!IsInitialized())
            {
                HDL.Log("BuyProductID FAIL. Not initialized.");
                return;
            }
            // One purchase at a time: a second buyer would otherwise be handed the first one's pack.
            if (sPurchasingID.Length > 0)
            {
                HDL.Log("BuyProductID: FAIL. Another purchase is under way: '" + sPurchasingID + "'");
                return;
            }
            var product = storeController!.FindProduct(productId);
            if (product is { AvailableToPurchase: true })
            {
                HDL.Log("Purchasing product asychronously: '" + product.Id + "'");
                IAPEventMessage = cFunc;
                sPurchasingID = product.Id;
                storeController.StartPurchase(product);
                EndPendingAfter(PURCHASE_TIMEOUT);
            }
            else
            {
                HDL.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            }
        }
        catch (Exception e)
        {
            IAPEventMessage = null;
            sPurchasingID = "";
            StopPendingEnd();
            HDL.Log("BuyProductID: FAIL. Exception during purchase. " + e.Message);
        }
    }

    // (Re)arms the end of the purchase under way: unanswered by then, its buyer hears it failed.
    private void EndPendingAfter(float fSeconds)
    {
        StopPendingEnd();
        _pendingEnd = StartStep(EndPending(sPurchasingID, fSeconds));
    }

    private IEnumerator EndPending(string sProduct, float fSeconds)
    {
        yield return new WaitRealSeconds(fSeconds);
        _pendingEnd = null;
        if (sPurchasingID != sProduct)
        {
            yield break;
        }
        // The store may still deliver it later; a pack delivered with nobody waiting is credited all the same.
        sPurchasingID = "";
        HDL.Log("BuyProductID: FAIL. The store did not answer the purchase: '" + sProduct + "'");
        IAPEventMessage?.Invoke(false, EIAP.FAIL);
    }

    private void StopPendingEnd()
    {
        StopStep(_pendingEnd);
        _pendingEnd = null;
    }

    /// <summary>Forgets the buyer's callback; the buyer calls it after a failure.</summary>
    public void InitEvent() => IAPEventMessage = null;

    public void OnSetupDone(IStoreController controller, IStoreExtensions extensions)
    {
        _settingUp = false;
        storeController = controller;
        extensionProvider = extensions;
    }

    public void OnSetupFailed(StoreSetupFailure reason)
    {
        _settingUp = false;
        HDL.Log("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public void OnPurchaseDelivered(DeliveredPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var id = purchase.Product.Id;
        var kind = KindOf(id);
        var forBuyer = id == sPurchasingID;
        var buyer = forBuyer ? IAPEventMessage : null;
        if (forBuyer)
        {
            IAPEventMessage = null;
            sPurchasingID = "";
            StopPendingEnd();
        }
        if (RecordManager.Instance is { bDownload: true })
        {
            // A restore has stopped the saves: a credit now would not outlive the restart, so the pack stays with
            // the store, which hands it over again at the next start.
            HDL.Log("ProcessPurchase: saves are stopped by a restore, left pending: '" + id + "'");
            return;
        }
        if (CompletedTransactions.Contains(purchase.TransactionId) || IsCredited(purchase.TransactionId))
        {
            HDL.Log("ProcessPurchase: already credited, completing again: '" + id + "'");
        }
        else if (kind == EIAP.FAIL)
        {
            HDL.Log("ProcessPurchase: FAIL. Unrecognized product: '" + id + "'");
        }
        else if (!Credit(purchase, kind, buyer))
        {
            // Not completed: the store hands it over again at the next set-up.
            return;
        }
        Complete(purchase);
    }

    // The buyer's credit (or, when it gave none, the pack as its shop row gives it) and the note that the
    // purchase is credited are stored together; a credit that throws is undone and the purchase left pending.
    private static bool Credit(DeliveredPurchase purchase, EIAP kind, EventMessage? buyer)
    {
        var id = purchase.Product.Id;
        if (PlayerInfo.Instance is not { } player)
        {
            HDL.Log("ProcessPurchase: no player state, left pending: '" + id + "'");
            return false;
        }
        var credited = false;
        if (!RecordManager.RunUnit("star pack " + id, () =>
        {
            var stars = player.nStar;
            credited = (buyer is not null && buyer(true, kind)) || CreditPack(kind);
            if (credited)
            {
                MarkCredited(purchase.TransactionId);
                // The store has the money: a restore of a backup taken before now keeps these stars.
                player.cSettleInfo.Add(ItemType.STAR, player.nStar - stars, purchase.TransactionId);
                RecordManager.Instance?.Save_Settle();
            }
        }))
        {
            HDL.LogError("ProcessPurchase: FAIL. The pack could not be credited, left pending: '" + id + "'");
            return false;
        }
        if (!credited)
        {
            HDL.Log("ProcessPurchase: no shop row for the pack, left pending: '" + id + "'");
        }
        else if (buyer is null)
        {
            // Paid in an earlier run, or its buyer was told it failed: the money must not be lost, and the player
            // who saw the failure learns that the pack came after all.
            HDL.Log("ProcessPurchase: no buyer waiting, credited the pack: '" + id + "'");
            ShowLateCredit(kind);
        }
        return credited;
    }

    private static void Complete(DeliveredPurchase purchase)
    {
        CompletedTransactions.Add(purchase.TransactionId);
        try
        {
            storeController?.CompletePurchase(purchase);
        }
        catch (Exception e)
        {
            // The store delivers it again; the credited note, kept while it is unfinished, keeps it from being credited twice.
            HDL.LogError("ProcessPurchase: the store did not take the completion", purchase.Product.Id, e.Message);
            return;
        }
        var unfinished = Lines(KEY_UNFINISHED);
        if (unfinished.Remove(purchase.TransactionId))
        {
            Engine.Prefs.SetString(KEY_UNFINISHED, string.Join('\n', unfinished));
        }
    }

    private static void ShowLateCredit(EIAP kind)
    {
        var name = PackRow(kind)?.sName ?? "";
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage(LATE_TITLE, PlayerInfo.MESSAGE_CHECK, name + LATE_TEXT);
        }
    }

    private static List<string> Lines(string key) => [.. Engine.Prefs.GetString(key).Split('\n', StringSplitOptions.RemoveEmptyEntries)];

    private static bool IsCredited(string sTransaction)
    {
        foreach (var line in Engine.Prefs.GetString(KEY_CREDITED).Split('\n'))
        {
            if (line == sTransaction)
            {
                return true;
            }
        }
        return false;
    }

    // The note goes in with the credit, and the purchase counts as unfinished until the store takes its
    // completion; the oldest notes of finished purchases make room beyond the limit.
    private static void MarkCredited(string sTransaction)
    {
        var unfinished = Lines(KEY_UNFINISHED);
        unfinished.Add(sTransaction);
        var lines = Lines(KEY_CREDITED);
        lines.Add(sTransaction);
        for (var i = 0; lines.Count > CREDITED_KEPT && i < lines.Count;)
        {
            if (unfinished.Contains(lines[i]))
            {
                i++;
            }
            else
            {
                lines.RemoveAt(i);
            }
        }
        Engine.Prefs.SetString(KEY_CREDITED, string.Join('\n', lines));
        Engine.Prefs.SetString(KEY_UNFINISHED, string.Join('\n', unfinished));
    }

    /// <summary>
    /// Credits a pack as its shop row gives it: the row's stars, and for the two largest packs the no-ads
    /// flag; the 5,500, 11,000 and 22,000 packs are rows 10 to 12, the 1,100 pack the other cash row.
    /// False when there is no player state or no such row.
    /// </summary>
    public static bool CreditPack(EIAP eType)
    {
        if (PlayerInfo.Instance is not { } player || PackRow(eType) is not { } row)
        {
            return false;
        }
        if (row.nRewardType == (int)ItemType.STAR)
        {
            player.ReceiveItem(ItemType.STAR, row.nRewardAmount, false);
        }
        if (eType is EIAP.CASH3 or EIAP.CASH4 && !player.bNoAds)
        {
            player.bNoAds = true;
            RecordManager.Instance?.Save_Base(SaveCategory.NOADS, false, false);
        }
        return true;
    }

    private static Table_Shop? PackRow(EIAP eType) => TableManager.Instance is not { } tables ? null : eType switch
    {
        EIAP.CASH2 => tables.GetShop(10),
        EIAP.CASH3 => tables.GetShop(11),
        EIAP.CASH4 => tables.GetShop(12),
        EIAP.CASH1 => tables.cTableShopList.Find(r => r.nPayType == (int)PayType.CASH && r.nId is < 10 or > 12),
        _ => null,
    };

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        var forBuyer = product.Id == sPurchasingID;
        if (forBuyer)
        {
            sPurchasingID = "";
            StopPendingEnd();
            IAPEventMessage?.Invoke(false, EIAP.FAIL);
        }
        HDL.Log("OnPurchaseFailed: FAIL. Product: '" + product.StoreId + "', PurchaseFailureReason: " + reason);
    }

    /// <summary>The result kind of a product identifier; FAIL for any product not sold here.</summary>
    public static EIAP KindOf(string productId)
    {
        foreach (var (id, kind) in Products)
        {
            if (id == productId)
            {
                return kind;
            }
        }
        return EIAP.FAIL;
    }
}
