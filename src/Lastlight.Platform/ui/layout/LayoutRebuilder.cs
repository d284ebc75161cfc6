namespace Lastlight.Platform.Ui;

/// <summary>
/// Collects the layout roots that need laying out and lays them out once per frame: sizes are measured
/// bottom-up through nested layout groups, then set top-down, widths before heights (so wrapped text knows
/// its width before it reports its height).
/// </summary>
public sealed class LayoutRebuilder
{
    private readonly List<Node> _queued = new();
    private readonly HashSet<Node> _queuedSet = new();
    private readonly List<LayoutGroup> _sizeChecks = new();
    private readonly List<Node> _batch = new();
    private readonly HashSet<Node> _batchSet = new();

    internal LayoutRebuilder() { }

    /// <summary>Asks for the layout around <paramref name="node"/> to be redone at the next frame.</summary>
    public static void MarkForRebuild(Node node)
    {
        var layout = node.Canvas?.UiRoot.Layout;
        layout?.Mark(node);
    }

    internal void Mark(Node node)
    {
        if (node.IsDestroyed) return;
        var rootNode = node;
        // a node that is switched off still changes its parent group
        for (var p = node.Parent; p is not null && HasLiveGroup(p); p = p.Parent) rootNode = p;
        if (!HasController(rootNode)) return;
        if (_queuedSet.Add(rootNode)) _queued.Add(rootNode);
    }

    internal void QueueSizeCheck(LayoutGroup g)
    {
        if (g._sizeCheckQueued) return;
        g._sizeCheckQueued = true;
        _sizeChecks.Add(g);
    }

    private static bool HasLiveGroup(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasController(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>True while a layout pass runs (the sizes it sets are not new requests).</summary>
    internal bool Running { get; private set; }

    internal void Run(UiFrameStats stats)
    {
        if (Running) return;
        Running = true;
        try { RunRounds(stats); }
        finally { Running = false; }
    }

    private void RunRounds(UiFrameStats stats)
    {
        // layouts can start other layouts (a group resizes a panel that holds another group); a few rounds settle it
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < _sizeChecks.Count; i++)
            {
                var g = _sizeChecks[i];
                g._sizeCheckQueued = false;
                if (g.IsActiveAndEnabled && g.Node.Rect.Size != g._laidOutSize) Mark(g.Node);
            }
            _sizeChecks.Clear();
            if (_queued.Count == 0) return;

            _batch.Clear();
            _batch.AddRange(_queued);
            _batchSet.Clear();
            _batchSet.UnionWith(_queued);
            _queued.Clear();
            _queuedSet.Clear();
            foreach (var n in _batch)
            {
                if (n.IsDestroyed || !n.ActiveInHierarchy) continue;
                if (HasQueuedAncestor(n)) continue;
                Rebuild(n);
                stats.LayoutRebuilds++;
            }
        }
    }

    /// <summary>
    /// Whether a queued ancestor's rebuild reaches <paramref name="n"/>: a rebuild goes down through
    /// nodes with a layout group only, so a group inside a plain node (a scroll view's content) is
    /// rebuilt on its own even when a group further up is queued too.
    /// </summary>
    private bool HasQueuedAncestor(Node n)
    {
        for (var p = n.Parent; p is not null && HasLiveGroup(p); p = p.Parent)
            if (_batchSet.Contains(p) && p.ActiveInHierarchy) return true;
        return false;
    }

    private void Rebuild(Node n)
    {
        Calculate(n, e => e.CalculateLayoutInputHorizontal());
        Control(n, c => c.SetLayoutHorizontal());
        Calculate(n, e => e.CalculateLayoutInputVertical());
        Control(n, c => c.SetLayoutVertical());
    }

    private void Calculate(Node n, Action<ILayoutElement> action)
    {
        if (!n.ActiveInHierarchy) return;
        if (HasLiveGroup(n))
            for (int i = 0; i < n.ChildCount; i++) Calculate(n.GetChild(i), action);
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e && comps[i].IsActiveAndEnabled) action(e);
    }

    private void Control(Node n, Action<ILayoutController> action)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n._components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController c && comps[i].IsActiveAndEnabled) { action(c); any = true; }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && c is not ILayoutSelfController && comps[i].IsActiveAndEnabled) { action(c); any = true; }
        if (!any) return;
        for (int i = 0; i < n.ChildCount; i++) Control(n.GetChild(i), action);
    }
}
