/*
 * Shows dirt and cleaning on a room's animated props through two animator parameters.
 * SetDirtyState and SetCleanState set all props, while SetItemCleaningProgress and SetItemClean
 * address one by its index in the lazily built Items array. Absent or inactive animators are
 * skipped.
 */
using Engine;
using Engine.Animation;

namespace Resort.Game.World.Rooms;

/// <summary>Drives a room's bed, curtain and table between dirty and clean, item by item while it is cleaned.</summary>
public sealed class RoomVisualController : Behaviour
{
    public static readonly int IsDirtyHash = Animator.StringToHash("IsDirty");
    public static readonly int CleaningProgressHash = Animator.StringToHash("CleaningProgress");

    public Animator? _bedAnimator;
    public Animator? _curtainAnimator;
    public Animator? _tableAnimator;

    private Animator?[]? _items;

    public int TotalItems => Items.Length;

    /// <summary>
    /// The order fixes the indexes callers use: 0 bed, 1 curtain, 2 table. A missing animator keeps
    /// its slot, so the others do not shift.
    /// </summary>
    private Animator?[] Items => _items ??= [_bedAnimator, _curtainAnimator, _tableAnimator];

    public void SetVisuals(bool isDirty)
    {
        foreach (var item in Items)
            if (Usable(item)) item!.SetBool(IsDirtyHash, isDirty);
    }

    public void SetItemCleaningProgress(int index, float progress)
    {
        if (index < 0 || index >= TotalItems || !Usable(Items[index])) return;
        var item = Items[index]!;
        if (progress > 0f) item.SetBool(IsDirtyHash, false);
        // The parameter runs against the progress: 0.25 cleaned gives 0.75, and a finished item
        // gives 0.
        item.SetFloat(CleaningProgressHash, 1f - progress);
    }

    public void SetItemClean(int index)
    {
        if (index < 0 || index >= TotalItems || !Usable(Items[index])) return;
        Items[index]!.SetBool(IsDirtyHash, false);
        Items[index]!.SetFloat(CleaningProgressHash, 0f);
    }

    public void SetDirtyState()
    {
        SetVisuals(true);
        // A progress of 0 leaves the dirty flag just set in place, as only a value above 0 clears
        // it.
        for (var i = 0; i < TotalItems; i++) SetItemCleaningProgress(i, 0f);
    }

    public void SetCleanState()
    {
        SetVisuals(false);
        for (var i = 0; i < TotalItems; i++) SetItemCleaningProgress(i, 1f);
    }

    private static bool Usable(Animator? item) => item is not null && item.GameObject.ActiveInHierarchy;
}
