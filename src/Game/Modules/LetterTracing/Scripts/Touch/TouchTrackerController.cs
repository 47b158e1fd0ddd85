using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// The hit box that follows the first touch across the screen; the checkpoints react when it
/// overlaps them. It stays where the finger last was after the finger lifts.
/// </summary>
public class TouchTrackerController : Component
{
    public Camera? cameraMain;
    public GameObject? touchHitbox;
    public BoxCollider2D? boxCol;
    public Vector3 defaultTouchPosition;
    public SpriteRenderer? spriteRend;
    public Color spriteColor = Color.White;

    public override void Start()
    {
        if (touchHitbox == null) return;
        boxCol = touchHitbox.GetComponent<BoxCollider2D>();
        defaultTouchPosition = touchHitbox.Transform.LocalPosition;
        spriteRend = touchHitbox.GetComponentInChildren<SpriteRenderer>(true);
        if (spriteRend != null) spriteColor = spriteRend.Color;
    }

    public override void Update()
    {
        if (Input.TouchCount == 0 || touchHitbox == null || cameraMain == null) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Moved)) return;
        var world = cameraMain.ScreenToWorldPoint(new Vector3(touch.Position, 10f));
        touchHitbox.Transform.Position = new Vector3(world.X, world.Y, 0);
    }

    public override void OnDisable()
    {
        if (boxCol != null) boxCol.Enabled = false;
        if (touchHitbox != null && touchHitbox.Transform.LocalPosition != defaultTouchPosition)
            touchHitbox.Transform.LocalPosition = defaultTouchPosition;
        SetSpriteAlphaColor(0);
    }

    /// <summary>Switches the hit box on or off, showing or hiding its sprite.</summary>
    public void BoxColliderActive(bool isActive)
    {
        if (boxCol == null) return;
        boxCol.Enabled = isActive;
        SetSpriteAlphaColor(isActive ? 1 : 0);
    }

    public void SetSpriteAlphaColor(float alpha)
    {
        if (spriteRend == null) return;
        spriteColor = spriteColor.WithAlpha(alpha);
        spriteRend.Color = spriteColor;
    }

    public void SetSpriteAlpha(float alpha)
    {
        if (spriteColor.A == alpha) return;
        Tween.Value(GameObject, spriteColor.A, alpha, 0.4f, SetSpriteAlphaColor);
    }
}
