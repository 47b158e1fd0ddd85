using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes;

namespace App;

/// <summary>
/// Puts the pictures of the menu made ahead (see <see cref="MenuPrebuild"/>) on the GPU while the
/// loading screen runs, a few milliseconds a frame, so the menu's first frame has none to upload.
/// Only pictures the menu shows at once (of objects active in it, outside its pop-ups) go: a closed
/// screen's and a pop-up's wait for them to open.
/// </summary>
public sealed class MenuUploads(RaylibHost host) : IDrawLayer
{
    /// <summary>Upload time a frame, in milliseconds.</summary>
    public const double BudgetMs = 3;

    private Queue<Texture2D>? queue;

    public int Order => int.MaxValue - 2;

    /// <summary>Pictures uploaded ahead so far.</summary>
    public int Uploaded { get; private set; }

    public void Draw()
    {
        if (!MenuPrebuild.Complete) { queue = null; return; }
        queue ??= Collect(MenuPrebuild.Roots());
        var start = Stopwatch.GetTimestamp();
        while (queue.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs)
        {
            host.Textures.Get(queue.Dequeue());
            Uploaded++;
        }
    }

    /// <summary>The pictures under <paramref name="roots"/> to upload ahead, each once, in the order met.</summary>
    internal static Queue<Texture2D> Collect(IReadOnlyList<GameObject> roots)
    {
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Texture2D>();
        // A pop-up's pictures wait for it to open: most stay closed, and their panels are large.
        // Its panel and backdrop need not sit under it, and it closes them only once awake.
        var closed = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots) FindPopups(root);
        foreach (var root in roots) Walk(root);
        return queue;

        void FindPopups(GameObject go)
        {
            if (!go.ActiveSelf) return;
            if (go.GetComponent<Core.Extensions.Popup>() is { } popup)
            {
                closed.Add(go);
                if (popup.container != null) closed.Add(popup.container);
                if (popup.overBg != null) closed.Add(popup.overBg);
            }
            for (var i = 0; i < go.Transform.ChildCount; i++) FindPopups(go.Transform.GetChild(i).GameObject);
        }

        void Walk(GameObject go)
        {
            if (!go.ActiveSelf || closed.Contains(go)) return;
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case Image image: Add(image.Source.Texture); break;
                    case MeshRenderer renderer:
                        foreach (var m in renderer.SharedMaterials) Add(m?.MainTexture);
                        break;
                }
            }
            for (var i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }

        void Add(Texture2D? t)
        {
            if (t != null && seen.Add(t)) queue.Enqueue(t);
        }
    }
}
