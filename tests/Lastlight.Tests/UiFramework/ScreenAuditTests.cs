/*
 * Plants flaws in a small clean screen and checks that ScreenAudit reports them with the right
 * rule, node path and detail, and falls silent when they are excused. Each test changes nodes,
 * calls H.Root.Update() so that the layout catches up, and then audits. One audit covers three
 * window shapes, so a flaw can be reported once per shape; tests that expect a single finding
 * filter on Shape.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Tests.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

/// <summary>The screen audit finds what a reviewer would complain about, names the node, and stays quiet on a good screen.</summary>
public sealed class ScreenAuditTests
{
    /// <summary>A small, clean screen: a night backdrop, a panel with a readable title and a big enough button.</summary>
    private sealed class Fixture
    {
        public readonly UiHarness H = new();
        public readonly Node Panel;
        public readonly Text Title;
        public readonly Button Button;

        public Fixture()
        {
            var backdrop = new Node("Backdrop", H.Main).Stretch();
            backdrop.AddComponent<Image>().Color = Theme.Night;
            Panel = UiHarness.Box("Panel", H.Main, 100, 100, 800, 600);
            Panel.GetComponent<Image>()!.Color = Theme.Panel;
            Title = Widgets.Label("Title", Panel, "SURVIVORS", Theme.TitleSize, Theme.Ink);
            // PlaceTopLeft measures down from the panel's top, while Box measures up from its
            // bottom. In the 600-high panel the title takes 20 to 80 from the top and the button
            // 20 to 100 from the bottom, so they do not meet.
            Widgets.PlaceTopLeft(Title.Node, 20, 20, 400, 60);
            var bt = UiHarness.Box("BtGo", Panel, 20, 20, 200, 80);
            bt.GetComponent<Image>()!.Color = Theme.Lantern;
            Button = bt.AddComponent<Button>();
            var label = Widgets.Label("Label", bt, "GO", Theme.ButtonSize, Theme.InkDark, TextAnchor.MiddleCenter);
            label.Node.Stretch();
            // Lays the screen out once, so a test can audit it without further set-up.
            H.Root.Update();
        }

        public List<AuditFinding> Findings() => ScreenAudit.RunAllShapes(H.Root).ToList();
    }

    [Fact]
    public void ACleanScreenHasNoFindingsAtAnyShape()
    {
        var f = new Fixture();
        Assert.Empty(f.Findings());
        // Throws if there is any finding, so returning is the check.
        ScreenAudit.AssertAllShapes(f.H.Root, "the clean fixture");
        // the window is put back as it was
        Assert.Equal(new Vector2(1920, 1080), f.H.Root.ScreenSize);
    }

    [Fact]
    public void APlantedOverflowIsFoundAndNamedUnlessTheTextEllipsisesOnPurpose()
    {
        var f = new Fixture();
        f.Title.Value = "SURVIVORS OF THE LONG NIGHT AT THE LIGHTHOUSE";
        // Without wrapping the title stays on one line, which is wider than its 400 units.
        f.Title.Wrap = false;
        f.H.Root.Update();
        // Single also proves that the long title sets off no second rule at this shape.
        var overflow = Assert.Single(f.Findings(), x => x.Shape == "16:9");
        Assert.Equal(AuditRule.TextOverflow, overflow.Rule);
        Assert.Equal("Main/Panel/Title", overflow.Path);
        Assert.Contains("box is 400x60", overflow.Detail);

        f.Title.Ellipsis = true;
        f.H.Root.Update();
        Assert.Empty(f.Findings());

        // wrapped onto more lines than the box is tall: still an overflow
        f.Title.Ellipsis = false;
        f.Title.Wrap = true;
        f.H.Root.Update();
        Assert.Contains(f.Findings(), x => x.Rule == AuditRule.TextOverflow && x.Path == "Main/Panel/Title");
    }

    [Fact]
    public void ACoveredButtonIsFoundWithWhatCoversIt()
    {
        var f = new Fixture();
        // The banner spans 0 to 400 by 0 to 140 from the panel's lower left corner, and the button
        // 20 to 220 by 20 to 100, so it is wholly hidden. Added later, the banner is drawn on top;
        // it stays clear of the title.
        var cover = UiHarness.Box("Banner", f.Panel, 0, 0, 400, 140);
        cover.GetComponent<Image>()!.Color = Theme.PanelRaised;
        f.H.Root.Update();
        var covered = Assert.Single(f.Findings(), x => x.Shape == "4:3");
        Assert.Equal(AuditRule.Covered, covered.Rule);
        Assert.Equal("Main/Panel/BtGo", covered.Path);
        Assert.Contains("covered by Main/Panel/Banner", covered.Detail);

        // a disabled button may lie under something; so may one behind a dialog's full-window shade
        cover.SetActive(false);
        // The banner is off and the button still enabled, so this step tries the full-window shade
        // alone.
        var shade = new Node("Shade", f.H.Dialog).Stretch();
        shade.AddComponent<Image>().Color = Theme.Shade;
        f.H.Root.Update();
        Assert.DoesNotContain(f.Findings(), x => x.Rule == AuditRule.Covered);

        // the dialog's own box over the shade hides the button just as much
        var dialog = new Node("Box", f.H.Dialog).Stretch();
        // Paper reaches from 50 to 650 by 50 to 450, and the button starts at 120, 120 (the
        // panel's 100 plus its own 20), so it lies beneath. There is still no finding for it,
        // since the shade covers the window as well.
        UiHarness.Box("Paper", dialog, 50, 50, 600, 400).GetComponent<Image>()!.Color = Theme.Parchment;
        shade.SetParent(dialog);
        // First among its siblings, the shade is drawn under Paper, as in a real dialog.
        shade.SetAsFirstSibling();
        f.H.Root.Update();
        Assert.DoesNotContain(f.Findings(), x => x.Rule == AuditRule.Covered && x.Path == "Main/Panel/BtGo");
    }

    [Fact]
    public void ALowContrastLabelIsFoundWithItsRatioAndAnOutlineOrDisabledControlExcusesIt()
    {
        var f = new Fixture();
        var hint = Widgets.Label("Hint", f.Panel, "drag a card here", Theme.CaptionSize, Theme.PanelEdge);
        Widgets.PlaceTopLeft(hint.Node, 20, 100, 400, 40);
        f.H.Root.Update();
        var low = Assert.Single(f.Findings(), x => x.Shape == "21:9");
        Assert.Equal(AuditRule.LowContrast, low.Rule);
        Assert.Equal("Main/Panel/Hint", low.Path);
        // Only the background is pinned to a value; the ratio and the text colour are checked for
        // their form.
        Assert.Matches(@"contrast [0-9.]+:1 \(text #[0-9A-F]{6} on #221F21\)", low.Detail);

        // light ink on a parchment note is as bad; a dark outline round the letters makes it read
        var note = UiHarness.Box("Note", f.Panel, 0, 440, 500, 120);
        note.GetComponent<Image>()!.Color = Theme.Parchment;
        // The hint was created before the note and would be drawn beneath it, so it has to move to
        // the end.
        hint.Node.SetAsLastSibling();
        hint.Color = Theme.Ink;
        f.H.Root.Update();
        Assert.Contains("on #E2D0AA", Assert.Single(f.Findings(), x => x.Shape == "16:9").Detail);
        var outline = hint.Node.AddComponent<Outline>();
        outline.EffectColor = Theme.InkDark;
        outline.EffectDistance = new Vector2(2, -2);
        f.H.Root.Update();
        Assert.Empty(f.Findings());

        // the button's dark label reads on amber, and on a dark panel it does not - unless the button is off
        hint.Node.SetActive(false);
        f.Button.TargetGraphic!.Color = Theme.Panel;
        f.H.Root.Update();
        Assert.Contains(f.Findings(), x => x.Rule == AuditRule.LowContrast && x.Path == "Main/Panel/BtGo/Label");
        f.Button.Interactable = false;
        f.H.Root.Update();
        Assert.Empty(f.Findings());
    }

    [Fact]
    public void TextOverAPictureIsJudgedByThePicturesPixelsWhenAskedAndItsClearPartsAlways()
    {
        // a dark picture, black in its upper half and clear in its lower half, over a parchment note
        var folder = Path.Combine(Path.GetTempPath(), "lastlight-audit-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(folder, "half.png");
        var rgba = new byte[8 * 8 * 4];
        // Fills the first 8 * 4 * 4 = 128 bytes, four rows of eight RGBA pixels. Each fourth byte
        // is alpha, set to 255, and the others are 0, so these rows are opaque black; the
        // remaining 128 bytes stay 0, which is fully clear. The first row is the top one.
        for (int i = 0; i < 8 * 4 * 4; i++) rgba[i] = (byte)(i % 4 == 3 ? 255 : 0);
        Lastlight.Ui.Graphics.GeneratedTextures.WritePng(png, 8, 8, rgba);
        try
        {
            var f = new Fixture();
            var note = UiHarness.Box("Note", f.Panel, 440, 200, 300, 300);
            note.GetComponent<Image>()!.Color = Theme.Parchment;
            var picture = UiHarness.Box("Picture", note, 0, 0, 300, 300);
            picture.GetComponent<Image>()!.Sprite = new Sprite(UiTexture.FromPng(png));
            picture.GetComponent<Image>()!.Color = Theme.Night;
            var top = Widgets.Label("Top", note, "upper half", Theme.BodySize, Theme.InkDark, TextAnchor.MiddleCenter);
            // The picture fills the 300-high note and changes from black to clear at 150. This
            // label takes 30 to 90 from the top, in the black half, and the other 210 to 270, in
            // the clear half.
            Widgets.PlaceTopLeft(top.Node, 0, 30, 300, 60);
            var bottom = Widgets.Label("Bottom", note, "lower half", Theme.BodySize, Theme.InkDark, TextAnchor.MiddleCenter);
            Widgets.PlaceTopLeft(bottom.Node, 0, 210, 300, 60);
            f.H.Root.Update();

            // dark ink reads on the parchment the clear half lets through, not on the dark half
            var byTint = Assert.Single(f.Findings(), x => x.Shape == "16:9");
            Assert.Equal("Main/Panel/Note/Top", byTint.Path);
            Assert.Contains("on #121114", byTint.Detail);
            // asked to, the audit sees the picture's own black under the tint
            var byPixels = Assert.Single(ScreenAudit.RunAllShapes(f.H.Root, pictureColours: true), x => x.Shape == "16:9");
            Assert.Equal("Main/Panel/Note/Top", byPixels.Path);
            Assert.Contains("on #000000", byPixels.Detail);
        }
        finally
        {
            // In a finally block, so the file goes even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void SmallTargetsAndStrayGraphicsAreFoundAndAnExemptionWithAReasonSilencesThem()
    {
        var f = new Fixture();
        f.Button.Node.SizeDelta = new Vector2(200, 30);
        // An empty label cannot overflow the shrunken button, which would add a third finding.
        f.Button.Node.GetComponentInChildren<Text>()!.Value = "";
        // 1800 + 300 = 2100, so at a width of 1920 the drawer sticks out by 180 units on the
        // right.
        var drawer = UiHarness.Box("Drawer", f.H.Main, 1800, 300, 300, 400);
        drawer.GetComponent<Image>()!.Color = Theme.Panel;
        f.H.Root.Update();
        var found = f.Findings().Where(x => x.Shape == "16:9").ToList();
        Assert.Contains(found, x => x.Rule == AuditRule.SmallTarget && x.Path == "Main/Panel/BtGo" && x.Detail.Contains("200x30"));
        Assert.Contains(found, x => x.Rule == AuditRule.OffCanvas && x.Path == "Main/Drawer");
        Assert.Equal(2, found.Count);

        // An exemption names one node and one rule and carries its reason. It has to hold at all
        // the shapes, as the findings below are not filtered.
        ScreenAudit.Exempt(drawer, "slides in from the right edge", AuditRule.OffCanvas);
        ScreenAudit.Exempt(f.Button.Node, "a thin bar the wheel also moves", AuditRule.SmallTarget);
        Assert.Empty(f.Findings());
    }

    [Fact]
    public void AFailedAssertionListsEveryFindingWithItsShape()
    {
        var f = new Fixture();
        f.Title.Value = "A TITLE FAR TOO LONG FOR THE BOX IT WAS GIVEN";
        f.Title.Wrap = false;
        f.H.Root.Update();
        var e = Assert.Throws<ScreenAuditException>(() => ScreenAudit.AssertAllShapes(f.H.Root, "lobby:full"));
        // One overflow at three shapes makes three findings; they are not merged.
        Assert.Equal(3, e.Findings.Count);
        Assert.Contains("screen audit of lobby:full found 3 problems", e.Message);
        foreach (var shape in new[] { "16:9", "4:3", "21:9" }) Assert.Contains($"TextOverflow at {shape}: Main/Panel/Title", e.Message);
    }

    [Fact]
    public void ContrastFollowsTheUsualLuminanceFormula()
    {
        // The ratio is (lighter + 0.05) / (darker + 0.05) in relative luminance: 1.05 / 0.05 = 21
        // for white and black, whichever comes first. The last argument is the number of decimals
        // compared.
        Assert.Equal(21.0, ScreenAudit.Contrast(Color.Black, Color.White), 2);
        Assert.Equal(1.0, ScreenAudit.Contrast(Theme.Lantern, Theme.Lantern), 6);
        // mid grey on white is the classic borderline case
        Assert.Equal(4.48, ScreenAudit.Contrast(Color.FromBytes(0x77, 0x77, 0x77), Color.White), 2);
    }
}
