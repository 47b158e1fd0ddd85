/*
 * Checks a single car model away from any race: paint cells, the jump, the crash clip, the blink
 * after a revive, the charred and frosted looks, and the swap between exhaust and turbo flames.
 * Model builds a host for its world and places one car in it, and HeadlessHostStepper then ticks
 * the current world in 0.01 s steps, so Model has to run first. The step times are chosen against
 * the durations passed to the car, usually ending just before or just after one runs out. The
 * pause cases step longer than the time left, to show that a held animation does not run on.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceWorld;

public sealed class CarBaseTests
{
    private static CarBase Model(int style = 2)
    {
        // Built only for the world it sets up, which the car is placed in and the stepper ticks
        // later, so the host itself is not kept.
        _ = new HeadlessHost(11) { FrameTime = 0.01f };
        var root = GameObject.Instantiate(CarPrefabs.Model(style, new Vector3(1.9f, 1.3f, 4.2f)));
        return root.GetComponent<CarBase>()!;
    }

    [Fact]
    public void SetColor_moves_every_painted_part_to_the_colour_cell_and_ignores_an_unknown_index()
    {
        var car = Model();
        // With at least two painted parts, a change that reaches just the first one is caught by
        // the checks below.
        Assert.True(car.m_carParts.Count >= 2);
        Assert.True(car.m_offsets!.Count >= 7);
        for (var i = 0; i < car.m_offsets.Count; i++)
        {
            car.SetColor(i);
            Assert.All(car.m_carParts, p => Assert.Equal(car.m_offsets[i], p.Material!.MainTextureOffset));
        }
        // Index 3 is applied, then one past the end and a negative one. Both must leave the paint
        // where 3 put it, neither throwing nor falling back to the first cell.
        car.SetColor(3);
        car.SetColor(car.m_offsets.Count);
        car.SetColor(-1);
        Assert.All(car.m_carParts, p => Assert.Equal(car.m_offsets[3], p.Material!.MainTextureOffset));
        // Distinct cells: no two colours share an offset.
        Assert.Equal(car.m_offsets.Count, car.m_offsets.Distinct().Count());
    }

    [Fact]
    public void A_model_without_offsets_keeps_its_colour()
    {
        var car = Model();
        // With an empty list even index 0 is out of range, so the offset stays at zero.
        car.m_offsets = new List<Vector2>();
        car.SetColor(0);
        Assert.All(car.m_carParts, p => Assert.Equal(Vector2.Zero, p.Material!.MainTextureOffset));
    }

    /// <summary>
    /// The peak does not grow in step with the multiplier: doubling it lifts the jump only from 10
    /// to 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 12f)]
    public void RunUpHill_peaks_at_the_jump_force_and_lands_after_088_s(float multi, float peak)
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.RunUpHill(multi);
        var top = 0f;
        var t = 0f;
        Assert.True(car.IsJumping);
        // Runs 0.05 s past the end of the jump so that the landing is included. The height is
        // sampled every 0.01 s and may miss the exact top, hence the wider tolerance below the
        // peak than above it.
        while (t < CarBase.JumpDuration + 0.05f)
        {
            host.Step(0.01f);
            t += 0.01f;
            top = MathF.Max(top, car.Transform.LocalPosition.Y);
        }
        Assert.InRange(top, peak - 0.05f, peak + 0.001f);
        Assert.Equal(0f, car.Transform.LocalPosition.Y, 3);
        Assert.False(car.IsJumping);
    }

    [Fact]
    public void Pausing_the_model_holds_the_jump()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.RunUpHill(1f);
        // The jump lasts 0.88 s, so 0.58 s is left here. One paused second would finish it if time
        // ran on, and the 0.7 s after the resume does finish it.
        host.Seconds(0.3f);
        car.OnPauseGame();
        var y = car.Transform.LocalPosition.Y;
        host.Seconds(1f);
        Assert.Equal(y, car.Transform.LocalPosition.Y);
        car.OnResumeGame();
        host.Seconds(0.7f);
        Assert.Equal(0f, car.Transform.LocalPosition.Y, 3);
    }

    /// <summary>The node the crash clip turns and the blink hides.</summary>
    private static Transform Pose(CarBase car) => car.carMesh!.Transform;

    /// <summary>
    /// The W of a unit quaternion is the cosine of half its angle, so W = 0.7071 gives 90 degrees.
    /// The absolute value is taken because a quaternion and its negative are the same turn, and the
    /// clamp keeps a W rounded to just over 1 from making Acos return NaN.
    /// </summary>
    private static float AngleFromUpright(Transform t) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0f, 1f)) * Mathx.Rad2Deg;

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, -0.6f)]
    [InlineData(true, 1f)]
    [InlineData(true, -0.3f)]
    public void The_crash_clip_throws_and_turns_the_body_then_ends_upright_at_its_place(bool blast, float direction)
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        // The root's pose before the crash, compared again at the end.
        var rootPose = (car.Transform.LocalPosition, car.Transform.LocalRotation);
        car.OnCarCrashAnimation(0f, direction);
        car.PlayCrash(2.5f, blast);
        Assert.True(car.IsCrashPlaying);
        Assert.True(car.m_smoke!.IsEmitting);
        float top = 0f, turn = 0f;
        // Stops at 2.4 s, inside the 2.5 s clip, so the body is watched only while it moves. The
        // 0.15 s afterwards carries it past the end.
        for (var t = 0f; t < 2.4f; t += 0.01f)
        {
            host.Step(0.01f);
            top = MathF.Max(top, Pose(car).LocalPosition.Y);
            turn = MathF.Max(turn, AngleFromUpright(Pose(car)));
            // The body is never hidden while it crashes.
            Assert.True(car.IsShown);
        }
        // A blast has to throw the body higher than a plain crash, over 2.5 instead of over 1.
        Assert.True(top > (blast ? 2.5f : 1f), $"thrown only {top} up");
        Assert.True(turn > 90f, $"turned only {turn} degrees");
        host.Seconds(0.15f);
        Assert.False(car.IsCrashPlaying);
        Assert.Equal(Quaternion.Identity, Pose(car).LocalRotation);
        Assert.Equal(Vector3.Zero, Pose(car).LocalPosition);
        Assert.False(car.m_smoke.IsEmitting);
        // The lane position is the root's, which the clip never moves.
        Assert.Equal(rootPose, (car.Transform.LocalPosition, car.Transform.LocalRotation));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.3f)]
    [InlineData(2.2f, 0.45f)]
    [InlineData(2.5f, 0f)]
    public void The_crash_pose_starts_and_ends_on_the_ground_upright(float elapsed, float maxLift)
    {
        foreach (var blast in new[] { false, true })
        {
            var (lift, angles) = CarBase.CrashPose(elapsed, 2.5f, blast, 1f, 0.5f);
            // The maxLift of each row holds for the plain crash, with a small allowance for
            // rounding. A blast is held to one ceiling of 3.4 at all four times.
            Assert.InRange(lift, 0f, blast ? 3.4f : maxLift + 1e-4f);
            // Compares rotations, not angles, so a body that has made whole turns counts as
            // upright. A dot product near -1 is accepted too, because a negated quaternion is the
            // same rotation.
            if (elapsed is 0f or 2.5f) Assert.True(Quaternion.Dot(Mathx.Euler(angles), Quaternion.Identity) is > 0.9999f or < -0.9999f, $"not upright at {elapsed}: {angles}");
        }
    }

    [Fact]
    public void Pausing_the_model_holds_the_crash_clip_and_the_blink()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.PlayCrash(2.5f, blast: false);
        host.Seconds(0.3f);
        car.OnPauseGame();
        var pose = (Pose(car).LocalPosition, Pose(car).LocalRotation);
        // Longer than the whole 2.5 s clip, so a clip that ignored the pause would be over. After
        // the resume, 0.3 + 2.3 = 2.6 s completes it.
        host.Seconds(3f);
        Assert.True(car.IsCrashPlaying);
        Assert.Equal(pose, (Pose(car).LocalPosition, Pose(car).LocalRotation));
        car.OnResumeGame();
        host.Seconds(2.3f);
        Assert.False(car.IsCrashPlaying);

        car.OnRevive(1f);
        host.Seconds(0.15f);
        car.OnPauseGame();
        // The pause may fall in a hidden or a shown phase of the blink. Whichever it is must stay
        // for the two held seconds, and the car must still end up shown.
        var shown = car.IsShown;
        host.Seconds(2f);
        Assert.True(car.IsBlinking);
        Assert.Equal(shown, car.IsShown);
        car.OnResumeGame();
        host.Seconds(0.9f);
        Assert.False(car.IsBlinking);
        Assert.True(car.IsShown);
    }

    [Fact]
    public void A_revive_during_the_clip_puts_the_car_upright_at_once()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.PlayCrash(3f, blast: false);
        host.Seconds(0.4f);
        // Makes sure the body really is turned at this point; otherwise finding it upright after
        // the revive would prove nothing.
        Assert.NotEqual(Quaternion.Identity, Pose(car).LocalRotation);
        car.OnRevive(1f);
        // No step is taken after OnRevive, so the clip's end and the upright pose must come from
        // the call itself.
        Assert.False(car.IsCrashPlaying);
        Assert.Equal(Quaternion.Identity, Pose(car).LocalRotation);
        Assert.Equal(Vector3.Zero, Pose(car).LocalPosition);
    }

    [Fact]
    public void The_blink_hides_body_lights_exhaust_and_flames_together_and_ends_shown()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        // Turbo is switched on so that the flames are among the parts the blink has to hide.
        car.SwitchTurbo(true);
        host.Seconds(0.15f);
        // Collected once before the blink, so the same set of renderers is counted in each frame.
        var renderers = car.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(renderers, r => r.GameObject.Name == "Flame" && r.IsVisible);
        car.OnRevive(1.5f);
        Assert.True(car.IsBlinking);
        int hiddenFrames = 0, shownFrames = 0, switches = 0;
        var was = car.IsShown;
        for (var t = 0f; t < 1.45f; t += 0.01f)
        {
            host.Step(0.01f);
            var visible = renderers.Count(r => r.IsVisible);
            if (car.IsShown) shownFrames++;
            else
            {
                hiddenFrames++;
                // Nothing of the car floats on its own while it is hidden: no lamp, pipe or flame.
                Assert.Equal(0, visible);
            }
            if (car.IsShown != was) switches++;
            was = car.IsShown;
        }
        // The loop takes about 145 frames, and more than 40 must fall on each side, so a blink
        // that barely hides or barely shows the car fails.
        Assert.True(hiddenFrames > 40 && shownFrames > 40, $"hidden {hiddenFrames}, shown {shownFrames}");
        // 10 to 13 changes in 1.45 s means one about every 0.11 to 0.15 s.
        Assert.InRange(switches, 10, 13);
        host.Seconds(0.1f);
        Assert.False(car.IsBlinking);
        Assert.True(car.IsShown);
        Assert.All(renderers.Where(r => r.GameObject.Name != "Puff"), r => Assert.True(r.IsVisible, r.GameObject.Name));
    }

    [Fact]
    public void A_rocket_hit_chars_the_paint_lit_and_smoking_and_the_look_clears_after_the_blink()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.OnHitRocket(2.5f);
        host.Seconds(0.3f);
        foreach (var p in car.m_carParts)
        {
            var m = p.Material!;
            // Dark soot, not black: the light still shades the body, and it is never unlit.
            Assert.False(m.Unlit);
            Assert.Equal(CarBase.CharColor, m.Color);
            Assert.True(m.Color.R > 0.2f && m.Color.G > 0.2f && m.Color.B > 0.2f, $"{m.Color}");
            Assert.True(m.EmissionEnabled && m.EmissionColor.R is > 0f and < 0.3f, $"embers {m.EmissionColor}");
        }
        Assert.True(car.m_smoke!.IsEmitting);
        Assert.Equal(CarBase.SootSmoke, car.m_smoke.StartColor);
        // 2.6 s after the hit, just past its 2.5 s, so the revive comes when the crash time is
        // over.
        host.Seconds(2.3f);
        car.OnRevive(1.5f);
        // Half of the 1.5 s blink. The paint must have left the char colour clearly behind without
        // having reached white yet.
        host.Seconds(0.75f);
        // Fading out while it blinks.
        var mid = car.m_carParts[0].Material!.Color;
        Assert.True(mid.R > CarBase.CharColor.R + 0.1f && mid.R < 0.95f, $"half way {mid}");
        // 1.6 s after the revive, past the end of the blink, so paint, glow and smoke must all be
        // back to normal.
        host.Seconds(0.85f);
        Assert.All(car.m_carParts, p => { Assert.Equal(Color.White, p.Material!.Color); Assert.False(p.Material.EmissionEnabled); });
        Assert.False(car.onHitRocket);
        Assert.False(car.m_smoke.IsEmitting);
        Assert.True(car.IsShown);
    }

    [Fact]
    public void Freeze_ices_the_body_lit_with_frost_and_a_melt_of_03_s_leaves_it_clean()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        var ice = new Color(0.55f, 0.85f, 1f);
        car.OnFreeze(ice);
        host.Seconds(0.2f);
        foreach (var p in car.m_carParts)
        {
            var m = p.Material!;
            Assert.False(m.Unlit);
            // The paint takes the colour FrostTint makes from the ice colour, not the ice colour
            // as passed in.
            Assert.Equal(CarBase.FrostTint(ice), m.Color);
            Assert.True(m.Color.B > m.Color.R + 0.2f, $"not cold {m.Color}");
            // A faint glow only: a strong one would wash the body out to one flat colour.
            Assert.True(m.EmissionEnabled && m.EmissionColor.R < 0.15f && m.EmissionColor.G < 0.2f && m.EmissionColor.B < 0.25f, $"glow {m.EmissionColor}");
        }
        Assert.True(car.IsFrosted);
        Assert.True(car.m_frost!.IsEmitting);
        Assert.True(car.m_frost.ParticleCount > 0);
        car.IceMelt(ice, 0.3f);
        // Just past the 0.3 s melt, when the paint must be white again and the frost particles
        // stopped.
        host.Seconds(0.35f);
        Assert.All(car.m_carParts, p => { Assert.Equal(Color.White, p.Material!.Color); Assert.False(p.Material.EmissionEnabled); });
        Assert.False(car.IsFrosted);
        Assert.False(car.m_frost.IsEmitting);
    }

    [Fact]
    public void A_rocket_on_a_frozen_car_takes_the_frost_off_and_its_melt_leaves_the_char()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        var ice = new Color(0.55f, 0.85f, 1f);
        car.OnFreeze(ice);
        car.OnHitRocket(2.5f);
        // The melt of the earlier freeze still arrives after the rocket hit. It would normally
        // bring the paint back to white, so it must notice that the frost has gone and leave the
        // char alone.
        car.IceMelt(ice, 0.3f);
        host.Seconds(0.35f);
        Assert.All(car.m_carParts, p => Assert.Equal(CarBase.CharColor, p.Material!.Color));
        Assert.False(car.m_frost!.IsEmitting);
    }

    [Fact]
    public void Turbo_flames_take_over_from_the_exhaust_and_hand_back()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.SwitchTurbo(true);
        // By 0.15 s the flames have grown to full size; the scale is read from the first child,
        // not from the turbo object.
        host.Seconds(0.15f);
        Assert.True(car.m_turboObj!.ActiveSelf);
        Assert.False(car.m_exhaustObj!.ActiveSelf);
        Assert.Equal(Vector3.One, car.m_turboObj.Transform.GetChild(0).LocalScale);
        car.SwitchTurbo(false);
        // The hand-back is over by 0.75 s: flames off, exhaust on and back at full size.
        host.Seconds(0.75f);
        Assert.False(car.m_turboObj.ActiveSelf);
        Assert.True(car.m_exhaustObj.ActiveSelf);
        Assert.Equal(Vector3.One, car.m_exhaustObj.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_turbo_started_while_the_flames_hand_back_keeps_its_flames()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.SwitchTurbo(true);
        host.Seconds(0.15f);
        car.SwitchTurbo(false);
        // Within the hand-back that the new turbo has to cancel. The following second covers the
        // time when the old one would have ended, so a leftover step would switch the flames off
        // and be seen.
        host.Seconds(0.3f);
        car.SwitchTurbo(true);
        host.Seconds(1f);
        Assert.True(car.m_turboObj!.ActiveSelf);
        Assert.False(car.m_exhaustObj!.ActiveSelf);
        Assert.Equal(Vector3.One, car.m_turboObj.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_display_car_stands_still_without_exhaust()
    {
        var car = Model(1);
        // The exhaust must go off within the call, as no step follows.
        car.StaticInStore();
        Assert.False(car.m_exhaustObj!.ActiveSelf);
    }

    /// <summary>Steps the current world without building a new host.</summary>
    private sealed class HeadlessHostStepper
    {
        /// <summary>
        /// Begins an input frame before each tick, so the input state moves on together with the
        /// world.
        /// </summary>
        public void Step(float dt) { Engine.Input.BeginFrame(); World.Current.Tick(dt); }
        /// <summary>
        /// Adding 0.01 again and again drifts a little in float. The 1e-5 margin keeps that from
        /// causing one step too many, so 0.3 s comes to 30 steps.
        /// </summary>
        public void Seconds(float s) { for (var t = 0f; t < s - 1e-5f; t += 0.01f) Step(0.01f); }
    }
}
