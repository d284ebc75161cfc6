namespace Lastlight.Platform.Runtime;

/// <summary>Names one running routine so it can be stopped.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(string? name, object? owner) { Name = name; Owner = owner; }
    public string? Name { get; }
    public object? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
