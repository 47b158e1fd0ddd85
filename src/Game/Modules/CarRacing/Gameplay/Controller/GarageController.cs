using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The 3D garage behind the upgrade-car screen: one display car per catalogue car, only the shown
/// one active. Flipping slides the shown car out to one side while the chosen one slides in from
/// the other; a colour choice recolours the shown car.
/// </summary>
public class GarageController : Component, IOpenableRoom
{
    public const float SlideSeconds = 0.65f;

    static GarageController() => RunState.Register(typeof(GarageController));

    private static GarageController? instance;
    public static GarageController? Instance => instance != null && instance.IsAlive && World.Current.Objects.Contains(instance.GameObject) ? instance : null;

    public Transform[] carContains = [];
    public GameObject? gamePlayObj;
    public GameObject? garageObj;
    public Transform? nextCarPosition;
    public Transform? defaultCarPosition;
    public Transform? prevCarPosition;
    public CarBase? carBase;
    public int currentCarIndex;

    /// <summary>Opened and closed around a showing: for the scene's atmosphere (light, ambient).</summary>
    public event Action<bool>? OpenChanged;

    public override void Awake() => RaceSingleton.Claim(ref instance, this);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsOpen => garageObj != null && garageObj.ActiveInHierarchy;

    public void OpenGarage()
    {
        gamePlayObj?.SetActive(false);
        garageObj?.SetActive(true);
        OpenChanged?.Invoke(true);
    }

    public void ClosedGarage()
    {
        gamePlayObj?.SetActive(true);
        garageObj?.SetActive(false);
        OpenChanged?.Invoke(false);
    }

    public void ActiveCurrentCar(int curCarIndex)
    {
        if (carContains.Length == 0) return;
        currentCarIndex = curCarIndex;
        for (var i = 0; i < carContains.Length; i++)
        {
            var holder = carContains[i];
            holder.GameObject.SetActive(i == curCarIndex);
            if (i == curCarIndex) carBase = holder.GameObject.GetComponentInChildren<CarBase>(true);
            if (holder.LocalPosition != Vector3.Zero) holder.LocalPosition = Vector3.Zero;
        }
    }

    public void SelectCarColor(int carColorIndex) => carBase?.SetColor(carColorIndex);

    public void NextCar(int nextCarIndex)
    {
        if (nextCarIndex < carContains.Length) ChangeCarUpgrade(nextCarIndex, prevCarPosition, nextCarPosition);
    }

    public void PreviousCar(int prevCarIndex)
    {
        if (prevCarIndex >= 0) ChangeCarUpgrade(prevCarIndex, nextCarPosition, prevCarPosition);
    }

    /// <summary>Slides the shown holder to <paramref name="nextTransform"/> and holder <paramref name="nextCarIndex"/> in from <paramref name="prevTransform"/>.</summary>
    public void ChangeCarUpgrade(int nextCarIndex, Transform? prevTransform, Transform? nextTransform)
    {
        if (carContains.Length == 0 || nextCarIndex < 0 || nextCarIndex >= carContains.Length) return;
        var outgoing = carContains[Math.Clamp(currentCarIndex, 0, carContains.Length - 1)];
        var incoming = carContains[nextCarIndex];
        var display = defaultCarPosition?.Position ?? incoming.Parent?.Position ?? Vector3.Zero;
        var start = prevTransform?.Position ?? display;
        var leave = nextTransform?.Position ?? display;
        incoming.Position = start;
        incoming.GameObject.SetActive(true);
        carBase = incoming.GameObject.GetComponentInChildren<CarBase>(true);
        currentCarIndex = nextCarIndex;
        if (outgoing == incoming)
        {
            incoming.Position = display;
            return;
        }
        // A slide cut short leaves no third car on the stage.
        Tween.CancelAll(GameObject);
        foreach (var holder in carContains)
            if (holder != outgoing && holder != incoming) holder.GameObject.SetActive(false);
        Tween.Value(GameObject, 0f, 1f, SlideSeconds, t =>
        {
            t = Math.Clamp(t, 0f, 1f);
            outgoing.Position = display + t * (leave - display);
            incoming.Position = start + t * (display - start);
        }).OnComplete(() => outgoing.GameObject.SetActive(false));
    }
}
