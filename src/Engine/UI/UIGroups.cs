/*
 * Folds canvas groups along the parent chain into one result: alphas multiply and flags are ANDed,
 * so a single group that says no wins, and an object without groups stays interactable.
 */
namespace Engine.UI;

internal static class UIGroups
{
    /// <summary>Combines the canvas groups from <paramref name="from"/> up to its root.</summary>
    public static void Walk(GameObject from, ref float alpha, out bool interactable, out bool blocksRaycasts)
    {
        interactable = true;
        blocksRaycasts = true;
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null) continue;
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocksRaycasts &= group.BlocksRaycasts;
            // This group itself has already counted; only its ancestors are skipped.
            if (group.IgnoreParentGroups) break;
        }
    }

    public static bool IsInteractable(GameObject gameObject)
    {
        var alpha = 1f;
        Walk(gameObject, ref alpha, out var interactable, out _);
        return interactable;
    }
}
