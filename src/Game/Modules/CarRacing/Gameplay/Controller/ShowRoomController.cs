using System.Numerics;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The store's 3D showroom: one display car on a stand and a camera orbiting it. Dragging turns
/// the camera; half a second after the last touch began (and with no finger down) it turns by
/// itself at 12 degrees a second, the way the last drag went.
/// </summary>
public class ShowRoomController : Component, IOpenableRoom
{
    public CarList? carList;
    public Transform? carContains;
    public Transform? target;
    /// <summary>The race view, hidden while the showroom is open.</summary>
    public GameObject? gamePlayObj;
    public GameObject? showRoomObj;
    public Transform? camera;
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float sensitivy = 3f;
    public float smoothTime = 0.2f;
    public float distanceFromTarget = 3f;
    /// <summary>Seconds without a touch before the camera turns by itself.</summary>
    public float timeAutoMoveCam = 0.5f;

    public const float MinPitch = 10f;
    public const float MaxPitch = 36f;
    public const float AutoTurnSpeed = 12f;

    static ShowRoomController() => RunState.Register(typeof(ShowRoomController));

    private static ShowRoomController? instance;
    public static ShowRoomController? Instance => instance != null && instance.IsAlive && World.Current.Objects.Contains(instance.GameObject) ? instance : null;

    public Vector3 currentRotation;
    public Vector3 smoothVelocity;
    public float rotationX;
    public float rotationY;
    public Vector2 pointDelta;
    public bool isDrag = true;
    public bool isTouch;
    public float elapsedTime;
    public float direct = 1f;

    /// <summary>Opened and closed around a showing: for the scene's atmosphere (light, ambient).</summary>
    public event Action<bool>? OpenChanged;

    public override void Awake() => RaceSingleton.Claim(ref instance, this);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        if (camera == null) return;
        currentRotation = camera.LocalEulerAngles;
        rotationX = currentRotation.X;
        rotationY = currentRotation.Y;
    }

    public bool IsOpen => showRoomObj != null && showRoomObj.ActiveInHierarchy;

    public void OpenShowRoom()
    {
        gamePlayObj?.SetActive(false);
        showRoomObj?.SetActive(true);
        OpenChanged?.Invoke(true);
    }

    public void ClosedShowRoom()
    {
        gamePlayObj?.SetActive(true);
        showRoomObj?.SetActive(false);
        OpenChanged?.Invoke(false);
    }

    /// <summary>Puts catalogue car <paramref name="carIndex"/> on the stand, still, in the given colour.</summary>
    public void SelectCar(int carIndex, int carColorIndex)
    {
        if (carList == null || carContains == null) return;
        for (var i = carContains.ChildCount - 1; i >= 0; i--)
        {
            var child = carContains.GetChild(i).GameObject;
            // Detached at once, so the stand never holds two cars within a frame.
            child.Transform.SetParent(null, false);
            GameObject.Destroy(child);
        }
        ShownCar = (-1, 0);
        if (carIndex < 0 || carIndex >= carList.Cars.Count) return;
        var template = carList.Cars[carIndex].Obj;
        if (template == null) return;
        var car = GameObject.Instantiate(template, carContains);
        var display = car.GetComponent<CarBase>();
        if (display == null) return;
        display.StaticInStore();
        display.SetColor(carColorIndex);
        ShownCar = (carIndex, carColorIndex);
    }

    /// <summary>Catalogue index and colour of the car on the stand; index -1 while it is empty.</summary>
    public (int Index, int Color) ShownCar { get; private set; } = (-1, 0);

    /// <summary>The car on the stand, or none.</summary>
    public CarBase? DisplayCar => carContains is { ChildCount: > 0 } c ? c.GetChild(0).GameObject.GetComponent<CarBase>() : null;

    // ---- touch area ----

    /// <summary>A drag movement in screen pixels, y up.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (showRoomObj == null || !showRoomObj.ActiveInHierarchy) return;
        pointDelta = delta;
        isDrag = true;
        direct = delta.X >= 0 ? -1f : 1f;
    }

    public void OnTouchStart()
    {
        elapsedTime = 0f;
        isTouch = true;
    }

    public void OnTouchEnd() => isTouch = false;

    // ---- camera ----

    public override void Update()
    {
        if (showRoomObj == null || !showRoomObj.ActiveInHierarchy) return;
        if (isDrag)
        {
            isDrag = false;
            MoveCamera(false);
        }
        AutoMoveCamera();
    }

    public void AutoMoveCamera()
    {
        if (isTouch) return;
        if (elapsedTime >= timeAutoMoveCam) MoveCamera(true);
        else elapsedTime += Time.DeltaTime;
    }

    public void MoveCamera(bool autoMove)
    {
        var dt = Time.DeltaTime;
        float yawStep, pitchStep;
        if (autoMove)
        {
            yawStep = dt * -AutoTurnSpeed * direct;
            pitchStep = 0f;
        }
        else
        {
            yawStep = pointDelta.X * sensitivy;
            pitchStep = pointDelta.Y * sensitivy;
            // A drag is applied once.
            pointDelta = Vector2.Zero;
        }
        rotationY += yawStep;
        rotationX = Mathx.Clamp(rotationX - pitchStep, MinPitch, MaxPitch);

        var next = new Vector3(
            Mathx.SmoothDamp(currentRotation.X, rotationX, ref smoothVelocity.X, smoothTime, dt),
            Mathx.SmoothDamp(currentRotation.Y, rotationY, ref smoothVelocity.Y, smoothTime, dt),
            Mathx.SmoothDamp(currentRotation.Z, 0f, ref smoothVelocity.Z, smoothTime, dt));
        if (autoMove) next = currentRotation with { Y = next.Y };
        currentRotation = next;
        if (camera == null) return;
        camera.LocalEulerAngles = currentRotation;
        if (target != null) camera.Position = target.Position - camera.Forward * distanceFromTarget;
    }
}

/// <summary>The showroom's touch area: a press, its drags and its release reach the showroom.</summary>
public sealed class ShowRoomTouchArea : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ShowRoomController? showRoom;

    public void OnPointerDown(PointerEventData e) => showRoom?.OnTouchStart();
    public void OnPointerUp(PointerEventData e) => showRoom?.OnTouchEnd();
    public void OnBeginDrag(PointerEventData e) { }
    // Screen points run down; the showroom's drags run up.
    public void OnDrag(PointerEventData e) => showRoom?.OnDrag(new Vector2(e.Delta.X, -e.Delta.Y));
    public void OnEndDrag(PointerEventData e) { }
}
