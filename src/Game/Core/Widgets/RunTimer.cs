/*
 * Drives the label with a linear tween on this GameObject. PlayDown and PlayTime cancel what runs
 * there, then Count shows the first value at once and tweens by one unit per second; each step
 * goes through ViewTime and Format. Show and Hide switch the object and IsActive without starting
 * or cancelling a count themselves.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>A minutes:seconds label that counts down or up.</summary>
public class RunTimer : Component
{
    public Label? textTime;
    private bool _isActive;

    public bool IsActive => _isActive;

    public void PlayDown(int seconds, Action? onComplete)
    {
        // Without this an earlier count would go on writing to the same label.
        Tween.CancelAll(GameObject);
        Count(seconds, 0, seconds, onComplete);
    }

    public void PlayTime(int seconds, Action? onComplete)
    {
        Tween.CancelAll(GameObject);
        Count(0, seconds, seconds, onComplete);
    }

    private void Count(float from, float to, float duration, Action? onComplete)
    {
        ViewTime(from);
        var t = Tween.Value(GameObject, from, to, duration, ViewTime).SetEase(Ease.Linear);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    public void StopTime()
    {
        Tween.CancelAll(GameObject);
        SetTime("00:00");
    }

    public void SetTime(string time)
    {
        if (textTime != null) textTime.Text = time;
    }

    /// <summary>Whole minutes (two digits at least) and whole seconds (two digits).</summary>
    public void ViewTime(float timeLeft) => SetTime(Format(timeLeft));

    /// <summary>
    /// Both parts round down: 125.7 gives 2 minutes and 5 seconds, "02:05". A countdown therefore
    /// reads 00:00 during its last second.
    /// </summary>
    public static string Format(float timeLeft)
    {
        var m = (int)MathF.Floor(timeLeft / 60f);
        var s = (int)MathF.Floor(timeLeft - 60f * m);
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    public void Show()
    {
        _isActive = true;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        _isActive = false;
        GameObject.SetActive(false);
    }
}
