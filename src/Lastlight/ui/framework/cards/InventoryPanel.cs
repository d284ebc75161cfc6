using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// A survivor's hands and reserve as a panel of its own (the trade screen shows two of them): it keeps the
/// reserve's capacity in step with the survivor and turns pile changes into the survivor's calls, then tells
/// <see cref="PileChanged"/>. It listens only while visible.
/// </summary>
public sealed class InventoryPanel : Component, IEventListener
{
    public readonly PlayerSlots slots = new();
    private Survivor? survivor;
    private CardPileChangeHandler? _handler;

    public event CardPileChangeHandler? PileChanged;

    public CardPile leftHandSlot { get => slots.leftHandSlot; set => slots.leftHandSlot = value; }
    public CardPile rightHandSlot { get => slots.rightHandSlot; set => slots.rightHandSlot = value; }
    public CardPile reserve { get => slots.reserve; set => slots.reserve = value; }

    public Survivor? Survivor
    {
        set
        {
            survivor = value;
            slots.SetOwner(value);
            if (value is not null) Refresh();
        }
    }

    public void Refresh()
    {
        if (survivor is not null) slots.Refresh();
    }

    public void SetInteractive(bool interactive) => slots.SetInteractive(interactive);

    protected override void OnEnable()
    {
        NotificationCenter.RegisterListener(this, Notification.SURVIVOR_RESERVE_SLOTS_UPDATED);
        _handler ??= (op, pile, card, other) =>
        {
            slots.DefaultCardChangeHandler(op, pile, card, other);
            PileChanged?.Invoke(op, pile, card, other);
        };
        slots.AddEvent(_handler);
    }

    protected override void OnDisable()
    {
        NotificationCenter.UnregisterListener(this, Notification.SURVIVOR_RESERVE_SLOTS_UPDATED);
        if (_handler is not null) slots.RemoveEvent(_handler);
    }

    public void Notify(Notification n, object? data)
    {
        if (n == Notification.SURVIVOR_RESERVE_SLOTS_UPDATED && survivor is not null) slots.reserve.MaxCards = survivor.reserve.Length;
    }
}
