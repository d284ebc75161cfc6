using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>A survivor's picture in a rounded frame with the name under it; selected, the frame lights up.</summary>
public sealed class Portrait : Component
{
    internal Image picture = null!;
    internal Image frame = null!;
    internal Text caption = null!;
    private bool _selected;

    public Sprite? Picture { get => picture.Sprite; set => picture.Sprite = value; }
    public string Caption { get => caption.Value; set => caption.Value = value; }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            frame.Color = value ? Theme.Lantern : Theme.PanelEdge;
            caption.Color = value ? Theme.LanternBright : Theme.Ink;
        }
    }
}
