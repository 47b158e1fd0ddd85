/*
 * Plays a sound by key at a world position through static calls, which go to the one live
 * controller and do nothing when there is none. A play borrows an object from sfxPool, sets its
 * clip and position, and queues it in a PoolReturns list for the clip's length. Update counts that
 * list down; without it queued sources would never go back.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Engine.Audio;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Plays short race sounds by key at a place, each on a pooled audio source given back when it ends.</summary>
public class SfxController : Component
{
    static SfxController() => RunState.Register(typeof(SfxController));

    public sealed class SoundEffect
    {
        public string Key = "";
        public AudioClip? AudioClip;
    }

    private static LiveRef<SfxController> instance;
    public static SfxController? Instance => instance.Live;

    public SoundEffect[] sfxList = Array.Empty<SoundEffect>();
    public ObjectPooler? sfxPool;

    public override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(GameObject); return; }
        instance.Set(this);
    }

    // Sources playing, each given back to the pool when its clip ends.
    private readonly PoolReturns playing = new(16);

    public override void OnDestroy()
    {
        // A duplicate destroyed in Awake also gets here, and it must not clear the slot the live
        // controller holds.
        if (instance.Value == this) instance.Set(null);
    }

    public override void Update() => playing.Tick();

    public AudioClip? GetSoundEffect(string key)
    {
        // The first entry with the key wins; an unknown key gives null.
        foreach (var s in sfxList) if (s.Key == key) return s.AudioClip;
        return null;
    }

    public void PlaySoundEffectObj(string key, Vector3 position)
    {
        if (sfxPool == null) return;
        var obj = sfxPool.GetNextObject(true);
        if (obj == null) return;
        var source = obj.GetComponent<AudioSource>();
        var clip = GetSoundEffect(key);
        // The object is already out of the pool, so a missing source or clip must hand it straight
        // back or the pool would lose it.
        if (source == null || clip == null) { sfxPool.ReturnObject(obj); return; }
        source.Clip = clip;
        source.Play();
        obj.Transform.Position = position;
        // The wait is game time from the next frame on: a 1.5 second clip goes back once later
        // frames' delta times add up to 1.5.
        playing.Add(sfxPool, obj, clip.Length);
    }

    public void ReturnSoundEffectObject(GameObject? obj)
    {
        if (sfxPool != null && obj != null) sfxPool.ReturnObject(obj);
    }

    public static AudioClip? GetSfx(string key) => Instance?.GetSoundEffect(key);
    public static void PlaySfxObject(string key, Vector3 position) => Instance?.PlaySoundEffectObj(key, position);
    public void ReturnSfxObject(GameObject? obj) => Instance?.ReturnSoundEffectObject(obj);
}
