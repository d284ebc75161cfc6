using System.Reflection;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Every screen scene of the app, found in this assembly (a screen folder only declares its
/// <see cref="ScreenScene"/>), plus any a test registers. Opens one by "name" or "name:state".
/// </summary>
public static class ScreenScenes
{
    private static readonly object Gate = new();
    private static List<ScreenScene>? _all;

    /// <summary>The scenes by name.</summary>
    public static IReadOnlyList<ScreenScene> All
    {
        get { lock (Gate) return (_all ??= Discover()).ToList(); }
    }

    /// <summary>Everything <c>--screen</c> accepts from the scenes: each name and each "name:state".</summary>
    public static IEnumerable<string> Ids => All.SelectMany(s => s.States.Count == 0 ? [s.Name] : new[] { s.Name }.Concat(s.Ids));

    /// <summary>Adds a scene made elsewhere (a test's fixture). A second scene of the same name is refused.</summary>
    public static void Register(ScreenScene scene)
    {
        lock (Gate)
        {
            var all = _all ??= Discover();
            var same = all.FirstOrDefault(s => s.Name == scene.Name);
            if (same is not null)
            {
                if (same.GetType() == scene.GetType()) return;
                throw new InvalidOperationException($"two scenes are named '{scene.Name}': {same.GetType().Name} and {scene.GetType().Name}");
            }
            all.Add(scene);
            all.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        }
    }

    /// <summary>The scene and state an id names ("lobby" is the lobby in its first state); false for an unknown name or state.</summary>
    public static bool TryFind(string id, out ScreenScene scene, out string state)
    {
        int colon = id.IndexOf(':');
        string name = colon < 0 ? id : id[..colon];
        state = colon < 0 ? "" : id[(colon + 1)..];
        scene = All.FirstOrDefault(s => s.Name == name)!;
        if (scene is null) return false;
        if (colon < 0) { state = scene.DefaultState; return true; }
        return scene.States.Contains(state);
    }

    /// <summary>Builds the scene <paramref name="id"/> with <paramref name="seed"/>: its devices, its game and its screen.</summary>
    public static SceneTable Open(string id, int seed = 1, SceneOptions? options = null)
    {
        if (!TryFind(id, out var scene, out var state))
            throw new ArgumentException(scene is null
                ? $"no screen scene named '{id}'; scenes: {string.Join(", ", Ids)}"
                : $"the scene '{scene.Name}' has no state '{state}'; states: {string.Join(", ", scene.States)}", nameof(id));
        var label = scene.States.Count == 0 ? scene.Name : $"{scene.Name}:{state}";
        var table = new SceneTable(label, seed, options ?? new SceneOptions());
        try
        {
            scene.Build(new SceneBuilder(table, state));
            table.Settle();
            return table;
        }
        catch
        {
            table.Dispose();
            throw;
        }
    }

    private static List<ScreenScene> Discover()
    {
        var found = new List<ScreenScene>();
        // our own assembly's scenes only: which code runs is never chosen by outside input
        foreach (var type in typeof(ScreenScene).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(ScreenScene).IsAssignableFrom(type)) continue;
            var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (ctor is null) throw new InvalidOperationException($"the scene {type.Name} needs a public parameterless constructor");
            var scene = (ScreenScene)ctor.Invoke(null);
            if (found.Any(s => s.Name == scene.Name))
                throw new InvalidOperationException($"two scenes are named '{scene.Name}'");
            found.Add(scene);
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found;
    }
}
