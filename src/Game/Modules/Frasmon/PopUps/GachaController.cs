using System.Numerics;
using Core.Extensions;
using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The gacha result dialog: one card per reward in a grid, turned face up one after another
/// 0.32 s apart; the close control grows in 1.5 s after the last card.
/// </summary>
public class GachaController : Popup
{
    public const float RevealInterval = 0.32f;
    public const float CloseDelay = 1.5f;
    public const float CloseGrow = 0.25f;

    static GachaController() => RunState.Register(typeof(GachaController));

    private static GachaController? instance;
    public static GachaController? Instance => instance != null && instance.IsAlive && World.Current.Objects.Contains(instance.GameObject) ? instance : null;

    public GridLayoutGroup? gridLayout;
    /// <summary>The card template; its tree carries a <see cref="GachaCard"/>.</summary>
    public Func<GameObject>? cardTemplate;
    public GameObject? btnClose;
    /// <summary>Shown instead of cards when a draw gave none.</summary>
    public GameObject? emptyNote;
    public Vector2 defaultCellSize;
    public List<GachaCard> gachaCardList = new();

    /// <summary>Runs once after the dialog was closed (the store refreshes what a draw changed).</summary>
    public event Action? Closed;

    public override void Awake()
    {
        // One dialog per scene: a second one stays unregistered and removes itself.
        if (Instance != null && instance != this)
        {
            GameObject.Destroy(this);
            return;
        }
        instance = this;
    }

    public override void Start()
    {
        if (gridLayout != null) defaultCellSize = gridLayout.CellSize;
    }

    public override void OnDestroy()
    {
        Tween.CancelAll(GameObject);
        if (instance == this) instance = null;
    }

    /// <summary>One card view per record, in order, on an empty grid.</summary>
    public void Initialize(List<GachaCard> list)
    {
        ClearCards();
        if (gridLayout == null || cardTemplate == null) return;
        var increaseSize = list.Count == 1;
        for (var i = 0; i < list.Count; i++)
        {
            var copy = GameObject.Instantiate(cardTemplate, gridLayout.Transform);
            copy.Name = copy.Name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var card = copy.GetComponent<GachaCard>();
            if (card == null) continue;
            card.GachaType = list[i].GachaType;
            card.CarId = list[i].CarId;
            card.Coin = list[i].Coin;
            card.BoosterId = list[i].BoosterId;
            card.Initialize(increaseSize);
            gachaCardList.Add(card);
        }
    }

    public void ShowPopUp()
    {
        Show(false);
        ShowCard();
    }

    public void ShowCard()
    {
        Tween.CancelAll(GameObject);
        btnClose?.SetActive(false);
        emptyNote?.SetActive(false);
        if (gachaCardList.Count == 0 || cardTemplate == null)
        {
            // Nothing to reveal: say so and let the player leave at once.
            emptyNote?.SetActive(true);
            GrowClose(0f);
            return;
        }
        if (gridLayout != null && defaultCellSize != Vector2.Zero)
            gridLayout.CellSize = gachaCardList.Count == 1 ? defaultCellSize * GachaCard.IncreaseSize : defaultCellSize;
        for (var k = 0; k < gachaCardList.Count; k++)
        {
            var card = gachaCardList[k];
            var last = k == gachaCardList.Count - 1;
            Tween.DelayedCall(GameObject, RevealInterval * k, () =>
            {
                if (card.IsAlive) card.Show();
                if (last) GrowClose(CloseDelay);
            });
        }
    }

    private void GrowClose(float delay)
    {
        if (btnClose == null) return;
        btnClose.SetActive(true);
        btnClose.Transform.LocalScale = Vector3.Zero;
        var close = btnClose;
        Tween.DelayedCall(GameObject, delay, () => Tween.Scale(close.Transform, Vector3.One, CloseGrow));
    }

    public void HidePopUp()
    {
        Tween.CancelAll(GameObject);
        Hide(false);
        btnClose?.SetActive(false);
        ClearCards();
        Closed?.Invoke();
    }

    private void ClearCards()
    {
        if (gridLayout != null)
        {
            var grid = gridLayout.Transform;
            for (var i = grid.ChildCount - 1; i >= 0; i--)
            {
                var child = grid.GetChild(i).GameObject;
                child.Transform.SetParent(null, false);
                GameObject.Destroy(child);
            }
        }
        gachaCardList.Clear();
    }
}
