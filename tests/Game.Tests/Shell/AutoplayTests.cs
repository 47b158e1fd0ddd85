using Engine;
using Engine.Sdk;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Shell;

public sealed class AutoplayTests : ShellTestBase
{
    public override void Dispose()
    {
        Autoplay.Disarm();
        Sdks.Reset();
        base.Dispose();
    }

    [Fact]
    public void ArmedRun_PressesPlayWhenTheMenuIsReady_AndTheCarDrivesItself()
    {
        Autoplay.Arm();
        Host.LoadScene(ShellScenes.Menu);
        Host.Step();
        var row = UIMenuCtrl.Instance!.UIButtonCtrl!;
        var race = DravikController.Instance!;

        // Play is pressed through its button once the buttons have popped in, not before.
        Host.StepSeconds(0.3f);
        Assert.False(row.isLockBtn);
        Assert.True(Host.StepUntil(() => row.isLockBtn, 2f), "Play was not pressed");
        var player = race.PlayerCar!;
        Assert.Single(race.carControllers, c => c.GetComponent<PlayerAutopilot>() != null);
        Assert.NotNull(player.GetComponent<PlayerAutopilot>());

        // The countdown, then the car drives and fires its boosters with nobody at the controls.
        Assert.True(Host.StepUntil(() => race.isStart, 6f), "the countdown did not end");
        var turbos = player.countTurbo;
        Assert.True(Host.StepUntil(() => player.countTurbo < turbos || player.splineFollower!.Distance > 100f, 20f), "the car did not drive");
        Assert.True(player.score > 0);

        // To the finish and the result, whatever answers of the sign-in arrive after Play.
        Assert.True(Host.StepUntil(() => player.isFinish, 240f), $"the car did not finish: lap {player.laps}, crashing {player.isCrashing}");
        Assert.True(player.rankFinish > 0);
        Assert.True(Host.StepUntil(() => PopUpResult.Instance?.IsShow() == true, 10f), "the result did not show");
    }

    [Fact]
    public void DisarmedRun_LeavesTheMenuAlone()
    {
        Autoplay.Arm();
        Autoplay.Disarm();
        Host.LoadScene(ShellScenes.Menu);
        Host.Step();
        Host.StepSeconds(1.5f);
        Assert.False(UIMenuCtrl.Instance!.UIButtonCtrl!.isLockBtn);
        Assert.Null(DravikController.Instance!.PlayerCar!.GetComponent<PlayerAutopilot>());
    }
}
