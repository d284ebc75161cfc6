namespace Lastlight.Platform; internal static class AssemblyMarker { }
