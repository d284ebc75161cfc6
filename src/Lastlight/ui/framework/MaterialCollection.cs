/*
 * Closes AssetCollection over Material and adds nothing, so its behaviour is the base class's.
 */
namespace Lastlight.Ui.Framework;

public sealed class MaterialCollection : AssetCollection<Material> { }
