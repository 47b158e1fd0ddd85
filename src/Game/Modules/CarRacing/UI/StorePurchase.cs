using Core.Extensions;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Game;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The spending chain every store purchase follows: the gem check, the wait indicator, one
/// request, the user refresh, then the caller's redraw. Balances and counts are never changed
/// here; they come from the refresh. Every failure reaches the player as a message.
/// </summary>
public static class StorePurchase
{
    public const string NotEnoughGems = "You don't have enough gems to do that";

    /// <summary>The signed-in user's gems; 0 without a user.</summary>
    public static int Coin => UserService.Instance.userModel?.coin ?? 0;

    /// <summary>True when the balance covers <paramref name="price"/> (an equal balance passes); else says so.</summary>
    public static bool CanAfford(int price)
    {
        if (Coin >= price) return true;
        Notify(NotEnoughGems);
        return false;
    }

    public static void Notify(string? message)
    {
        var text = string.IsNullOrWhiteSpace(message) ? "Something went wrong. Please try again." : message;
        var box = PopUpNotification.Instance;
        if (box != null) box.Show(text);
        else Log.Warning("Store: " + text);
    }

    /// <summary>
    /// Sends the purchase with <paramref name="send"/> and, once it succeeded and the user was
    /// refreshed, runs <paramref name="onRefreshed"/>. <paramref name="button"/> stays disabled
    /// until the chain ends, so a second press cannot buy twice.
    /// </summary>
    public static void Buy(Button? button, Func<CallBack, object?> send, Action onRefreshed)
    {
        if (button != null) button.Interactable = false;
        LoadingCircle.Instance?.Show();

        void Done()
        {
            LoadingCircle.Instance?.Hide();
            if (button != null && button.IsAlive) button.Interactable = true;
        }

        send(new CallBack
        {
            onSuccess = _ => UserService.Instance.GetInfo(new CallBack
            {
                onSuccess = _ => onRefreshed(),
                // The server made the purchase; what it changed shows from the next refresh.
                onFail = Notify,
                onNext = Done,
            }),
            onFail = message =>
            {
                Done();
                Notify(message);
            },
            onNext = () => { },
        });
    }
}
