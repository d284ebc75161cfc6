using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Tests.Cards.Piles;

/// <summary>
/// One device's screen with card piles on it, headless at the reference size (a canvas unit is a pixel):
/// piles are placed by their lower-left corner, cards are plain equipment with their views, sounds are heard,
/// dialogs are noted and answered by <see cref="Answer"/>.
/// </summary>
internal sealed class PileTable : IDisposable, IDialogService
{
    private readonly IDisposable _scope;

    public VirtualClock Clock { get; } = new();
    public DeviceRuntime Runtime { get; }
    public UiRoot Ui { get; }
    public Canvas Main { get; }
    public Canvas Zoom { get; }
    public UiTestDriver Driver { get; }
    public HeardSounds Sounds { get; } = new();
    public List<string> Dialogs { get; } = new();
    public DialogChoice Answer { get; set; } = DialogChoice.RIGHT;
    /// <summary>Every pile change, as "OPERATION pile card [other]".</summary>
    public List<string> Changes { get; } = new();

    public PileTable()
    {
        Runtime = new DeviceRuntime("table", Clock);
        _scope = Runtime.Enter();
        Ui = new UiRoot(Runtime, updateEachFrame: true);
        Main = Ui.CreateLayer("Main", 0);
        Zoom = Ui.CreateLayer("Zoom", 10);
        Ui.CreateLayer("Dialog", 20);
        Driver = new UiTestDriver(Ui, Clock);
        CardViewFactory.Install(Main, new Pictures(Path.Combine(AppContext.BaseDirectory, "content")));
        Runtime.Set<IDialogService>(this);
        SoundManager.instance = new SoundManager(Sounds, SoundManager.LoadUIClips(Sounds, Path.Combine(AppContext.BaseDirectory, "content", "Sounds", "UI")));
    }

    public CardPile Pile(string name, float x, float y, float w, float h, int maxCards = 1, Survivor? owner = null,
        CardPileFlow flow = CardPileFlow.HORIZONTAL, float spacing = 10)
    {
        var n = new Node(name, Main) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(w, h) };
        n.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var pile = n.AddComponent<CardPile>();
        pile.MaxCards = maxCards;
        pile.Owner = owner;
        pile.flow = flow;
        pile.spacing = spacing;
        pile.PileChanged += (op, p, c, o) => Changes.Add($"{op} {p?.Name ?? "-"} {c?.Name ?? "-"}{(o is null ? "" : " " + o.Name)}");
        return pile;
    }

    public static EquipCard Card(string name, Survivor? owner = null) =>
        new() { Name = name, title = name, resourcePath = "Cards/" + name, owner = owner };

    public static CardView View(Card c) => (CardView)c.view!;

    /// <summary>Names of the pile's cards in order.</summary>
    public static string Names(CardPile p) => string.Join(",", p.cards.Select(c => c.Name));

    /// <summary>Lets time pass frame by frame (routines, glides).</summary>
    public void Advance(double seconds)
    {
        double end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-9)
        {
            Clock.Advance(Math.Min(1.0 / 60, end - Clock.Now));
            Runtime.Step();
        }
    }

    public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText, EquipCard? card, Action<DialogChoice> clicked)
    {
        Dialogs.Add(text);
        clicked(Answer);
    }

    public void Dispose() => _scope.Dispose();
}
