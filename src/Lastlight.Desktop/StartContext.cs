using Lastlight.Desktop.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

/// <summary>What a start screen gets to build itself with: this device's runtime, UI and sound, the command line and the folders.</summary>
public sealed record StartContext(DeviceRuntime Runtime, UiRoot Ui, DesktopAudio Audio, DesktopOptions Options, DataFolders Folders, ILoggerFactory Logs);
