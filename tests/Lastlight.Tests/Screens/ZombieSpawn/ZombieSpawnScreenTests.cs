/*
 * Checks the zombie spawn screen on two devices at one table, where the host draws and Ben's
 * device watches with clientMode set. The tests act through ZombieTable, whose Draw, Close and
 * Answer each end in a Step that waits and checks the whole table, so a test asserts only what is
 * particular to it. Where a test needs a later moment, it opens a named ZombieSpawnScene state and
 * skips the play leading up to it.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.Tests.Screens.ZombieSpawn;

/// <summary>The zombie spawn screen: one device draws, the others watch the same cards, the deck runs out and closes.</summary>
public class ZombieSpawnScreenTests
{
    [Fact]
    public void The_end_of_the_players_turn_opens_the_spawn_screen_on_the_host_and_the_others_watch_every_card_it_draws()
    {
        using var t = new ZombieTable();
        // Ann ends Mara's activation, Ben ends Nessa's: the zombies' turn
        t.Host.Driver().Click(Lastlight.Ui.Screens.GameView.GameNodes.EndTurn);
        t.Step("Ann ends Mara's activation");
        t.Ben.Driver().Click(Lastlight.Ui.Screens.GameView.GameNodes.EndTurn);
        t.Step("Ben ends Nessa's activation");
        Assert.True(t.Open(t.Host));
        Assert.False(t.Host.Run(() => t.Picker(t.Host).clientMode));
        Assert.True(t.Open(t.Ben));
        Assert.True(t.Ben.Run(() => t.Picker(t.Ben).clientMode));
        Assert.False(t.Ben.Run(() => t.Picker(t.Ben).btDrawZombie.Node.ActiveInHierarchy));

        for (int i = 0; i < 3; i++) t.Draw(t.Host);
        var drawn = t.Shown(t.Host);
        Assert.Equal(3, drawn.Count);
        Assert.Equal(drawn, t.Shown(t.Ben));

        // Cards on the screen are in no pile until the driver closes it. Drawn in the order A, B,
        // C, they must then lie in trash as C, B, A, so index 0 is the top.
        t.Close(t.Host);
        // the last drawn on top of the discard pile, on every device; the watcher's screen closed with the driver's
        Assert.All(t.T.Devices, d => Assert.Equal(Enumerable.Reverse(drawn), t.Deck(d).trash.Select(c => c.ViewId)));
        Assert.False(t.Open(t.Ben));
        Assert.False(t.GameScreen(t.Ben).zombiePickerOpened);
    }

    [Fact]
    public void A_device_that_opens_the_screen_late_gets_every_card_drawn_so_far_in_order_then_each_new_one()
    {
        using var t = new ZombieTable(ZombieSpawnScene.Watching);
        var onHost = t.Shown(t.Host);
        Assert.Equal(3, onHost.Count);
        Assert.Equal(onHost, t.Shown(t.Ben));
        t.Draw(t.Host);
        Assert.Equal(4, t.Shown(t.Ben).Count);
        Assert.Equal(t.Shown(t.Host), t.Shown(t.Ben));

        // closing the watching screen changes no pile
        int left = t.Deck(t.Host).drawPile.Count;
        // Ben's screen only mirrors the cards, so closing it must leave the host's four where they
        // are: none goes to trash and the draw pile keeps its count.
        t.Close(t.Ben);
        Assert.Equal(left, t.Deck(t.Host).drawPile.Count);
        Assert.Empty(t.Deck(t.Host).trash);
        Assert.Equal(4, t.Shown(t.Host).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_deck_runs_out_the_player_is_asked_to_reshuffle_every_card_back(bool yes)
    {
        using var t = new ZombieTable(ZombieSpawnScene.Reshuffle);
        Assert.Equal(ZombieSpawnModel.ReshuffleText, t.Question(t.Host));
        // The deck's cards list counts each card wherever it lies, so it gives the size the draw
        // pile must have again once the reshuffle has emptied the screen and the trash.
        int all = t.Deck(t.Host).cards.Count;
        t.Answer(t.Host, yes);
        if (yes)
        {
            Assert.Empty(t.Shown(t.Host));
            Assert.All(t.T.Devices, d => Assert.Equal(all, t.Deck(d).drawPile.Count));
            Assert.All(t.T.Devices, d => Assert.Empty(t.Deck(d).trash));
        }
        else
        {
            Assert.Equal(2, t.Shown(t.Host).Count);
            Assert.Empty(t.Deck(t.Host).drawPile);
        }
    }

    [Fact]
    public void The_enlarged_card_pulses_the_spawn_line_of_the_games_danger_level()
    {
        using var t = new ZombieTable(ZombieSpawnScene.Drawn);
        Assert.Equal(DangerLevelColor.YELLOW, t.Host.Run(() => Game.instance!.DangerLevelColor));
        // The pulse needs time to move the row's colour away from its resting value, or the
        // comparison below would find the rows unchanged.
        t.T.Advance(0.5);
        var colours = t.Host.Run(() =>
        {
            var copy = CardInteraction.Current.ZoomCopy!;
            // The CardFace may sit on the zoomed copy itself or on one of its children, so both
            // are searched.
            var face = copy.GetComponent<CardFace>() ?? copy.GetComponentInChildren<CardFace>()!;
            return face.dangerRows.Select(r => r.Color).ToList();
        });
        for (int row = 0; row < 4; row++)
        {
            // Row 1 belongs to YELLOW, asserted above, so only its colour may differ from
            // DangerRowColours; rows 0, 2 and 3 must match exactly.
            if (row == 1) Assert.NotEqual(CardFace.DangerRowColours[row], colours[row]);
            else Assert.Equal(CardFace.DangerRowColours[row], colours[row]);
        }
    }

    [Fact]
    public void Escape_over_the_enlarged_card_puts_it_back_and_keeps_the_spawn_screen()
    {
        using var t = new ZombieTable(ZombieSpawnScene.Drawn);
        Assert.True(t.Host.Run(() => CardView.HasZoomedCard));
        var driver = t.Host.Driver();
        driver.PressKey(Key.Escape);
        t.Step("the host presses Escape over the card");
        Assert.False(t.Host.Run(() => CardView.HasZoomedCard));
        Assert.True(t.Open(t.Host));
        // a second Escape, with nothing enlarged, leaves the screen as ever
        driver.PressKey(Key.Escape);
        t.Step("the host presses Escape again");
        Assert.False(t.Open(t.Host));
    }
}
