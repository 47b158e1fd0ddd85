using Core.Extensions;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The store's car tab: one row per catalogue car. Owned states are recomputed at every showing;
/// the rows are rebuilt only when <see cref="isDirty"/> asks for it (or there are none yet).
/// </summary>
public class PopUpCarList : Popup
{
    public bool isDirty;
    /// <summary>The row template; its tree carries a <see cref="UICarListItem"/>.</summary>
    public Func<GameObject>? rowTemplate;
    public RectTransform? carListContent;

    public bool IsDirty { get => isDirty; set => isDirty = value; }

    public void ShowPopUp()
    {
        if (carListContent != null && carListContent.Transform.ChildCount == 0) isDirty = true;
        UpdateData();
        UpdateViews();
        Show(false);
    }

    public void HidePopup() => Hide(false);

    /// <summary>Which catalogue cars the player owns, from the owned-car list of the last user refresh.</summary>
    public static void UpdateData()
    {
        var models = DravikController.carModels;
        if (models == null) return;
        foreach (var m in models) m.isOwn = false;
        CarModelTable.MarkOwned(models, DravikService.userOwnCars);
    }

    public void UpdateViews()
    {
        if (!isDirty) return;
        isDirty = false;
        if (carListContent == null || rowTemplate == null) return;
        var content = carListContent.Transform;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var row = content.GetChild(i).GameObject;
            row.Transform.SetParent(null, false);
            GameObject.Destroy(row);
        }
        var models = DravikController.carModels;
        if (models == null) return;
        foreach (var car in models)
        {
            var copy = GameObject.Instantiate(rowTemplate, content);
            copy.GetComponent<UICarListItem>()?.Initialize(car);
        }
    }

    /// <summary>The rows on screen, in catalogue order.</summary>
    public IEnumerable<UICarListItem> Rows =>
        carListContent == null ? [] : carListContent.Transform.Children.Select(c => c.GameObject.GetComponent<UICarListItem>()).OfType<UICarListItem>();
}
