namespace Engine.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? rectTransform;

    /// <summary>The object's rectangle; added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform == null || !ReferenceEquals(rectTransform.GameObject, GameObject))
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The canvas this object is drawn on (the nearest one up the hierarchy).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}
