/*
 * Closes the generic AssetCollection over Sprite, adding no members itself.
 */
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

public sealed class SpriteCollection : AssetCollection<Sprite> { }
