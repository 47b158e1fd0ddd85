using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>
/// The garage behind the upgrade-car screen, built away from the road and the showroom: a tiled
/// floor with a turntable, a back wall with a lit roller door and shelves, warm lamps, one holder
/// per catalogue car on the turntable and the two off-stage points the cars slide to and from.
/// </summary>
public static class GaragePrefab
{
    public static readonly Vector3 Origin = new(300, -400, 0);
    /// <summary>How far off-stage a car slides, left and right of the turntable.</summary>
    public const float SlideDistance = 11f;
    /// <summary>Vertical field of view on a 540 x 960 window; other shapes keep the same width of view.</summary>
    public const float CameraFov = 38f;
    public static readonly Color Ambient = new(0.46f, 0.45f, 0.5f);

    public static GarageController Build(CarList? carList, GameObject? raceView)
    {
        var root = new GameObject("Garage");
        var controller = root.AddComponent<GarageController>();
        var room = new GameObject("Room", root.Transform);
        room.Transform.LocalPosition = Origin;

        var floor = new GameObject("Floor", room.Transform);
        Renderer(floor, MeshFactory.Plane(70, 50), new Material("GarageFloor") { MainTexture = ShellArt.GarageFloor(), Color = new Color(0.9f, 0.9f, 0.95f) });
        var wall = new GameObject("BackWall", room.Transform);
        wall.Transform.LocalPosition = new Vector3(0, 9, 12);
        wall.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        Renderer(wall, MeshFactory.Plane(70, 18), new Material("GarageWall") { MainTexture = ShellArt.GarageWall(), Unlit = true });
        foreach (var side in new[] { -1f, 1f })
        {
            var sideWall = new GameObject(side < 0 ? "LeftWall" : "RightWall", room.Transform);
            sideWall.Transform.LocalPosition = new Vector3(side * 24f, 9, 0);
            sideWall.Transform.LocalRotation = Mathx.Euler(-90f, side * 90f, 0f);
            Renderer(sideWall, MeshFactory.Plane(30, 18), new Material("GarageSideWall") { MainTexture = ShellArt.GarageWall(), Color = new Color(0.7f, 0.7f, 0.76f), Unlit = true });
        }

        var turntable = new GameObject("Turntable", room.Transform);
        turntable.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        Renderer(turntable, MeshFactory.Cylinder(3.8f, 0.24f, 64), new Material("Turntable") { Color = new Color(0.32f, 0.34f, 0.4f) });
        var ring = new GameObject("TurntableRing", room.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.13f, 0);
        Renderer(ring, MeshFactory.Cylinder(3.95f, 0.1f, 64, caps: false), new Material("TurntableRing")
        {
            Color = new Color(0.3f, 0.8f, 1f, 0.9f),
            EmissionColor = new Color(0.2f, 0.7f, 1f),
            Blend = BlendMode.Additive,
            Unlit = true,
        });
        foreach (var x in new[] { -9f, 0f, 9f })
        {
            var lamp = new GameObject("Lamp", room.Transform);
            lamp.Transform.LocalPosition = new Vector3(x, 16.5f, 2);
            Renderer(lamp, MeshFactory.Box(new Vector3(5f, 0.3f, 0.8f)), new Material("Lamp")
            {
                Color = new Color(1f, 0.95f, 0.8f),
                EmissionColor = new Color(1f, 0.93f, 0.75f),
                Unlit = true,
            });
            var pool = new GameObject("LampPool", room.Transform);
            pool.Transform.LocalPosition = new Vector3(x, 0.03f, 1);
            Renderer(pool, MeshFactory.Cylinder(4.5f, 0.01f, 48), new Material("LampPool")
            {
                Color = new Color(1f, 0.9f, 0.7f, 0.12f),
                Blend = BlendMode.Additive,
                Unlit = true,
            });
        }

        var stage = new GameObject("Stage", room.Transform);
        stage.Transform.LocalPosition = new Vector3(0, 0.24f, 0);
        var display = new GameObject("DefaultCarPosition", stage.Transform);
        var next = new GameObject("NextCarPosition", stage.Transform);
        next.Transform.LocalPosition = new Vector3(-SlideDistance, 0, 0);
        var prev = new GameObject("PrevCarPosition", stage.Transform);
        prev.Transform.LocalPosition = new Vector3(SlideDistance, 0, 0);

        var holders = new List<Transform>();
        for (var i = 0; i < (carList?.Cars.Count ?? 0); i++)
        {
            var holder = new GameObject("Car" + i, display.Transform);
            holder.AddComponent<GarageDisplayCar>().template = carList!.Cars[i].Obj;
            holder.SetActive(false);
            holders.Add(holder.Transform);
        }

        var key = new GameObject("KeyLight", room.Transform);
        key.Transform.LocalRotation = Mathx.Euler(48f, -35f, 0f);
        var light = key.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1f;

        var camGo = new GameObject("GarageCamera", room.Transform);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = CameraFov;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = new Color(0.08f, 0.08f, 0.1f);
        camGo.AddComponent<AudioListener>();
        // Low and a little to the side, looking at the turntable; the car shows above the screen's panel.
        camGo.Transform.LocalPosition = new Vector3(-7f, 9.5f, -29f);
        camGo.Transform.LookAt(room.Transform.Position + new Vector3(0, -2.6f, 0));
        camGo.AddComponent<GarageCameraFit>().camera = camera;

        controller.carContains = holders.ToArray();
        controller.gamePlayObj = raceView;
        controller.garageObj = room;
        controller.defaultCarPosition = display.Transform;
        controller.nextCarPosition = next.Transform;
        controller.prevCarPosition = prev.Transform;
        root.AddComponent<RoomAtmosphere>().Attach(controller, Ambient);
        room.SetActive(false);
        return controller;
    }

    private static void Renderer(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}

/// <summary>A garage holder's display car, built from the race's model the first time the holder is shown.</summary>
public sealed class GarageDisplayCar : Component
{
    public Func<GameObject>? template;

    public override void OnEnable()
    {
        if (template == null || Transform.ChildCount > 0) return;
        var car = GameObject.Instantiate(template, Transform);
        // Three-quarter front view towards the camera.
        car.Transform.LocalRotation = Mathx.Euler(0f, 215f, 0f);
        car.GetComponent<CarBase>()?.StaticInStore();
    }
}

/// <summary>Keeps the garage camera's width of view on every window shape (taller windows see more floor and wall).</summary>
public sealed class GarageCameraFit : Component
{
    public Camera? camera;
    private (int W, int H) fitted;

    public override void LateUpdate()
    {
        if (camera == null || (Screen.Width, Screen.Height) == fitted || Screen.Width <= 0 || Screen.Height <= 0) return;
        fitted = (Screen.Width, Screen.Height);
        var halfWidth = MathF.Tan(GaragePrefab.CameraFov * MathF.PI / 360f) * 540f / 960f;
        camera.FieldOfView = 2f * MathF.Atan(halfWidth * Screen.Height / Screen.Width) * 180f / MathF.PI;
    }
}
