/*
 * Validates the shipped content, which must be free of problems, and then damaged versions of it,
 * where the report must name the right file and entry. Damage to data is done in a ContentFixture
 * copy that is thrown away after the test. A missing picture or sound is only simulated, by
 * passing Validate a lookup that denies one path. The totals expected of the shipped content are
 * mostly fixed numbers, so they have to change along with the content.
 */
using System.Text.Json.Nodes;
using Lastlight.App;

namespace Lastlight.Tests.Content;

public class ContentValidatorTests
{
    [Fact]
    public void ShippedContentCoversEveryIdentityWithoutProblems()
    {
        var report = ContentValidator.Validate(ContentFixture.Shipped);

        // The joined problems are the failure message, so a failing run lists what is wrong and
        // not just a count.
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        Assert.Equal(21, report.Boxes);
        Assert.Equal(216, report.Survivors);
        // Taken from the enum, so a new SkillId needs a definition in the content before this
        // passes again.
        Assert.Equal(Enum.GetValues<Lastlight.Combat.SkillId>().Length, report.Skills);
        Assert.True(report.ZombieCards >= 120, $"only {report.ZombieCards} zombie cards");
        // 99 equipment identities plus the wound card.
        Assert.Equal(100, report.EquipmentDesigns);
    }

    [Fact]
    public void ReportPrintsTotalsThenOneLinePerBox()
    {
        var lines = ContentValidator.Validate(ContentFixture.Shipped).Lines().ToList();

        Assert.Equal(new[] { "boxes: 21", "equipment designs: 100", "survivors: 216", "skills: 122" }, lines.Take(4));
        Assert.StartsWith("zombie cards: ", lines[4]);
        Assert.Equal("problems: 0", lines[5]);
        // Six lines of totals plus one for each of the 21 boxes make 27, so the box lines start at
        // index 6.
        Assert.Equal(27, lines.Count);
        Assert.StartsWith("CORE_1 \"", lines[6]);
        Assert.StartsWith("ZOMBIE_PACK_6 \"", lines[^1]);
    }

    /// <summary>
    /// Rows for the theory below: a label, the edit that does the damage, then the expected file,
    /// the start of the entry and a part of the message. The edits are delegates, so nothing is
    /// touched until the test runs them on its own fixture.
    /// </summary>
    public static TheoryData<string, Action<ContentFixture>, string, string, string> Breakages() => new()
    {
        {
            "card defined nowhere", f =>
            {
                f.Edit("boxes/expansion_1.json", box =>
                {
                    // The card leaves the deck as well as the card list. A deck entry left behind
                    // would be an unresolved reference, which is a different problem with its own
                    // row below. With no box holding the card, the report goes to the catalogue.
                    box["cards"]!.AsArray().Remove(ContentFixture.Find(box, "cards", "EMBER_BLADE"));
                    var deck = box["equipDeck"]!.AsArray();
                    // Deck entries are either plain names or objects with a "card" property. The
                    // JsonValue test comes first because casting an object node to string throws.
                    deck.Remove(deck.First(n => n is JsonValue v && (string?)v == "EMBER_BLADE"));
                });
            },
            "catalog.json", "EMBER_BLADE", "no box defines this card"
        },
        {
            "box left out of the catalogue", f => f.Edit("catalog.json", root =>
            {
                var boxes = root["boxes"]!.AsArray();
                boxes.Remove(boxes.First(n => (string?)n == "boxes/zombie_pack_6.json"));
            }),
            "catalog.json", "ZOMBIE_PACK_6", "no box file describes this box"
        },
        {
            "zombie variant missing", f => f.Edit("boxes/core_1.json", box => ContentFixture.Find(box, "survivors", "MARA").Remove("zombieVersion")),
            "boxes/core_1.json", "survivors MARA", "has no zombie variant, but MARA_Z exists"
        },
        {
            "zombie variant linked to another survivor", f => f.Edit("boxes/core_1.json", box => ContentFixture.Find(box, "survivors", "MARA")["zombieVersion"]!["id"] = "TOBIAS_Z"),
            "boxes/core_1.json", "survivors MARA zombieVersion", "must be MARA_Z, not TOBIAS_Z"
        },
        {
            "survivor name used twice", f => f.Edit("boxes/core_1.json", box => ContentFixture.Find(box, "survivors", "TOBIAS")["survivorName"] = "Mara"),
            "boxes/core_1.json", "survivors TOBIAS", "survivor name \"Mara\" is also used by survivors MARA"
        },
        {
            "empty yellow table", f => f.Edit("boxes/core_2.json", box => ContentFixture.Find(box, "survivors", "JUNO")["skills"]![1] = new JsonArray()),
            "boxes/core_2.json", "survivors JUNO", "the yellow skill table is empty"
        },
        {
            "to-hit outside the die", f => f.Edit("boxes/core_1.json", box => ContentFixture.Find(box, "cards", "FIRE_AXE")["toHit"] = 9),
            "boxes/core_1.json", "cards FIRE_AXE", "\"toHit\" 9 is outside 1..6"
        },
        {
            "recipe broken", f => f.Edit("boxes/core_1.json", box =>
            {
                // Both halves of the recipe are removed, so neither card still points at the
                // other.
                ContentFixture.Find(box, "cards", "BOTTLE").Remove("combinesWith");
                ContentFixture.Find(box, "cards", "GASOLINE").Remove("combinesWith");
            }),
            "boxes/core_1.json", "cards GASOLINE", "must combine with BOTTLE"
        },
        {
            "special card not made on demand", f => f.Edit("boxes/core_3.json", box =>
            {
                var list = box["specialCardResources"]!.AsArray();
                list.Remove(list.First(n => (string?)n == "BULLETPROOF_VEST"));
            }),
            "boxes/core_3.json", "specialCardResources", "must make BULLETPROOF_VEST on demand"
        },
        {
            "too few starting cards for the deal", f => f.Edit("boxes/core_1.json", box =>
            {
                var deck = box["equipDeck"]!.AsArray();
                // This one object stands for all the crowbars in the deck: removing it leaves 0
                // copies against the 2 that the deal needs.
                deck.Remove(deck.First(n => n is JsonObject o && (string?)o["card"] == "CROWBAR"));
            }),
            "boxes/core_1.json", "startingCards CROWBAR", "the deal needs 2 copies but the equipment deck has 0"
        },
        {
            "reference the loader cannot resolve", f => f.Edit("boxes/core_2.json", box => box["equipDeck"]!.AsArray().Add("NOT_A_CARD")),
            "boxes/core_2.json", "equipDeck", "NOT_A_CARD"
        },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void EachKindOfBreakageIsReportedWithItsFileAndEntry(string what, Action<ContentFixture> breakIt, string file, string entry, string message)
    {
        using var fixture = new ContentFixture();
        breakIt(fixture);

        var report = ContentValidator.Validate(fixture.Dir);

        Assert.False(report.Ok, what);
        // One matching problem is enough, as a single edit may cause others. The entry is matched
        // by its start and the message by a part, and the failure text lists everything that was
        // reported.
        Assert.True(report.Problems.Any(p => p.File == file && p.Entry.StartsWith(entry) && p.Message.Contains(message)),
            $"{what}: expected {file}: {entry}: ...{message}... in\n" + string.Join("\n", report.Problems));
    }

    [Fact]
    public void SkillIdentityWithoutDefinitionIsReported()
    {
        using var fixture = new ContentFixture();
        string? orphan = null;
        fixture.Edit("skills.json", root =>
        {
            // Keep the key that tables and cards name, but give the entry another identity: the
            // loader is satisfied, and only the coverage check can see the identity left without a definition.
            var entries = root["skills"]!.AsArray().Select(n => n!.AsObject()).ToList();
            // The identity must belong to a single entry. If a second entry had the same id, the
            // identity would still be defined after the change and nothing would be reported.
            var entry = entries.First(o => (string?)o["kind"] == "Skill" && entries.Count(x => (string?)x["id"] == (string?)o["id"]) == 1);
            orphan = (string)entry["id"]!;
            entry["key"] = orphan;
            // Entries may share an identity as long as their keys differ, so the loader does not
            // object to another ACTION.
            entry["id"] = "ACTION";
        });

        var problems = ContentValidator.Validate(fixture.Dir).Problems;

        Assert.Contains(problems, p => p.File == "skills.json" && p.Entry == orphan && p.Message == "no definition for this skill");
    }

    [Fact]
    public void MissingPictureIsReportedWhereItIsNamed()
    {
        // The second argument replaces the check for whether a resource exists. It denies this one
        // path and passes the rest to the real check, so the shipped folder can be used without a
        // copy.
        var problems = ContentValidator.Validate(ContentFixture.Shipped,
            path => path != "Textures/Avatars/MARA" && ContentValidator.ResourceExists(ContentFixture.Shipped, path)).Problems;

        Assert.Contains(problems, p => p.File == "boxes/core_1.json" && p.Entry == "survivors MARA" && p.Message == "portrait \"Textures/Avatars/MARA\" has no file");
        // The picture may be named in more than one place, so several problems are allowed, but
        // none may concern another file.
        Assert.All(problems, p => Assert.Contains("Textures/Avatars/MARA", p.Message));
    }

    [Fact]
    public void EveryDiceSoundIsShippedAndAMissingOneIsNamed()
    {
        Assert.All(Lastlight.Ui.Screens.DiceRoll.DiceClatter.AllClips, clip => Assert.True(ContentValidator.ResourceExists(ContentFixture.Shipped, clip), clip));

        var problems = ContentValidator.Validate(ContentFixture.Shipped,
            path => path != "Sounds/Dice/WOOD_2" && ContentValidator.ResourceExists(ContentFixture.Shipped, path)).Problems;

        // Single rules out side effects: denying one clip must give one problem, with the clip's
        // name as its entry.
        var problem = Assert.Single(problems);
        Assert.Equal(("WOOD_2", "dice sound \"Sounds/Dice/WOOD_2\" has no file"), (problem.Entry, problem.Message));
    }

    [Fact]
    public void DamagedPictureAndSoundFilesAreNamed()
    {
        using var fixture = new ContentFixture();
        // This is the text of a Git LFS pointer, which is what a checkout holds when the large
        // files were not fetched. The file exists under the right name, so only reading its
        // content reveals the damage.
        fixture.Overwrite("Textures/Cards/KATANA.png", "version https://git-lfs.github.com/spec/v1\n"u8.ToArray());
        var wav = File.ReadAllBytes(Path.Combine(ContentFixture.Shipped, "Sounds/UI/CLICK.wav"));
        // In a canonical WAV header the bits per sample are a little-endian number at bytes 34 and
        // 35. Changing the low byte turns 16 into 8 and leaves the rest of the file as it was.
        wav[34] = 8; // 8-bit samples
        fixture.Overwrite("Sounds/UI/CLICK.wav", wav);

        var problems = ContentValidator.Validate(fixture.Dir).Problems;

        // The whole list is compared, so the order counts, pictures before sounds, and any further
        // problem fails the test.
        Assert.Equal(new[]
        {
            "Textures/Cards/KATANA.png: is not a PNG picture",
            "Sounds/UI/CLICK.wav: is not 16-bit PCM (format 1, 1 channels, 8 bits)",
        }, problems.Select(p => p.ToString()));
    }

    [Theory]
    [InlineData("Textures/Avatars/MARA", true)]
    [InlineData("Sounds/UI/CLICK", true)]
    [InlineData("Textures/Avatars/NOBODY", false)]
    [InlineData("../content/catalog.json", false)]
    [InlineData("", false)]
    public void ResourcePathsNameFilesInsideTheContentFolder(string path, bool expected)
    {
        // Resource paths carry no file extension. The path starting with ".." leads back to a real
        // file but is still refused because it steps out of the folder, and an empty path names
        // nothing.
        Assert.Equal(expected, ContentValidator.ResourceExists(ContentFixture.Shipped, path));
    }
}
