using BenchmarkDotNet.Attributes;
using Core.Audio;
using Engine;
using Engine.Audio;
using Vintrel.Gameplay.Utilities;

namespace Benchmarks;

/// <summary>
/// The per-frame media paths: a rotation play of a pooled sound, a take-and-return of a pooled
/// object, and a no-repeat random pick. Each should allocate nothing in steady state (the pick
/// allocates only when its bag refills, once every five draws, and that reuses the list).
/// </summary>
[MemoryDiagnoser]
public class MediaBenchmarks
{
    private HeadlessHost host = null!;
    private AudioController player = null!;
    private ObjectPooler pool = null!;
    private readonly List<int> bag = new(8);
    private int previous = -1;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        host = new HeadlessHost(seed: 1);
        var clip = AudioClip.Tone("click", 1000, 0.05f);
        GameObject.Instantiate(() =>
        {
            var go = new GameObject("Audio");
            player = go.AddComponent<AudioController>();
            player.audioMixerMaster = SoundLibrary.CreateMixer();
            player.sounds = new[] { new AudioController.Sound { name = "button", audioClip = clip, poolSize = 4 } };
            pool = go.AddComponent<ObjectPooler>();
            pool._objectTemplate = static () => new GameObject("pooled");
            pool._initialPoolSize = 4;
            return go;
        });
        host.Step();
    }

    [Benchmark]
    public void PlayPooledSound() => player.Play("button");

    [Benchmark]
    public void TakeAndReturnPooledObject()
    {
        var obj = pool.GetNextObject(true);
        pool.ReturnObject(obj);
    }

    [Benchmark]
    public int RandomIndexWithoutRepeat() => previous = MathUtilities.GetRandomIndex(5, previous, bag);
}
