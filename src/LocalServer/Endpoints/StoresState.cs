/*
 * Holds the store's two price lists in memory and its purchases in the database. Items and
 * characters have separate lists but share one table, where is_character tells them apart, so item
 * 2 and character 2 do not clash. A partial unique index allows each character once per account
 * and leaves items unlimited.
 */
using LocalServer.Store;

namespace LocalServer;

/// <summary>One item of the store (or one character) with its gem price.</summary>
public sealed record StoreItem(int Id, string Name, int Price, int IdCategory);

public sealed partial class BackendState
{
    /// <summary>Store items and characters bought.</summary>
    public static readonly SchemaArea StoresSchema = new("stores",
    [
        """
        CREATE TABLE store_purchases (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            item_id INTEGER NOT NULL,
            is_character INTEGER NOT NULL,
            bought_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        CREATE UNIQUE INDEX one_of_each_character ON store_purchases (account_id, item_id) WHERE is_character = 1;
        """,
    ]);

    /// <summary>
    /// Guards both list fields; reads, replacement and reset of the lists take it.
    /// </summary>
    private readonly object storesGate = new();
    private List<StoreItem> storeItems = DefaultItems();
    private List<StoreItem> characters = DefaultCharacters();

    /// <summary>
    /// Returns a copy made under the lock, so a caller can go on enumerating while the list is
    /// replaced.
    /// </summary>
    public IReadOnlyList<StoreItem> StoreItems { get { lock (storesGate) return storeItems.ToList(); } }
    public IReadOnlyList<StoreItem> Characters { get { lock (storesGate) return characters.ToList(); } }

    /// <summary>Item ids the account bought, oldest first.</summary>
    public IReadOnlyList<int> PurchasesOf(Account a) => Purchases(a, character: false);
    public IReadOnlyList<int> CharacterPurchasesOf(Account a) => Purchases(a, character: true);

    /// <summary>
    /// Copies the sequence, so later changes to the caller's collection do not reach the store.
    /// </summary>
    public void SetStoreItems(IEnumerable<StoreItem> items) { lock (storesGate) storeItems = items.ToList(); }

    /// <summary>
    /// Ordering by the autoincrement id gives purchase order; an item bought twice appears twice.
    /// </summary>
    private List<int> Purchases(Account a, bool character) => Db.Query(
        "SELECT item_id FROM store_purchases WHERE account_id = $a AND is_character = $c ORDER BY id;",
        r => r.GetInt32(0), ("$a", a.Id), ("$c", character ? 1 : 0));

    /// <summary>
    /// A second row for the same account and character breaks the unique index and throws, so Buy
    /// checks ownership first.
    /// </summary>
    internal void RecordPurchase(Account a, int id, bool character) => Db.Execute(
        "INSERT INTO store_purchases (account_id, item_id, is_character) VALUES ($a, $i, $c);", ("$a", a.Id), ("$i", id), ("$c", character ? 1 : 0));

    internal void ResetStores()
    {
        // Both lists change under one lock; the purchases are deleted after it is released.
        lock (storesGate)
        {
            storeItems = DefaultItems();
            characters = DefaultCharacters();
        }
        Db.Execute("DELETE FROM store_purchases;");
    }

    private static List<StoreItem> DefaultItems() =>
    [
        new(1, "Turbo pack", 50, 1), new(2, "Shield pack", 60, 1), new(3, "Mud pack", 40, 2),
        new(4, "Freeze pack", 70, 3), new(5, "Rocket pack", 90, 3), new(6, "Gem chest", 300, 3),
    ];

    /// <summary>
    /// A character priced 0 still goes through Buy and is recorded as owned.
    /// </summary>
    private static List<StoreItem> DefaultCharacters() => [new(1, "Rookie", 0, 0), new(2, "Racer", 150, 0), new(3, "Champion", 500, 0)];
}
