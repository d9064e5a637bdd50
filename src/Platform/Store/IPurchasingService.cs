namespace Platform;

public enum ProductKind
{
    Consumable,
    NonConsumable,
}

/// <summary>One product the game sells: its own id, its kind, and its id in each store that differs.</summary>
public sealed record CatalogProduct(string Id, ProductKind Kind, IReadOnlyDictionary<string, string> StoreIds);

/// <summary>The products to set the purchasing service up with.</summary>
public sealed class ProductCatalog
{
    private readonly List<CatalogProduct> _products = [];

    public IReadOnlyList<CatalogProduct> Products => _products;

    /// <summary>Adds a product; each pair is a store's key and the product's id in that store.</summary>
    public ProductCatalog Add(string id, ProductKind kind, params (string Store, string StoreId)[] storeIds)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(storeIds);
        _products.Add(new CatalogProduct(id, kind, storeIds.ToDictionary(p => p.Store, p => p.StoreId, StringComparer.Ordinal)));
        return this;
    }
}

/// <summary>A product as the store knows it.</summary>
public sealed record StoreProduct(string Id, string StoreId, ProductKind Kind, bool AvailableToPurchase);

/// <summary>A paid purchase handed to the game; the store keeps delivering it until it is completed.</summary>
public sealed record DeliveredPurchase(StoreProduct Product, string TransactionId);

public enum StoreSetupFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailure
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The set-up store: its products, purchases and the completion of delivered purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    StoreProduct? FindProduct(string id);

    /// <summary>Starts the store's purchase flow; the listener hears how it ended.</summary>
    void StartPurchase(StoreProduct product);

    /// <summary>Tells the store the game has taken the purchase; a consumable is consumed at once.</summary>
    void CompletePurchase(DeliveredPurchase purchase);
}

/// <summary>The store-specific side of a set-up store.</summary>
public interface IStoreExtensions
{
    /// <summary>The key of the store the service talks to, as used in <see cref="CatalogProduct.StoreIds"/>.</summary>
    string StoreKey { get; }
}

/// <summary>Hears the purchasing service; every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnSetupDone(IStoreController controller, IStoreExtensions extensions);

    void OnSetupFailed(StoreSetupFailure reason);

    void OnPurchaseDelivered(DeliveredPurchase purchase);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason);
}

/// <summary>The phone's in-app purchasing service.</summary>
public interface IPurchasingService
{
    /// <summary>Sets the service up with the catalog; the listener hears the outcome on a later frame.</summary>
    void Setup(ProductCatalog catalog, IStoreListener listener);
}
