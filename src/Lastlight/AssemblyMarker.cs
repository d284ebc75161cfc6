namespace Lastlight; internal static class AssemblyMarker { }
