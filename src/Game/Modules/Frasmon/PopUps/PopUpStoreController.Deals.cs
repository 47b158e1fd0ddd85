using System.Globalization;
using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Net;
using Core.Net.Ads;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The deals tab: the single and the ten-card draw, the free ten-card draw and the advert reward.</summary>
public partial class PopUpStoreController
{
    public const string WatchAdText = "Watch an AD";
    public const string AdFailedText = "Error show ADS!";
    public const string RewardText = "+1000 <sprite=1>";
    public const int AdReward = 1000;
    public const float AdCooldown = 120f;

    /// <summary>The cool-down of the advert reward, on the game clock; survives scene loads, not restarts.</summary>
    public static Timer? timeDealWatchAds;

    public StoreDealItem? storeDealItemGachaX1;
    public StoreDealItem? storeDealItemGachaX10;
    public StoreDealItem? storeDealWatchAds;
    /// <summary>Glyphs of the reward message (the diamond is sprite 1).</summary>
    public SpriteSheet? rewardSprites;

    private bool drawing;
    private bool watching;
    /// <summary>A draw whose user refresh failed: refresh again at the next chance.</summary>
    private static bool refreshPending;

    public bool IsDrawing => drawing;

    partial void InitializeDeals()
    {
        storeDealItemGachaX1?.Initialize(new StoreDealData(UICarListItem.PriceText(priceGachaX1)));
        storeDealItemGachaX10?.Initialize(new StoreDealData(UICarListItem.PriceText(priceGachaX10)));
        storeDealWatchAds?.Initialize(new StoreDealData(WatchAdText));
        // The next frame writes the cool-down over the row's first label.
        shownSeconds = int.MinValue;
        RefreshIfPending();
    }

    private int shownSeconds = int.MinValue;

    public override void Update()
    {
        if (storeDealWatchAds?.textPrice is not { } label) return;
        // The text changes once a second at most, so it is only made then.
        var seconds = WholeSecondsLeft(timeDealWatchAds);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        label.Text = WatchAdLabel(timeDealWatchAds);
    }

    /// <summary>The cool-down's seconds left rounded half away from zero; -1 when none runs.</summary>
    private static int WholeSecondsLeft(Timer? cooldown) =>
        cooldown == null || cooldown.IsDone ? -1 : (int)Math.Round(cooldown.Duration - cooldown.GetTimeElapsed(), MidpointRounding.AwayFromZero);

    /// <summary>"Watch an AD" when no cool-down runs, else the whole seconds left (empty in the last half second).</summary>
    public static string WatchAdLabel(Timer? cooldown)
    {
        if (cooldown == null || cooldown.IsDone) return WatchAdText;
        return (cooldown.Duration - cooldown.GetTimeElapsed()).ToString("#", CultureInfo.InvariantCulture);
    }

    public void OnGachaX1() => Draw("gachax1", 0, priceGachaX1, storeDealItemGachaX1, null);

    public void OnGachaX10() => Draw("gachax10", 0, priceGachaX10, storeDealItemGachaX10, null);

    /// <summary>
    /// The free ten-card draw an advert mission grants; <paramref name="actionOnSuccess"/> runs after the
    /// cards are shown, <paramref name="actionOnFail"/> when the draw could not be made (its message is shown).
    /// </summary>
    public void OnGachaFree(Action? actionOnSuccess, Action? actionOnFail = null)
    {
        if (!Draw("gachafree", 10, null, null, actionOnSuccess, actionOnFail)) actionOnFail?.Invoke();
    }

    /// <summary>Starts a draw; false when none was started (one is in flight, or the gems do not reach).</summary>
    private bool Draw(string key, int drawCount, int? price, StoreDealItem? row, Action? after, Action? failed = null)
    {
        if (drawing) return false;
        if (price is { } p && !StorePurchase.CanAfford(p)) return false;
        drawing = true;
        SetDealEnabled(row, false);
        LoadingCircle.Instance?.Show();

        void Done()
        {
            drawing = false;
            SetDealEnabled(row, true);
            LoadingCircle.Instance?.Hide();
        }

        DravikService.Instance.GachaGacha(key, new CallBack
        {
            onSuccess = reply =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Response: {1}", key, reply.data));
                UserService.Instance.GetInfo(new CallBack
                {
                    onSuccess = _ => Reveal(reply, after),
                    onFail = message =>
                    {
                        // The server made the draw: show it, and bring the balance in later.
                        Log.Warning($"{key}: the user refresh after the draw failed: {message}");
                        refreshPending = true;
                        Reveal(reply, after);
                    },
                    onNext = Done,
                });
            },
            onFail = message =>
            {
                Done();
                StorePurchase.Notify(message);
                failed?.Invoke();
            },
            onNext = () => { },
        }, drawCount);
        return true;
    }

    private static void Reveal(BaseResponse reply, Action? after)
    {
        ShowRewardGacha(reply);
        after?.Invoke();
    }

    private static void SetDealEnabled(StoreDealItem? row, bool on)
    {
        if (row?.button is { } b && b.IsAlive) b.Interactable = on;
    }

    /// <summary>Runs the refresh a draw could not finish, when one is owed.</summary>
    public static void RefreshIfPending()
    {
        if (refreshPending) RefreshAfterDraw();
    }

    /// <summary>The user refresh a draw could not finish, with what it redraws.</summary>
    private static void RefreshAfterDraw()
    {
        refreshPending = false;
        UserService.Instance.GetInfo(new CallBack
        {
            onSuccess = _ =>
            {
                var race = DravikController.Instance;
                race?.UpdatePlayerBoosters();
                race?.UpdateViews();
                race?.UIUpdateCoin();
            },
            onFail = _ => refreshPending = true,
        });
    }

    // ---- the advert reward ----

    public void OnWatchAdsToGetDiamond()
    {
        if (timeDealWatchAds != null && !timeDealWatchAds.IsDone) return;
        if (watching) return;
        watching = true;
        LoadingCircle.Instance?.Show();

        void Done()
        {
            watching = false;
            LoadingCircle.Instance?.Hide();
        }

        void Failed(string message)
        {
            Done();
            StorePurchase.Notify(message);
        }

        AdsManager.Instance.ShowRewardedVideo(completed =>
        {
            if (!completed)
            {
                Failed(AdFailedText);
                return;
            }
            UserService.Instance.UpdateCoinPost(AdReward, "add", new CallBack
            {
                onSuccess = _ => UserService.Instance.GetInfo(new CallBack
                {
                    onSuccess = _ =>
                    {
                        StartCooldown();
                        ShowReward();
                        var race = DravikController.Instance;
                        race?.UpdateViews();
                        race?.UIUpdateCoin();
                    },
                    onFail = StorePurchase.Notify,
                    onNext = Done,
                }),
                // The advert was watched: a failed grant says why, not that the advert failed.
                onFail = Failed,
                onNext = () => { },
            });
        }, () => Failed(AdFailedText));
    }

    private static void StartCooldown()
    {
        if (timeDealWatchAds != null) timeDealWatchAds.Restart();
        else timeDealWatchAds = Timer.Register(AdCooldown, () => { });
    }

    private void ShowReward()
    {
        var box = Game.PopUpNotification.Instance;
        if (box == null) return;
        box.Show("");
        if (box.textContent == null) return;
        if (rewardSprites != null) box.textContent.SpriteSheet = rewardSprites;
        box.textContent.Text = RewardText;
    }

    // ---- reading a draw ----

    /// <summary>The cards of a draw reply, in order: the "rewards", then the "carReward" prizes.</summary>
    public static List<GachaCard> ReadGachaCards(string? reply)
    {
        var cards = new List<GachaCard>();
        var data = JsonLookup.Member(JsonLookup.Parse(reply), "data");
        if (JsonLookup.Member(data, "rewards") is JsonArray rewards)
            for (var i = 0; i < rewards.Count; i++)
            {
                var element = rewards[i];
                var type = JsonLookup.Text(element, "type");
                GachaCard? card = type switch
                {
                    "coin" => new GachaCard { GachaType = GachaType.Coin, Coin = Amount(element) },
                    "booster" => new GachaCard { GachaType = GachaType.Booster, BoosterId = GachaCard.BoosterOfName(JsonLookup.Text(JsonLookup.Member(element, "booster"), "name")) },
                    // "item" and any type this game does not know give no card.
                    _ => null,
                };
                if (card == null) continue;
                cards.Add(card);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "--> {0} - type {1}", i, JsonLookup.Member(element, "type")?.ToJsonString()));
            }
        if (JsonLookup.Member(data, "carReward") is JsonArray carRewards)
            foreach (var element in carRewards)
            {
                if (JsonLookup.Text(element, "type") == "coin")
                {
                    cards.Add(new GachaCard { GachaType = GachaType.Coin, Coin = Amount(element) });
                    continue;
                }
                var id = JsonLookup.Int(JsonLookup.Member(JsonLookup.Member(element, "car"), "id"), int.MinValue);
                var model = DravikController.carModels?.FirstOrDefault(m => m.id == id);
                if (model != null) cards.Add(new GachaCard { GachaType = GachaType.Car, CarId = model.indexLocal });
            }
        return cards;
    }

    /// <summary>A coin amount as a number or decimal text; 0 when it is not a 32-bit integer.</summary>
    private static int Amount(JsonNode? element)
    {
        var text = JsonLookup.Text(element, "value");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>Shows the cards of a successful draw reply after the redraws a draw calls for.</summary>
    public static void ShowRewardGacha(BaseResponse response)
    {
        var cards = ReadGachaCards(response.data as string);
        var race = DravikController.Instance;
        race?.UpdatePlayerBoosters();
        race?.UpdateViews();
        race?.UIUpdateCoin();
        var carList = GameObject.FindObjectOfType<PopUpCarList>(includeInactive: true);
        if (carList != null) carList.isDirty = true;
        var dialog = GachaController.Instance;
        dialog?.Initialize(cards);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "gachaCards Count: {0}", cards.Count));
        dialog?.ShowPopUp();
    }
}
