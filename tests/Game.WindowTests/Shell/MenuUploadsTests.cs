/*
 * Checks which textures and meshes MenuUploads picks from an object tree for uploading ahead of
 * use. Each test builds a small tree under a HeadlessHost, mixing visible objects with pop-ups,
 * closed objects and repeated assets, then compares the collected queue with an exact list.
 * Picture and Meshed build the tree's nodes and hand back the asset to look for.
 */
using App;
using Core.Extensions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Game.WindowTests.Shell;

public sealed class MenuUploadsTests
{
    /// <summary>
    /// Without a texture a new one is made, so each such picture can be told apart in the queue.
    /// Passing one in makes two objects share it.
    /// </summary>
    private static (GameObject Go, Texture2D Texture) Picture(Transform parent, string name, Texture2D? texture = null)
    {
        texture ??= new Texture2D(2, 2, name);
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().Sprite = Sprite.Create(texture);
        return (go, texture);
    }

    [Fact]
    public void OnlyWhatTheMenuShowsAtOnce_IsUploadedAhead_NotItsPopUpsNorItsClosedFormsNorItsClosedScreens()
    {
        // The host is created before any object, and only for the engine state it sets up.
        _ = new HeadlessHost();
        var root = new GameObject("Menu");
        var shown = Picture(root.Transform, "Shown");
        // A pop-up whose panel and backdrop are its siblings, as the dialogs are built.
        var panel = Picture(root.Transform, "Panel");
        var inPanel = Picture(panel.Go.Transform, "InPanel");
        var backdrop = Picture(root.Transform, "Backdrop");
        var popup = new GameObject("PopUp", root.Transform).AddComponent<Popup>();
        popup.container = panel.Go;
        popup.overBg = backdrop.Go;
        var onPopup = Picture(popup.GameObject.Transform, "OnPopUp");
        var closed = Picture(root.Transform, "Closed");
        closed.Go.SetActive(false);
        // Uses the first picture's texture a second time; the expected queue holds it once, so
        // this covers the removal of duplicates.
        Picture(root.Transform, "Again", shown.Texture);
        // A form (an account screen) closes its box once awake; one opened before stays open.
        var formBox = Picture(root.Transform, "FormBox");
        var form = new GameObject("Form", root.Transform).AddComponent<Form>();
        form.container = formBox.Go;
        var openBox = Picture(root.Transform, "OpenFormBox");
        var open = new GameObject("OpenForm", root.Transform).AddComponent<Form>();
        open.container = openBox.Go;
        open.Show(false);

        var queue = MenuUploads.Collect([root]);

        // The comparison is by order as well as content: textures come out in the order their
        // objects stand under the root.
        Assert.Equal(new[] { shown.Texture, openBox.Texture }, queue.ToArray());
        foreach (var skipped in new[] { panel, inPanel, backdrop, onPopup, closed, formBox }) Assert.DoesNotContain(skipped.Texture, queue);
    }

    /// <summary>
    /// Makes a new cylinder unless a mesh is given, which is how two objects come to share one.
    /// </summary>
    private static Mesh Meshed(Transform parent, string name, Mesh? mesh = null)
    {
        mesh ??= MeshFactory.Cylinder(1f, 1f, 8);
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name);
        return mesh;
    }

    /// <summary>
    /// Ground sits one level down and is used twice, so the expected list proves both the descent
    /// into children and the single entry per mesh.
    /// </summary>
    [Fact]
    public void TheMeshesOfWhatTheMenuShows_GoAheadOnce_NotThoseOfItsPopUpsNorOfClosedObjects()
    {
        _ = new HeadlessHost();
        var root = new GameObject("RaceWorld");
        var road = Meshed(root.Transform, "Road");
        var map = new GameObject("Map", root.Transform);
        var ground = Meshed(map.Transform, "Ground");
        Meshed(map.Transform, "GroundAgain", ground);
        var popup = new GameObject("PopUp", root.Transform).AddComponent<Popup>();
        var onPopup = Meshed(popup.Transform, "OnPopUp");
        var closed = new GameObject("Closed", root.Transform);
        var inClosed = Meshed(closed.Transform, "InClosed");
        // The parent is switched off while the child's own flag stays on, so a check of the child
        // alone would wrongly collect its mesh.
        closed.SetActive(false);

        Assert.Equal(new[] { road, ground }, MenuUploads.CollectMeshes([root]).ToArray());
        Assert.DoesNotContain(onPopup, MenuUploads.CollectMeshes([root]));
        Assert.DoesNotContain(inClosed, MenuUploads.CollectMeshes([root]));
    }
}
