using Engine;
using Engine.Audio;

namespace Core.Audio;

/// <summary>A pooled one-shot player: its source, and an event raised when its play is over.</summary>
public class AudioObj : Component
{
    /// <summary>A parameterless event whose listeners can all be dropped at once.</summary>
    public sealed class PlayDoneEvent
    {
        private readonly List<Action> listeners = new();
        public int Count => listeners.Count;
        public void AddListener(Action listener) => listeners.Add(listener);
        public void RemoveListener(Action listener) => listeners.Remove(listener);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke()
        {
            foreach (var l in listeners.ToArray()) l();
        }
    }

    public AudioSource? audioSource;
    public PlayDoneEvent? onPlayDone = new();

    public override void Start() => onPlayDone ??= new PlayDoneEvent();

    // Listeners added for one play are heard at most once.
    public override void OnDisable() => onPlayDone?.RemoveAllListeners();

    public void PlayDone() => onPlayDone?.Invoke();
}
