namespace Lastlight.Platform.Ui;

/// <summary>
/// A label: lays its string out in its rectangle (<see cref="TextLayout"/>) and draws one quad per glyph, so
/// mesh effects (outline, gradient) work on text as on any mesh. Rich text (&lt;size=N&gt;, &lt;color=...&gt;) is
/// on by default. Reports its preferred width (one unwrapped line) and height (wrapped at its width) to layouts.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private IFont? _font;
    private int _fontSize = 32;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _truncate;
    private bool _richText = true;
    private bool _ellipsis;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;

    private TextLayoutResult _layout = new();
    private TextLayoutResult _measure = new();
    private readonly List<UiTexture> _textures = new();
    private float _measuredPrefWidth = -1;
    private float _measuredHeightForWidth = float.NaN, _measuredPrefHeight;

    public string Value { get => _text; set { value ??= ""; if (_text != value) { _text = value; Changed(); } } }
    /// <summary>None uses the root's <see cref="UiRoot.DefaultFont"/>.</summary>
    public IFont? Font { get => _font; set { if (_font != value) { _font = value; Changed(); } } }
    public int FontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize != value) { _fontSize = value; Changed(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } } }
    /// <summary>Wrap lines at the rectangle's width (otherwise they overflow it).</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(); } } }
    /// <summary>Drop lines that do not fit the rectangle's height (otherwise they overflow it).</summary>
    public bool TruncateVertically { get => _truncate; set { if (_truncate != value) { _truncate = value; SetVerticesDirty(); } } }
    /// <summary>End a cut line with "…" (a name too long for its button, the last line of a truncated text).</summary>
    public bool Ellipsis { get => _ellipsis; set { if (_ellipsis != value) { _ellipsis = value; SetVerticesDirty(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; Changed(); } } }
    /// <summary>Use the largest size in [<see cref="BestFitMinSize"/>, <see cref="BestFitMaxSize"/>] that fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; Changed(); } } }
    public int BestFitMinSize { get => _minSize; set { if (_minSize != value) { _minSize = value; Changed(); } } }
    public int BestFitMaxSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; Changed(); } } }

    /// <summary>Glyphs land on whole pixels (unless the text is rotated), so they stay as sharp as the font drew them.</summary>
    public bool PixelPerfect { get; set; } = true;
    protected override bool PixelSnap => PixelPerfect;

    public IFont EffectiveFont => _font ?? Root?.DefaultFont ?? UiRoot.FallbackFont;

    /// <summary>The layout of the last mesh build (valid after a frame): lines, characters, quads.</summary>
    public TextLayoutResult Layout => _layout;

    private void Changed()
    {
        _measuredPrefWidth = -1;
        _measuredHeightForWidth = float.NaN;
        SetAllDirty();
    }

    private TextSettings Settings(Rect box, bool wrap) => new()
    {
        Font = EffectiveFont,
        FontSize = _fontSize,
        PixelScale = Root?.ScaleFactor ?? 1f,
        RichText = _richText,
        Color = Color,
        Alignment = _alignment,
        Wrap = wrap,
        TruncateVertically = _truncate,
        Ellipsis = _ellipsis,
        LineSpacing = _lineSpacing,
        Box = box,
    };

    /// <summary>Lays the text out now in the current rectangle (the mesh build does this; tests and text fields may call it).</summary>
    public TextLayoutResult LayoutNow()
    {
        var s = Settings(Node.Rect, _wrap);
        if (_bestFit) TextLayout.RunBestFit(_text, s, _minSize, _maxSize, _layout);
        else TextLayout.Run(_text, s, _layout);
        return _layout;
    }

    protected override int PartCount
    {
        get
        {
            LayoutNow();
            _textures.Clear();
            foreach (var q in _layout.Quads) if (!_textures.Contains(q.Texture)) _textures.Add(q.Texture);
            return Math.Max(1, _textures.Count);
        }
    }

    protected override UiTexture GetPartTexture(int part) => part < _textures.Count ? _textures[part] : UiTexture.White;

    protected override void OnPopulateMesh(MeshBuilder mesh, int part)
    {
        if (part >= _textures.Count) return;
        var tex = _textures[part];
        foreach (var q in _layout.Quads)
        {
            if (q.Texture != tex) continue;
            mesh.AddQuad(q.Min, q.Max, q.Color, q.UvMin, q.UvMax);
        }
    }

    // ---------------------------------------------------------------- layout

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Width of the text on one line per explicit line break.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_measuredPrefWidth < 0)
            {
                TextLayout.Run(_text, Settings(new Rect(0, 0, float.MaxValue / 4, float.MaxValue / 4), false), _measure);
                _measuredPrefWidth = _measure.Width;
            }
            return _measuredPrefWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = Node.Rect.width;
            if (_measuredHeightForWidth != w)
            {
                var box = new Rect(0, 0, _wrap ? w : float.MaxValue / 4, float.MaxValue / 4);
                TextLayout.Run(_text, Settings(box, _wrap), _measure);
                _measuredHeightForWidth = w;
                _measuredPrefHeight = _measure.Height;
            }
            return _measuredPrefHeight;
        }
    }

    /// <summary>Glyph metrics are read at the on-screen size, so a new canvas scale can shift sizes by rounding.</summary>
    internal void OnPixelScaleChanged() => Changed();

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _layout = new TextLayoutResult();
        _measure = new TextLayoutResult();
        _textures.Clear();
        _measuredPrefWidth = -1;
        _measuredHeightForWidth = float.NaN;
    }

    protected internal override void OnParentChanged()
    {
        base.OnParentChanged();
        _measuredPrefWidth = -1;
        _measuredHeightForWidth = float.NaN;
    }
}
