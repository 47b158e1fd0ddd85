/*
 * Turns a circle by the frame time and shows or hides its container, with or without text. The
 * first circle awake becomes Instance, and Awake ends with Hide so that the indicator stays out of
 * sight until a Show call.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>The shared wait indicator: a circle that always spins and an optional line of text.</summary>
public class LoadingCircle : Component
{
    static LoadingCircle() => RunState.Register(typeof(LoadingCircle));

    private static LiveRef<LoadingCircle> instance;

    public GameObject? container;
    public RectTransform? rectComponent;
    public Label? textNotification;
    /// <summary>Degrees per second about the screen's z axis.</summary>
    public float rotateSpeed = 200f;

    public static LoadingCircle? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        rectComponent ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        Hide();
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Update()
    {
        if (rectComponent == null) return;
        var t = rectComponent.Transform;
        // The angle is converted to radians and scaled by the frame time, so the speed does not
        // depend on the frame rate: 200 degrees per second over 0.02 seconds is a turn of 4
        // degrees.
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateSpeed * Time.DeltaTime * Mathx.Deg2Rad);
    }

    public void Show()
    {
        container?.SetActive(true);
        // Clears the text an earlier Show(notification) may have left.
        if (textNotification != null) textNotification.Text = "";
    }

    public void Show(string notification)
    {
        container?.SetActive(true);
        if (textNotification != null) textNotification.Text = notification ?? "";
    }

    public void Hide() => container?.SetActive(false);
}
