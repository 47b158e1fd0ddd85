namespace Vintrel.Gameplay.Dravik;

/// <summary>Side of a car body that took a hit, as the crash animation reads it.</summary>
public enum CarCrashDirect
{
    Forward = 0,
    Front = 1,
    Middle = 2,
    Rear = 3,
}

/// <summary>Crash strength for one direction.</summary>
public sealed class CarCrash
{
    public CarCrashDirect Direct;
    public float Value;

    public CarCrash() { }
    public CarCrash(CarCrashDirect direct, float value) { Direct = direct; Value = value; }
}
