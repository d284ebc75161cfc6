namespace Lastlight.Platform.Ui;

/// <summary>
/// Fades and locks a whole subtree: <see cref="Alpha"/> multiplies the opacity of every graphic below,
/// <see cref="Interactable"/> false disables every selectable below, and <see cref="BlocksRaycasts"/> false
/// lets the pointer pass through the subtree as if it were not there. Nested groups multiply, unless a group
/// sets <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class FadeGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set { value = Math.Clamp(value, 0f, 1f); if (_alpha != value) { _alpha = value; Changed(); } } }
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Changed(); } } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Changed(); } } }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Changed(); } } }

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();

    private void Changed() => NotifySubtree(Node);

    private static void NotifySubtree(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnFadeGroupChanged();
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++) NotifySubtree(kids[i]);
    }

    /// <summary>The product of the alphas of the live groups on <paramref name="node"/> and above.</summary>
    public static float InheritedAlpha(Node node)
    {
        float a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is FadeGroup g && g._live)
                {
                    a *= g._alpha;
                    if (g._ignoreParentGroups) return a;
                }
            }
        }
        return a;
    }

    /// <summary>False when a live group on or above the node has <see cref="Interactable"/> off.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is FadeGroup g && g._live)
                {
                    if (!g._interactable) return false;
                    if (g._ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
