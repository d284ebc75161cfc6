/*
 * Works out one size for a node that may carry several layout elements. The width, height and axis
 * helpers all go through Get, which scans the node's components and picks a value by priority.
 * Layout groups use the results to measure and place children, and IgnoresLayout to decide which
 * children take part.
 */
namespace Lastlight.Platform.Ui;

/// <summary>Reads the layout sizes of a node from its live layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node n, int axis) => axis == 0 ? GetMinWidth(n) : GetMinHeight(n);
    public static float GetPreferredSize(Node n, int axis) => axis == 0 ? GetPreferredWidth(n) : GetPreferredHeight(n);
    public static float GetFlexibleSize(Node n, int axis) => axis == 0 ? GetFlexibleWidth(n) : GetFlexibleHeight(n);

    public static float GetMinWidth(Node n) => Get(n, e => e.MinWidth, 0);
    /// <summary>
    /// Min and preferred are looked up separately and may come from different elements, so the
    /// larger is taken to keep preferred from falling below min.
    /// </summary>
    public static float GetPreferredWidth(Node n) => MathF.Max(Get(n, e => e.MinWidth, 0), Get(n, e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(Node n) => Get(n, e => e.FlexibleWidth, 0);
    public static float GetMinHeight(Node n) => Get(n, e => e.MinHeight, 0);
    public static float GetPreferredHeight(Node n) => MathF.Max(Get(n, e => e.MinHeight, 0), Get(n, e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(Node n) => Get(n, e => e.FlexibleHeight, 0);

    /// <summary>The value of the highest-priority element that has one (>= 0); the largest among equals.</summary>
    public static float Get(Node n, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int best = int.MinValue;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            float v = property(e);
            // Skipped before priorities are compared, so an unset value hides nothing: -1 at
            // priority 1 and 120 at priority 0 give 120.
            if (v < 0) continue;
            int prio = e.LayoutPriority;
            if (prio > best) { best = prio; value = v; }
            else if (prio == best && v > value) value = v;
        }
        return value;
    }

    internal static bool IgnoresLayout(Node n)
    {
        // One live ignorer is enough; a disabled one has no say.
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && ig.IgnoreLayout) return true;
        return false;
    }
}
