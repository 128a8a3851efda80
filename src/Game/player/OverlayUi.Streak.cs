/*
 * Draws the kill streak as badges whose leaves light up one by one. Writing KillContinu drives it:
 * the setter drops finished badges while the count is short, swaps in a fresh badge at each
 * multiple of the leaf-list length, then lights the first entries of the current list. Bone and
 * killContinueLeaves must describe the same badge, so the swap replaces both. The static methods
 * reach the overlay through instance and do nothing without one.
 */
namespace Game.Player;

public sealed partial class OverlayUi
{
    /// <summary>The streak length; writing it fills the current badge, completing it every leaf-count kills.</summary>
    public int KillContinu
    {
        get => killContinu;
        set
        {
            killContinu = value;
            ShowLeavesRoot(Bone);
            int leaves = killContinueLeaves.Count;
            if (leaves == 0) return;
            if (value < leaves) KillContinueStop();
            else if (value % leaves == 0) SwitchToNextKillImage();
            // Counted again because the swap may have installed a badge with another list,
            // possibly an empty one, and the modulo below would then divide by zero.
            int now = killContinueLeaves.Count;
            // Entry 0 is the leaf container itself, hence the + 1. With 7 entries, streak 1 shows
            // 2 of them, streak 6 shows all 7, and streak 7 has just swapped badges and shows the
            // container alone.
            if (now > 0) ClearKillContinueLeaves(value % now + 1);
        }
    }

    /// <summary>Removes the completed badges of the streak.</summary>
    public void KillContinueStop()
    {
        if (killContinueFull.Count == 0) return;
        foreach (var badge in killContinueFull)
        {
            if (badge.Exists()) World.Destroy(badge);
        }
        killContinueFull.Clear();
    }

    /// <summary>Keeps the full badge, enlarged, and starts an empty one.</summary>
    public static void SwitchToNextKillImage()
    {
        var overlay = instance;
        if (!overlay.Exists()) return;
        var bone = overlay.Bone;
        if (bone.Exists())
        {
            bone.Sprite = overlay.killBone;
            bone.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            // The finished badge goes into this list so that KillContinueStop can destroy it
            // later.
            overlay.killContinueFull.Add(bone.Owner);
        }
        if (overlay.killContinueContainer.Exists()) overlay.killContinueContainer.Alpha = 1f;
        if (!overlay.killContinueImagePrefab.Exists()) return;

        var parent = overlay.killContinueContainer.Exists() ? overlay.killContinueContainer.Transform : overlay.Transform;
        var badge = World.Instantiate(overlay.killContinueImagePrefab, parent);
        overlay.Bone = badge.GetComponent<Image>();
        overlay.killContinueLeaves = LeavesOf(overlay.Bone);
    }

    /// <summary>Shows the first <paramref name="index"/> entries of the current badge's leaf list.</summary>
    public static void ClearKillContinueLeaves(int index)
    {
        var overlay = instance;
        if (!overlay.Exists()) return;
        var leaves = overlay.killContinueLeaves;
        for (int i = 0; i < leaves.Count; i++)
        {
            if (leaves[i].Exists()) leaves[i].SetActive(i < index);
        }
    }

    /// <summary>The badge's child "Image" first, then all of its descendants in order.</summary>
    public static List<SceneObject> LeavesOf(Image? badge)
    {
        var leaves = new List<SceneObject>();
        var root = badge.Exists() ? badge.Transform.Find(BADGE_LEAVES_NAME) : null;
        if (root == null) return leaves;
        leaves.Add(root.Owner);
        AddDescendants(root, leaves);
        return leaves;
    }

    private static void AddDescendants(Transform t, List<SceneObject> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // A parent is added before its children, so when the first entries are lit, the listed
            // ancestors of each are lit too.
            into.Add(child.Owner);
            AddDescendants(child, into);
        }
    }

    private static void ShowLeavesRoot(Image? badge)
    {
        var root = badge.Exists() ? badge.Transform.Find(BADGE_LEAVES_NAME) : null;
        if (root != null) root.Owner.SetActive(true);
    }
}
