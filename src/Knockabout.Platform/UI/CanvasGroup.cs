using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// Settings shared by a UI object and everything below it: an alpha that multiplies into every
/// graphic's colour, whether its buttons and sliders can be used, and whether it takes touches
/// at all. Nested groups multiply their alphas and combine their flags, unless a group ignores
/// the groups above it. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [TemplateField] private float _alpha = 1f;

    /// <summary>Opacity multiplied into the colour of every graphic below (0..1).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons and sliders below can be used.</summary>
    [field: TemplateField]
    public bool Interactable { get; set; } = true;

    /// <summary>False: nothing below receives or blocks touches; they pass to what lies underneath.</summary>
    [field: TemplateField]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one do not affect this object and its children.</summary>
    [field: TemplateField]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="obj"/> and its ancestors.</summary>
    public static float GetGroupAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = EnabledGroup(t.SceneObject);
            if (g != null)
            {
                alpha *= g._alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when an enabled group on <paramref name="obj"/> or above does not block raycasts.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = EnabledGroup(t.SceneObject);
            if (g != null)
            {
                if (!g.BlocksRaycasts)
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>False when an enabled group on <paramref name="obj"/> or above is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = EnabledGroup(t.SceneObject);
            if (g != null)
            {
                if (!g.Interactable)
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    private static CanvasGroup? EnabledGroup(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                return g;
            }
        }
        return null;
    }
}
