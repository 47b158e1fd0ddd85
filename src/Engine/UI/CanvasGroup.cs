namespace Engine.UI;

/// <summary>
/// Alpha, interactivity and raycast blocking for a whole subtree. Values multiply (alpha) or
/// combine (the flags) with the groups above unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alpha = 1f;

    /// <summary>0..1; a plain setter so tweens can drive it.</summary>
    public float Alpha { get => alpha; set => alpha = Mathx.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above an object let it be interacted with.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
