namespace LocalServer;

/// <summary>One item of the store (or one character) with its gem price.</summary>
public sealed record StoreItem(int Id, string Name, int Price, int IdCategory);

public sealed partial class BackendState
{
    private readonly object storesGate = new();
    private List<StoreItem> storeItems = DefaultItems();
    private List<StoreItem> characters = DefaultCharacters();
    private readonly Dictionary<int, List<int>> purchases = new();
    private readonly Dictionary<int, List<int>> characterPurchases = new();

    public IReadOnlyList<StoreItem> StoreItems { get { lock (storesGate) return storeItems.ToList(); } }
    public IReadOnlyList<StoreItem> Characters { get { lock (storesGate) return characters.ToList(); } }

    /// <summary>Item ids the account bought, oldest first.</summary>
    public IReadOnlyList<int> PurchasesOf(Account a) { lock (storesGate) return purchases.GetValueOrDefault(a.Id)?.ToList() ?? []; }
    public IReadOnlyList<int> CharacterPurchasesOf(Account a) { lock (storesGate) return characterPurchases.GetValueOrDefault(a.Id)?.ToList() ?? []; }

    public void SetStoreItems(IEnumerable<StoreItem> items) { lock (storesGate) storeItems = items.ToList(); }

    internal void RecordPurchase(Account a, int id, bool character)
    {
        lock (storesGate)
        {
            var map = character ? characterPurchases : purchases;
            if (!map.TryGetValue(a.Id, out var list)) map[a.Id] = list = new List<int>();
            list.Add(id);
        }
    }

    internal void ResetStores()
    {
        lock (storesGate)
        {
            storeItems = DefaultItems();
            characters = DefaultCharacters();
            purchases.Clear();
            characterPurchases.Clear();
        }
    }

    private static List<StoreItem> DefaultItems() =>
    [
        new(1, "Turbo pack", 50, 1), new(2, "Shield pack", 60, 1), new(3, "Mud pack", 40, 2),
        new(4, "Freeze pack", 70, 3), new(5, "Rocket pack", 90, 3), new(6, "Gem chest", 300, 3),
    ];

    private static List<StoreItem> DefaultCharacters() => [new(1, "Rookie", 0, 0), new(2, "Racer", 150, 0), new(3, "Champion", 500, 0)];
}
