/*
 * Stateless scans over a list or array, front to back; the predicate versions run the caller's
 * test on one element at a time.
 */
namespace Lastlight.Ui.Framework;

/// <summary>List predicates that read like the rules they check.</summary>
public static class ArrayEx
{
    public static bool Any<T>(IReadOnlyList<T> list, Func<T, bool> predicate)
    {
        for (int i = 0; i < list.Count; i++) if (predicate(list[i])) return true;
        return false;
    }

    /// <summary>
    /// Stops at the first element that fails, so an empty list gives true, where Any gives false.
    /// </summary>
    public static bool All<T>(IReadOnlyList<T> list, Func<T, bool> predicate)
    {
        for (int i = 0; i < list.Count; i++) if (!predicate(list[i])) return false;
        return true;
    }

    public static int CountWhere<T>(IReadOnlyList<T> list, Func<T, bool> predicate)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (predicate(list[i])) n++;
        return n;
    }

    public static bool Contains<T>(T[] array, T element)
    {
        // Default equality copes with null elements, and compares by reference where a class
        // defines no equality.
        var eq = EqualityComparer<T>.Default;
        foreach (var x in array) if (eq.Equals(x, element)) return true;
        return false;
    }

    /// <summary>The last element; the list must not be empty.</summary>
    public static T Last<T>(IReadOnlyList<T> list) => list[list.Count - 1];
}
