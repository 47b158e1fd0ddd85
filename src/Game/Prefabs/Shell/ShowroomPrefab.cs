/*
 * Builds the showroom's objects under one parent, wires them into a ShowRoomController and swaps
 * the global render settings while the room is open. Build makes the meshes, light and camera
 * first, fills the controller's fields, adds a RoomAtmosphere that listens to the controller, and
 * then hides the room. The controller and the atmosphere sit on the root, which Build leaves
 * active, so hiding the room object does not deactivate them. RoomAtmosphere writes to
 * RenderSettings, which the race shares, so it keeps the old values and puts them back on closing
 * or destruction.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>
/// The store's showroom, built away from the road: a studio (floor with a pool of light, a round
/// wall with a glowing band), a turntable with a lit rim, a key light and the orbiting camera.
/// </summary>
public static class ShowroomPrefab
{
    /// <summary>Where the studio stands, far under the road.</summary>
    public static readonly Vector3 Origin = new(0, -400, 0);
    public const float CameraDistance = 24f;
    public const float CameraFov = 34f;
    /// <summary>The orbit centre sits under the car, so the car shows in the room above the store's panel.</summary>
    public const float TargetDrop = 3.4f;
    public static readonly Vector3 StartAngles = new(20f, 215f, 0f);
    public static readonly Color Ambient = new(0.5f, 0.52f, 0.6f);

    public static ShowRoomController Build(CarList? carList, GameObject? raceView)
    {
        var root = new GameObject("ShowRoom");
        var controller = root.AddComponent<ShowRoomController>();
        var room = new GameObject("Room", root.Transform);
        room.Transform.LocalPosition = Origin;

        var floor = new GameObject("Floor", room.Transform);
        Renderer(floor, MeshFactory.Plane(60, 60), new Material("StudioFloor") { MainTexture = ShellArt.StudioFloor(), Unlit = true });
        var wall = new GameObject("Wall", room.Transform);
        // Half of the wall's height of 28, so its lower edge meets the floor; its radius of 30 is
        // also half the floor's side of 60.
        wall.Transform.LocalPosition = new Vector3(0, 14, 0);
        Renderer(wall, MeshFactory.Cylinder(30, 28, 48, caps: false), new Material("StudioWall") { MainTexture = ShellArt.StudioWall(), Unlit = true });

        var stand = new GameObject("Stand", room.Transform);
        stand.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        Renderer(stand, MeshFactory.Cylinder(3.6f, 0.3f, 64), new Material("StandTop") { Color = new Color(0.2f, 0.22f, 0.28f) });
        var rim = new GameObject("StandRim", room.Transform);
        rim.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        Renderer(rim, MeshFactory.Cylinder(3.75f, 0.12f, 64, caps: false), new Material("StandRim")
        {
            Color = new Color(1f, 0.55f, 0.15f, 0.9f),
            EmissionColor = new Color(1f, 0.5f, 0.12f),
            Blend = BlendMode.Additive,
            Unlit = true,
        });
        var glow = new GameObject("StandGlow", room.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        Renderer(glow, MeshFactory.Cylinder(4.6f, 0.01f, 64), new Material("StandGlow")
        {
            Color = new Color(1f, 0.6f, 0.25f, 0.1f),
            Blend = BlendMode.Additive,
            Unlit = true,
        });

        var cars = new GameObject("Car", room.Transform);
        // The stand is 0.3 high and centred at 0.15, so its top is at 0.3, where the car's parent
        // goes.
        cars.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var target = new GameObject("Target", room.Transform);
        // 0.9 - 3.4 gives -2.5, so the camera aims below the stand and the car rises in the
        // picture.
        target.Transform.LocalPosition = new Vector3(0, 0.9f - TargetDrop, 0);

        var key = new GameObject("KeyLight", room.Transform);
        key.Transform.LocalRotation = Mathx.Euler(50f, 30f, 0f);
        var light = key.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.95f;

        var camGo = new GameObject("ShowRoomCamera", room.Transform);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = CameraFov;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = new Color(0.04f, 0.05f, 0.1f);
        camGo.AddComponent<AudioListener>();
        // The rotation has to be set first, because the next line reads Forward from it. Stepping
        // back 24 units from the target keeps the camera within the wall's radius of 30.
        camGo.Transform.LocalEulerAngles = StartAngles;
        camGo.Transform.Position = target.Transform.Position - camGo.Transform.Forward * CameraDistance;

        controller.carList = carList;
        controller.carContains = cars.Transform;
        controller.target = target.Transform;
        controller.camera = camGo.Transform;
        controller.showRoomObj = room;
        controller.gamePlayObj = raceView;
        controller.distanceFromTarget = CameraDistance;
        controller.sensitivy = 0.35f;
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

/// <summary>A room's own ambient light and no fog while it is open; the race's back when it closes.</summary>
public sealed class RoomAtmosphere : Component
{
    private IOpenableRoom? room;
    private Color ambient;
    /// <summary>
    /// The race's settings, held while the room has replaced them; null means there is nothing to
    /// put back.
    /// </summary>
    private (Color Ambient, bool Fog)? saved;

    /// <summary>
    /// Drops the earlier subscription first, so a repeated call, even with the same room, does not
    /// make OnOpenChanged run twice per event.
    /// </summary>
    public void Attach(IOpenableRoom openable, Color roomAmbient)
    {
        if (room != null) room.OpenChanged -= OnOpenChanged;
        room = openable;
        ambient = roomAmbient;
        openable.OpenChanged += OnOpenChanged;
    }

    /// <summary>
    /// Restores here too, since after unsubscribing no closing event could do it for a room
    /// destroyed while open.
    /// </summary>
    public override void OnDestroy()
    {
        if (room != null) room.OpenChanged -= OnOpenChanged;
        Restore();
    }

    private void OnOpenChanged(bool open)
    {
        if (open)
        {
            // Saves on the first opening only. A second open event with no close between would
            // otherwise store the room's own values as the race's.
            saved ??= (RenderSettings.AmbientColor, RenderSettings.Fog);
            RenderSettings.AmbientColor = ambient;
            RenderSettings.Fog = false;
        }
        else Restore();
    }

    /// <summary>
    /// Clearing saved makes a repeated call do nothing, so a destroy after a close does not
    /// overwrite what the race has set since.
    /// </summary>
    private void Restore()
    {
        if (saved is not { } s) return;
        RenderSettings.AmbientColor = s.Ambient;
        RenderSettings.Fog = s.Fog;
        saved = null;
    }
}
