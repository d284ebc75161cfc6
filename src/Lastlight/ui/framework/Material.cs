using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>How a surface is drawn: a texture and a tint (the dice use one per face set).</summary>
public sealed record Material(string Name, UiTexture? Texture, Color Tint);
