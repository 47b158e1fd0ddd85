/*
 * Shows one colour swatch and reports its changes through three lists of callbacks that run in the
 * order added. OnActive and OnDeactive both start from ResetUI, then set the flag before calling
 * back, so a callback already reads the new state. A click only runs onClick; it does not select
 * the swatch itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One colour swatch of the upgrade screen: swatch i stands for colour i of the shown car.</summary>
public class UpgradeColorPickerItem : Component
{
    public int colorIndex;
    public Image? imageColor;
    public bool isButtonActive;
    public GameObject? imageActive;
    public List<Action> onClick = new();
    public List<Action> onSelect = new();
    public List<Action> onDeselect = new();

    public int ColorIndex { get => colorIndex; set => colorIndex = value; }
    public bool IsButtonActive { get => isButtonActive; set => isButtonActive = value; }

    /// <summary>
    /// Restores only the looks; isButtonActive keeps its value, so callers set it themselves.
    /// </summary>
    public void ResetUI()
    {
        if (imageColor != null) imageColor.Transform.LocalScale = Vector3.One;
        imageActive?.SetActive(false);
    }

    public void OnActive()
    {
        ResetUI();
        isButtonActive = true;
        if (imageColor != null) imageColor.Transform.LocalScale = new Vector3(1.4f);
        imageActive?.SetActive(true);
        foreach (var a in onSelect) a();
    }

    public void OnDeactive()
    {
        ResetUI();
        isButtonActive = false;
        foreach (var a in onDeselect) a();
    }

    public void SetColor(Color colorValue)
    {
        // Alpha is forced to 1, so a colour given with alpha 0 still shows opaque.
        if (imageColor != null) imageColor.Color = colorValue with { A = 1f };
    }

    public void OnClickButton()
    {
        foreach (var a in onClick) a();
    }
}
