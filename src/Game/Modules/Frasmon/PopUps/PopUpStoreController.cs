using Engine;
namespace Vintrel.Gameplay.Dravik;

/// <summary>The store pop-up; here only the gacha prices the remote configuration sets.</summary>
public partial class PopUpStoreController
{
    static PopUpStoreController() => RunState.Register(typeof(PopUpStoreController));

    /// <summary>Gem price of one gacha draw; 0 until configured.</summary>
    public static int priceGachaX1;

    /// <summary>Gem price of ten gacha draws; 0 until configured.</summary>
    public static int priceGachaX10;
}
