/*
 * Drives the showroom controller through touch calls and fixed time steps, and reads back its
 * angles, its camera and the car on the stand. The constructor builds the room from a car
 * catalogue, opens it and steps one frame, so each test starts with an open room. Drag plays a
 * whole gesture, and the tests then step the clock to let the camera settle or the automatic turn
 * begin.
 */
using System.Numerics;
using Engine;
using Game.Prefabs.Shell;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

/// <summary>The showroom on its own: the stand and the orbit camera, driven by the manual clock.</summary>
public sealed class ShowRoomTests
{
    private readonly HeadlessHost host = new(seed: 1);
    private readonly ShowRoomController room;
    private readonly GameObject raceView = new("RaceView");

    public ShowRoomTests()
    {
        var cars = CarCatalogue.CreateCarList(e => CarPrefabs.Model(Math.Clamp(e.Tier, 1, 3), e.SizeBox));
        // Leaves one catalogue entry without a model, for the test that selects index 8 and
        // expects an empty stand.
        cars.Cars[8].Obj = null;
        room = ShowroomPrefab.Build(cars, raceView);
        room.OpenShowRoom();
        host.Step(0.02f);
    }

    /// <summary>
    /// Steps a frame after each OnDrag so that the controller handles the movement while the touch
    /// is still down. The release comes last, and the wait before the automatic turn is measured
    /// from it.
    /// </summary>
    private void Drag(float dx, float dy, int frames = 1)
    {
        room.OnTouchStart();
        for (var i = 0; i < frames; i++)
        {
            room.OnDrag(new Vector2(dx, dy));
            host.Step(0.02f);
        }
        room.OnTouchEnd();
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void ALongVerticalDrag_KeepsThePitchWithin10And36(float dy)
    {
        Drag(0, dy, 60);
        host.StepSeconds(1f, 0.02f);
        Assert.InRange(room.rotationX, ShowRoomController.MinPitch, ShowRoomController.MaxPitch);
        // An upward dy drives the pitch to its minimum and a downward one to its maximum. The
        // target angle must equal the limit exactly, while the camera's current rotation gets a
        // margin of 0.01.
        Assert.Equal(dy > 0 ? ShowRoomController.MinPitch : ShowRoomController.MaxPitch, room.rotationX);
        Assert.InRange(room.currentRotation.X, ShowRoomController.MinPitch - 0.01f, ShowRoomController.MaxPitch + 0.01f);
    }

    [Theory]
    [InlineData(-20f, -1f)]
    [InlineData(20f, 1f)]
    public void AfterARelease_TheCameraTurnsAt12DegreesASecond_TheWayTheDragWent_From0Point5s(float dx, float sign)
    {
        Drag(dx, 0);
        var afterDrag = room.rotationY;
        // At 0.44 s the yaw must not have moved, and 0.1 s later the 0.5 s wait is over. The next
        // 2 s at 12 degrees a second give 24 degrees, with a tolerance a little above one 0.02 s
        // step, which is 0.24.
        host.StepSeconds(0.44f, 0.02f);
        Assert.Equal(afterDrag, room.rotationY);
        host.StepSeconds(0.1f, 0.02f);
        var started = room.rotationY;
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(sign * 24f, room.rotationY - started, 0.3f);
    }

    [Fact]
    public void AFingerAtRest_NeitherFollowsNorTurns()
    {
        // The touch is never ended, so even 2 s, well past the 0.5 s wait, must not start the
        // turn.
        room.OnTouchStart();
        var yaw = room.rotationY;
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(yaw, room.rotationY);
    }

    [Fact]
    public void ADragWhileClosed_ChangesNothing()
    {
        room.ClosedShowRoom();
        Assert.True(raceView.ActiveSelf);
        var (x, y) = (room.rotationX, room.rotationY);
        room.OnDrag(new Vector2(30, 30));
        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal((x, y), (room.rotationX, room.rotationY));
        room.OpenShowRoom();
        Assert.False(raceView.ActiveSelf);
    }

    [Fact]
    public void TheCamera_StaysOnItsOrbitRoundTheTarget()
    {
        Drag(15, 5, 5);
        // The 1.5 s outlast the wait after release, so the orbit is checked while the camera is
        // turning by itself. A dot product above 0.999 allows about 2.5 degrees between the view
        // direction and the target.
        host.StepSeconds(1.5f, 0.02f);
        var distance = Vector3.Distance(room.camera!.Position, room.target!.Position);
        Assert.Equal(room.distanceFromTarget, distance, 0.01f);
        var toTarget = Vector3.Normalize(room.target.Position - room.camera.Position);
        Assert.True(Vector3.Dot(toTarget, room.camera.Forward) > 0.999f);
    }

    [Fact]
    public void SelectingTwice_LeavesOneCar_AndACarWithoutAModelEmptiesTheStand()
    {
        room.SelectCar(2, 3);
        // No frame is stepped between the two selections, so the first car must leave the stand
        // during the second call.
        room.SelectCar(4, 0);
        Assert.Equal(1, room.carContains!.ChildCount);
        Assert.Equal((4, 0), room.ShownCar);
        var car = room.DisplayCar!;
        Assert.False(car.m_exhaustObj!.ActiveSelf);
        Assert.Equal(car.m_offsets![0], car.m_carParts[0].Material!.MainTextureOffset);
        room.SelectCar(8, 0);
        Assert.Equal(0, room.carContains.ChildCount);
        Assert.Equal(-1, room.ShownCar.Index);
    }
}
