/*
 * Switches a tab button between two looks by showing one container and hiding the other, with
 * isButtonActive kept in step; either container may be null, and nothing here deselects the other
 * tabs.
 */
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A store tab button: its selected and unselected looks.</summary>
public class NavigateStoreButton : Component
{
    public bool isButtonActive;
    public RectTransform? containerActive;
    public RectTransform? containerDeactive;

    public bool IsButtonActive => isButtonActive;

    public void Active()
    {
        containerActive?.GameObject.SetActive(true);
        containerDeactive?.GameObject.SetActive(false);
        isButtonActive = true;
    }

    public void Deactive()
    {
        containerActive?.GameObject.SetActive(false);
        containerDeactive?.GameObject.SetActive(true);
        isButtonActive = false;
    }
}
