namespace Platform;

/// <summary>
/// The purchasing service on a machine without a store: set-up succeeds on the next frame with every product
/// on sale, a purchase is delivered a few frames later (nothing is charged anywhere), and a delivered
/// purchase that the game has not completed is delivered again at the next set-up, as a store does. With a
/// ledger file the unfinished purchases outlive the process, so the next start of the game is handed them.
/// </summary>
public class OfflinePurchasingService : IPurchasingService, IStoreController, IStoreExtensions
{
    private readonly List<StoreProduct> _products = [];
    private readonly List<DeliveredPurchase> _unfinished = [];
    private readonly List<DeliveredPurchase> _completed = [];
    private readonly List<(string Product, string Transaction)> _stored = [];
    private readonly int _delayFrames;
    private readonly string? _ledgerFile;
    private IStoreListener? _listener;
    private StoreProduct? _inFlow;
    private int _transactions;

    public OfflinePurchasingService(string storeKey = "GooglePlay", int delayFrames = 3, string? ledgerFile = null)
    {
        StoreKey = storeKey;
        _delayFrames = Math.Max(1, delayFrames);
        _ledgerFile = ledgerFile;
        ReadLedger();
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
        // A new set-up is a new start of the game: a purchase flow of the last one is over.
        _inFlow = null;
        _products.Clear();
        foreach (var p in catalog.Products)
        {
            _products.Add(new StoreProduct(p.Id, p.StoreIds.GetValueOrDefault(StoreKey, p.Id), p.Kind, true));
        }
        foreach (var (product, transaction) in _stored)
        {
            if (FindProduct(product) is { } known)
            {
                _unfinished.Add(new DeliveredPurchase(known, transaction));
            }
        }
        _stored.Clear();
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
            WriteLedger();
        }
    }

    /// <summary>Hands the listener a new paid purchase of the product now.</summary>
    protected void Deliver(StoreProduct product)
    {
        var purchase = new DeliveredPurchase(product, "T" + (++_transactions).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _unfinished.Add(purchase);
        WriteLedger();
        Engine.DevConsole.Log("Store: " + product.Id + " delivered (offline, nothing charged)");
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

    /// <summary>The store loses the purchase flow under way: its answer never comes, and a new purchase may start.</summary>
    protected void ForgetFlow() => _inFlow = null;

    // The ledger: the next transaction number, then one unfinished purchase a line (product id, transaction id).
    private void ReadLedger()
    {
        if (_ledgerFile is null || !File.Exists(_ledgerFile))
        {
            return;
        }
        var lines = File.ReadAllLines(_ledgerFile);
        for (var i = 0; i < lines.Length; i++)
        {
            var parts = lines[i].Split('\t');
            if (i == 0 && parts.Length == 2 && parts[0] == "next"
                && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var next))
            {
                _transactions = next;
            }
            else if (i > 0 && parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0)
            {
                _stored.Add((parts[0], parts[1]));
            }
            else
            {
                Engine.DevConsole.Warning("Store: unreadable line " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + _ledgerFile + " skipped");
            }
        }
    }

    private void WriteLedger()
    {
        if (_ledgerFile is null)
        {
            return;
        }
        var lines = new List<string> { "next\t" + _transactions.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        lines.AddRange(_unfinished.Select(u => u.Product.Id + "\t" + u.TransactionId));
        lines.AddRange(_stored.Select(u => u.Product + "\t" + u.Transaction));
        var dir = Path.GetDirectoryName(Path.GetFullPath(_ledgerFile));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // Written aside and moved over, so a crash leaves the old ledger or the new one, never half of one.
        var temp = _ledgerFile + ".new";
        File.WriteAllLines(temp, lines);
        File.Move(temp, _ledgerFile, overwrite: true);
    }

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
