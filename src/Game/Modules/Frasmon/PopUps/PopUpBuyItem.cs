using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Net.Services;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The store's booster tab: the five boosters singly (items 1 to 5) and in packs of three
/// (items 6 to 10), each row with the player's count and the configured price.
/// </summary>
public class PopUpBuyItem : Popup
{
    public StoreBuyBoosterItem? storeBuyBoosterItemTurbo;
    public StoreBuyBoosterItem? storeBuyBoosterItemShield;
    public StoreBuyBoosterItem? storeBuyBoosterItemMud;
    public StoreBuyBoosterItem? storeBuyBoosterItemFreeze;
    public StoreBuyBoosterItem? storeBuyBoosterItemMissile;
    public StoreBuyBoosterItem? storeBuyBoosterItemMud3;
    public StoreBuyBoosterItem? storeBuyBoosterItemTurbo3;
    public StoreBuyBoosterItem? storeBuyBoosterItemFreeze3;
    public StoreBuyBoosterItem? storeBuyBoosterItemShield3;
    public StoreBuyBoosterItem? storeBuyBoosterItemMissile3;

    /// <summary>Item id, booster kind and pack size of each of the ten items.</summary>
    public static readonly (int Id, BoosterKind Booster, int Pack)[] Items =
    {
        (1, BoosterKind.Turbo, 1), (2, BoosterKind.Shield, 1), (3, BoosterKind.Mud, 1), (4, BoosterKind.Freeze, 1), (5, BoosterKind.Missile, 1),
        (6, BoosterKind.Mud, 3), (7, BoosterKind.Turbo, 3), (8, BoosterKind.Freeze, 3), (9, BoosterKind.Shield, 3), (10, BoosterKind.Missile, 3),
    };

    /// <summary>The row of an item id, or none.</summary>
    public StoreBuyBoosterItem? Row(int idItem) => idItem switch
    {
        1 => storeBuyBoosterItemTurbo,
        2 => storeBuyBoosterItemShield,
        3 => storeBuyBoosterItemMud,
        4 => storeBuyBoosterItemFreeze,
        5 => storeBuyBoosterItemMissile,
        6 => storeBuyBoosterItemMud3,
        7 => storeBuyBoosterItemTurbo3,
        8 => storeBuyBoosterItemFreeze3,
        9 => storeBuyBoosterItemShield3,
        10 => storeBuyBoosterItemMissile3,
        _ => null,
    };

    /// <summary>How many of that booster the player holds.</summary>
    public static int CountOf(BoosterKind booster) => booster switch
    {
        BoosterKind.Turbo => PlayerStats.turboCount,
        BoosterKind.Shield => PlayerStats.shieldCount,
        BoosterKind.Mud => PlayerStats.mudCount,
        BoosterKind.Freeze => PlayerStats.freezeCount,
        _ => PlayerStats.missileCount,
    };

    public void ShowPopUp()
    {
        Show(false);
        UpdateViews();
    }

    public void UpdateViews()
    {
        foreach (var (id, booster, _) in Items)
        {
            var row = Row(id);
            if (row == null) continue;
            var entry = FindByKeyInChildren(DravikService.usersConfigBooters, "id", id);
            row.UpdateViews(new StoreBoosterItemData(CountOf(booster), PriceText(entry)));
        }
    }

    /// <summary>The configured price as the configuration writes it; none without an entry.</summary>
    private static string? PriceText(JsonNode? entry) => JsonLookup.Member(entry, "price") is { } p ? JsonLookup.Text(p) : null;

    public void CallBuyItem(int idItem)
    {
        var row = Row(idItem);
        if (row != null && !row.CanBuy) return;
        var entry = FindByKeyInChildren(DravikService.usersConfigBooters, "id", idItem);
        if (entry == null || PriceText(entry) == null)
        {
            // Without a configured price there is nothing to buy (the configuration has not arrived).
            Log.Warning($"Booster item {idItem} has no configured price.");
            return;
        }
        var price = JsonLookup.Int(entry["price"]);
        if (!StorePurchase.CanAfford(price)) return;
        StorePurchase.Buy(row?.buttonBuy, cb => DravikService.Instance.ItemsBuy(idItem, cb), () =>
        {
            var race = DravikController.Instance;
            race?.UpdatePlayerBoosters();
            race?.UpdateViews();
            race?.UIUpdateCoin();
            UpdateViews();
        });
    }

    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, string value) => JsonLookup.FindByKeyInChildren(jsonNode, key, value);

    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, int value) => JsonLookup.FindByKeyInChildren(jsonNode, key, value);
}
