using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A one-line (or multi-line) editable text. A press focuses it and puts the caret where it landed; typed
/// characters insert at the caret (up to <see cref="CharacterLimit"/>, filtered by <see cref="ContentType"/>);
/// Backspace and Delete remove, Left/Right/Home/End move the caret; Enter submits a one-line field
/// (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>), Escape or a press elsewhere ends the edit; Tab moves the
/// focus on to the next control (the event system's keyboard navigation).
/// <see cref="Placeholder"/> shows while the text is empty. The caret blinks on the UI clock.
/// </summary>
public class TextField : Selectable, IPointerClickHandler, IKeyboardHandler, IAnimating
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _caret;
    private bool _focused;
    private double _blinkStart;
    private Node? _caretNode;
    private Image? _caretImage;
    private bool _caretShown;
    // how far a one-line text that is wider than its field is moved left so the caret stays in view
    private float _scroll;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            ScrollTo(0);
            _textComponent = value;
            // typed angle brackets are text, not markup
            if (value is not null) value.RichText = false;
            _caretNode?.Destroy();
            _caretNode = null;
            UpdateLabel();
        }
    }

    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }
    /// <summary>0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public TextFieldContentType ContentType { get; set; }
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    /// <summary>Blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    public bool IsFocused => _focused;
    public int CaretPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); RestartBlink(); } }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (_text == value) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _focused = false;
        _caretShown = false;
    }

    public bool IsAnimating => _focused;
    protected internal override bool WantsUpdate => _focused;

    private void UpdateLabel()
    {
        if (_textComponent is not null)
            _textComponent.Value = ContentType == TextFieldContentType.Password ? new string('*', _text.Length) : _text;
        _placeholder?.Node.SetActive(_text.Length == 0);
        RestartBlink();
    }

    // ---------------------------------------------------------------- focus

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || eventData.Button != PointerButton.Left) return;
        if (Root?.EventSystem.CurrentSelected != Node) Select();
        if (_focused) _caret = CaretIndexAt(eventData.Position);
        RestartBlink();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        if (Root?.EventSystem.CurrentSelected != Node) Root?.EventSystem.SetSelected(Node);
        Root?.RegisterUpdate(this);
        RestartBlink();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        ShowCaret(false);
        // at rest the field shows its text from the start
        ScrollTo(0);
        if (Root?.EventSystem.CurrentSelected == Node) Root.EventSystem.SetSelected(null);
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        if (_focused) { _focused = false; ShowCaret(false); }
        base.OnDisable();
    }

    // ---------------------------------------------------------------- keys

    public void OnKey(KeyEventData e)
    {
        if (!_focused) return;
        switch (e.Key)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
            {
                int n = PairBefore(_caret) ? 2 : 1;
                _caret -= n;
                SetText(_text.Remove(_caret, n), true);
                break;
            }
            case Key.Delete when !ReadOnly && _caret < _text.Length:
                SetText(_text.Remove(_caret, PairAfter(_caret) ? 2 : 1), true);
                break;
            case Key.Left: _caret = Math.Max(0, _caret - (PairBefore(_caret) ? 2 : 1)); break;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + (PairAfter(_caret) ? 2 : 1)); break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
            case Key.Enter when MultiLine && !ReadOnly:
                Insert('\n');
                break;
            case Key.Enter:
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case Key.Escape:
                DeactivateInputField();
                break;
        }
        e.Use();
        RestartBlink();
    }

    // a character outside the basic plane is two chars: keys never split it
    private bool PairBefore(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]);
    private bool PairAfter(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]);

    public void OnTextInput(char c)
    {
        if (!_focused || ReadOnly) return;
        if (char.IsControl(c) && !(c == '\n' && MultiLine)) return;
        if (c == '\n' && !MultiLine) return;
        Insert(c);
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        if (!Accepts(c, _caret)) return;
        int at = _caret;
        _caret++;
        SetText(_text.Insert(at, c.ToString()), true);
        RestartBlink();
    }

    private bool Accepts(char c, int at) => ContentType switch
    {
        TextFieldContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-')),
        TextFieldContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-')) || (c == '.' && !_text.Contains('.')),
        TextFieldContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    // ---------------------------------------------------------------- caret

    private void RestartBlink()
    {
        _blinkStart = Root?.Time ?? 0;
        if (_focused) UpdateCaret(true, reposition: true);
    }

    protected internal override void Update(float deltaTime)
    {
        if (!_focused) return;
        bool on = CaretBlinkRate <= 0 || ((Root!.Time - _blinkStart) * CaretBlinkRate) % 1.0 < 0.5;
        UpdateCaret(on, reposition: false);
    }

    private void UpdateCaret(bool visible, bool reposition)
    {
        if (_textComponent is null) return;
        if (_caretNode is not null && !reposition) { ShowCaret(visible); return; }
        if (_caretNode is null)
        {
            _caretNode = new Node("Caret", _textComponent.Node) { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0, 1) };
            _caretImage = _caretNode.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
            _caretNode.AddComponent<LayoutElement>().IgnoreLayout = true;
        }
        _caretImage!.Color = CaretColor;
        var (x, top, height) = CaretPlacement();
        KeepInView(x);
        // the caret's anchor is the text rectangle's centre, so measure from there
        var c = _textComponent.Node.Rect.Center;
        _caretNode.AnchoredPosition = new Vector2(x - c.X, top - c.Y);
        _caretNode.SizeDelta = new Vector2(CaretWidth, height);
        ShowCaret(visible);
    }

    /// <summary>The margin kept between the caret and the field's edge while the text scrolls sideways.</summary>
    public const float ScrollMargin = 12f;

    /// <summary>How far the text is scrolled left now (0: it shows from its start).</summary>
    public float HorizontalScroll => _scroll;

    /// <summary>
    /// A one-line, left-aligned text wider than its field slides sideways under the field's clip so the caret
    /// (at <paramref name="caretX"/>, in the text node's own space) is always in view, and slides back as the
    /// text gets shorter.
    /// </summary>
    private void KeepInView(float caretX)
    {
        var t = _textComponent!;
        if (MultiLine || (int)t.Alignment % 3 != 0) { ScrollTo(0); return; }
        var r = t.Node.Rect;
        var layout = t.LayoutNow();
        float width = layout.Lines.Count == 0 ? 0 : layout.Lines[0].Width;
        float scroll = _scroll;
        if (caretX - scroll > r.XMax - ScrollMargin) scroll = caretX - (r.XMax - ScrollMargin);
        if (caretX - scroll < r.x + ScrollMargin) scroll = caretX - (r.x + ScrollMargin);
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, width - r.width + ScrollMargin));
        ScrollTo(scroll);
    }

    private void ScrollTo(float scroll)
    {
        if (_textComponent is null || scroll == _scroll) return;
        var n = _textComponent.Node;
        var by = new Vector2(_scroll - scroll, 0);
        n.OffsetMin += by;
        n.OffsetMax += by;
        _scroll = scroll;
    }

    private void ShowCaret(bool on)
    {
        if (_caretNode is null || _caretShown == on && _caretNode.ActiveSelf == on) return;
        _caretShown = on;
        _caretNode.SetActive(on);
    }

    /// <summary>Where the caret goes in the text's node space: x, top of its line, line height.</summary>
    private (float x, float top, float height) CaretPlacement()
    {
        var t = _textComponent!;
        var layout = t.LayoutNow();
        var r = t.Node.Rect;
        float lineHeight = t.FontSize;
        if (layout.Lines.Count == 0)
        {
            float h = (int)t.Alignment % 3 * 0.5f;
            float v = (int)t.Alignment / 3 * 0.5f;
            return (r.x + r.width * h, r.YMax - (r.height - lineHeight) * v, lineHeight);
        }
        // the placement of the first character at or after the caret
        int index = layout.Chars.Count;
        for (int i = 0; i < layout.Chars.Count; i++)
            if (layout.Chars[i].SourceIndex >= _caret) { index = i; break; }
        int lineIndex;
        float x;
        if (index < layout.Chars.Count) { var ch = layout.Chars[index]; x = ch.X; lineIndex = ch.Line; }
        else if (layout.Chars.Count > 0) { var ch = layout.Chars[^1]; x = ch.X + ch.Advance; lineIndex = ch.Line; if (ch.Char == '\n' && lineIndex + 1 < layout.Lines.Count) { lineIndex++; x = layout.Lines[lineIndex].X; } }
        else { x = layout.Lines[0].X; lineIndex = 0; }
        lineIndex = Math.Clamp(lineIndex, 0, layout.Lines.Count - 1);
        var line = layout.Lines[lineIndex];
        float top = r.YMax - (r.height - layout.Height) * ((int)t.Alignment / 3 * 0.5f) - line.Top;
        return (x, top, line.Height);
    }

    /// <summary>The caret index nearest to a screen point.</summary>
    private int CaretIndexAt(Vector2 screen)
    {
        if (_textComponent is null || _text.Length == 0) return _text.Length;
        var layout = _textComponent.LayoutNow();
        if (layout.Lines.Count == 0) return _text.Length;
        var local = _textComponent.Node.ScreenToLocal(screen);
        var r = _textComponent.Node.Rect;
        float top = r.YMax - (r.height - layout.Height) * ((int)_textComponent.Alignment / 3 * 0.5f);
        int lineIndex = 0;
        for (int i = 0; i < layout.Lines.Count; i++)
            if (top - layout.Lines[i].Top >= local.Y) lineIndex = i;
        var line = layout.Lines[lineIndex];
        int best = line.End < layout.Chars.Count ? layout.Chars[line.End].SourceIndex : _text.Length;
        for (int i = line.Start; i < line.End && i < layout.Chars.Count; i++)
        {
            var ch = layout.Chars[i];
            if (local.X < ch.X + ch.Advance * 0.5f) { best = ch.SourceIndex; break; }
        }
        return Math.Clamp(best, 0, _text.Length);
    }
}
