namespace IslandLegions.Engine.UI;

/// <summary>Fades and locks a whole subtree. Alpha multiplies down the tree; a group that is not
/// interactable disables every control below it; one that does not block raycasts lets presses through.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    bool _blocksRaycasts = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set => UiChanges.Set(ref _blocksRaycasts, value); }

    /// <summary>False when this or any enabled group above <paramref name="t"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled && !g.interactable) return false;
        return true;
    }
}
