using Lastlight.Cards;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>A button a screen offers on a zoomed card: its node name, its label, when it applies and what it does.</summary>
public sealed record ZoomAction(string Name, string Label, Func<Card, bool> Applies, Action<Card> Run);
