using Core.Language;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Core.Extensions;

/// <summary>A tick box with a caption, an optional left icon and the value it stands for.</summary>
public class CheckBox : Component
{
    public sealed class OnCheck : SceneEvent { }

    /// <summary>How much a caption showing the Khmer language name grows at each <see cref="SetLabel"/>.</summary>
    public const float KhmerNameSizeIncrease = 20f;

    public Image? iconCheck;
    public Label? label;
    public string value = "";
    public bool isCheck = true;
    public bool ignoreUnCheck;
    public bool ignoreSetChecked;
    public Button? button;
    public Image? leftImage;
    public OnCheck onCheck = new();
    public OnCheck onUnCheck = new();
    public Action<CheckBox>? onActiOnCheck;
    public Action<CheckBox>? onActiOnUnCheck;

    public string Value { get => value; set => this.value = value; }
    public bool IsCheck => isCheck;

    public override void Awake()
    {
        button ??= GameObject.GetComponent<Button>();
        button?.OnClick.AddListener(OnChecked);
        iconCheck?.GameObject.SetActive(isCheck);
    }

    public override void OnDestroy() => button?.OnClick.RemoveListener(OnChecked);

    public void SetChecked(bool _isCheck)
    {
        isCheck = _isCheck;
        iconCheck?.GameObject.SetActive(_isCheck);
    }

    public void SetLabel(string text)
    {
        if (label == null) return;
        if (text == LanguageManager.SuportDisplayName["KM"]) label.FontSize += KhmerNameSizeIncrease;
        label.Text = text;
        LanguageManager.SetFontByCharacters(text, label);
    }

    public void SetLeftIcom(Sprite? sprite)
    {
        if (leftImage != null) leftImage.Sprite = sprite;
    }

    /// <summary>The click: listeners first, then the state flips (unless the listeners decide it).</summary>
    public void OnChecked()
    {
        if (isCheck)
        {
            if (ignoreUnCheck) return;
            if (onUnCheck.ListenerCount > 0) onUnCheck.Invoke();
            onActiOnUnCheck?.Invoke(this);
        }
        else
        {
            if (onCheck.ListenerCount > 0) onCheck.Invoke();
            onActiOnCheck?.Invoke(this);
        }
        if (!ignoreSetChecked) SetChecked(!isCheck);
    }
}
