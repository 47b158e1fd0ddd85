using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Setting;

public enum SettingsItemType
{
    Text = 0,
    TextAndDescript = 1,
    CheckBox = 2,
    Button = 3,
}

/// <summary>One row of the settings dialog: a button, an optional label and icons, an optional switch.</summary>
public class SettingsItem : Component
{
    public SettingsItemType itemType;
    public Button? button;
    public Label? title;
    public Image? rightIcon;
    public Image? leftIcon;
    public Toggle? toggle;

    public Toggle? Toggle => toggle;

    public void SetTitle(string text)
    {
        if (title != null) title.Text = text;
    }

    public void SetLeftIcon(Sprite? picture)
    {
        if (leftIcon != null) leftIcon.Sprite = picture;
    }

    public void SetRightIcon(Sprite? picture)
    {
        if (rightIcon != null) rightIcon.Sprite = picture;
    }
}
