namespace Vintrel.Gameplay.Dravik;

/// <summary>The race's named sounds (countdown, music) through the app's sound player, when there is one.</summary>
internal static class RaceAudio
{
    public static void Play(string name) => Core.Audio.AudioController.Instance?.Play(name);
}
