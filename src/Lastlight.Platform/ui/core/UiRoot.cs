using System.Numerics;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The whole UI of one device: its layers, the canvas scaling, the event system, the input feed and the clock.
///
/// <para><b>Frame.</b> The host calls <see cref="Update"/> once per frame. It reads the clock, routes the queued
/// input (<see cref="Input"/>) through the <see cref="EventSystem"/>, runs the widgets that animate, lays out
/// what changed, rebuilds only the meshes that changed and gathers again only the layers whose content changed.
/// A frame in which nothing changed does no work: <see cref="Stats"/> tells what was done.</para>
///
/// <para><b>Render-facing API.</b> After <see cref="Update"/>, draw <see cref="RenderLayers"/> in list order
/// (ascending <see cref="Canvas.SortOrder"/>: main, zoom, dialog). For each <see cref="UiRenderLayer"/>, draw its
/// <see cref="UiRenderLayer.Items"/> in order. Each <see cref="DrawItem"/> is an indexed triangle list:
/// vertices <c>layer.Vertices[item.VertexStart ..+ item.VertexCount]</c>, indices
/// <c>layer.Indices[item.IndexStart ..+ item.IndexCount]</c> counted from the item's first vertex (an item never exceeds 65535 vertices, so 16-bit indices work); its texture
/// is <see cref="DrawItem.Texture"/> (load <see cref="UiTexture.Path"/> on first use and keep the result in
/// <see cref="UiTexture.Native"/>; <see cref="UiTexture.White"/> is a 1x1 white pixel; glyph atlases arrive with
/// Native already set by the font backend); when <see cref="DrawItem.Scissor"/> is set, enable the scissor test
/// with that rectangle. Positions are window pixels, x right, y down, so an orthographic projection of
/// (0, 0)-(<see cref="ScreenSize"/>) fits; texture coordinates have v = 0 at the top of the texture; vertex
/// colours are straight (not premultiplied) RGBA with fades and tints already applied, so multiply rgb by a if
/// the blend state expects premultiplied colour. Winding is mixed (the canvas flips y): draw without culling.
/// Layers change their arrays only when <see cref="UiRenderLayer.Version"/> changes, so a backend can keep its
/// converted vertex buffer per layer and reuse it while the version stays the same. Items are already batched:
/// meshes that share a texture and clip are merged even across the tree when nothing drawn between them overlaps
/// them, so the item order is a correct painter's order but not the tree order.</para>
///
/// <para><b>Threads.</b> Everything runs on the thread that calls <see cref="Update"/>; only <see cref="Input"/>
/// may be fed from elsewhere. Handlers run with the UI's <see cref="Runtime"/> current. An exception from a
/// handler propagates unless <see cref="HandlerErrors"/> says to log it and go on (the app should).</para>
///
/// <para><b>Frame rate.</b> <see cref="WantsHighFrameRate"/> is true while a pointer is down or dragging, or a
/// fade, scroll or other animation is running; the host may idle at a low rate otherwise.</para>
///
/// <para><b>Scaling.</b> Layers measure a reference resolution (1920x1080 by default) matched to the window by
/// <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height, between = logarithmic blend),
/// as game engines' canvas scalers do. Call <see cref="SetScreenSize"/> when the window is resized.</para>
/// </summary>
public sealed class UiRoot
{
    private readonly IClock _clock;
    private readonly List<Canvas> _layers = new();
    private readonly List<Canvas> _layersByOrder = new();
    private readonly List<UiRenderLayer> _renderLayers = new();
    private readonly List<Component> _updating = new();
    private readonly HashSet<Component> _updatingSet = new();
    private readonly List<Graphic> _dirtyGraphics = new();
    private bool _orderDirty = true;
    private Vector2 _screenSize;
    private Vector2 _referenceResolution = new(1920, 1080);
    private float _match = 0.5f;
    private bool _started;

    public UiRoot(IClock clock, int screenWidth = 1920, int screenHeight = 1080)
    {
        _clock = clock;
        _screenSize = new Vector2(screenWidth, screenHeight);
        ScaleFactor = ComputeScale();
        Time = clock.Now;
        EventSystem = new EventSystem(this);
        Layout = new LayoutRebuilder();
    }

    /// <summary>The UI of a device runtime, on that runtime's clock; the runtime keeps it in its <see cref="UiRoot"/> slot.
    /// With <paramref name="updateEachFrame"/> the UI runs its <see cref="Update"/> at the end of every frame of the
    /// runtime's scheduler (after routines and object updates), so stepping the runtime steps its UI too.</summary>
    public UiRoot(DeviceRuntime runtime, int screenWidth = 1920, int screenHeight = 1080, bool updateEachFrame = false)
        : this(runtime.Clock, screenWidth, screenHeight)
    {
        runtime.Set(this);
        Runtime = runtime;
        Logger = runtime.Log("Ui");
        if (updateEachFrame) runtime.Scheduler.FrameStep += Update;
    }

    /// <summary>The UI of the current runtime (none before one was made for it).</summary>
    public static UiRoot? Current => DeviceRuntime.Current.Get<UiRoot>();

    public IClock Clock => _clock;
    /// <summary>The device runtime this UI belongs to, if any: handlers run with it current.</summary>
    public DeviceRuntime? Runtime { get; }
    /// <summary>Clock time at the start of the current frame, seconds.</summary>
    public double Time { get; private set; }
    /// <summary>Length of the last frame, seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>What happens when an event handler or a component's frame update throws: <see cref="HandlerErrorPolicy.Throw"/>
    /// (the default, so tests see the fault) or <see cref="HandlerErrorPolicy.LogAndContinue"/> (the app: the error
    /// is logged with the component and the frame goes on).</summary>
    public HandlerErrorPolicy HandlerErrors { get; set; } = HandlerErrorPolicy.Throw;
    /// <summary>Where handler errors are logged under <see cref="HandlerErrorPolicy.LogAndContinue"/>.</summary>
    public ILogger? Logger { get; set; }
    /// <summary>Handler errors caught so far.</summary>
    public int HandlerErrorCount { get; private set; }

    internal void ReportHandlerError(Component c, string what, Exception ex)
    {
        HandlerErrorCount++;
        Logger?.LogError(ex, "UI {What} of {Component} on {Node} failed", what, c.GetType().Name, c.Node.Path);
    }

    public InputQueue Input { get; } = new();
    public EventSystem EventSystem { get; }
    internal LayoutRebuilder Layout { get; }
    public UiFrameStats Stats { get; } = new();

    /// <summary>The font of texts that name none; the desktop host sets its real font here.</summary>
    public IFont DefaultFont { get; set; } = FallbackFont;
    /// <summary>Deterministic metrics, no files: the font of headless runs.</summary>
    public static IFont FallbackFont { get; } = new FixedMetricsFont();

    // ---------------------------------------------------------------- scaling

    public Vector2 ScreenSize => _screenSize;
    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value)); _referenceResolution = value; Rescale(); }
    }

    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Rescale(); } }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return; // minimised windows report 0: keep the last layout
        var s = new Vector2(width, height);
        if (s == _screenSize) return;
        _screenSize = s;
        Rescale();
    }

    private float ComputeScale()
    {
        float lw = MathF.Log2(_screenSize.X / _referenceResolution.X);
        float lh = MathF.Log2(_screenSize.Y / _referenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * _match);
    }

    private void Rescale()
    {
        ScaleFactor = ComputeScale();
        foreach (var c in _layers)
        {
            c.MarkTransformDirty();
            c.MarkBatchDirty();
            // text is rasterised at its on-screen size
            foreach (var t in c.GetComponentsInChildren<Text>(true)) t.OnPixelScaleChanged();
        }
    }

    /// <summary>Converts a length in canvas units to window pixels.</summary>
    public float ToPixels(float canvasUnits) => canvasUnits * ScaleFactor;

    // ---------------------------------------------------------------- layers

    /// <summary>Makes a new layer; higher sort orders draw above and take the pointer first.</summary>
    public Canvas CreateLayer(string name, int sortOrder)
    {
        var c = new Canvas(this, name, sortOrder);
        _layers.Add(c);
        _orderDirty = true;
        return c;
    }

    public void DestroyLayer(Canvas layer)
    {
        if (!_layers.Remove(layer)) return;
        layer.Destroy();
        _orderDirty = true;
    }

    public IReadOnlyList<Canvas> Layers { get { SortLayers(); return _layersByOrder; } }

    /// <summary>The draw lists of the active layers, bottom first. Valid after <see cref="Update"/>.</summary>
    public IReadOnlyList<UiRenderLayer> RenderLayers => _renderLayers;

    internal void OnLayerOrderChanged() => _orderDirty = true;

    private void SortLayers()
    {
        if (!_orderDirty) return;
        _layersByOrder.Clear();
        _layersByOrder.AddRange(_layers);
        // stable: equal sort orders keep their creation order
        var ordered = _layersByOrder.Select((c, i) => (c, i)).OrderBy(t => t.c.SortOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
        _layersByOrder.Clear();
        _layersByOrder.AddRange(ordered);
        _orderDirty = false;
    }

    public Canvas? GetLayer(string name) => _layers.FirstOrDefault(l => l.Name == name);

    // ---------------------------------------------------------------- lookup

    /// <summary>Finds a node by name anywhere (top layer first), or by path "Layer/Panel/Name".</summary>
    public Node? FindNode(string nameOrPath, bool includeInactive = false)
    {
        SortLayers();
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            var layer = GetLayer(nameOrPath[..slash]);
            var n = layer?.Find(nameOrPath[(slash + 1)..]);
            return n is not null && (includeInactive || n.ActiveInHierarchy) ? n : null;
        }
        for (int i = _layersByOrder.Count - 1; i >= 0; i--)
        {
            var n = FindIn(_layersByOrder[i], nameOrPath, includeInactive);
            if (n is not null) return n;
        }
        return null;
    }

    private static Node? FindIn(Node n, string name, bool includeInactive)
    {
        if (!includeInactive && !n.ActiveSelf) return null;
        if (n.Name == name) return n;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var f = FindIn(n.GetChild(i), name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    // ---------------------------------------------------------------- raycast

    /// <summary>The top-most graphic under a screen point that takes the pointer: layers from the top, later
    /// siblings before earlier ones, children before their parent; inactive nodes, disabled graphics, points
    /// clipped by a mask and subtrees of fade groups that do not block raycasts are skipped.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortLayers();
        for (int i = _layersByOrder.Count - 1; i >= 0; i--)
        {
            var layer = _layersByOrder[i];
            if (!layer.ActiveInHierarchy) continue;
            var hit = RaycastNode(layer, screenPoint, false);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastNode(Node n, Vector2 p, bool blocked)
    {
        if (!n.ActiveInHierarchy) return null;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._live && c is RectMask && !n.ContainsScreenPoint(p)) return null;
            if (c._live && c is FadeGroup g) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
        }
        var kids = n._children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(kids[i], p, blocked);
            if (hit is not null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr._live && gr.RaycastTarget && gr.Raycast(p)) return gr;
        return null;
    }

    // ---------------------------------------------------------------- frame

    internal void RegisterUpdate(Component c)
    {
        if (c.WantsUpdate && _updatingSet.Add(c)) _updating.Add(c);
    }

    internal void EnqueueGraphic(Graphic g) => _dirtyGraphics.Add(g);

    /// <summary>True while the user touches the UI or something animates.</summary>
    public bool WantsHighFrameRate
    {
        get
        {
            if (EventSystem.AnyPointerDown) return true;
            foreach (var c in _updating)
            {
                if (!c._live) continue;
                if (c is IAnimating a && a.IsAnimating) return true;
                if (c is Graphic g && g.IsFading) return true;
            }
            return false;
        }
    }

    /// <summary>One UI frame: input, animation, layout, meshes, draw lists.</summary>
    public void Update()
    {
        if (_inUpdate) throw new InvalidOperationException("UiRoot.Update was called from inside a UI frame (a handler or a component update)");
        _inUpdate = true;
        try { RunFrame(); }
        finally { _inUpdate = false; }
    }

    private bool _inUpdate;

    private void RunFrame()
    {
        // handlers reach the game through the current runtime, so make ours current whoever calls
        using var scope = Runtime is not null && !Runtime.IsCurrent ? Runtime.Enter() : null;
        double now = _clock.Now;
        DeltaTime = _started ? (float)Math.Max(0, now - Time) : 0f;
        Time = now;
        _started = true;
        FrameCount++;
        Stats.Reset();

        EventSystem.Process(Input);

        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c._live || !c.WantsUpdate) continue;
            if (HandlerErrors == HandlerErrorPolicy.Throw) c.Update(DeltaTime);
            else
            {
                try { c.Update(DeltaTime); }
                catch (Exception ex) { ReportHandlerError(c, "update", ex); }
            }
        }
        // drop components that stopped animating or died (kept in place while iterating above)
        for (int i = _updating.Count - 1; i >= 0; i--)
        {
            var c = _updating[i];
            if (c._live && c.WantsUpdate) continue;
            _updating.RemoveAt(i);
            _updatingSet.Remove(c);
        }

        Layout.Run(Stats);
        EventSystem.UpdateFocusRing();
        RebuildGraphics();
        Rebatch();
        if (Stats.LayersRebatched > 0) EventSystem.RefreshHover();
    }

    /// <summary>Runs the pending layouts now (a list that was just filled and must be measured before scrolling).</summary>
    public void ForceLayout() => Layout.Run(Stats);

    /// <summary>Lays out and rebuilds now without routing input or advancing animations (tests that inspect placement).</summary>
    public void LayoutNow()
    {
        Layout.Run(Stats);
        RebuildGraphics();
        Rebatch();
    }

    private void RebuildGraphics()
    {
        // rebuilding may queue more (a layout element's text), so index rather than foreach
        for (int i = 0; i < _dirtyGraphics.Count; i++)
        {
            var g = _dirtyGraphics[i];
            if (g.Node.IsDestroyed) { g._queued = false; continue; }
            g.Rebuild(Stats);
        }
        _dirtyGraphics.Clear();
    }

    private void Rebatch()
    {
        SortLayers();
        _renderLayers.Clear();
        int items = 0, verts = 0, tris = 0;
        foreach (var layer in _layersByOrder)
        {
            if (!layer.ActiveInHierarchy) continue;
            if (layer._batchDirty)
            {
                Batcher.Gather(layer, layer._renderLayer);
                layer._renderLayer.Version++;
                layer._batchDirty = false;
                Stats.LayersRebatched++;
            }
            var rl = layer._renderLayer;
            _renderLayers.Add(rl);
            items += rl._items.Count;
            verts += rl._vertexCount;
            tris += rl._indexCount / 3;
        }
        Stats.DrawItems = items;
        Stats.Vertices = verts;
        Stats.Triangles = tris;
    }
}
