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
/// The buyer credits the pack inside its callback; the purchase is then completed with the store.
/// </summary>
public class IapManager : Behaviour, IStoreListener
{
    public const string kProductIDStar1100 = "com.morvek.tessavorna_star_1100";
    public const string kProductIDStar5500 = "com.morvek.tessavorna_star_5500";
    public const string kProductIDStar11000 = "com.morvek.tessavorna_star_11000";
    public const string kProductIDStar22000 = "com.morvek.tessavorna_star_22000";

    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";

    public delegate void EventMessage(bool bSuccess, EIAP eType);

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
            HDL.Log("BuyProductID: FAIL. Exception during purchase. " + e.Message);
        }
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
        var buyer = IAPEventMessage;
        var forBuyer = id == sPurchasingID;
        if (forBuyer)
        {
            IAPEventMessage = null;
            sPurchasingID = "";
        }
        var complete = true;
        try
        {
            if (!CompletedTransactions.Add(purchase.TransactionId))
            {
                HDL.Log("ProcessPurchase: already credited, completing again: '" + id + "'");
            }
            else if (kind == EIAP.FAIL)
            {
                HDL.Log("ProcessPurchase: FAIL. Unrecognized product: '" + id + "'");
            }
            else if (forBuyer && buyer is not null)
            {
                buyer(true, kind);
            }
            else if (CreditPack(kind))
            {
                // Paid in an earlier run, or its buyer is gone: the money must not be lost.
                HDL.Log("ProcessPurchase: no buyer waiting, credited the pack: '" + id + "'");
            }
            else
            {
                // Nobody can take it now; the store hands it over again at the next set-up.
                CompletedTransactions.Remove(purchase.TransactionId);
                complete = false;
                HDL.Log("ProcessPurchase: no buyer and no player state, left pending: '" + id + "'");
            }
        }
        finally
        {
            if (complete)
            {
                storeController?.CompletePurchase(purchase);
            }
        }
    }

    /// <summary>
    /// Credits a pack as its shop row gives it: the row's stars, and for the two largest packs the no-ads
    /// flag; the 5,500, 11,000 and 22,000 packs are rows 10 to 12, the 1,100 pack the other cash row.
    /// False when there is no player state or no such row.
    /// </summary>
    public static bool CreditPack(EIAP eType)
    {
        if (PlayerInfo.Instance is not { } player || TableManager.Instance is not { } tables)
        {
            return false;
        }
        var row = eType switch
        {
            EIAP.CASH2 => tables.GetShop(10),
            EIAP.CASH3 => tables.GetShop(11),
            EIAP.CASH4 => tables.GetShop(12),
            EIAP.CASH1 => tables.cTableShopList.Find(r => r.nPayType == (int)PayType.CASH && r.nId is < 10 or > 12),
            _ => null,
        };
        if (row is null)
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

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        var forBuyer = product.Id == sPurchasingID;
        if (forBuyer)
        {
            sPurchasingID = "";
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
