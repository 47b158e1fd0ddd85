/*
 * The four-argument PlayAudio takes an object from the pool, sets its source, starts it and
 * schedules Release for the clip's end. The other overloads all end there, adding a delayed fade,
 * a lookup by name or a callback that receives the source. The in-use list is the shared state: a
 * start appends, Release removes, and its order decides which voice gives way at the limit. Tweens
 * are tied to the player object, so cancelling by object drops its fades and its scheduled release
 * together. A null result means no new sound was started.
 */
using Core.Libs;
using Engine;
using Engine.Audio;

namespace Core.Audio;

/// <summary>
/// Plays clips on pooled player objects that go back to the pool when their clip has run out.
/// At most ten play at once: each start beyond that fades an older one out.
/// </summary>
public class AudioManager : Component
{
    static AudioManager() => RunState.Register(typeof(AudioManager));

    public const int MaxVoices = 10;
    public const float FadeOutSeconds = 0.8f;

    private static LiveRef<AudioManager> instance;

    public PoolObj? _poolAudioSource;
    /// <summary>
    /// Voices fading out stay listed until Release, so the count can pass MaxVoices for a while.
    /// </summary>
    private readonly List<GameObject> _poolAudioSources = new();

    public static AudioManager? Instance => instance.Live;

    /// <summary>Player objects now in use, oldest first.</summary>
    public IReadOnlyList<GameObject> InUse => _poolAudioSources;

    public override void Awake()
    {
        if (!instance.IsLive) instance.Set(this);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public AudioObj? PlayAudio(AudioClip? clip, float volumeScale, float pitch, Action? onComplete)
    {
        if (clip == null || _poolAudioSource == null) return null;

        if (_poolAudioSources.Count >= MaxVoices)
        {
            // With ten in use this is index 0. That voice stays listed while it fades, so the next
            // start finds eleven and takes index 1.
            var victim = _poolAudioSources[_poolAudioSources.Count - MaxVoices];
            var victimObj = victim.GetComponent<AudioObj>();
            // Drops the victim's end-of-clip call, which could otherwise release it mid-fade; its
            // onComplete goes with it.
            Tween.CancelAll(victim);
            var victimSource = victimObj?.audioSource;
            if (victimSource != null)
                Tween.Value(victim, () => victimSource.Volume, v => victimSource.Volume = v, 0f, FadeOutSeconds)
                    .OnComplete(() => Release(victim));
            else Release(victim);
        }

        var go = _poolAudioSource.GetNextObject(true);
        var player = go?.GetComponent<AudioObj>();
        if (go == null || player?.audioSource == null) return null;
        // A tween left from an earlier use could change the volume or release the object during
        // this play.
        Tween.CancelAll(go);
        var source = player.audioSource;
        source.Clip = clip;
        source.Volume = volumeScale;
        source.Pitch = pitch;
        source.Play();
        if (!_poolAudioSources.Contains(go)) _poolAudioSources.Add(go);

        // Back to the pool after the clip's length, whatever the pitch.
        Tween.DelayedCall(go, clip.Length, () =>
        {
            Release(go);
            onComplete?.Invoke();
        });
        return player;
    }

    /// <summary>
    /// The fade only silences and stops the source: the object stays in use, and onComplete waits,
    /// until the clip's full length has passed. A delayStop of zero or less means no fade.
    /// </summary>
    public AudioObj? PlayAudio(AudioClip? clip, float volumeScale, float pitch, float delayStop, float fadeTime, Action? onComplete)
    {
        var player = PlayAudio(clip, volumeScale, pitch, onComplete);
        if (player?.audioSource == null || delayStop <= 0) return player;
        var source = player.audioSource;
        Tween.Value(player.GameObject, () => source.Volume, v => source.Volume = v, 0f, fadeTime)
            .SetDelay(delayStop)
            .OnComplete(source.Stop);
        return player;
    }

    public AudioSource? PlayAudio(AudioClip? clip, Action<AudioSource>? onComplete) => PlayAudio(clip, 1f, 1f, onComplete);

    public AudioSource? PlayAudio(AudioClip? clip, float volumeScale, float pitch, Action<AudioSource>? onComplete)
    {
        AudioSource? played = null;
        // The lambda reads played when the clip ends, after the assignment below has filled it.
        var player = PlayAudio(clip, volumeScale, pitch, () => { if (played != null) onComplete?.Invoke(played); });
        played = player?.audioSource;
        return played;
    }

    public AudioSource? PlayAudio(string path, Action<AudioSource>? onComplete) => PlayAudio(path, 1f, 1f, onComplete);

    /// <summary>Plays a sound of the game's sound folder by name; nothing plays (null) when there is none.</summary>
    public AudioSource? PlayAudio(string path, float volumeScale, float pitch, Action<AudioSource>? onComplete)
        => PlayAudio(SoundLibrary.Get(path), volumeScale, pitch, onComplete);

    private void Release(GameObject go)
    {
        Tween.CancelAll(go);
        // Must come before ReturnObject, which deactivates the object; AudioObj then drops its
        // listeners in OnDisable and would have nobody left to tell.
        go.GetComponent<AudioObj>()?.PlayDone();
        _poolAudioSource?.ReturnObject(go);
        _poolAudioSources.Remove(go);
    }
}
