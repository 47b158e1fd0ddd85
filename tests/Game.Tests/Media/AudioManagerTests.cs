/*
 * Tests AudioManager, which plays one-shot sounds on pooled AudioObj players, by stepping a
 * headless host through fixed stretches of time. Make builds a scene with the manager, its PoolObj
 * and a container for the players, then loads and steps it so that the manager is ready. A started
 * player stays in InUse until its clip length has passed or an early fade ends, and then goes back
 * to the pool inactive. The tests follow that path through volumes, the InUse list and the
 * callbacks.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Audio;
using Xunit;

namespace Game.Tests.Media;

public class AudioManagerTests
{
    /// <summary>
    /// The pool calls this as a factory for its objects. PlayOnAwake is off so that a source sounds
    /// only when the manager plays it.
    /// </summary>
    private static GameObject PlayerTemplate()
    {
        var go = new GameObject("player");
        var obj = go.AddComponent<AudioObj>();
        obj.audioSource = go.AddComponent<AudioSource>();
        obj.audioSource.PlayOnAwake = false;
        return go;
    }

    private static AudioManager Make(HeadlessHost host, int initial = 4)
    {
        // Filled in by the scene delegate, so it is null until the scene has been loaded below.
        AudioManager manager = null!;
        SceneManager.Register("one-shots", () =>
        {
            var go = new GameObject("AudioManager");
            var container = new GameObject("players", go.Transform);
            // Moved off the origin on purpose: only then do world and local position differ in the
            // pool test.
            container.Transform.Position = new Vector3(5, 0, 0);
            var pool = go.AddComponent<PoolObj>();
            pool._objectTemplate = PlayerTemplate;
            pool._initialPoolSize = initial;
            pool._objPoolingContainer = container.Transform;
            manager = go.AddComponent<AudioManager>();
            manager._poolAudioSource = pool;
        });
        host.LoadScene("one-shots");
        host.Step();
        return manager;
    }

    /// <summary>
    /// Ten sounds may run at full volume; each further one makes the oldest voice not yet fading
    /// fade out. The asserted volumes fit a fade of about 0.8 s: near half after 0.4 s, gone by
    /// 0.85 s.
    /// </summary>
    [Fact]
    public void BeyondTenVoices_OlderOnesFadeOut_InOrder()
    {
        var host = new HeadlessHost();
        var manager = Make(host);
        var clip = AudioClip.Tone("long", 440, 5f);
        var completed = new List<int>();
        var done = new List<int>();
        var players = new List<AudioObj>();
        for (var i = 0; i < 10; i++)
        {
            // A for loop has one variable shared by its closures, so each callback needs its own
            // copy to record the right number.
            var k = i;
            var p = manager.PlayAudio(clip, 1f, 1f, () => completed.Add(k))!;
            p.onPlayDone!.AddListener(() => done.Add(k));
            players.Add(p);
        }
        Assert.Equal(10, manager.InUse.Count);
        Assert.All(players, p => Assert.True(p.audioSource!.IsPlaying));

        var eleventh = manager.PlayAudio(clip, 1f, 1f, () => completed.Add(10))!;
        Assert.True(eleventh.audioSource!.IsPlaying);
        host.StepSeconds(0.4f);
        Assert.InRange(players[0].audioSource!.Volume, 0.4f, 0.6f);
        Assert.Equal(1f, players[1].audioSource!.Volume);
        // A fading voice still counts as in use until its fade has ended, hence 11 and not 10.
        Assert.Equal(11, manager.InUse.Count);

        // The cast selects the overload, and this twelfth sound reports no completion.
        manager.PlayAudio(clip, 1f, 1f, (Action?)null); // eleven in use: the second oldest goes
        host.StepSeconds(0.45f);
        Assert.DoesNotContain(players[0].GameObject, manager.InUse);
        Assert.False(players[0].GameObject.ActiveSelf);
        Assert.Contains(players[1].GameObject, manager.InUse);
        Assert.InRange(players[1].audioSource!.Volume, 0.3f, 0.6f);
        // The end of a fade raises onPlayDone although the completion callback stays silent.
        Assert.Equal(new[] { 0 }, done);

        host.StepSeconds(0.5f);
        Assert.DoesNotContain(players[1].GameObject, manager.InUse);
        Assert.Equal(new[] { 0, 1 }, done);
        Assert.Equal(10, manager.InUse.Count);
        Assert.Empty(completed); // a sound faded out early never reports completion

        host.StepSeconds(5f);
        Assert.Empty(manager.InUse);
        // 0 and 1 were faded out and the twelfth had no callback, which leaves 2 to 10. They are
        // sorted because the order of finishing is not what is tested.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 }, completed.Order());
    }

    /// <summary>
    /// The player is held for the clip's length of 2 s, not for the audible time. At pitch 2 the
    /// sound ends after 1 s and the object waits another second; at pitch 0.5 it would need 4 s and
    /// is cut at 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.0f)]  // audible for half the clip
    [InlineData(0.5f, 2.0f)] // cut off when the clip's length has passed
    public void PlayerReturns_AfterTheClipLength_WhateverThePitch(float pitch, float audibleFor)
    {
        var host = new HeadlessHost();
        var manager = Make(host);
        var completions = 0;
        var player = manager.PlayAudio(AudioClip.Tone("two", 440, 2f), 0.8f, pitch, () => completions++)!;
        Assert.Equal(0.8f, player.audioSource!.Volume);
        // Looks 0.05 s before and 0.05 s after the expected end, which leaves room for the frame
        // steps.
        host.StepSeconds(audibleFor - 0.05f);
        Assert.True(player.audioSource.IsPlaying);
        host.StepSeconds(0.1f);
        if (audibleFor < 2f)
        {
            Assert.False(player.audioSource.IsPlaying);
            Assert.Contains(player.GameObject, manager.InUse);
            // Brings the total to 2.05 s, just past the clip length: 0.95 + 0.1 + 1.
            host.StepSeconds(2f - audibleFor);
        }
        Assert.False(player.audioSource.IsPlaying);
        Assert.Empty(manager.InUse);
        Assert.Equal(1, completions);
        Assert.False(player.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two 0.5 values are the delay and the length of the fade. At 0.45 s the volume is
    /// untouched, at 0.75 s it is partway down, at 1.15 s the source has stopped, and at 3.15 s the
    /// 3 s clip length has passed and the object is back.
    /// </summary>
    [Fact]
    public void DelayedFade_StopsTheSource_ButTheObjectWaitsForTheClipLength()
    {
        var host = new HeadlessHost();
        var manager = Make(host);
        var player = manager.PlayAudio(AudioClip.Tone("three", 440, 3f), 1f, 1f, 0.5f, 0.5f, null)!;
        host.StepSeconds(0.45f);
        Assert.Equal(1f, player.audioSource!.Volume);
        host.StepSeconds(0.3f);
        Assert.InRange(player.audioSource.Volume, 0.1f, 0.9f);
        host.StepSeconds(0.4f);
        Assert.False(player.audioSource.IsPlaying);
        Assert.Contains(player.GameObject, manager.InUse);
        host.StepSeconds(2f);
        Assert.Empty(manager.InUse);
    }

    [Fact]
    public void Listeners_AreHeardOnce_AndMissingClipsPlayNothing()
    {
        var host = new HeadlessHost();
        // With one pooled object the second play must reuse the first, so a listener left over
        // from the first use would be heard again.
        var manager = Make(host, initial: 1);
        var heard = 0;
        var first = manager.PlayAudio(AudioClip.Tone("a", 440, 0.2f), 1f, 1f, (Action?)null)!;
        first.onPlayDone!.AddListener(() => heard++);
        host.StepSeconds(0.3f);
        var again = manager.PlayAudio(AudioClip.Tone("b", 440, 0.2f), 1f, 1f, (Action?)null)!;
        Assert.Same(first, again);
        host.StepSeconds(0.3f);
        Assert.Equal(1, heard);

        // The casts choose between overloads that a bare null would leave ambiguous. Each gives
        // null and takes no player out of the pool.
        Assert.Null(manager.PlayAudio((AudioClip?)null, 1f, 1f, (Action?)null));
        Assert.Null(manager.PlayAudio((AudioClip?)null, (Action<AudioSource>?)null));
        Assert.Null(manager.PlayAudio("no-such-sound", null));
        Assert.Empty(manager.InUse);

        AudioSource? finished = null;
        var source = manager.PlayAudio("button", s => finished = s)!;
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.5f);
        // The callback receives the same source that the call returned.
        Assert.Same(source, finished);
    }

    /// <summary>
    /// Objects are parked at the world origin, not at the container's: with the container at (5, 0,
    /// 0) the local position becomes (-5, 0, 0).
    /// </summary>
    [Fact]
    public void PlayerPool_ParksObjectsAtTheWorldOrigin()
    {
        var host = new HeadlessHost();
        var manager = Make(host, initial: 1);
        var pool = manager._poolAudioSource!;
        var obj = pool.GetNextObject(true)!;
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Same(pool.PoolContainer, obj.Transform.Parent);
        obj.Transform.Position = new Vector3(9, 9, 9);
        pool.ReturnObject(obj);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 0), obj.Transform.LocalPosition);
        Assert.False(obj.ActiveSelf);
        Assert.Throws<ArgumentNullException>(() => pool.ReturnObject(null));
        Assert.Same(manager, AudioManager.Instance);
    }
}
