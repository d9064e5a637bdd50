namespace Platform;

/// <summary>
/// The purchasing service on a machine without a store: set-up succeeds on the next frame with every product
/// on sale, a purchase is delivered a few frames later (nothing is charged anywhere), and a delivered
/// purchase that the game has not completed is delivered again at the next set-up, as a store does.
/// </summary>
public class OfflinePurchasingService : IPurchasingService, IStoreController, IStoreExtensions
{
    private readonly List<StoreProduct> _products = [];
    private readonly List<DeliveredPurchase> _unfinished = [];
    private readonly List<DeliveredPurchase> _completed = [];
    private readonly int _delayFrames;
    private IStoreListener? _listener;
    private StoreProduct? _inFlow;
    private int _transactions;

    public OfflinePurchasingService(string storeKey = "GooglePlay", int delayFrames = 3)
    {
        StoreKey = storeKey;
        _delayFrames = Math.Max(1, delayFrames);
    }

    public string StoreKey { get; }

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>Delivered purchases the game has not completed yet.</summary>
    public IReadOnlyList<DeliveredPurchase> Unfinished => _unfinished;

    public IReadOnlyList<DeliveredPurchase> Completed => _completed;

    public virtual void Setup(ProductCatalog catalog, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
        _products.Clear();
        foreach (var p in catalog.Products)
        {
            _products.Add(new StoreProduct(p.Id, p.StoreIds.GetValueOrDefault(StoreKey, p.Id), p.Kind, true));
        }
        Answer(1, () =>
        {
            listener.OnSetupDone(this, this);
            foreach (var u in _unfinished.ToList())
            {
                listener.OnPurchaseDelivered(u);
            }
        });
    }

    public StoreProduct? FindProduct(string id) => _products.Find(p => p.Id == id);

    public virtual void StartPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var listener = _listener ?? throw new InvalidOperationException("The store is not set up.");
        if (_inFlow is not null)
        {
            Answer(1, () => listener.OnPurchaseFailed(product, PurchaseFailure.ExistingPurchasePending));
            return;
        }
        _inFlow = product;
        var failure = Decide(product);
        Answer(_delayFrames, () =>
        {
            _inFlow = null;
            if (failure is { } f)
            {
                listener.OnPurchaseFailed(product, f);
            }
            else
            {
                Deliver(product);
            }
        });
    }

    public virtual void CompletePurchase(DeliveredPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (_unfinished.Remove(purchase))
        {
            _completed.Add(purchase);
        }
    }

    /// <summary>Hands the listener a new paid purchase of the product now.</summary>
    protected void Deliver(StoreProduct product)
    {
        var purchase = new DeliveredPurchase(product, "T" + (++_transactions).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _unfinished.Add(purchase);
        Engine.Console.Log("Store: " + product.Id + " delivered (offline, nothing charged)");
        _listener?.OnPurchaseDelivered(purchase);
    }

    /// <summary>How a purchase of the product will end: null for a delivery.</summary>
    protected virtual PurchaseFailure? Decide(StoreProduct product) => product.AvailableToPurchase ? null : PurchaseFailure.ProductUnavailable;

    protected void ReplaceProduct(StoreProduct product)
    {
        var i = _products.FindIndex(p => p.Id == product.Id);
        if (i >= 0)
        {
            _products[i] = product;
        }
    }

    protected IStoreListener? Listener => _listener;

    /// <summary>Runs the answer after the given number of frames.</summary>
    protected virtual void Answer(int frames, Action answer)
    {
        if (frames <= 1)
        {
            MainThread.Post(answer);
        }
        else
        {
            MainThread.Post(() => Answer(frames - 1, answer));
        }
    }
}
