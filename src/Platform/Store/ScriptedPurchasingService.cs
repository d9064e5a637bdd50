namespace Platform;

/// <summary>
/// A purchasing service for tests: the offline store with scripted outcomes (set-up failure, a purchase
/// cancelled or declined, a product off sale, a purchase that throws while starting), purchases delivered
/// without being asked (as after an earlier run), answers that can be held back, and a record of every call.
/// </summary>
public sealed class ScriptedPurchasingService : OfflinePurchasingService
{
    private readonly Queue<PurchaseFailure?> _outcomes = new();
    private readonly List<Action> _held = [];
    private StoreSetupFailure? _failSetup;
    private bool _throwNext;
    private bool _throwOnComplete;

    public ScriptedPurchasingService(string storeKey = "GooglePlay")
        : base(storeKey, delayFrames: 2)
    {
    }

    public List<string> Calls { get; } = [];

    /// <summary>While set, answers wait until <see cref="Release"/>.</summary>
    public bool HoldAnswers { get; set; }

    public int HeldCount => _held.Count;

    public ScriptedPurchasingService FailSetup(StoreSetupFailure reason)
    {
        _failSetup = reason;
        return this;
    }

    public ScriptedPurchasingService FailNextPurchase(PurchaseFailure reason)
    {
        _outcomes.Enqueue(reason);
        return this;
    }

    public ScriptedPurchasingService ThrowOnNextPurchase()
    {
        _throwNext = true;
        return this;
    }

    /// <summary>The next completion throws, as when the store cannot be reached; the purchase stays unfinished.</summary>
    public ScriptedPurchasingService FailNextCompletion()
    {
        _throwOnComplete = true;
        return this;
    }

    /// <summary>Drops every held answer and the purchase flow under way, as a store that never answers them.</summary>
    public void DropHeldAnswers()
    {
        _held.Clear();
        ForgetFlow();
    }

    /// <summary>Takes a set-up product off sale.</summary>
    public void SetUnavailable(string id)
    {
        if (FindProduct(id) is { } p)
        {
            ReplaceProduct(p with { AvailableToPurchase = false });
        }
    }

    /// <summary>Delivers a purchase nobody asked for on the next frame, like one left unfinished by an earlier run.</summary>
    public void DeliverUnasked(string id)
    {
        var product = FindProduct(id) ?? throw new InvalidOperationException("No product " + id);
        Answer(1, () => Deliver(product));
    }

    /// <summary>Delivers an already delivered purchase once more on the next frame, as a store may after a restart.</summary>
    public void DeliverAgain(DeliveredPurchase purchase) => Answer(1, () => Listener?.OnPurchaseDelivered(purchase));

    /// <summary>Posts every held answer; they arrive on the next frame.</summary>
    public void Release()
    {
        foreach (var a in _held)
        {
            MainThread.Post(a);
        }
        _held.Clear();
    }

    public override void Setup(ProductCatalog catalog, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(listener);
        Calls.Add("Setup " + string.Join(",", catalog.Products.Select(p => p.Id)));
        if (_failSetup is { } f)
        {
            _failSetup = null;
            Answer(1, () => listener.OnSetupFailed(f));
            return;
        }
        base.Setup(catalog, listener);
    }

    public override void StartPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        Calls.Add("StartPurchase " + product.Id);
        if (_throwNext)
        {
            _throwNext = false;
            throw new InvalidOperationException("The store app stopped.");
        }
        base.StartPurchase(product);
    }

    public override void CompletePurchase(DeliveredPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Calls.Add("CompletePurchase " + purchase.Product.Id + " " + purchase.TransactionId);
        if (_throwOnComplete)
        {
            _throwOnComplete = false;
            throw new InvalidOperationException("The store cannot be reached.");
        }
        base.CompletePurchase(purchase);
    }

    protected override PurchaseFailure? Decide(StoreProduct product)
        => !product.AvailableToPurchase ? PurchaseFailure.ProductUnavailable : _outcomes.Count > 0 ? _outcomes.Dequeue() : null;

    protected override void Answer(int frames, Action answer)
    {
        if (HoldAnswers)
        {
            _held.Add(answer);
        }
        else
        {
            base.Answer(frames, answer);
        }
    }
}
