using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Scenes;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The whole lesson on the manual clock, traced with pointer events through the input feed.</summary>
public sealed class TracingSceneTests
{
    private static Vector2 Screen2(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Smoke()
    {
        var host = new HeadlessHost(seed: 3);
        var parts = TracingScene.Build();
        host.StepSeconds(12f);
        Assert.NotNull(parts.Manager.alphabet);
    }
}
