namespace Engine.UI;

/// <summary>
/// Opacity and input switches for an element and everything under it: alpha multiplies down the
/// tree, a group that is not interactable disables the controls below, and one that does not block
/// raycasts lets the pointer through.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksRaycasts = true;
    bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set { value = Math.Clamp(value, 0f, 1f); if (alpha == value) return; alpha = value; MarkCanvasDirty(); }
    }

    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; MarkCanvasDirty(); }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set { if (blocksRaycasts == value) return; blocksRaycasts = value; MarkCanvasDirty(); }
    }

    /// <summary>Start a fresh chain here: groups above do not apply below this one.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { if (ignoreParentGroups == value) return; ignoreParentGroups = value; MarkCanvasDirty(); }
    }

    public override void OnEnable() { MarkCanvasDirty(); }
    public override void OnDisable() { MarkCanvasDirty(); }

    /// <summary>Whether the groups on and above an object let its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || g.destroyed || !g.Enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
