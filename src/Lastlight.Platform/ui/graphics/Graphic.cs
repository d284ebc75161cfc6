using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Base of everything drawn: builds a mesh in node space (<see cref="OnPopulateMesh(MeshBuilder)"/>), lets the
/// mesh effects on its node rewrite it, then keeps two caches: the built mesh (rebuilt only when content or size
/// changed) and its screen copy (redone only when the node moved, the tint faded or a fade group changed).
/// A graphic with <see cref="RaycastTarget"/> is what the pointer hits.
/// </summary>
public abstract class Graphic : Component
{
    // one UI is driven from one thread, but tests run several UIs on parallel threads
    [ThreadStatic] private static MeshBuilder? _sharedBuilder;
    [ThreadStatic] private static List<IMeshEffect>? _sharedEffects;
    private static MeshBuilder SharedBuilder => _sharedBuilder ??= new MeshBuilder();
    private static List<IMeshEffect> SharedEffects => _sharedEffects ??= new List<IMeshEffect>();

    private Color _color = Color.White;
    private bool _raycastTarget = true;
    internal bool _meshDirty = true;
    internal bool _screenDirty = true;
    internal bool _queued;
    private Rect _builtRect;
    internal readonly List<MeshPart> _parts = new();

    // cross-fade of the tint (widget state colours)
    private Color _tint = Color.White, _tintFrom = Color.White, _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintFading;

    /// <summary>The base colour of the graphic's vertices.</summary>
    public Color Color { get => _color; set { if (_color != value) { _color = value; SetVerticesDirty(); } } }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The texture the mesh samples; plain white unless a subclass draws a picture.</summary>
    public virtual UiTexture MainTexture => UiTexture.White;

    /// <summary>The current multiplier applied on top of <see cref="Color"/> (widget transitions fade it).</summary>
    public Color Tint => _tint;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of the UI clock (0 = at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool useAlpha = true)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0 || Root is null)
        {
            _tintFading = false;
            SetTint(target);
            return;
        }
        if (_tintFading && _tintTo == target) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintStart = Root.Time;
        _tintDuration = duration;
        _tintFading = true;
        Root.RegisterUpdate(this);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration)
    {
        var t = _tintFading ? _tintTo : _tint;
        t.a = alpha;
        CrossFadeColor(t, duration);
    }

    private void SetTint(Color c)
    {
        if (_tint == c) return;
        _tint = c;
        SetScreenDirty();
    }

    protected internal override bool WantsUpdate => _tintFading;

    protected internal override void Update(float deltaTime)
    {
        if (!_tintFading || Root is null) return;
        float f = (float)((Root.Time - _tintStart) / _tintDuration);
        if (f >= 1f) { _tintFading = false; SetTint(_tintTo); }
        else SetTint(Color.Lerp(_tintFrom, _tintTo, f));
    }

    /// <summary>True while a tint fade is running (the host keeps a high frame rate meanwhile).</summary>
    public bool IsFading => _tintFading;

    /// <summary>The mesh must be built again (content changed).</summary>
    public void SetVerticesDirty()
    {
        _meshDirty = true;
        Enqueue();
    }

    /// <summary>Preferred sizes may have changed: lay the surrounding layout out again.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkForRebuild(Node);

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    private void SetScreenDirty()
    {
        _screenDirty = true;
        Enqueue();
    }

    private void Enqueue()
    {
        if (_queued || !_live) return;
        var root = Root;
        if (root is null) return;
        _queued = true;
        root.EnqueueGraphic(this);
    }

    protected internal override void OnEnable()
    {
        _meshDirty = true;
        _screenDirty = true;
        _queued = false;
        Enqueue();
        SetLayoutDirty();
        Node.Canvas?.MarkBatchDirty();
    }

    protected internal override void OnDisable()
    {
        Node.Canvas?.MarkBatchDirty();
        SetLayoutDirty();
    }

    protected internal override void OnParentChanged()
    {
        _queued = false;
        _screenDirty = true;
        Enqueue();
        if (_live) SetLayoutDirty();
    }

    protected internal override void OnTransformDirty() => SetScreenDirty();
    protected internal override void OnFadeGroupChanged() => SetScreenDirty();

    /// <summary>How many meshes with different textures the graphic draws (text whose glyphs span several atlas pages).</summary>
    protected virtual int PartCount => 1;
    protected virtual UiTexture GetPartTexture(int part) => MainTexture;
    protected virtual void OnPopulateMesh(MeshBuilder mesh, int part) => OnPopulateMesh(mesh);

    /// <summary>Fills the mesh in node space. The default draws the node's rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = Node.Rect;
        mesh.AddQuad(r.Min, r.Max, Color, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => Node.ContainsScreenPoint(screenPoint);

    /// <summary>Brings both caches up to date. Returns true when the screen copy changed.</summary>
    internal bool Rebuild(UiFrameStats stats)
    {
        _queued = false;
        if (!_live) return false;
        var rect = Node.Rect;
        if (rect != _builtRect) _meshDirty = true;
        if (_meshDirty)
        {
            _builtRect = rect;
            BuildMesh();
            _meshDirty = false;
            _screenDirty = true;
            stats.MeshesRebuilt++;
        }
        if (!_screenDirty) return false;
        TransformToScreen();
        _screenDirty = false;
        stats.MeshesTransformed++;
        return true;
    }

    /// <summary>Put each quad's corner on a whole window pixel when the graphic is not rotated (text: glyph
    /// bitmaps rasterised at their on-screen size stay sharp only when they land on the pixel grid).</summary>
    protected virtual bool PixelSnap => false;

    private bool _effectsChangedMesh;

    private void BuildMesh()
    {
        int count = PartCount;
        while (_parts.Count > count) _parts.RemoveAt(_parts.Count - 1);
        while (_parts.Count < count) _parts.Add(new MeshPart());
        SharedEffects.Clear();
        Node.GetComponents(SharedEffects);
        for (int p = 0; p < count; p++)
        {
            var mb = SharedBuilder;
            mb.Clear();
            OnPopulateMesh(mb, p);
            _effectsChangedMesh = false;
            foreach (var e in SharedEffects)
                if (e is not Component c || c.IsActiveAndEnabled) { e.ModifyMesh(mb); _effectsChangedMesh = true; }
            var part = _parts[p];
            part.Texture = GetPartTexture(p);
            mb.CopyTo(ref part.Local, ref part.Indices);
            part.Bounds = default;
        }
        SharedEffects.Clear();
    }

    private void TransformToScreen()
    {
        var m = Node.LocalToWorld;
        var k = _tint;
        k.a *= FadeGroup.InheritedAlpha(Node);
        bool white = k == Color.White;
        foreach (var part in _parts)
        {
            var src = part.Local;
            if (part.Screen.Length != src.Length) part.Screen = new UiVertex[src.Length];
            var dst = part.Screen;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < src.Length; i++)
            {
                var v = src[i];
                var p = Vector2.Transform(v.position, m);
                v.position = p;
                if (!white) v.color = Color32.Multiply(v.color, k);
                v.uv.Y = 1f - v.uv.Y; // meshes count v from the texture's bottom, GPUs from its top
                dst[i] = v;
                if (p.X < x0) x0 = p.X;
                if (p.X > x1) x1 = p.X;
                if (p.Y < y0) y0 = p.Y;
                if (p.Y > y1) y1 = p.Y;
            }
            if (PixelSnap && m.M12 == 0 && m.M21 == 0 && dst.Length > 0) Snap(dst, ref x0, ref y0, ref x1, ref y1);
            part.Bounds = src.Length == 0 ? default : Rect.MinMaxRect(x0, y0, x1, y1);
            part.Alpha = k.a;
        }
        Node.Canvas?.MarkBatchDirty();
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _parts.Clear(); // the copied list still holds the template's meshes
        _meshDirty = _screenDirty = true;
        _queued = false;
        _builtRect = default;
        _tintFading = false;
    }

    private void Snap(UiVertex[] v, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (!_effectsChangedMesh && v.Length % 4 == 0)
        {
            // one glyph quad per four vertices: each snaps by its own first corner
            for (int q = 0; q < v.Length; q += 4)
            {
                var d = new Vector2(MathF.Round(v[q].position.X), MathF.Round(v[q].position.Y)) - v[q].position;
                for (int i = q; i < q + 4; i++) v[i].position += d;
            }
        }
        else
        {
            // an effect rewrote the mesh: move it as a whole, keeping the effect's offsets
            var d = new Vector2(MathF.Round(v[0].position.X), MathF.Round(v[0].position.Y)) - v[0].position;
            for (int i = 0; i < v.Length; i++) v[i].position += d;
        }
        x0 = float.MaxValue; y0 = float.MaxValue; x1 = float.MinValue; y1 = float.MinValue;
        foreach (var u in v)
        {
            x0 = MathF.Min(x0, u.position.X); x1 = MathF.Max(x1, u.position.X);
            y0 = MathF.Min(y0, u.position.Y); y1 = MathF.Max(y1, u.position.Y);
        }
    }

    /// <summary>The built mesh of one part, in node space (for tests and effects that inspect results).</summary>
    public IReadOnlyList<UiVertex> GetBuiltVertices(int part = 0) => part < _parts.Count ? _parts[part].Local : Array.Empty<UiVertex>();
    public IReadOnlyList<int> GetBuiltIndices(int part = 0) => part < _parts.Count ? _parts[part].Indices : Array.Empty<int>();
    public int BuiltPartCount => _parts.Count;
    /// <summary>The texture a built part samples (what the screen audit reads colours from).</summary>
    public UiTexture GetBuiltTexture(int part = 0) => part < _parts.Count ? _parts[part].Texture : UiTexture.White;

    internal sealed class MeshPart
    {
        public UiTexture Texture = UiTexture.White;
        public UiVertex[] Local = Array.Empty<UiVertex>();
        public int[] Indices = Array.Empty<int>();
        public UiVertex[] Screen = Array.Empty<UiVertex>();
        public Rect Bounds;
        public float Alpha = 1f;
    }
}
