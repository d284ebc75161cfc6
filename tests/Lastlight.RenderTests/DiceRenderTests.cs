using Lastlight.Desktop.Rendering.Dice;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.DiceRoll;
using Microsoft.Xna.Framework;

namespace Lastlight.RenderTests;

/// <summary>
/// Settled dice through the real window, in a single and a dual throw. The same scene is opened
/// in this process with the same seed (the physics replays exactly), which says where every die
/// lies; each die's top face must show in the screenshot as a lit bone-white face with dark pips.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DiceRenderTests(DisplayServer display)
{
    private const int Width = 1280, Height = 720;

    [SkippableTheory]
    [InlineData("diceroll:attack", 1)]
    [InlineData("diceroll:dual", 2)]
    public void Settled_dice_show_their_faces_lit_on_the_felt(string screen, int trays)
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string png = dir.File("shot.png");
        var run = DesktopApp.Run(["--screen", screen, "--seed", "1", "--window-size", $"{Width}x{Height}", "--screenshot", png, "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(png);

        using var scene = ScreenScenes.Open(screen, seed: 1, new SceneOptions { Width = Width, Height = Height });
        scene.Advance(0.5); // fades of the widgets the first refresh enabled
        scene.AssertAudit();
        var view = scene.Host.Run(() => scene.Host.Runtime.Find<DiceRollViewController>()!);
        Assert.Equal(trays, view.Dice!.Throwers.Count);
        var checkedDice = 0;
        for (var i = 0; i < trays; i++)
        {
            var thrower = view.Dice.Throwers[i];
            var node = scene.Host.Run(() => scene.Host.MainLayer.FindDescendant(i == 0 ? DiceRollViewController.DiceView : DiceRollViewController.DiceView2)!);
            var bounds = scene.Host.Run(() => node.ScreenBounds);
            var image = scene.Host.Run(() => node.GetComponent<RawImage>()!);
            var (viewMatrix, projection) = DiceViewRenderer.Camera(thrower.Tray.Settings, image.Texture!.Width / (float)image.Texture.Height);

            // the felt between the dice: green, wherever no die lies
            var tray = thrower.Tray.Settings;
            int feltPoints = 0, green = 0;
            for (var gx = -2; gx <= 2; gx++)
            for (var gz = -1; gz <= 1; gz++)
            {
                var floor = new Vector3(gx * tray.Width / 5.5f, 0, gz * tray.Depth / 3.5f);
                if (thrower.dice.Any(d => System.Numerics.Vector2.Distance(new(d.Position.X, d.Position.Z), new(floor.X, floor.Z)) < 1.4f)) continue;
                var at = Project(floor, viewMatrix * projection, bounds);
                var c = shot.MeanColour((int)at.X - 2, (int)at.Y - 2, 5, 5);
                feltPoints++;
                if (c.G > c.R + 8 && c.G > c.B) green++;
            }
            Assert.True(feltPoints >= 8 && green >= feltPoints * 0.8, $"tray {i}: {green} of {feltPoints} floor points show green felt");

            foreach (var die in thrower.dice)
            {
                var p = die.Position;
                var top = Project(new Vector3(p.X, p.Y + 0.5f, p.Z), viewMatrix * projection, bounds);
                var edge = Project(new Vector3(p.X + 0.5f, p.Y + 0.5f, p.Z), viewMatrix * projection, bounds);
                var half = Math.Max(3, (int)(Math.Abs(edge.X - top.X) * 0.7f));
                // The window lays its text out with the real font, this process with fixed metrics, so the
                // tray can sit a little apart between the two: the face is looked for near where it must be.
                var (bright, dark, all) = BestFace(shot, top, half, 32);
                Assert.True(bright > all * 0.35, $"tray {i} die {die.Index} near {top}: only {bright}/{all} bright pixels on its top face");
                Assert.True(dark > 0, $"tray {i} die {die.Index} near {top}: no pip to be seen");
                checkedDice++;
            }
        }
        Assert.True(checkedDice >= 4, $"only {checkedDice} dice on screen");
    }

    private static (int Bright, int Dark, int All) BestFace(Screenshot shot, System.Numerics.Vector2 at, int half, int reach)
    {
        (int Bright, int Dark, int All) best = (0, 0, 1);
        for (var oy = -reach; oy <= reach; oy += 2)
        for (var ox = -reach; ox <= reach; ox += 2)
        {
            int bright = 0, dark = 0, all = 0;
            for (var y = (int)at.Y + oy - half; y <= (int)at.Y + oy + half; y++)
            for (var x = (int)at.X + ox - half; x <= (int)at.X + ox + half; x++)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var luma = Screenshot.Luma(shot.Pixel(x, y));
                all++;
                if (luma > 170) bright++;
                if (luma < 90) dark++;
            }
            if (all > 0 && bright * best.All > best.Bright * all) best = (bright, dark, all);
        }
        return best;
    }

    private static System.Numerics.Vector2 Project(Vector3 world, Matrix viewProjection, Rect bounds)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        var ndcX = clip.X / clip.W; var ndcY = clip.Y / clip.W;
        return new System.Numerics.Vector2(bounds.x + (ndcX + 1) / 2 * bounds.width, bounds.y + (1 - ndcY) / 2 * bounds.height);
    }
}
