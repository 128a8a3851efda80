namespace Platform.UI;

/// <summary>
/// Settings for every widget under an object: an opacity multiplier and whether the widgets take
/// input. Groups nest (opacities multiply, the flags must all allow) unless a group ignores the ones
/// above it. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Persist] private float alpha = 1f;
    [Persist] private bool interactable = true;
    [Persist] private bool blocksRaycasts = true;
    [Persist] private bool ignoreParentGroups;

    /// <summary>Opacity multiplier, kept in [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error($"{Name}: group opacity NaN ignored; kept {alpha}.");
                return;
            }
            alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Whether selectable widgets below respond.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether widgets below can be hit by pointers; when false, pointers reach what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>The combined settings of the enabled groups on an object and above it.</summary>
    internal static void Combine(Transform start, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = start; t != null; t = t.Parent)
        {
            var obj = t.Owner;
            bool stop = false;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.ComponentAt(i) is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
    }
}
