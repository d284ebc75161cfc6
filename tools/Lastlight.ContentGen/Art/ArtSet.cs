/*
 * Paints the application's pictures and saves them as PNG files under a root folder, then can lay
 * them out on contact sheets for viewing. WriteAll first checks that no two survivors share a
 * look, then goes through the data tables and the name lists here, passing each entry to a
 * painter. WriteSheets paints nothing new: it reads the files back from the same root, so it has
 * to run after WriteAll.
 */
using Lastlight.ContentGen.Data;

namespace Lastlight.ContentGen.Art;

/// <summary>Writes every picture the application loads, under the resource paths it uses.</summary>
public static class ArtSet
{
    public const int IconSize = 128;

    /// <summary>
    /// Each name is both the file name and the key given to the painter, so renaming one changes
    /// the path the picture is saved under.
    /// </summary>
    public static readonly string[] SpawnTypes =
    {
        "WALKER", "RUNNER", "FATTY", "ABOMINATION", "HORDE_WALKER", "HORDE_RUNNER", "HORDE_FATTY",
        "TOXIC_WALKER", "TOXIC_RUNNER", "TOXIC_FATTY", "TOXIC_ABOMINATION",
        "BERSERKER_WALKER", "BERSERKER_RUNNER", "BERSERKER_FATTY", "BERSERKER_ABOMINATION", "ZOMBIE_DOG",
        "SKINNER_WALKER", "SKINNER_RUNNER", "SKINNER_FATTY", "A_BOMB_BOMINATION",
        "HORDE_SKINNER_WALKER", "HORDE_SKINNER_RUNNER", "HORDE_SKINNER_FATTY", "CRAWLER", "CROWS", "SEEKER",
        "ZOMBIE_PACK_5_STANDARD_WALKER", "LOST_ZOMBIVOR",
    };

    public static readonly string[] SpecialSpawns = { "ManHole", "BlueBed", "GreenBed" };

    public static readonly string[] ActionTypes = { "NONE", "ANY", "MOVE", "COMBAT", "MELEE", "RANGED", "SEARCH", "DOOR", "NOISE", "DOG", "TEAM" };

    private static string P(string root, string resource) => Path.Combine(root, resource + ".png");

    public static void WriteAll(string root)
    {
        var roster = SurvivorRoster.Humans;
        // The look depends on the id and the one-based place in the roster, so the same i + 1 must
        // be used here and when painting. The check runs before any file is written.
        var twins = roster.Select((h, i) => (h.Id, key: PortraitPainter.LookKey(h.Id, i + 1))).GroupBy(x => x.key).Where(g => g.Count() > 1).ToList();
        if (twins.Count > 0) throw new InvalidOperationException("survivors that would look alike: " + string.Join("; ", twins.Select(g => string.Join(", ", g.Select(x => x.Id)))));
        // Near twins: same backdrop, hair style and clothes style reads as the same person at a glance.
        var near = roster.Select((h, i) => (h.Id, key: string.Join('/', PortraitPainter.LookKey(h.Id, i + 1).Split('/').Where((_, k) => k is 3 or 4 or 5)))).GroupBy(x => x.key).Where(g => g.Count() > 1).ToList();
        // Near twins share only parts 3 to 5, counted from zero, of the slash-separated look key.
        // They are printed and do not stop the run.
        foreach (var g in near) Console.WriteLine("similar portraits: " + string.Join(", ", g.Select(x => x.Id)));
        for (int i = 0; i < roster.Count; i++)
        {
            var h = roster[i];
            Png.Write(P(root, "Textures/Avatars/" + h.Id), PortraitPainter.Size, PortraitPainter.Size, c => PortraitPainter.Paint(c, h.Id, i + 1, false));
            // Only survivors with a zombie number get a second picture, saved under the same id
            // with "_Z" added.
            if (h.ZombieNumber != 0)
                Png.Write(P(root, "Textures/Avatars/" + h.Id + "_Z"), PortraitPainter.Size, PortraitPainter.Size, c => PortraitPainter.Paint(c, h.Id, i + 1, true));
        }
        // The lobby placeholder survivor.
        Png.Write(P(root, "Textures/Avatars/NONE"), PortraitPainter.Size, PortraitPainter.Size, c => PlaceholderPainter.Paint(c, PortraitPainter.Size));

        // The wounded card is appended to the table's list so that it gets a picture as well.
        foreach (var card in CardTable.All.Append(CardTable.Wounded))
            Png.Write(P(root, "Textures/Cards/" + card.Id), IconSize, IconSize, c => IconPainter.Paint(c, IconSize, card.Glyph(), card.Art, card.Id, card.UltraRed));

        foreach (var t in SpawnTypes)
            Png.Write(P(root, "Textures/CardElements/Zombie/" + t), IconSize, IconSize, c => ZombiePainter.PaintType(c, IconSize, t));
        foreach (var s in SpecialSpawns)
            Png.Write(P(root, "Textures/CardElements/Zombie/" + s), IconSize, IconSize, c => ZombiePainter.PaintSpecialSpawn(c, IconSize, s));

        Png.Write(P(root, "Textures/CardElements/DUAL_MACHETE"), 96, 96, c => ButtonPainter.PaintDual(c, 96, false));
        Png.Write(P(root, "Textures/CardElements/DUAL_PISTOL"), 96, 96, c => ButtonPainter.PaintDual(c, 96, true));

        // Two pictures per action, for example ACTION_MOVE_UP and ACTION_MOVE_DOWN.
        foreach (var a in ActionTypes)
            foreach (bool down in new[] { false, true })
                Png.Write(P(root, $"Textures/ACTION_{a}_{(down ? "DOWN" : "UP")}"), IconSize, IconSize,
                    c => ButtonPainter.PaintRound(c, IconSize, ButtonPainter.ActionGlyph(a), ButtonPainter.ActionInk(a), down));

        // ROLL6 shows a six in its own ink. Other rerolls show 1 plus a remainder by 5, so a
        // remainder of 3 gives face 4. The generator is made anew from the id for each picture, so
        // the up and down versions show the same face.
        foreach (var r in SkillTable.All.Where(s => s.Kind == "RerollSkill"))
            foreach (bool down in new[] { false, true })
                Png.Write(P(root, $"Textures/BT_{r.Id}_{(down ? "DOWN" : "UP")}"), IconSize, IconSize,
                    c => ButtonPainter.PaintRound(c, IconSize, ButtonPainter.RerollGlyph(r.Id == "ROLL6" ? 6 : 1 + (int)(new Rng(r.Id).Next() % 5), r.Id == "ROLL6"),
                        r.Id == "ROLL6" ? Ink.Ember : Ink.Teal, down, r.Caption));

        foreach (var b in BoxTable.All)
            Png.Write(P(root, "Textures/Boxes/" + b.Id), IconSize, IconSize, c => BoxPainter.Paint(c, IconSize, b.Id, b.Mark, b.Ink));
    }

    /// <summary>
    /// The picture folders must already exist under root, since listing a missing folder throws.
    /// Only the output folder is created here.
    /// </summary>
    public static void WriteSheets(string root, string dir)
    {
        Directory.CreateDirectory(dir);
        var avatars = Directory.GetFiles(Path.Combine(root, "Textures/Avatars"), "*.png").OrderBy(f => f).ToList();
        // Splits the avatars into pages of 48: 100 files give pages 0, 1 and 2, the last holding
        // 4. With no files, no page is written.
        for (int i = 0; i * 48 < avatars.Count; i++)
            ContactSheet.Write(Path.Combine(dir, $"avatars{i}.png"), avatars.Skip(i * 48).Take(48).ToList(), 128, 8);
        var cards = Directory.GetFiles(Path.Combine(root, "Textures/Cards"), "*.png").OrderBy(f => f).ToList();
        for (int i = 0; i * 50 < cards.Count; i++)
            ContactSheet.Write(Path.Combine(dir, $"cards{i}.png"), cards.Skip(i * 50).Take(50).ToList(), 110, 10);
        // Searches subfolders too, so the sheet takes in the Zombie pictures and the two DUAL ones
        // beside that folder.
        ContactSheet.Write(Path.Combine(dir, "zombies.png"), Directory.GetFiles(Path.Combine(root, "Textures/CardElements"), "*.png", SearchOption.AllDirectories).OrderBy(f => f).ToList(), 110, 8);
        // Looks only at the top of Textures, where the button pictures lie. The first pattern
        // finds the UP files and the second the DOWN ones; Distinct drops a file that matches
        // both.
        ContactSheet.Write(Path.Combine(dir, "buttons.png"), Directory.GetFiles(Path.Combine(root, "Textures"), "*_*P.png").Concat(Directory.GetFiles(Path.Combine(root, "Textures"), "*_DOWN.png")).Distinct().OrderBy(f => f).ToList(), 96, 10);
        ContactSheet.Write(Path.Combine(dir, "boxes.png"), Directory.GetFiles(Path.Combine(root, "Textures/Boxes"), "*.png").OrderBy(f => f).ToList(), 110, 7);
    }
}
