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
        _ = new HeadlessHost(11) { FrameTime = 0.01f };
        var root = GameObject.Instantiate(CarPrefabs.Model(style, new Vector3(1.9f, 1.3f, 4.2f)));
        return root.GetComponent<CarBase>()!;
    }

    [Fact]
    public void SetColor_moves_every_painted_part_to_the_colour_cell_and_ignores_an_unknown_index()
    {
        var car = Model();
        Assert.True(car.m_carParts.Count >= 2);
        Assert.True(car.m_offsets!.Count >= 7);
        for (var i = 0; i < car.m_offsets.Count; i++)
        {
            car.SetColor(i);
            Assert.All(car.m_carParts, p => Assert.Equal(car.m_offsets[i], p.Material!.MainTextureOffset));
        }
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
        car.m_offsets = new List<Vector2>();
        car.SetColor(0);
        Assert.All(car.m_carParts, p => Assert.Equal(Vector2.Zero, p.Material!.MainTextureOffset));
    }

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
        host.Seconds(0.3f);
        car.OnPauseGame();
        var y = car.Transform.LocalPosition.Y;
        host.Seconds(1f);
        Assert.Equal(y, car.Transform.LocalPosition.Y);
        car.OnResumeGame();
        host.Seconds(0.7f);
        Assert.Equal(0f, car.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Respawn_flicker_alternates_white_and_dark_for_09_s_and_lifts_the_rocket_paint()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.OnHitRocket();
        Assert.All(car.m_carParts, p => Assert.Equal(new Color(0, 0, 0, 1), p.Material!.Color));
        car.SetCarActive(false);
        car.OnRevive();
        Assert.True(car.carMesh!.ActiveSelf);
        var body = car.m_carParts[0].Material!;
        var seen = new List<float>();
        for (var step = 0; step < 6; step++)
        {
            host.Step(0.01f);
            Assert.Equal(Color.White, body.Color);
            seen.Add(body.EmissionColor.R);
            host.Seconds(0.14f);
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f, 1f, 0f }, seen);
        host.Seconds(0.1f);
        Assert.False(body.EmissionEnabled);
    }

    [Fact]
    public void Freeze_tints_the_body_and_a_melt_of_03_s_leaves_it_white_without_glow()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        var ice = new Color(0.55f, 0.85f, 1f);
        car.OnFreeze(ice);
        Assert.All(car.m_carParts, p => { Assert.Equal(ice, p.Material!.Color); Assert.True(p.Material.EmissionEnabled); });
        car.IceMelt(ice, 0.3f);
        host.Seconds(0.35f);
        Assert.All(car.m_carParts, p => { Assert.Equal(Color.White, p.Material!.Color); Assert.False(p.Material.EmissionEnabled); });
    }

    [Fact]
    public void Turbo_flames_take_over_from_the_exhaust_and_hand_back()
    {
        var car = Model();
        var host = new HeadlessHostStepper();
        car.SwitchTurbo(true);
        host.Seconds(0.15f);
        Assert.True(car.m_turboObj!.ActiveSelf);
        Assert.False(car.m_exhaustObj!.ActiveSelf);
        Assert.Equal(Vector3.One, car.m_turboObj.Transform.GetChild(0).LocalScale);
        car.SwitchTurbo(false);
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
        car.StaticInStore();
        Assert.False(car.m_exhaustObj!.ActiveSelf);
    }

    /// <summary>Steps the current world without building a new host.</summary>
    private sealed class HeadlessHostStepper
    {
        public void Step(float dt) { Engine.Input.BeginFrame(); World.Current.Tick(dt); }
        public void Seconds(float s) { for (var t = 0f; t < s - 1e-5f; t += 0.01f) Step(0.01f); }
    }
}
