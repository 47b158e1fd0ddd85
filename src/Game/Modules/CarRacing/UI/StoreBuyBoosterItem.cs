using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>What a booster row shows: the count held and the price as configured.</summary>
public readonly record struct StoreBoosterItemData(int itemCount, string? itemPrice);

/// <summary>One booster item of the store: the count held and the price.</summary>
public class StoreBuyBoosterItem : Component
{
    public StoreBoosterItemData data;
    public Label? textCount;
    public Label? textPrice;
    /// <summary>The row's buy control (disabled while its purchase runs or without a price).</summary>
    public Button? buttonBuy;

    public StoreBoosterItemData Data => data;

    public static string CountText(int count) => $"You have: <color=#27FF00>{count}</color>";

    public void UpdateViews(StoreBoosterItemData value)
    {
        data = value;
        if (textCount != null) textCount.Text = CountText(value.itemCount);
        if (textPrice != null) textPrice.Text = value.itemPrice == null ? "-" : "<sprite=2> " + value.itemPrice;
    }

    /// <summary>False while its purchase runs.</summary>
    public bool CanBuy => buttonBuy == null || buttonBuy.Interactable;
}
