/*
 * Runs the camera, finish banner, mud patch, missile and pooled effects in a HeadlessHost and
 * checks positions, active flags and timing. Host fixes the frame time at 0.02 s, so time passes
 * by stepping and a wait can be tested just before and just after its end, such as at 2.9 s and
 * 3.1 s for a 3 s wait. A test builds a bare object with the component or instantiates a prefab
 * template, calls the entry method and then steps the host.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Utilities;
using Xunit;

namespace Game.Tests.RaceWorld;

/// <summary>Camera, banner, mud patch, rocket launch and the effect pools on the manual clock.</summary>
public sealed class RaceObjectTests
{
    private static HeadlessHost Host(int seed = 21) => new(seed) { FrameTime = 0.02f };

    [Fact]
    public void Camera_sits_above_and_behind_the_player_and_a_shake_stays_within_07_and_runs_down()
    {
        var host = Host();
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(12, 0, 30);
        var cam = new GameObject("Cam");
        var cc = cam.AddComponent<CameraController>();
        cc.transformPlayer = player.Transform;
        cc.transformCamera = cam.Transform;
        host.Step();
        // The player is at (12, 0, 30), so the resting offset is 40 up and 40 back along Z.
        Assert.Equal(new Vector3(12, 40, -10), cam.Transform.Position);

        cc.ShakeDuration = 2f;
        var maxOff = 0f; var moved = false;
        var frames = 0;
        // The frame cap ends the loop if the shake never runs down; the count would then be 201,
        // or 4.02 s, and fail the duration check.
        while (cc.ShakeDuration > 0 && frames++ < 200)
        {
            host.Step();
            var off = Vector3.Distance(cam.Transform.Position, player.Transform.Position + CameraController.Offset);
            maxOff = MathF.Max(maxOff, off);
            moved |= off > 0.01f;
        }
        Assert.True(moved);
        Assert.InRange(maxOff, 0f, 0.7f + 1e-4f);
        // A 2 s shake takes about 100 frames of 0.02 s. The range admits 98 to 103, leaving room
        // for rounding and for the frame in which it ends.
        Assert.InRange(frames * 0.02f, 1.96f, 2.06f);
        // Once the shake is over, the next frame must put the camera exactly back, with no
        // leftover offset.
        host.Step();
        Assert.Equal(player.Transform.Position + CameraController.Offset, cam.Transform.Position);

        // A negative duration is brought back to zero within one frame instead of counting further
        // down.
        cc.ShakeDuration = -1f;
        host.Step();
        Assert.Equal(0f, cc.ShakeDuration);
    }

    [Fact]
    public void A_shake_holds_while_time_is_stopped()
    {
        var host = Host();
        var cam = new GameObject("Cam");
        var cc = cam.AddComponent<CameraController>();
        cc.transformPlayer = new GameObject("P").Transform;
        cc.transformCamera = cam.Transform;
        cc.ShakeDuration = 1f;
        // The shake counts scaled time, so twenty frames at scale zero must use up none of it.
        Time.TimeScale = 0f;
        host.StepFrames(20);
        Assert.Equal(1f, cc.ShakeDuration);
    }

    [Fact]
    public void Final_lap_switches_the_banner_to_the_finish_design_after_3_s()
    {
        var host = Host();
        var fl = GameObject.Instantiate(RaceObjectPrefabs.FinishLine).GetComponent<FinishLine>()!;
        var banner = fl.meshRend!.Material!;
        // Hidden beforehand, so that the last assertion proves the final lap also shows the line
        // again.
        fl.transformFinishLine!.GameObject.SetActive(false);
        fl.OnFinalLap();
        host.StepSeconds(2.9f);
        Assert.Equal(RaceObjectPrefabs.StartDesign, banner.MainTextureOffset);
        host.StepSeconds(0.2f);
        Assert.Equal(RaceObjectPrefabs.FinishDesign, banner.MainTextureOffset);
        Assert.True(fl.transformFinishLine.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_restart_during_the_final_lap_wait_leaves_the_new_scene_alone()
    {
        var host = Host();
        SceneManager.Register("BannerTest", () => GameObject.Instantiate(RaceObjectPrefabs.FinishLine));
        host.LoadScene("BannerTest");
        var first = GameObject.FindObjectOfType<FinishLine>()!;
        first.OnFinalLap();
        host.StepSeconds(1f);
        // One second into the 3 s wait, the reset and the reload stand in for a restart. The step
        // that follows lets the reloaded scene come up.
        first.ResetGameobject();
        SceneManager.ReloadActiveScene();
        host.Step();
        var second = GameObject.FindObjectOfType<FinishLine>()!;
        Assert.NotSame(first, second);
        // Passes the moment at which the first banner's wait would have ended, so a wait that
        // outlived its scene would show on the second banner.
        host.StepSeconds(3f);
        Assert.Equal(RaceObjectPrefabs.StartDesign, second.meshRend!.Material!.MainTextureOffset);
        Assert.False(first.GameObject.IsAlive);
    }

    [Fact]
    public void A_reset_banner_never_switches()
    {
        var host = Host();
        var fl = GameObject.Instantiate(RaceObjectPrefabs.FinishLine).GetComponent<FinishLine>()!;
        fl.OnFinalLap();
        host.StepSeconds(1f);
        fl.ResetGameobject();
        // Active again, so that a wait which had merely paused with its object would resume and be
        // caught.
        fl.GameObject.SetActive(true);
        host.StepSeconds(3f);
        Assert.Equal(RaceObjectPrefabs.StartDesign, fl.meshRend!.Material!.MainTextureOffset);
    }

    [Fact]
    public void Three_mud_balls_land_and_make_puddles_of_07_then_the_spent_patch_frees_itself()
    {
        var host = Host();
        var thrower = new GameObject("Thrower").AddComponent<BotCarController>();
        thrower.transformCar = new GameObject("Launch", thrower.Transform).Transform;
        var mud = GameObject.Instantiate(RaceObjectPrefabs.SlowMud).GetComponent<SlowMud>()!;
        Assert.Equal(3, mud.mudBalls.Count);
        Assert.Equal(3, mud.mudPuddles.Count);
        mud.OnInitialize(thrower);
        Assert.Same(thrower, mud.Owner);
        Assert.All(mud.mudPuddles, p => Assert.False(p.GameObject.ActiveSelf));
        host.StepSeconds(0.5f);
        // Half a second is enough for the balls to land: each puddle is now shown at its scale of
        // 0.7 and the balls are hidden.
        Assert.All(mud.mudPuddles, p => { Assert.True(p.GameObject.ActiveSelf); Assert.Equal(new Vector3(0.7f), p.LocalScale); });
        Assert.All(mud.mudBalls, b => Assert.False(b.GameObject.ActiveSelf));

        // Hiding the puddles stands for their being used up. The patch notices on the next frame,
        // switches itself off and lets go of its thrower.
        foreach (var p in mud.mudPuddles) p.GameObject.SetActive(false);
        host.Step();
        Assert.False(mud.GameObject.ActiveSelf);
        Assert.Null(mud.Owner);
    }

    [Fact]
    public void An_unused_mud_patch_expires_after_its_lifetime()
    {
        var host = Host();
        var thrower = new GameObject("Thrower").AddComponent<BotCarController>();
        var mud = GameObject.Instantiate(RaceObjectPrefabs.SlowMud).GetComponent<SlowMud>()!;
        // The puddles are left untouched here, so time alone has to end the patch, between 4.9 s
        // and 5.1 s.
        mud.lifeTime = 5f;
        mud.OnInitialize(thrower);
        host.StepSeconds(4.9f);
        Assert.True(mud.GameObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(mud.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missile_rises_to_40_and_frees_its_slot_at_05_s()
    {
        var host = Host();
        var obj = GameObject.Instantiate(RaceObjectPrefabs.MissileSkill);
        var skill = obj.GetComponent<MissileSkill>()!;
        // The object comes straight from Instantiate, so the test itself makes the call that
        // starts the launch.
        skill.OnObjectSpawnAfter();
        var top = 0f;
        // Follows the climb for about 0.48 s, just short of the end, and keeps the greatest height
        // reached while the missile is active.
        for (var t = 0f; t < 0.48f; t += 0.02f) { host.Step(); top = MathF.Max(top, skill.transformMissle!.LocalPosition.Y); }
        Assert.True(obj.ActiveSelf);
        host.StepSeconds(0.04f);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(40f, skill.transformMissle!.LocalPosition.Y, 3);
        // Being past half height before the last frames shows a real climb, not a jump to 40 at
        // the end.
        Assert.True(top > 20f);
    }

    [Fact]
    public void A_skid_mark_comes_back_to_its_pool_after_2_s_with_empty_trails()
    {
        var host = Host();
        var vfx = new GameObject("Vfx").AddComponent<VfxController>();
        var poolGo = new GameObject("Traces", vfx.Transform);
        var pool = poolGo.AddComponent<ObjectPooler>();
        pool._objectTemplate = () => EffectPrefabs.TireTrace(false);
        // With a single object in the pool, InsufficientObject tells directly whether that one
        // mark is still out.
        pool._initialPoolSize = 1;
        pool._objPoolingContainer = poolGo.Transform;
        vfx.m_tireTracePool = pool;
        host.Step();

        var mark = VfxController.GetTireTrace()!;
        Assert.True(mark.ActiveSelf);
        // Moves the mark one unit per frame, because a trail gains points as its object travels.
        for (var i = 0; i < 30; i++) { mark.Transform.Position += new Vector3(0, 0, 1); host.Step(); }
        var trails = mark.GetComponentsInChildren<TrailRenderer>(true);
        Assert.All(trails, t => Assert.True(t.PositionCount > 2));
        VfxController.ReturnTireTrace(mark);
        // A returned mark stays out for 2 s more so its trail can fade: still missing at 1.9 s,
        // back at 2.1 s.
        host.StepSeconds(1.9f);
        Assert.True(pool.InsufficientObject);
        host.StepSeconds(0.2f);
        Assert.False(pool.InsufficientObject);
        Assert.False(mark.ActiveSelf);
        // The same object is handed out again, and leftover points would draw a streak from its
        // old place to the new one.
        Assert.All(trails, t => Assert.Equal(0, t.PositionCount));
        Assert.Same(mark, VfxController.GetTireTrace());
    }

    [Fact]
    public void A_second_effects_controller_destroys_itself()
    {
        var host = Host();
        var first = new GameObject("A").AddComponent<VfxController>();
        var second = new GameObject("B").AddComponent<VfxController>();
        // After one frame the earlier controller is still the instance and the later one's whole
        // object is gone.
        host.Step();
        Assert.Same(first, VfxController.Instance);
        Assert.False(second.GameObject.IsAlive);
    }
}
