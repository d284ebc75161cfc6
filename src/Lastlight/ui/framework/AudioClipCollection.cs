/*
 * Fixes the enum-indexed asset table's element type to audio clips.
 */
using Lastlight.Platform.Audio;

namespace Lastlight.Ui.Framework;

public sealed class AudioClipCollection : AssetCollection<IAudioClip> { }
