/*
 * Holds the text of the instruction pages and writes it out as instructions.json. Pages is the
 * single source: Write serializes the whole array, in its own order, under one key. Nothing is
 * checked on the way, so a mistyped picture path goes into the JSON as it stands. The wording
 * repeats facts held in other code, such as the four skill tables per survivor, so a change there
 * has to be carried into the text by hand.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lastlight.ContentGen.Data;

/// <summary>The instruction pages shown from the main menu: a title, a picture and a few short
/// paragraphs each, in the order a new group needs them.</summary>
public static class Instructions
{
    /// <summary>
    /// With no naming policy set, the serializer uses these lower-case property names unchanged as
    /// the JSON keys, so renaming a parameter changes the file's format. Record equality compares
    /// the paragraphs array by reference: two pages with the same text in separate arrays are not
    /// equal.
    /// </summary>
    public sealed record Page(string title, string picture, string[] paragraphs);

    /// <summary>
    /// Pictures are paths written without a file extension. Textures/Avatars/MARA ends in the Id of
    /// the first survivor in SurvivorRoster, and renaming that survivor does not change the path
    /// here. The readonly keyword fixes the array reference only; its elements can still be
    /// replaced.
    /// </summary>
    public static readonly Page[] Pages =
    {
        new("Welcome to Lastlight", "Textures/Boxes/CORE_1", new[]
        {
            "Lastlight keeps the cards and the bookkeeping of your zombie-survival board game, so the table can keep its eyes on the board.",
            "The board, the tiles and the miniatures stay on the table. Lastlight holds the equipment deck, the zombie cards, every survivor's hands and reserve, wounds, danger level and skills, and it rolls the dice for you.",
            "Every phone, tablet or computer around the table can join the same game. Nobody needs to own all of them: one device hosts, the others join.",
        }),
        new("Hosting and joining", "Textures/ACTION_TEAM_UP", new[]
        {
            "One player chooses New Game. That device hosts the game and announces it on your local network.",
            "Everyone else chooses Join. The game shows up in the list within a couple of seconds; tap it to join. If it does not appear, type the host's address as it is shown on the host's screen.",
            "A device may join later, even in the middle of a game. If a device drops out, its players pass to the host, who can hand them back when it returns.",
        }),
        new("Choosing your boxes", "Textures/Boxes/EXPANSION_1", new[]
        {
            "Pick the core set you play with, then the boxes whose cards you want in the decks. A full box adds all its cards; an extra box adds only the cards you do not have yet.",
            "Zombie packs add their spawn cards to the zombie deck. Turn the equipment deck or the zombie deck off if you prefer to shuffle the physical cards.",
        }),
        new("Players and survivors", "Textures/Avatars/MARA", new[]
        {
            "In the lobby, add a player for every person at the table and give each of them one or more survivors. Each device controls the survivors of the players added on it.",
            "Every survivor has a portrait, a quote and four skill tables: blue skills are known from the start; yellow, orange and red skills are chosen as the survivor's danger level rises.",
            "When everyone is ready the host starts the game. Starting equipment is dealt automatically.",
        }),
        new("Your turn", "Textures/ACTION_MOVE_UP", new[]
        {
            "The survivor whose turn it is shows at the top. Tap its cards to use them, drag them between hands and reserve, or drop them on the trash to discard.",
            "Extra actions granted by skills appear as round buttons; tap one to mark it spent. End the survivor's activation when you are done: the next survivor of the same player follows, then the next player.",
            "A survivor with a patient skill may hold its activation back and act later in the turn.",
        }),
        new("Searching", "Textures/ACTION_SEARCH_UP", new[]
        {
            "Search draws a card from the equipment deck. Some skills and items draw more. Cards you do not keep go to the discard pile; when the deck runs out, the discards are shuffled back in.",
            "A Cold Hand! card means something was waiting in the dark: place the zombie on the board and discard the card.",
            "Some cards combine: drop one on the other. An empty bottle and siphoned fuel make a firebottle; a slugger and roofing nails make a spiked slugger. Accessories snap onto weapons the same way.",
        }),
        new("Fighting", "Textures/Cards/FIRE_AXE", new[]
        {
            "Tap a weapon in a hand to attack with it. Lastlight throws the dice, adds the survivor's skills and shows the hits. Two identical dual weapons attack together.",
            "Reroll buttons appear when a skill or item allows one. Note the kills on the board and raise the survivor's danger level on the danger bar; new skills unlock as it reaches yellow, orange and red.",
        }),
        new("The zombies' turn", "Textures/CardElements/Zombie/WALKER", new[]
        {
            "When every player is done, open the zombie cards and draw one for each spawn zone on the board. The line of the current danger level is the one that counts; it pulses on the card.",
            "Cards marked with a manhole or a bed spawn at those places. When the zombie deck runs out, Lastlight offers to shuffle it.",
            "Then the first player moves on, and a new turn begins. The host saves the game as you play, so you can stop and come back another night.",
        }),
    };

    /// <summary>
    /// Needs root to exist already: File.WriteAllText replaces an old file but throws if the folder
    /// is missing.
    /// </summary>
    public static void Write(string root)
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The anonymous object makes the root of the file an object with a "pages" member instead
        // of a bare array. The serializer adds no final line break, so one is appended.
        File.WriteAllText(Path.Combine(root, "instructions.json"), JsonSerializer.Serialize(new { pages = Pages }, options) + "\n");
    }
}
