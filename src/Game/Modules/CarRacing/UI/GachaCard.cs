using System.Globalization;
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Rendering;
using Engine.UI;
using UiSprite = Engine.Rendering.Sprite;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The kind of a gacha card.</summary>
public enum GachaType
{
    Car = 0,
    Coin = 1,
    Booster = 2,
}

/// <summary>
/// One gacha card: as a record (its four properties) built by the reader, and as the view in the
/// result dialog, whose face shows the car, the coins or the booster won.
/// </summary>
public class GachaCard : Component
{
    public const string IdleState = "Card_Idle";
    public const float IncreaseSize = 1.8f;

    public Animator? animator;
    public Transform? giftbox;
    public CarList? carList;
    public Image? carImage;
    public GameObject? carObj;
    public Label? txtCoinAmount;
    public GameObject? coinObj;
    public GameObject? boosterObj;
    public Image? boosterImage;
    /// <summary>Booster pictures in the order turbo boost, mud splash, freeze time, energy shield, rocket.</summary>
    public UiSprite?[] boosterSprite = [];
    /// <summary>Draws catalogue car <c>index</c> into the car image (set by the card template).</summary>
    public Action<Image, int>? drawCar;
    public bool m_increaseSize;

    public GachaType GachaType { get; set; } = GachaType.Car;
    public int CarId { get; set; }
    public int Coin { get; set; }
    public int BoosterId { get; set; }

    /// <summary>True once the card was turned face up.</summary>
    public bool IsRevealed { get; private set; }

    public void Initialize(bool increaseSize)
    {
        m_increaseSize = increaseSize;
        switch (GachaType)
        {
            case GachaType.Booster: GetBooster(BoosterId); break;
            case GachaType.Coin: GetCoin(Coin); break;
            default: GetCar(CarId); break;
        }
        if (giftbox != null) giftbox.LocalScale = FaceScale;
    }

    private Vector3 FaceScale => new(m_increaseSize ? IncreaseSize : 1f);

    public void GetCar(int carId)
    {
        Face(carObj);
        if (carImage != null) drawCar?.Invoke(carImage, carId);
    }

    public void GetCoin(int coin)
    {
        Face(coinObj);
        if (txtCoinAmount != null) txtCoinAmount.Text = coin.ToString(CultureInfo.InvariantCulture);
    }

    public void GetBooster(int boosterId)
    {
        Face(boosterObj);
        if (boosterImage == null || boosterSprite.Length == 0) return;
        boosterImage.Sprite = boosterId >= 0 && boosterId < boosterSprite.Length ? boosterSprite[boosterId] : boosterSprite[0];
    }

    /// <summary>Turns the card face up.</summary>
    public void Show()
    {
        IsRevealed = true;
        animator?.Play(IdleState);
    }

    public void PlaySfx() => AudioController.Instance?.Play("open_gacha");

    private void Face(GameObject? shown)
    {
        foreach (var face in new[] { carObj, coinObj, boosterObj })
        {
            if (face == null) continue;
            face.SetActive(face == shown);
            face.Transform.LocalScale = FaceScale;
        }
    }

    /// <summary>Booster id of a reward's booster name; an unknown name is the turbo boost.</summary>
    public static int BoosterOfName(string? name) => name switch
    {
        "turbo_boost" => 0,
        "mud_splash" => 1,
        "freeze_time" => 2,
        "energy_shield" => 3,
        "rocket" => 4,
        _ => 0,
    };
}
