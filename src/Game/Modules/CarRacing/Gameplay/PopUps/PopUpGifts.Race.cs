using Engine;
namespace Vintrel.Gameplay.Dravik;

/// <summary>The post-race gift pop-up; here only the offer the player's car makes.</summary>
public partial class PopUpGifts
{
    static PopUpGifts() => RunState.Register(typeof(PopUpGifts));

    /// <summary>Opens the pop-up for one car when one is active in the scene.</summary>
    internal static void Offer(int carIndex, int carId, CarModel carModel)
    {
        OfferInScene(carIndex, carId, carModel);
        Offered?.Invoke(carIndex, carId, carModel);
    }

    /// <summary>Raised for every gift offered at the end of a race (for the screens that follow it).</summary>
    public static event Action<int, int, CarModel>? Offered;

    /// <summary>The pop-up's own part implements this: find the active pop-up in the scene and <c>ShowPopUp</c> it.</summary>
    static partial void OfferInScene(int carIndex, int carId, CarModel carModel);
}
