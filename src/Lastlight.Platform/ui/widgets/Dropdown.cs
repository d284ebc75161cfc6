using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Shows the chosen option (<see cref="CaptionText"/>, <see cref="CaptionImage"/>); a click opens the list of
/// <see cref="Options"/> on top of everything in its layer, below the drop-down (above it when there is no room
/// below), with a transparent blocker behind that closes it. Picking an item sets <see cref="Value"/>.
/// The list is built by <see cref="CreateItem"/>, which a themed drop-down may override.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private int _value;
    private Node? _list, _blocker;

    public List<OptionData> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }

    // looks of the list
    public float ItemHeight { get; set; } = 60f;
    /// <summary>At most this many items show at once; more scroll.</summary>
    public int MaxVisibleItems { get; set; } = 8;
    public Sprite? ListSprite { get; set; }
    public Color ListColor { get; set; } = new(0.13f, 0.12f, 0.11f, 0.98f);
    public ColorBlock ItemColors { get; set; } = new()
    {
        NormalColor = new Color(1, 1, 1, 0),
        HighlightedColor = new Color(1, 0.75f, 0.35f, 0.35f),
        PressedColor = new Color(1, 0.75f, 0.35f, 0.6f),
        SelectedColor = new Color(1, 1, 1, 0),
        DisabledColor = new Color(1, 1, 1, 0),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };
    public Color ItemTextColor { get; set; } = new(0.95f, 0.92f, 0.86f, 1);
    public Color CheckedItemColor { get; set; } = new(1, 0.75f, 0.35f, 0.25f);
    public int ItemFontSize { get; set; } = 32;
    public IFont? ItemFont { get; set; }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _list = _blocker = null; // an open list belongs to the original
        for (int i = 0; i < Options.Count; i++) Options[i] = new OptionData(Options[i].Text, Options[i].Image);
    }

    public bool IsExpanded => _list is not null;
    /// <summary>The open list (tests find its items as "Item 0: text", "Item 1: ...").</summary>
    public Node? List => _list;

    public int Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (_value == value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) Options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(IEnumerable<OptionData> options) { Options.AddRange(options); RefreshShownValue(); }
    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    /// <summary>Shows the current option in the caption (call after changing <see cref="Options"/> directly).</summary>
    public void RefreshShownValue()
    {
        var o = _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null) CaptionText.Value = o?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = o?.Image;
            CaptionImage.Enabled = o?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Show();
    }

    public void OnSubmit(BaseEventData eventData) => Show();
    public void OnCancel(BaseEventData eventData)
    {
        // Escape closes an open list and is then spent: it must not also take the user back a screen
        if (!IsExpanded) return;
        Hide();
        eventData.Use();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _list is not null) return;
        var layer = Node.Canvas;
        if (layer is null) return;
        Select();

        _blocker = new Node("Blocker", layer).Stretch();
        _blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        int visible = Math.Max(1, Math.Min(Options.Count, MaxVisibleItems));
        float listHeight = visible * ItemHeight;
        float width = Node.Rect.width * Node.LocalScale.X;
        // place the list in the layer's space, under the drop-down's lower-left corner
        var corners = new Vector2[4];
        Node.GetWorldCorners(corners);
        var lowerLeft = layer.ScreenToLocal(corners[0]);
        var upperLeft = layer.ScreenToLocal(corners[1]);
        bool below = lowerLeft.Y - listHeight >= 0 || upperLeft.Y + listHeight > layer.Rect.height;

        _list = new Node("Dropdown List", layer)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = below ? new Vector2(0, 1) : Vector2.Zero,
            AnchoredPosition = below ? lowerLeft : upperLeft,
            SizeDelta = new Vector2(width, listHeight),
        };
        var bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        if (ListSprite is not null) { bg.Sprite = ListSprite; bg.Type = ImageType.Sliced; }
        _list.AddComponent<RectMask>();
        var scroll = _list.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollView.Movement.Clamped;

        var content = new Node("Content", _list)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, Options.Count * ItemHeight),
        };
        scroll.Content = content;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = CreateItem(content, Options[i], i, i == _value);
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            item.SizeDelta = new Vector2(0, ItemHeight);
            int index = i;
            (item.GetComponent<Button>() ?? item.AddComponent<Button>()).OnClick.AddListener(() => OnItemPicked(index));
        }
        // the chosen option in view
        if (Options.Count > visible)
        {
            // the chosen option in the middle of the list where it can be
            int top = Math.Clamp(_value - visible / 2, 0, Options.Count - visible);
            scroll.VerticalNormalizedPosition = 1f - top / (float)(Options.Count - visible);
        }
    }

    /// <summary>Makes the node of one item; it gets a <see cref="Button"/> if it has none.</summary>
    protected virtual Node CreateItem(Node parent, OptionData option, int index, bool isChosen)
    {
        var item = new Node($"Item {index}: {option.Text}", parent);
        var bg = item.AddComponent<Image>();
        bg.Color = Color.White;
        var button = item.AddComponent<Button>();
        button.Colors = ItemColors;
        if (isChosen)
        {
            var mark = new Node("Chosen", item).Stretch();
            var img = mark.AddComponent<Image>();
            img.Color = CheckedItemColor;
            img.RaycastTarget = false;
        }
        float x = 16;
        if (option.Image is not null)
        {
            var icon = new Node("Icon", item) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(x, 0), SizeDelta = new Vector2(ItemHeight - 12, ItemHeight - 12) };
            var ii = icon.AddComponent<Image>();
            ii.Sprite = option.Image;
            ii.PreserveAspect = true;
            ii.RaycastTarget = false;
            x += ItemHeight;
        }
        var label = new Node("Label", item).Stretch();
        label.OffsetMin = new Vector2(x, 0);
        label.OffsetMax = new Vector2(-16, 0);
        var t = label.AddComponent<Text>();
        t.Value = option.Text;
        t.FontSize = ItemFontSize;
        t.Font = ItemFont ?? CaptionText?.Font;
        t.Color = ItemTextColor;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;
        t.RaycastTarget = false;
        return item;
    }

    private void OnItemPicked(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = _blocker = null;
    }
}
