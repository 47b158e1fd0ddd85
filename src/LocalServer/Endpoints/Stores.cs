/*
 * Lists the store's items and sells items and characters for the account's coins. Both purchase
 * routes authorize, read the body and look up the id in their own list, then meet in Buy, which
 * charges and records inside one transaction. Prices come from the server's lists, so a request
 * only names what it wants.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>The item store and character purchases, paid in gems (the account's coins).</summary>
public static class Stores
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        s.OnReset(s.ResetStores);
        const ServerKind game = ServerKind.Game;

        routes.Get(game, "stores/items", (HttpRequest r) =>
        {
            if (s.Authorize(r) is null) return Json.Unauthorized();
            var page = Math.Max(1, Json.Int(JsonValue.Create(r.Query["page"].ToString()), 1));
            var size = Math.Clamp(Json.Int(JsonValue.Create(r.Query["size"].ToString()), 20), 1, 500);
            var name = r.Query["name"].ToString();
            var category = r.Query["idCategory"].ToString();
            // The category is compared as text, so "1" matches category 1 but "01" matches
            // nothing; an empty value turns the filter off.
            var matching = s.StoreItems
                .Where(i => category.Length == 0 || i.IdCategory.ToString() == category)
                .Where(i => name.Length == 0 || i.Name.Contains(name, StringComparison.OrdinalIgnoreCase))
                .ToList();
            var items = new JsonArray(matching.Skip((page - 1) * size).Take(size).Select(Item).ToArray());
            return Envelope.OkResult(new JsonObject { ["items"] = items, ["total"] = matching.Count, ["page"] = page, ["size"] = size });
        });

        routes.Post(game, "stores/items/purchase", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            // An idItem that is missing falls back to -1, which none of the default items has, so
            // the answer is 404.
            var item = s.StoreItems.FirstOrDefault(i => i.Id == Json.Int(b["idItem"], -1));
            return item == null ? Envelope.ErrorResult(404, "Item not found") : Buy(s, a, item, character: false);
        });

        routes.Post(game, "chars/purchase", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var character = s.Characters.FirstOrDefault(c => c.Id == Json.Int(b["characterId"], -1));
            if (character == null) return Envelope.ErrorResult(404, "Character not found");
            return Buy(s, a, character, character: true);
        });
    }

    /// <summary>
    /// Items can be bought repeatedly, characters once. Spend comes before RecordPurchase, so a
    /// payment that throws leaves no purchase row.
    /// </summary>
    private static IResult Buy(BackendState s, Account a, StoreItem item, bool character) => s.Transaction(() =>
    {
        // Checked before paying, so an owned character gives a 409 answer instead of running into
        // the unique index at the insert.
        if (character && s.CharacterPurchasesOf(a).Contains(item.Id)) throw BackendState.Refuse(409, "Character already owned");
        var coin = s.Spend(a, item.Price, "Not enough gems", 400);
        s.RecordPurchase(a, item.Id, character);
        // The id goes back under the same kind of key the route deals in: characterId for
        // characters, idItem for items.
        return Envelope.OkResult(new JsonObject { [character ? "characterId" : "idItem"] = item.Id, ["coin"] = coin }, "Purchase successful");
    });

    private static JsonObject Item(StoreItem i) =>
        new() { ["id"] = i.Id, ["name"] = i.Name, ["price"] = i.Price, ["idCategory"] = i.IdCategory };
}
