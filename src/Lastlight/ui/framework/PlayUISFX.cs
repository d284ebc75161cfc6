using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>Binds one interface sound to a node: it plays when the button on the same node is clicked, or when <see cref="Play"/> is called.</summary>
public sealed class PlayUISFX : Component
{
    public UISFX sfx;
    private Button? _bound;

    public void Play() => SoundManager.PlayUI(sfx);

    // also on copies made from a template: widget callbacks are not copied, so each copy binds itself
    protected override void OnEnable()
    {
        if (_bound is not null) return;
        _bound = Node.GetComponent<Button>();
        _bound?.OnClick.AddListener(Play);
    }

    protected override void OnDestroy()
    {
        _bound?.OnClick.RemoveListener(Play);
        _bound = null;
    }

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _bound = null;
    }
}
