using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes;

namespace App;

/// <summary>
/// Puts the pictures and meshes of the menu made ahead (see <see cref="MenuPrebuild"/>), the race's
/// map among them, on the GPU while the loading screen runs, a few milliseconds a frame, so the
/// menu's first frames have none to upload. Only what the menu shows at once (objects active in it,
/// outside its pop-ups and closed forms) goes: a closed screen's, a pop-up's and a form's wait for
/// them to open. Each material of a mesh is also drawn once into a hidden pixel, with fog and
/// without, so the driver's first use of its program and state falls in a loading frame too: one
/// such draw a queue item, as each can cost the driver milliseconds of compiling.
/// </summary>
public sealed class MenuUploads(RaylibHost host) : IDrawLayer
{
    /// <summary>Upload time a frame, in milliseconds.</summary>
    public const double BudgetMs = 3;

    /// <summary>This layer's upload time a frame, in milliseconds (the driver warm-up's child takes all it needs).</summary>
    public double Budget { get; init; } = BudgetMs;

    private readonly Queue<object> queue = new();
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private int collected = -1;

    /// <summary>Under the UI (drawn at 100), which hides the pixel a warming draw touches.</summary>
    public int Order => 50;

    /// <summary>Pictures uploaded ahead so far.</summary>
    public int Uploaded { get; private set; }

    /// <summary>Meshes uploaded ahead so far.</summary>
    public int MeshesUploaded { get; private set; }

    /// <summary>Submeshes drawn once ahead so far, counted once for both fog states (see <see cref="RaylibHost.Warm"/>).</summary>
    public int Warmed { get; private set; }

    /// <summary>One hidden draw: a submesh of a renderer, with fog or without.</summary>
    private sealed record WarmDraw(MeshRenderer Renderer, int Submesh, bool Fog);

    private readonly HashSet<Material> warmedMaterials = new(ReferenceEqualityComparer.Instance);

    public void Draw()
    {
        if (!MenuPrebuild.Complete)
        {
            queue.Clear();
            seen.Clear();
            warmedMaterials.Clear();
            collected = -1;
            return;
        }
        // What was added since (the race's map) joins the queue.
        if (collected != MenuPrebuild.Revision)
        {
            collected = MenuPrebuild.Revision;
            Walk(MenuPrebuild.Roots(), Add, Add, Warm);
        }
        var start = Stopwatch.GetTimestamp();
        while (queue.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < Budget)
        {
            switch (queue.Peek())
            {
                case Texture2D t: host.Textures.Prepare(t); Uploaded++; break;
                case Mesh m:
                    // A big mesh goes a few chunks a frame; it stays first in the queue until it is all up.
                    if (!host.Textures.PrepareStep(m, Budget - Stopwatch.GetElapsedTime(start).TotalMilliseconds)) return;
                    MeshesUploaded++;
                    break;
                case WarmDraw w:
                    host.Warm(w.Renderer, w.Submesh, w.Fog);
                    if (w.Fog) Warmed++;
                    break;
            }
            queue.Dequeue();
        }

        void Add(object item)
        {
            if (seen.Add(item)) queue.Enqueue(item);
        }

        // Draws for each material not drawn yet: the driver's first use of a program and state costs milliseconds.
        void Warm(MeshRenderer r)
        {
            var fresh = false;
            foreach (var m in r.SharedMaterials) if (m != null && warmedMaterials.Add(m)) fresh = true;
            if (!fresh) return;
            for (var s = 0; s < r.SharedMaterials.Length; s++)
            {
                queue.Enqueue(new WarmDraw(r, s, false));
                queue.Enqueue(new WarmDraw(r, s, true));
            }
        }
    }

    /// <summary>The pictures under <paramref name="roots"/> to upload ahead, each once, in the order met.</summary>
    internal static Queue<Texture2D> Collect(IReadOnlyList<GameObject> roots)
    {
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Texture2D>();
        Walk(roots, t => { if (seen.Add(t)) queue.Enqueue(t); }, _ => { }, _ => { });
        return queue;
    }

    /// <summary>The meshes under <paramref name="roots"/> to upload ahead, each once, in the order met.</summary>
    internal static Queue<Mesh> CollectMeshes(IReadOnlyList<GameObject> roots)
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Mesh>();
        Walk(roots, _ => { }, m => { if (seen.Add(m)) queue.Enqueue(m); }, _ => { });
        return queue;
    }

    /// <summary>The pictures and meshes the menu shows at once (not those of its pop-ups nor of closed objects), in the order met.</summary>
    private static void Walk(IReadOnlyList<GameObject> roots, Action<Texture2D> texture, Action<Mesh> mesh, Action<MeshRenderer> draw)
    {
        // A pop-up's pictures wait for it to open: most stay closed, and their panels are large.
        // Its panel and backdrop need not sit under it, and it closes them only once awake.
        var closed = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots) FindPopups(root);
        foreach (var root in roots) Visit(root);

        void FindPopups(GameObject go)
        {
            if (!go.ActiveSelf) return;
            if (go.GetComponent<Core.Extensions.Popup>() is { } popup)
            {
                closed.Add(go);
                if (popup.container != null) closed.Add(popup.container);
                if (popup.overBg != null) closed.Add(popup.overBg);
            }
            // A form (the account screens) closes its panel once awake unless it was opened before.
            if (go.GetComponent<Core.Extensions.Form>() is { } form && !form.IsShow() && form.container != null) closed.Add(form.container);
            for (var i = 0; i < go.Transform.ChildCount; i++) FindPopups(go.Transform.GetChild(i).GameObject);
        }

        void Visit(GameObject go)
        {
            if (!go.ActiveSelf || closed.Contains(go)) return;
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case Image image: Add(image.Source.Texture); break;
                    case MeshRenderer renderer:
                        if (renderer.Mesh != null) mesh(renderer.Mesh);
                        foreach (var m in renderer.SharedMaterials) Add(m?.MainTexture);
                        if (renderer.Mesh != null) draw(renderer);
                        break;
                }
            }
            for (var i = 0; i < go.Transform.ChildCount; i++) Visit(go.Transform.GetChild(i).GameObject);
        }

        void Add(Texture2D? t)
        {
            if (t != null) texture(t);
        }
    }
}
