using Core.Libs;
using Core.Setting;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Core.Audio;

/// <summary>
/// The scene's player of named sounds and owner of the mixer's three volume levels. Each row of
/// the table gets its own pool of sources, handed out in rotation so overlapping plays of one
/// sound do not cut each other off.
/// </summary>
public class AudioController : Component
{
    static AudioController() => RunState.Register(typeof(AudioController));

    public const string VolumeEffectsParameter = "volume_effects";
    public const string VolumeSongsParameter = "volume_songs";
    public const string VolumeMasterParameter = "volume_master";
    /// <summary>Levels at or below this are pushed down to silence.</summary>
    public const float SilenceThresholdDb = -19f;
    public const float SilenceDb = -80f;

    [Serializable]
    public class Sound
    {
        public string name = "";
        public AudioClip? audioClip;
        public AudioMixerGroup? audioMixer;
        public float volume = 1f;
        public float pitch = 1f;
        public bool isLoop;
        public int poolSize = 1;
        public Queue<AudioSource> audioSource = new();
    }

    private static LiveRef<AudioController> instance;

    public Sound[] sounds = Array.Empty<Sound>();
    public AudioMixer? audioMixerMaster;
    public Slider? volumeEffectSlider;
    public Slider? volumeMusicSlider;
    public Slider? volumeMusicMaster;
    public float minDb = -20f;
    public float maxDb = 0f;

    /// <summary>The live player; a player destroyed with its scene no longer counts.</summary>
    public static AudioController? Instance => instance.Live;

    public Slider? VolumeEffectSlider { get => volumeEffectSlider; set => volumeEffectSlider = value; }
    public Slider? VolumeMusicSlider { get => volumeMusicSlider; set => volumeMusicSlider = value; }
    public Slider? VolumeMusicMaster { get => volumeMusicMaster; set => volumeMusicMaster = value; }

    public override void Awake()
    {
        if (instance.IsLive && instance.Value != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.Set(this);
        foreach (var sound in sounds)
        {
            for (var i = 0; i < sound.poolSize; i++)
            {
                var source = GameObject.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Clip = sound.audioClip;
                source.Volume = sound.volume;
                source.Pitch = sound.pitch;
                source.Loop = sound.isLoop;
                source.OutputAudioMixerGroup = sound.audioMixer;
                sound.audioSource.Enqueue(source);
            }
        }
    }

    public override void Start()
    {
        var live = Instance;
        if (live == null) return;
        live.SetVolumeEffect(live.ToDecibel(SettingsManager.GetVolumeSoundEffect()));
        live.SetVolumeBackground(live.ToDecibel(SettingsManager.GetVolumeSoundBackground()));
        live.SetVolumeMaster(live.ToDecibel(SettingsManager.GetVolumeSoundMaster()));
    }

    /// <summary>A stored volume (0..100, clamped) as a mixer level between <see cref="minDb"/> and <see cref="maxDb"/>.</summary>
    public float ToDecibel(float storedVolume) => minDb + (maxDb - minDb) * Mathx.Clamp01(storedVolume / 100f);

    public void Play(string name) => Next(name)?.Play();
    public void Stop(string name) => Next(name)?.Stop();
    public void Pause(string name) => Next(name)?.Pause();
    public void Resume(string name) => Next(name)?.UnPause();

    public void SetTime(string name, float time)
    {
        var source = Next(name);
        if (source != null) source.Time = time;
    }

    /// <summary>The source the rotation hands out next (moved to the back), or null for an unknown name.</summary>
    public AudioSource? GetAudioSource(string name) => Next(name);

    public void SetVolumeEffect(float volume) => SetLevel(VolumeEffectsParameter, volume);
    public void SetVolumeBackground(float volume) => SetLevel(VolumeSongsParameter, volume);
    public void SetVolumeMaster(float volume) => SetLevel(VolumeMasterParameter, volume);

    public void MuteVolume() => audioMixerMaster?.SetFloat(VolumeEffectsParameter, SilenceDb);

    private void SetLevel(string parameter, float volume)
    {
        if (audioMixerMaster == null) return;
        audioMixerMaster.SetFloat(parameter, volume);
        if (volume <= SilenceThresholdDb) audioMixerMaster.SetFloat(parameter, SilenceDb);
    }

    private AudioSource? Next(string name)
    {
        foreach (var sound in sounds)
        {
            if (sound.name != name) continue;
            // A row without sources (pool size 0) has nothing to hand out.
            if (sound.audioSource.Count == 0) return null;
            var source = sound.audioSource.Dequeue();
            sound.audioSource.Enqueue(source);
            return source;
        }
        return null;
    }
}
