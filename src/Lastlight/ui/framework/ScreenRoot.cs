using System.Numerics;
using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Ui.Framework;

/// <summary>How a screen of the app's main scene is made and where it lays out.</summary>
public static class ScreenRoot
{
    /// <summary>The node a screen under the nav bar lays out in: the whole layer but the bar's strip at its top.</summary>
    public static Node BelowNavBar(Node parent, string name)
    {
        var root = new Node(name, parent).Stretch();
        root.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        return root;
    }

    /// <summary>
    /// A screen made under the main layer joins the main scene hidden, until the navigation pushes it. The
    /// content's pictures it draws with are put on the device first when it has none yet (a scene of its own).
    /// </summary>
    public static T InScene<T>(SceneContext c, Func<Node, T> create) where T : ViewController
    {
        if (c.Runtime.Get<ContentPictures>() is null) c.Runtime.Set(c.Pictures);
        var vc = create(c.MainLayer);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }

    /// <summary>A screen that shows cards, built on the content's card pictures, joins the main scene hidden likewise.</summary>
    public static T InScene<T>(SceneContext c, Func<DeviceRuntime, Canvas, Pictures, T> build) where T : ViewController
    {
        var vc = build(c.Runtime, c.MainLayer, new Pictures(c.ContentDir, c.Pictures.Get));
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        return vc;
    }
}
