/*
 * Checks that the server stays consistent when many requests arrive at once. Both tests prepare
 * their calls as tasks that block on one shared event, release them together, then compare the
 * answers with the state the server ends in. The first test mixes claims and purchases that cost
 * more than an account can hold; the second races registrations of one name in different casings.
 */
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class ServerConcurrencyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A full mix would need 4 * 25 + 150 = 250 coins, while an account can reach 120 + 100 = 220,
    /// so at least one purchase has to fail.
    /// </summary>
    private const int Start = 120, ClaimPrize = 100, BoosterPrice = 25, CarPrice = 150;

    [Fact]
    public async Task Two_hundred_simultaneous_purchases_and_claims_from_twenty_accounts_never_overspend_or_claim_twice()
    {
        using var server = new GameServer(new GameServerOptions { DatabasePath = folder.File("server.db") });
        // Must be set before the registrations below, because the balance check at the end counts
        // from this amount.
        server.State.StartingCoin = Start;
        server.Start();
        using var c = new ServerClient(server);

        var tokens = new List<string>();
        for (var i = 0; i < 20; i++) tokens.Add(await c.Register("racer" + i, "Pass-" + i));

        // Each account: 4 claims of the first advert mission, 4 single turbo boosters, 2 buys of car 2.
        // 100 + 150 of spending against 120 + 100 coins: some purchases have to be refused.
        (string Kind, string Path, JsonObject Body)[] mix =
        [
            .. Enumerable.Repeat(("claim", "reward/claim_reward", new JsonObject { ["count"] = 1 }), 4),
            .. Enumerable.Repeat(("booster", "items/buy_booters", new JsonObject { ["id"] = 1 }), 4),
            .. Enumerable.Repeat(("car", "cars/buy", new JsonObject { ["id"] = 2 }), 2),
        ];
        // 20 tokens times 10 entries gives 200 calls. Bodies become strings here because Repeat
        // hands out the same JsonObject instance several times, and concurrent calls should not
        // share it.
        var calls = tokens.SelectMany(t => mix.Select(m => (Token: t, m.Kind, m.Path, Body: m.Body.ToJsonString()))).ToList();
        Assert.Equal(200, calls.Count);
        using var go = new ManualResetEventSlim();
        // ToList starts the tasks now; without it the lazy Select would create them after the
        // event is set, and they would not pile up behind it.
        var running = calls.Select(call => Task.Run(async () =>
        {
            go.Wait();
            return (call.Token, call.Kind, Answer: await c.Post(call.Path, call.Body, call.Token));
        })).ToList();
        go.Set();
        var answers = await Task.WhenAll(running);

        Assert.All(answers, a => Assert.NotNull(a.Answer.Envelope));
        // 402 is a shortage of coins and 409 something already owned or claimed; another code,
        // such as a 500 from a database conflict, fails here.
        Assert.All(answers.Where(a => a.Answer.IsError), a => Assert.Contains(a.Answer.StatusCode, new[] { 402, 409 }));
        foreach (var token in tokens)
        {
            var mine = answers.Where(a => a.Token == token).ToList();
            int Granted(string kind) => mine.Count(a => a.Kind == kind && !a.Answer.IsError);
            var info = await c.Info(token);
            var coin = (int)info["userInfo"]!["coin"]!;
            // An account without turbo boosters has no matching entry, and SingleOrDefault then
            // yields 0. Two entries for the same booster would throw.
            var turbo = info["userBooters"]!.AsArray().Where(b => (int)b!["idBooters"]! == 1).Select(b => (int)b!["count"]!).SingleOrDefault();
            var cars = info["listCars"]!.AsArray().Select(x => (int)x!["idCar"]!).ToList();

            Assert.Equal(1, Granted("claim"));
            Assert.True(Granted("car") <= 1, "car 2 was sold twice");
            Assert.True(coin >= 0);
            // The balance must follow from the granted answers alone: one claim, one car and two
            // boosters leave 120 + 100 - 150 - 50 = 20. A lost update or a double charge breaks
            // the sum.
            Assert.Equal(Start + ClaimPrize * Granted("claim") - BoosterPrice * Granted("booster") - CarPrice * Granted("car"), coin);
            Assert.Equal(Granted("booster"), turbo);
            Assert.Equal(Granted("car") == 1, cars.Contains(2));
            // Every refusal was a real one: a refused booster means the coins were short at that moment.
            if (mine.Any(a => a.Kind == "booster" && a.Answer.StatusCode == 402)) Assert.True(coin < BoosterPrice + CarPrice);
        }
        // Claims are left out because repeated claims are refused whatever the balance, and would
        // satisfy this check by themselves.
        Assert.True(answers.Count(a => a.Answer.IsError && a.Kind != "claim") > 0, "the mix never ran out of coins");
    }

    [Fact]
    public async Task One_user_name_is_taken_once_even_when_registrations_race()
    {
        using var server = new GameServer();
        server.Start();
        using var c = new ServerClient(server);
        using var go = new ManualResetEventSlim();
        // Twelve attempts, four in each casing, so the name has to be compared without regard to
        // case.
        var names = Enumerable.Range(0, 12).Select(i => i % 3 == 0 ? "Sokha" : i % 3 == 1 ? "sokha" : "SOKHA").ToList();
        var running = names.Select(n => Task.Run(async () =>
        {
            go.Wait();
            return await c.Post("auth/register", new JsonObject { ["username"] = n, ["password"] = "Pass-1" });
        })).ToList();
        go.Set();
        var answers = await Task.WhenAll(running);
        Assert.Single(answers, a => !a.IsError);
        Assert.All(answers.Where(a => a.IsError), a => Assert.Equal((409, "Username already exists"), (a.StatusCode, a.Message)));
        Assert.Single(server.State.Accounts);
    }
}
