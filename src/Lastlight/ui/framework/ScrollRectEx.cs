using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>Scrolling a vertical list so that one of its items comes into view.</summary>
public static class ScrollRectEx
{
    [ThreadStatic] private static Vector2[]? s_corners;

    /// <summary>The box <paramref name="content"/> covers, in the local space of <paramref name="viewport"/>; empty when there is no content.</summary>
    public static Bounds2D GetBounds(Node? content, Node viewport)
    {
        if (content is null) return default;
        var corners = s_corners ??= new Vector2[4];
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        content.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            var p = viewport.ScreenToLocal(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Bounds2D.FromMinMax(min, max);
    }

    /// <summary>
    /// Scrolls vertically the least needed to show <paramref name="target"/>: a fully visible target stays put;
    /// otherwise its top goes to the view's top or its bottom to the view's bottom, whichever is nearer (top on a tie).
    /// </summary>
    public static void VScrollTo(ScrollView scrollView, Node target)
    {
        var viewport = scrollView.Viewport;
        var content = scrollView.Content;
        if (content is null) return;
        scrollView.Root?.ForceLayout();
        var vr = viewport.Rect;
        var view = new Bounds2D(vr.Center, vr.Size);
        var t = GetBounds(target, viewport);
        if (view.Contains(new Vector2(view.Center.X, t.Min.Y)) && view.Contains(new Vector2(view.Center.X, t.Max.Y))) return;

        float p = scrollView.VerticalNormalizedPosition;
        var c = GetBounds(content, viewport);
        float hv = vr.height;
        float range = content.Rect.height - hv;
        // content no taller than the view cannot scroll
        if (range <= 0) return;
        float pt = Math.Clamp(1 - MathF.Max(c.Max.Y - t.Max.Y, 0) / range, 0, 1);
        float pb = Math.Clamp(1 - MathF.Max(c.Max.Y - t.Min.Y - hv, 0) / range, 0, 1);
        scrollView.VerticalNormalizedPosition = MathF.Abs(pb - p) < MathF.Abs(pt - p) ? pb : pt;
    }

    /// <summary>As <see cref="VScrollTo"/>, one frame later: a list filled just now has its layout by then.</summary>
    public static void WaitVScrollTo(ScrollView? scrollView, Node target)
    {
        if (scrollView is null) return;
        var runtime = scrollView.Runtime ?? throw new InvalidOperationException($"{scrollView.Node.Name} is in no device's interface.");
        runtime.Scheduler.Start(WaitThenScroll(scrollView, target), "WaitVScrollTo", scrollView);
    }

    private static IEnumerable<Wait?> WaitThenScroll(ScrollView scrollView, Node target)
    {
        yield return Wait.NextFrame;
        if (scrollView.Node.IsDestroyed || target.IsDestroyed) yield break;
        VScrollTo(scrollView, target);
    }
}
