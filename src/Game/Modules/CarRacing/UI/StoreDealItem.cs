using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>What a deal row shows as its price.</summary>
public readonly record struct StoreDealData(string? price);

/// <summary>One deal of the store: its price label and the store operation its button runs.</summary>
public class StoreDealItem : Component
{
    public StoreDealData data;
    public Label? textPrice;
    public UIEvent submit = new();
    /// <summary>The row's button (disabled while its deal runs).</summary>
    public Button? button;

    public StoreDealData Data => data;
    public Label? TextPrice => textPrice;

    public void Initialize(StoreDealData value)
    {
        data = value;
        UpdateViews();
    }

    public void UpdateViews()
    {
        if (textPrice != null) textPrice.Text = data.price ?? "";
    }

    public void OnSubmit() => submit.Invoke();
}
