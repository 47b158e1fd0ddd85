/// <summary>A shared float that tells its subscribers after every write, changed or not.</summary>
public class FloatVariableAsset
{
    public delegate void ValueChangedHandler();

    public float _value;

    public event ValueChangedHandler? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var subscribers = OnValueChanged;
            _value = value;
            subscribers?.Invoke();
        }
    }
}
