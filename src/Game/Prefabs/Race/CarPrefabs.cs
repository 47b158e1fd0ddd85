/*
 * Builds the race's cars and the objects that go with them out of boxes, wedges, frustums and
 * spheres. BuildModel collects shapes in two ShapeBuilders, one for repaintable bodywork and one
 * for fixed-colour trim, bakes each into a mesh, hangs the parts under one root and finally hands
 * the child objects to a CarBase component. The other builders bake a single mesh onto one
 * GameObject, and TrafficCar adds a trigger to it. No state is kept between calls, so each call
 * gives new objects and materials, while the textures come from RaceTextures. Cars are modelled
 * with Y up, the nose towards +Z and the wheels touching y = 0.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Car models built in code: a painted body (one mesh on the colour atlas), wheels and trim,
/// exhaust and turbo flames, the skid-mark anchor and the rocket-marker anchor, plus the objects a
/// race car carries (shield, ice block, target marker, falling rocket) and the crossing traffic.
/// </summary>
public static class CarPrefabs
{
    /// <summary>
    /// AtlasOffsets asks RaceTextures.CarCellOffset for indexes 0 to 7, so raising this count also
    /// needs an atlas cell and an offset for each new index.
    /// </summary>
    public const int PaintCount = 8;

    /// <summary>Model template of a catalogue car: <paramref name="style"/> 1 hatch, 2 coupe, 3 supercar.</summary>
    public static Func<GameObject> Model(int style, Vector3 size, int engineSound = 1)
        => () => BuildModel(style, size, engineSound);

    /// <summary>
    /// The list index is the paint index: entry i is the offset of atlas cell i. A new list is made
    /// per call, so a car that edits its own list does not affect another.
    /// </summary>
    public static List<Vector2> AtlasOffsets()
    {
        var list = new List<Vector2>(PaintCount);
        for (var i = 0; i < PaintCount; i++) list.Add(RaceTextures.CarCellOffset(i));
        return list;
    }

    /// <summary>
    /// A new material per call keeps each car's paint separate: changing the texture offset on a
    /// shared one would repaint all the cars using it.
    /// </summary>
    public static Material PaintMaterial() => new("CarPaint") { MainTexture = RaceTextures.CarAtlas, Glossy = true };
    private static Material TrimMaterial() => new("CarTrim") { MainTexture = RaceTextures.White };

    /// <summary>
    /// All sizes below derive from the enlarged w and l and the plain h. For style 2 and size (2,
    /// 1.5, 4): w = 2.2, l = 4.4, wheelR = 0.48, bodyY = 0.432 and bodyH = 0.6, so the top of the
    /// body is at 1.032.
    /// </summary>
    public static GameObject BuildModel(int style, Vector3 size, int engineSound = 1)
    {
        // Models are a little bigger than their hit boxes so they read well from the chase camera.
        var w = size.X * 1.1f; var h = size.Y; var l = size.Z * 1.1f;
        var root = new GameObject("CarModel");
        // Everything that shows the car (body, lights, exhaust, flames) hangs under one pose node:
        // the crash clip turns it, and hiding it hides them all together.
        var pose = new GameObject("Pose", root.Transform);
        var mesh = new GameObject("Mesh", pose.Transform);

        var paint = new ShapeBuilder();
        var trim = new ShapeBuilder();
        var wheelR = 0.42f + style * 0.03f;
        // A style other than 1 or 2 takes the supercar proportions through the default arm, here
        // and in the cabin switches below. The wing further down tests the number itself, so a new
        // style must be checked there too.
        var bodyH = style switch { 1 => h * 0.45f, 2 => h * 0.4f, _ => h * 0.34f };
        // The underside sits a little below the axle, which is at wheelR, so the body covers the
        // upper part of the wheels.
        var bodyY = wheelR * 0.9f;
        var body = RaceTextures.CarBodyUv; var glass = RaceTextures.CarGlassUv;

        paint.Box(ShapeBuilder.Pose(new Vector3(0, bodyY + bodyH / 2, 0)), new Vector3(w, bodyH, l), Color.White, body);
        // Bonnet slope and rear deck give the box a car's profile.
        paint.Wedge(ShapeBuilder.Pose(new Vector3(0, bodyY + bodyH, l * 0.34f), 180f), new Vector3(w * 0.98f, bodyH * 0.28f, l * 0.3f), Color.White, Color.White, body);
        // Cabin length and centre are chosen together, so that the windscreen stays behind the
        // bonnet wedge placed at 0.34 l. Style 1 spans -0.375 l to 0.175 l, style 2 -0.27 l to
        // 0.15 l, and style 3 -0.2 l to 0.16 l.
        var cabinL = style switch { 1 => l * 0.55f, 2 => l * 0.42f, _ => l * 0.36f };
        var cabinH = style switch { 1 => h * 0.5f, 2 => h * 0.42f, _ => h * 0.36f };
        var cabinZ = style switch { 1 => -l * 0.1f, 2 => -l * 0.06f, _ => -l * 0.02f };
        var cabinPose = ShapeBuilder.Pose(new Vector3(0, bodyY + bodyH + cabinH / 2, cabinZ));
        // Picks the atlas area by face normal: only the upward face, the roof, takes body paint
        // and the four sides take glass. The bottom face is left out because it rests on the body.
        paint.Box(cabinPose, new Vector3(w * 0.84f, cabinH, cabinL), Color.White,
            faceUv: n => n.Y > 0.5f ? body : glass, bottom: false);
        if (style >= 2)
        {
            // The struts below run from the body top to this height, so they are 0.55 or 0.35 long
            // and end in the middle of the 0.08 thick wing. Their position and height both follow
            // from wingY.
            var wingY = bodyY + bodyH + (style == 3 ? 0.55f : 0.35f);
            paint.Box(ShapeBuilder.Pose(new Vector3(0, wingY, -l * 0.46f)), new Vector3(w * 0.95f, 0.08f, l * 0.12f), Color.White, body);
            foreach (var s in new[] { -1f, 1f })
                trim.Box(ShapeBuilder.Pose(new Vector3(s * w * 0.36f, (bodyY + bodyH + wingY) / 2, -l * 0.46f)), new Vector3(0.08f, wingY - bodyY - bodyH, 0.2f), Color.FromHex("#1C1C1C"));
        }

        // Wheels: tyre and hub, axis across the car.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                // A centre height equal to the radius makes the tyre touch y = 0. The 0.31 l axle
                // position is used again for the skid-mark anchor, so move both together.
                var centre = new Vector3(sx * (w * 0.5f - 0.05f), wheelR, sz * l * 0.31f);
                var axis = Mathx.Euler(0, 0, 90 * sx);
                var tyreW = 0.42f;
                trim.Frustum(ShapeBuilder.Pose(centre + new Vector3(-sx * tyreW / 2, 0, 0), axis), wheelR, wheelR, tyreW, 12, Color.FromHex("#1A1A1A"));
                trim.Frustum(ShapeBuilder.Pose(centre + new Vector3(sx * (tyreW / 2 - 0.01f), 0, 0), axis), wheelR * 0.55f, wheelR * 0.55f, 0.03f, 10, Color.FromHex("#C8CCD2"));
            }
        // Lights, bumpers and number plate.
        foreach (var s in new[] { -1f, 1f })
        {
            // The lamp is 0.04 thick and centred 0.01 beyond the body end, so 0.03 stands proud
            // and 0.01 is sunk in. A lamp flush with the body would flicker against it.
            trim.Box(ShapeBuilder.Pose(new Vector3(s * w * 0.34f, bodyY + bodyH * 0.65f, l * 0.5f + 0.01f)), new Vector3(w * 0.22f, bodyH * 0.22f, 0.04f), Color.FromHex("#FFF8D6"));
            trim.Box(ShapeBuilder.Pose(new Vector3(s * w * 0.34f, bodyY + bodyH * 0.65f, -l * 0.5f - 0.01f)), new Vector3(w * 0.22f, bodyH * 0.2f, 0.04f), Color.FromHex("#FF2A2A"));
        }
        trim.Box(ShapeBuilder.Pose(new Vector3(0, bodyY + 0.05f, l * 0.5f + 0.03f)), new Vector3(w * 0.96f, 0.16f, 0.08f), Color.FromHex("#2A2A2A"));
        trim.Box(ShapeBuilder.Pose(new Vector3(0, bodyY + 0.05f, -l * 0.5f - 0.03f)), new Vector3(w * 0.96f, 0.16f, 0.08f), Color.FromHex("#2A2A2A"));
        trim.Box(ShapeBuilder.Pose(new Vector3(0, bodyY + bodyH * 0.35f, -l * 0.5f - 0.05f)), new Vector3(0.6f, 0.18f, 0.02f), Color.FromHex("#F2F2F2"));

        // Body and trim are separate renderers because only the body's material uses the colour
        // atlas. The trim keeps its vertex colours over a white texture whichever paint is chosen.
        var bodyGo = new GameObject("Body", mesh.Transform);
        MapPrefabs.AddRenderer(bodyGo, paint.ToMesh("CarBody"), PaintMaterial());
        var trimGo = new GameObject("Trim", mesh.Transform);
        MapPrefabs.AddRenderer(trimGo, trim.ToMesh("CarTrim"), TrimMaterial());

        // Exhaust: two pipes with grey puffs; the turbo flames pair with them child by child.
        var exhaust = new GameObject("Exhaust", pose.Transform);
        var turbo = new GameObject("Turbo", pose.Transform);
        foreach (var s in new[] { -1f, 1f })
        {
            // Puff and flame share this position and are added in the same left, right order, so
            // child k of Exhaust and child k of Turbo belong to the same pipe. Adding another
            // child to only one of the groups would break that pairing.
            var at = new Vector3(s * w * 0.25f, bodyY + 0.1f, -l * 0.5f - 0.1f);
            var puff = new GameObject("Puff", exhaust.Transform);
            puff.Transform.LocalPosition = at;
            var ps = new ShapeBuilder();
            ps.Frustum(ShapeBuilder.Pose(Vector3.Zero, Mathx.Euler(-90, 0, 0)), 0.1f, 0.1f, 0.25f, 8, Color.FromHex("#6E7379"));
            ps.Sphere(ShapeBuilder.Pose(new Vector3(0, 0.05f, -0.45f)), 0.16f, 6, 4, new Color(0.82f, 0.84f, 0.86f));
            MapPrefabs.AddRenderer(puff, ps.ToMesh("Puff"), TrimMaterial());
            var flame = new GameObject("Flame", turbo.Transform);
            flame.Transform.LocalPosition = at;
            // The flame is hidden twice over, by zero scale here and by the inactive Turbo parent
            // below. Both have to change before it can be seen.
            flame.Transform.LocalScale = Vector3.Zero;
            var fs = new ShapeBuilder();
            // Long enough to read from the chase camera: an orange cone with a hot yellow-white core.
            fs.Frustum(ShapeBuilder.Pose(Vector3.Zero, Mathx.Euler(-90, 0, 0)), 0.36f, 0f, 2.6f, 10, Color.FromHex("#FF5A00"), topColor: Color.FromHex("#FFD23F"));
            fs.Frustum(ShapeBuilder.Pose(new Vector3(0, 0, -0.05f), Mathx.Euler(-90, 0, 0)), 0.2f, 0f, 1.5f, 8, Color.FromHex("#FFF6C2"));
            MapPrefabs.AddRenderer(flame, fs.ToMesh("Flame"), new Material("Flame") { MainTexture = RaceTextures.White, Unlit = true });
        }
        turbo.SetActive(false);

        var trace = new GameObject("TireTrace", root.Transform);
        // Level with the rear axle, just above the ground. It hangs on the root, so turning or
        // hiding the pose does not move the marks.
        trace.Transform.LocalPosition = new Vector3(0, 0.06f, -l * 0.31f);
        var bull = new GameObject("BullEye", root.Transform);
        bull.Transform.LocalPosition = new Vector3(0, 0.08f, 0);

        // Smoke and frost stay on the root: they keep going while the pose blinks.
        var smoke = EffectPrefabs.CarSmoke(root.Transform, bodyY + bodyH);
        // The height passed is the roof top, body plus cabin, and not size.Y, so the frost
        // surrounds the car as it is drawn.
        var frost = EffectPrefabs.CarFrost(root.Transform, new Vector3(w, bodyY + bodyH + cabinH, l));

        // Added once the children exist. The fields are filled in after AddComponent returns, so
        // code that CarBase runs while being added cannot rely on them.
        var carBase = root.AddComponent<CarBase>();
        carBase.m_smoke = smoke;
        carBase.m_frost = frost;
        carBase.m_pivotHeight = bodyY + bodyH * 0.5f;
        // Only Body and Trim are under this object. Exhaust and Turbo are its siblings, so hiding
        // it alone leaves them showing.
        carBase.m_meshRend = mesh;
        carBase.m_offsets = AtlasOffsets();
        carBase.m_exhaustObj = exhaust;
        carBase.m_turboObj = turbo;
        carBase.m_tireTrace = trace.Transform;
        carBase.m_bullEye = bull.Transform;
        carBase.EngineAudioIndex = engineSound;
        carBase.m_jumpCurve = CarBase.DefaultJumpCurve();
        carBase.m_rotateCurve = CarBase.DefaultRotateCurve();
        carBase.m_rotateBoostCurve = CarBase.DefaultRotateBoostCurve();
        return root;
    }

    /// <summary>The shield bubble: a translucent sphere with a brighter rim ring.</summary>
    public static GameObject Shield()
    {
        var go = new GameObject("Shield");
        var sb = new ShapeBuilder();
        sb.Sphere(ShapeBuilder.Pose(new Vector3(0, 1.1f, 0), Quaternion.Identity, new Vector3(1.25f, 0.85f, 1.6f)), 2.2f, 18, 10, new Color(0.45f, 0.85f, 1f, 0.32f));
        // Queue 3 places the bubble after the ice block and target marker, both at 2, and before
        // the particles at 4.
        MapPrefabs.AddRenderer(go, sb.ToMesh("Shield"), new Material("Shield") { MainTexture = RaceTextures.White, Blend = BlendMode.Additive, Unlit = true, RenderQueue = 3 });
        return go;
    }

    /// <summary>The ice block that closes over a frozen car.</summary>
    public static GameObject IceBlock()
    {
        var go = new GameObject("Ice");
        var sb = new ShapeBuilder();
        var size = new Vector3(2.9f, 2.3f, 5.4f);
        // One lifted pose with an 8 degree turn, shared by the block and its edges so that they
        // stay aligned.
        var pose = ShapeBuilder.Pose(new Vector3(0, 1.1f, 0), 8f);
        sb.Box(pose, size, new Color(0.42f, 0.76f, 1f, 0.55f));
        // Frosted white edges make it read as a block of ice, not a tinted car, from the chase camera.
        var edge = new Color(0.86f, 0.95f, 1f, 0.85f);
        const float t = 0.16f;
        var h = size * 0.5f;
        // The four sign pairs times three axes give the 12 edges of the box. Each offset is
        // multiplied before pose, so it is applied in the block's own axes and then turned with
        // it; the reverse order would pull the edges off the block. The extra t in the length
        // fills the corners, for example 2.9 + 0.16 = 3.06 along X.
        foreach (var a in new[] { -1f, 1f })
            foreach (var b in new[] { -1f, 1f })
            {
                sb.Box(ShapeBuilder.Pose(new Vector3(0, a * h.Y, b * h.Z), Quaternion.Identity) * pose, new Vector3(size.X + t, t, t), edge);
                sb.Box(ShapeBuilder.Pose(new Vector3(a * h.X, 0, b * h.Z), Quaternion.Identity) * pose, new Vector3(t, size.Y + t, t), edge);
                sb.Box(ShapeBuilder.Pose(new Vector3(a * h.X, b * h.Y, 0), Quaternion.Identity) * pose, new Vector3(t, t, size.Z + t), edge);
            }
        // Two tilted lumps centred at 2.3, just above the block's top at 2.25, break up its flat
        // outline.
        sb.Box(ShapeBuilder.Pose(new Vector3(0.6f, 2.3f, 1.2f), Mathx.Euler(20, 30, 10)), new Vector3(1f, 1.3f, 1f), new Color(0.62f, 0.84f, 1f, 0.7f));
        sb.Box(ShapeBuilder.Pose(new Vector3(-0.7f, 2.3f, -1.4f), Mathx.Euler(-15, 50, -20)), new Vector3(0.8f, 1f, 0.8f), new Color(0.62f, 0.84f, 1f, 0.7f));
        MapPrefabs.AddRenderer(go, sb.ToMesh("Ice"), new Material("Ice") { MainTexture = RaceTextures.White, Blend = BlendMode.Transparent, EmissionEnabled = true, EmissionColor = new Color(0.08f, 0.17f, 0.24f), RenderQueue = 2 });
        return go;
    }

    /// <summary>The rocket target marker: red rings on the ground under the car.</summary>
    public static GameObject TargetMarker()
    {
        var go = new GameObject("TargetMarker");
        var sb = new ShapeBuilder();
        // Four stacked discs, each smaller and 0.02 higher than the last, look like rings from
        // above: the outer red band shows from radius 2.6 to 3.4. The height step stops the faces
        // from flickering.
        sb.Frustum(ShapeBuilder.Pose(new Vector3(0, 0.02f, 0)), 3.4f, 3.4f, 0.04f, 28, Color.FromHex("#FF2D2D"));
        sb.Frustum(ShapeBuilder.Pose(new Vector3(0, 0.04f, 0)), 2.6f, 2.6f, 0.04f, 28, Color.White);
        sb.Frustum(ShapeBuilder.Pose(new Vector3(0, 0.06f, 0)), 1.7f, 1.7f, 0.04f, 24, Color.FromHex("#FF2D2D"));
        sb.Frustum(ShapeBuilder.Pose(new Vector3(0, 0.08f, 0)), 0.7f, 0.7f, 0.04f, 16, Color.White);
        MapPrefabs.AddRenderer(go, sb.ToMesh("Marker"), new Material("Marker") { MainTexture = RaceTextures.White, Unlit = true, Blend = BlendMode.Transparent, RenderQueue = 2 });
        return go;
    }

    /// <summary>A rocket pointing down (the falling one) or up (the launched one).</summary>
    public static GameObject Rocket(bool pointingDown)
    {
        var go = new GameObject("Rocket");
        var sb = new ShapeBuilder();
        // The origin is at the tail in both cases. Parts are laid out for an upright rocket and
        // then turned, so the nose base at y = 2.2 lands at -2.2 when pointing down.
        var rot = pointingDown ? Mathx.Euler(180, 0, 0) : Quaternion.Identity;
        var pose = ShapeBuilder.Pose(Vector3.Zero, rot);
        sb.Frustum(pose * Matrix4x4.Identity, 0.38f, 0.38f, 2.2f, 12, Color.FromHex("#E9ECEF"));
        sb.Frustum(ShapeBuilder.Pose(Vector3.Transform(new Vector3(0, 2.2f, 0), rot), rot), 0.38f, 0f, 0.9f, 12, Color.FromHex("#E23B2E"));
        sb.Frustum(ShapeBuilder.Pose(Vector3.Transform(new Vector3(0, 0.9f, 0), rot), rot), 0.4f, 0.4f, 0.35f, 12, Color.FromHex("#E23B2E"));
        for (var k = 0; k < 4; k++)
        {
            // The fin turn comes first and the rocket's turn second, for position and rotation
            // alike. Centred at 0.5 and 0.5 wide, a fin starts at 0.25, inside the hull radius of
            // 0.38, so no gap shows.
            var fin = Mathx.Euler(0, k * 90, 0);
            sb.Box(ShapeBuilder.Pose(Vector3.Transform(Vector3.Transform(new Vector3(0.5f, 0.35f, 0), fin), rot), rot * fin), new Vector3(0.5f, 0.7f, 0.06f), Color.FromHex("#2B2D33"));
        }
        // The flame narrows to a point 0.6 behind the tail, the opposite way to the nose.
        sb.Frustum(ShapeBuilder.Pose(Vector3.Transform(new Vector3(0, -0.6f, 0), rot), rot), 0f, 0.3f, 0.6f, 8, Color.FromHex("#FFB21E"));
        MapPrefabs.AddRenderer(go, sb.ToMesh("Rocket"), new Material("Rocket") { MainTexture = RaceTextures.White });
        return go;
    }

    /// <summary>A crossing-traffic car: a plain sedan or van in one of a few liveries, with an obstacle trigger.</summary>
    public static GameObject TrafficCar(int kind)
    {
        var go = new GameObject("TrafficCar" + kind) { Tag = RaceTags.Obstacle };
        var sb = new ShapeBuilder();
        var colours = new[] { "#F2B33D", "#3D8BF2", "#E8E8E8" };
        // Colours repeat every three kinds but the shape does not: kind 5 has the colour of kind 2
        // on a sedan body. The kind must not be negative, as the remainder would then index
        // outside the array.
        var c = Color.FromHex(colours[kind % colours.Length]);
        var van = kind == 2;
        var l = van ? 5.4f : 4.6f; var w = 2.2f;
        sb.Box(ShapeBuilder.Pose(new Vector3(0, 0.9f, 0)), new Vector3(w, 0.9f, l), c);
        // The upper box starts at 1.3 for both shapes and so overlaps the lower one, which ends at
        // 1.35. It rises to 2.5 on the van and 2.0 on the sedan.
        sb.Box(ShapeBuilder.Pose(new Vector3(0, van ? 1.9f : 1.65f, van ? -0.3f : -0.2f)), new Vector3(w * 0.9f, van ? 1.2f : 0.7f, van ? l * 0.75f : l * 0.5f), van ? c : Color.FromHex("#2D4E74"));
        if (kind == 0) sb.Box(ShapeBuilder.Pose(new Vector3(0, 2.1f, -0.2f)), new Vector3(0.8f, 0.2f, 0.4f), Color.FromHex("#222222"));
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                sb.Frustum(ShapeBuilder.Pose(new Vector3(sx * (w * 0.5f), 0.45f, sz * l * 0.32f) + new Vector3(-sx * 0.2f, 0, 0), Mathx.Euler(0, 0, 90 * sx)), 0.45f, 0.45f, 0.4f, 10, Color.FromHex("#1A1A1A"));
        MapPrefabs.AddRenderer(go, sb.ToMesh("Traffic"), new Material("Traffic") { MainTexture = RaceTextures.White });
        // The trigger covers the full width and length from the ground up to 2, so the part of a
        // van above that height is outside it.
        MapPrefabs.AddTrigger(go, new Vector3(0, 1f, 0), new Vector3(w, 2f, l));
        return go;
    }
}
