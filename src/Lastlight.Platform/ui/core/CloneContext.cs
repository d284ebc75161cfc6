using System.Collections;
using System.Reflection;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The map from a template's nodes and components to their copies while <see cref="Node.Instantiate"/> runs.
/// Components use it in <see cref="Component.OnCloned"/> to point references at the copy.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of a node inside the template, or the node itself when it lies outside it.</summary>
    public Node? Map(Node? n) => n is not null && _map.TryGetValue(n, out var c) ? (Node)c : n;

    /// <summary>The copy of a component inside the template, or the component itself when it lies outside it.</summary>
    public T? Map<T>(T? component) where T : class => component is not null && _map.TryGetValue(component, out var c) ? (T)c : component;

    // ---------------------------------------------------------------- automatic field fix-up

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Gives a freshly member-wise-copied component its own state: references to nodes and components of the
    /// template point to their copies, lists, sets, dictionaries and arrays are copied (their node and
    /// component elements mapped), and widget callback lists start empty (listeners capture the original).
    /// </summary>
    internal void FixFields(Component copy)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            switch (value)
            {
                case Node n: f.SetValue(copy, Map(n)); break;
                case Component c: f.SetValue(copy, Map(c)); break;
                case Array a:
                    var arr = (Array)a.Clone();
                    for (int i = 0; i < arr.Length; i++) arr.SetValue(MapElement(arr.GetValue(i)), i);
                    f.SetValue(copy, arr);
                    break;
                default:
                    var t = value.GetType();
                    if (t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>)))
                        f.SetValue(copy, Activator.CreateInstance(t));
                    else if (t.IsGenericType && IsCopyableCollection(t.GetGenericTypeDefinition()))
                        f.SetValue(copy, CopyCollection(value, t));
                    break;
            }
        }
    }

    private static bool IsCopyableCollection(Type def) => def == typeof(List<>) || def == typeof(HashSet<>) || def == typeof(Dictionary<,>);

    private object CopyCollection(object value, Type t)
    {
        var copy = Activator.CreateInstance(t)!;
        if (value is IDictionary d)
        {
            var cd = (IDictionary)copy;
            foreach (DictionaryEntry e in d) cd[MapElement(e.Key)!] = MapElement(e.Value);
            return copy;
        }
        var add = t.GetMethod("Add")!;
        foreach (var item in (IEnumerable)value) add.Invoke(copy, [MapElement(item)]);
        return copy;
    }

    private object? MapElement(object? o) => o switch
    {
        Node n => Map(n),
        Component c => Map(c),
        _ => o,
    };

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType || f.FieldType.IsGenericType));
            var arr = list.Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string) && !f.FieldType.IsEnum).ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }
}
