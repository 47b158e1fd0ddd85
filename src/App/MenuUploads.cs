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
/// Only pictures the menu shows at once (of objects active in it) go: a closed screen's wait for it to open.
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
        queue ??= Collect();
        var start = Stopwatch.GetTimestamp();
        while (queue.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs)
        {
            host.Textures.Get(queue.Dequeue());
            Uploaded++;
        }
    }

    private static Queue<Texture2D> Collect()
    {
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Texture2D>();
        foreach (var root in MenuPrebuild.Roots()) Walk(root);
        return queue;

        void Walk(GameObject go)
        {
            if (!go.ActiveSelf) return;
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
