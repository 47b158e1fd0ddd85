namespace Engine.Rendering;

/// <summary>
/// Everything drawable in the current world, registered by the components while enabled.
/// Also runs the visual simulations (particles after Update, trails after LateUpdate).
/// A window backend reads these lists; headless runs simulate the same state.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<MeshRenderer> meshRenderers = new();
    internal readonly List<SpriteRenderer> spriteRenderers = new();
    internal readonly List<ParticleSystem> particleSystems = new();
    internal readonly List<TrailRenderer> trails = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<Animator> animators = new();

    public static RenderWorld Current => World.Current.GetSystem<RenderWorld>();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<Animator> Animators => animators;

    public override int Order => 100;

    public override void Update()
    {
        for (var i = 0; i < animators.Count; i++) animators[i].Tick();
        for (var i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate();
    }

    public override void LateUpdate()
    {
        for (var i = 0; i < trails.Count; i++) trails[i].Sample();
    }

    internal void AddCamera(Camera c)
    {
        if (cameras.Contains(c)) return;
        // Keep cameras in drawing order: lower depth first, then registration order.
        var i = cameras.Count;
        while (i > 0 && cameras[i - 1].Depth > c.Depth) i--;
        cameras.Insert(i, c);
    }

    internal void ResortCameras()
    {
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
