/*
 * Plays the lobby and its survivor chooser on a host and up to two clients that share one
 * ScreenTable, then checks both what the screens show and what the game holds. A test hosts, joins
 * its clients with JoinTyped, acts through node names built by the L and S aliases, and calls
 * t.Frames before reading a result that has to cross devices. Clicks made on different devices
 * with no Frames call between them count as simultaneous. Player and survivor rows are addressed
 * by zero-based index, in seat order. Tests that join a client also compare digests, so the
 * devices must agree on game state and not only on what they display. The last test differs: it
 * changes the game object directly and uses the screen only to read the outcome.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.SurvivorSelection;
using L = Lastlight.Ui.Screens.Lobby.LobbyViewController;
using S = Lastlight.Ui.Screens.SurvivorSelection.SurvivorSelectionViewController;

namespace Lastlight.Tests.Screens;

/// <summary>The lobby and the survivor choice on several devices at once, driven only through their screens.</summary>
public class LobbyScreenTests
{
    /// <summary>
    /// Joins through the real join screen by typing "address:port". Until runs the table until the
    /// lobby is on top, and the failure message names the screen and dialogs that were showing
    /// instead, which is usually enough to tell why a join failed. The frames afterwards let the
    /// table settle before the caller clicks anything.
    /// </summary>
    private static ScreenDevice JoinTyped(ScreenTable t, ScreenDevice host, string name)
    {
        var c = t.Start(name);
        c.Open(c.Join);
        c.TypeInto(Lastlight.Ui.Screens.Join.JoinGameViewController.AddressField, host.Address + ":" + host.Port);
        Assert.True(t.Until(() => c.Top == c.Lobby), $"{name} did not reach the lobby; it shows {c.Top?.Name} {string.Join(" / ", c.Dialogs)}");
        t.Frames();
        return c;
    }

    /// <summary>
    /// Names come back in row order, so comparing the arrays of two devices checks the seating as
    /// well as the spelling.
    /// </summary>
    private static string[] PlayerNames(ScreenDevice d) => d.Run(() => d.Lobby.model.Players.Select(p => p.Name).ToArray());

    /// <summary>A player of <paramref name="d"/> with one survivor chosen through the screens.</summary>
    private static void Choose(ScreenTable t, ScreenDevice d, int player, int survivor, SurvivorId id, bool addFirst = false)
    {
        // With addFirst the row is created here, and frames must run before it can be clicked. The
        // caller still passes the index the new row will have: 0 for a player who had no survivor.
        if (addFirst)
        {
            d.Click(L.PlayerAddSurvivor(player));
            t.Frames();
        }
        d.Click(L.SurvivorRow(player, survivor));
        t.Frames(1);
        // Confirms the row click really opened the chooser; otherwise the steps below would fail
        // with a less telling error.
        Assert.Same(d.Chooser, d.Top);
        Find(d, id);
        d.Click(S.SurvivorButton(id));
        d.Click(S.BtChoose);
        t.Frames();
    }

    /// <summary>Narrows the chooser's list by typing the survivor's name, as a user looking for one would.</summary>
    private static void Find(ScreenDevice d, SurvivorId id)
    {
        // The filter text is taken from the survivor's definition, so a renamed survivor needs no
        // change here, while an id without a definition fails at this point.
        var name = d.Run(() => Survivor.FindDefinition(id)!.survivorName);
        d.TypeInto(S.NameFilter, name, enter: false);
        d.Table.Frames(1);
    }

    [Fact]
    public void PlayersAddedOnTwoDevicesAtOnceAreSeatedAlikeEverywhereAndNamedFromTheirOwnDevice()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c1 = JoinTyped(t, host, "c1");

        // Both press in the same frame: each sees its own player first, the host's order wins everywhere.
        host.Click(L.BtAddPlayer);
        c1.Click(L.BtAddPlayer);
        t.Frames();
        // The host's seat order, written as the owning device of each player, is the reference the
        // other device is held to.
        var owners = host.Run(() => host.Game!.players.Select(p => p.device!.deviceName).ToArray());
        Assert.Equal(2, owners.Length);
        foreach (var d in new[] { host, c1 })
            Assert.Equal(owners, d.Run(() => d.Game!.players.Select(p => p.device!.deviceName).ToArray()));
        // Index 1 is the second row, so both devices display two players and do not merely hold
        // them in the game.
        Assert.True(host.Shows(L.PlayerPanel(1)) && c1.Shows(L.PlayerPanel(1)));

        // The new player's name field has the focus on its own device: typing names it on every device.
        int mine = c1.Run(() => c1.Lobby.model.Players.ToList().FindIndex(p => p.IsMine));
        c1.Run(() => c1.Driver.Type("Bea"));
        c1.Run(() => c1.Driver.PressKey(Lastlight.Platform.Ui.Key.Enter));
        t.Frames();
        // The row of c1's player was looked up because the host decides the order. If the host's
        // own player was seated first, mine is 1 and the other row, 1 - mine, is 0; otherwise the
        // two swap.
        Assert.Equal("Bea", PlayerNames(host)[mine]);
        Assert.Equal(PlayerNames(host), PlayerNames(c1));
        // Another device's player cannot be renamed or removed from here by a client.
        Assert.False(c1.IsEnabled(L.PlayerName(1 - mine)));
        Assert.False(c1.IsEnabled(L.PlayerTrash(1 - mine)));
        // The host has the right the client lacks: it may remove a player that belongs to another
        // device.
        Assert.True(host.IsEnabled(L.PlayerTrash(mine)));
        t.H.AssertDigestsEqual();
    }

    /// <summary>
    /// Both clients get as far as having MARA selected in an open chooser, and only then confirm
    /// together. The host has no player of its own, so the game holds exactly two survivor rows,
    /// one for each client.
    /// </summary>
    [Fact]
    public void ASurvivorPickedOnTwoDevicesAtOnceEndsWithOneOfThemAndTheOtherSeesItTaken()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c1 = JoinTyped(t, host, "c1");
        var c2 = JoinTyped(t, host, "c2");
        foreach (var d in new[] { c1, c2 })
        {
            d.Click(L.BtAddPlayer);
            t.Frames();
        }
        for (int i = 0; i < 2; i++)
        {
            var d = i == 0 ? c1 : c2;
            // Each client finds its own row in its own lobby model, so the loop does not depend on
            // the seating.
            int row = d.Run(() => d.Lobby.model.Players.ToList().FindIndex(p => p.IsMine));
            d.Click(L.PlayerAddSurvivor(row));
            t.Frames();
            d.Click(L.SurvivorRow(row, 0));
            t.Frames(1);
            Find(d, SurvivorId.MARA);
            // Selecting is not yet a claim: c2 can press this same button after c1 has, because
            // the choice is only made by BtChoose.
            d.Click(S.SurvivorButton(SurvivorId.MARA));
        }
        // Both choose in the same frame, before either hears of the other.
        c1.Click(S.BtChoose);
        c2.Click(S.BtChoose);
        // Both choices must reach the host, and its decision must come back to the clients, before
        // the devices are compared.
        t.Frames(6);

        foreach (var d in new[] { host, c1, c2 })
        {
            // Of the two rows one must hold MARA and the other NONE, the id of a placeholder. Two
            // MARAs would mean both claims were accepted, two NONEs that both were lost.
            var ids = d.Run(() => d.Game!.survivors.Select(s => s.id).ToList());
            Assert.Equal(1, ids.Count(id => id == SurvivorId.MARA));
            Assert.Equal(1, ids.Count(id => id == SurvivorId.NONE));
        }
        t.H.AssertDigestsEqual();

        // The one who lost has a placeholder again, and MARA shows taken on its chooser.
        var loser = c1.Run(() => c1.Game!.players.First(p => p.IsMine).survivors[0].id) == SurvivorId.NONE ? c1 : c2;
        // The test does not fix who wins. Whichever client's survivor is NONE has lost, so if c1
        // kept MARA the remaining steps run on c2.
        int loserRow = loser.Run(() => loser.Lobby.model.Players.ToList().FindIndex(p => p.IsMine));
        Assert.Equal(LobbyModel.ChooseSurvivorText, loser.TextOf(L.SurvivorRow(loserRow, 0), "Name"));
        loser.Click(L.SurvivorRow(loserRow, 0));
        t.Frames(1);
        // Being taken has two signs, and both are checked: the button cannot be pressed, and its
        // "Taken" child is visible in the tree.
        Assert.False(loser.IsEnabled(S.SurvivorButton(SurvivorId.MARA)));
        Assert.True(loser.Run(() => loser.Find(S.SurvivorButton(SurvivorId.MARA))!.Find("Taken")!.ActiveInHierarchy));
        loser.Audit("a survivor shown taken");
    }

    /// <summary>
    /// Walks through the refusals in order: no players, players without a survivor row, one row
    /// still a placeholder, then ready. The status text is compared at each stage because it is
    /// what tells the host why Start is disabled.
    /// </summary>
    [Fact]
    public void StartIsRefusedWithItsReasonsUntilEveryPlayerHasASurvivorThenEveryDeviceFollowsIntoTheGame()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c1 = JoinTyped(t, host, "c1");
        Assert.False(host.IsEnabled(L.BtStart));
        Assert.Equal(LobbyModel.NoPlayersReason, host.TextOf(L.StartStatus));
        // A client does not see the Start button at all, whereas on the host it is visible but
        // disabled.
        Assert.False(c1.Shows(L.BtStart));

        host.Click(L.BtAddPlayer);
        t.Frames();
        // Typing needs no click first, since adding a player puts the focus in its name field.
        // Only Ann is named here; c1's player is left alone and is therefore reported as "Player
        // 2", the number of row 1.
        host.Run(() => host.Driver.Type("Ann"));
        host.Run(() => host.Driver.PressKey(Lastlight.Platform.Ui.Key.Enter));
        c1.Click(L.BtAddPlayer);
        t.Frames();
        // Two wordings must be kept apart: "has no survivor yet" is for a player without any
        // survivor row, "has not chosen a survivor" below is for a player whose row is still a
        // placeholder.
        Assert.Contains("Ann has no survivor yet.", host.TextOf(L.StartStatus));
        Assert.Contains("Player 2 has no survivor yet.", host.TextOf(L.StartStatus));

        host.Click(L.PlayerAddSurvivor(0));
        c1.Click(L.PlayerAddSurvivor(1));
        t.Frames();
        Choose(t, host, 0, 0, SurvivorId.MARA);
        // Equal rather than Contains: once Ann has MARA, her reason must be gone and only that of
        // Player 2 remain.
        Assert.Equal("Player 2 has not chosen a survivor.", host.TextOf(L.StartStatus));
        Assert.False(host.IsEnabled(L.BtStart));

        Choose(t, c1, 1, 0, SurvivorId.TOBIAS);
        Assert.Equal(L.ReadyText, host.TextOf(L.StartStatus));
        Assert.True(host.IsEnabled(L.BtStart));
        host.Click(L.BtStart);
        // The start has to travel from the host to c1 before both can be showing the game screen.
        t.Frames(4);

        foreach (var d in new[] { host, c1 }) Assert.Same(d.GameScreen, d.Top);
        Assert.True(host.Game!.started);
        t.H.AssertDigestsEqual();
        t.H.AssertNoErrors();
    }

    /// <summary>
    /// The rows are A, B, C, D at indexes 0 to 3, and expected lists the names from the top row
    /// down after the drop. The third case drops a row on itself, which must leave the order as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, "B C A D")]     // A dropped between C and D
    [InlineData(3, 0, false, "A D B C")]    // D dropped between A and B
    [InlineData(1, 1, true, "A B C D")]     // B dropped a little below its own place
    public void TheHostReseatsAPlayerByDraggingItsRowAndEveryDeviceSeesTheNewOrder(int dragged, int onto, bool below, string expected)
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c1 = JoinTyped(t, host, "c1");
        // All four players belong to c1, so the host is moving another device's players. Frames
        // run before typing because the new name field must exist and have the focus.
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            c1.Click(L.BtAddPlayer);
            t.Frames();
            c1.Run(() => c1.Driver.Type(name));
            c1.Run(() => c1.Driver.PressKey(Lastlight.Platform.Ui.Key.Enter));
            t.Frames();
        }
        // A client gets no drag handle, even for a player of its own; reseating is left to the
        // host.
        Assert.False(c1.Shows(L.PlayerDrag(0)));
        host.Run(() =>
        {
            // The bounds are read before the drag begins, so the drop point refers to where the
            // row stood before anything moved.
            var target = host.Find(L.PlayerPanel(onto))!;
            var r = target.ScreenBounds;
            // just past the middle of the row dropped onto, on the side it should land
            var to = new System.Numerics.Vector2(r.Center.X, below ? r.YMax - 4 : r.y + 4);
            // A row dropped on itself is released 20 units from its own centre instead of near an
            // edge.
            if (dragged == onto) to = new System.Numerics.Vector2(r.Center.X, r.Center.Y + 20);
            host.Driver.Drag(host.Find(L.PlayerDrag(dragged))!, to, steps: 8);
        });
        t.Frames();
        foreach (var d in new[] { host, c1 }) Assert.Equal(expected, string.Join(" ", PlayerNames(d)));
        t.H.AssertDigestsEqual();
    }

    [Fact]
    public void ASkillTellsWhatItDoesAndAZombivorIsChosenOnlyOnceConfirmed()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        host.Click(L.BtAddPlayer);
        t.Frames();
        host.Click(L.PlayerAddSurvivor(0));
        t.Frames();
        host.Click(L.SurvivorRow(0, 0));
        t.Frames(1);
        Find(host, SurvivorId.TOBIAS);
        host.Click(S.SurvivorButton(SurvivorId.TOBIAS));
        t.Frames(1);
        // The expected text is built from the survivor's first danger-0 skill, the same one that
        // chip 0 of list 0 stands for, so edited skill texts do not break the test.
        var first = host.Run(() => SkillTemplates.Current!.Get(Survivor.FindDefinition(SurvivorId.TOBIAS)!.skillsDanger0[0])!);
        host.Click(S.SkillChip(S.SkillList(0), 0));
        Assert.Equal([$"<size=70>{first.skillName}</size>\n\n{first.description}"], host.Dialogs);
        host.ClickDialogCentre();
        Assert.Empty(host.Dialogs);

        // The toggle turns the choice of TOBIAS into TOBIAS_Z, and that makes BtChoose ask first
        // instead of closing the chooser.
        host.Click(S.ToggleZombivor);
        host.Click(S.BtChoose);
        Assert.Equal([S.ZombivorQuestion], host.Dialogs);
        // The left button declines. The chooser stays open with the toggle still set, which is why
        // pressing BtChoose again brings the question back. Single throws unless exactly one
        // dialog is on the view stack, so a doubled question would also fail here.
        host.Run(() => host.Driver.Click(host.Nav.viewStack.OfType<Lastlight.Ui.Framework.DialogBox>().Single().buttonLeft.Node));
        Assert.Same(host.Chooser, host.Top);
        host.Click(S.BtChoose);
        host.Run(() => host.Driver.Click(host.Nav.viewStack.OfType<Lastlight.Ui.Framework.DialogBox>().Single().buttonRight.Node));
        t.Frames();
        Assert.Same(host.Lobby, host.Top);
        // The game must hold the zombivor alone: no plain TOBIAS beside it and no leftover
        // placeholder.
        Assert.Equal([SurvivorId.TOBIAS_Z], host.Run(() => host.Game!.survivors.Select(s => s.id).ToArray()));
    }

    [Fact]
    public void AClientStillChoosingFollowsTheHostIntoTheGameAndAChooserWhoseRowWasRemovedCloses()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c1 = JoinTyped(t, host, "c1");
        host.Click(L.BtAddPlayer);
        t.Frames();
        Choose(t, host, 0, 0, SurvivorId.MARA, addFirst: true);
        c1.Click(L.BtAddPlayer);
        t.Frames();
        // Two rows are added so that the host can remove the second, index 1, while row 0 is left
        // for the choice that follows.
        c1.Click(L.PlayerAddSurvivor(1));
        c1.Click(L.PlayerAddSurvivor(1));
        t.Frames();

        // The host removes the row c1 is choosing for: c1's chooser closes by itself.
        c1.Click(L.SurvivorRow(1, 1));
        t.Frames(1);
        Assert.Same(c1.Chooser, c1.Top);
        // Only the host acts here; c1 must notice by itself that the row its chooser was opened
        // for no longer exists.
        host.Click(L.SurvivorTrash(1, 1));
        t.Frames();
        Assert.Same(c1.Lobby, c1.Top);

        Choose(t, c1, 1, 0, SurvivorId.TOBIAS);
        // c1 opens the chooser again to think it over; the host starts meanwhile.
        c1.Click(L.SurvivorRow(1, 0));
        t.Frames(1);
        Assert.Same(c1.Chooser, c1.Top);
        // Start is allowed although c1 is in the chooser again, because its row already holds
        // TOBIAS from the choice before.
        host.Click(L.BtStart);
        t.Frames(4);
        Assert.Same(c1.GameScreen, c1.Top);
        Assert.Same(host.GameScreen, host.Top);
        t.H.AssertDigestsEqual();
    }

    /// <summary>
    /// Guards the agreement of three things that must change together: Game.CanStart, the list of
    /// reasons in the lobby model, and whether the Start button is enabled.
    /// </summary>
    [Fact]
    public void TheReasonsShownAreEmptyExactlyWhenTheGameCanStart()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        // The steps build on each other, so their order matters: survivors[0] is Ann's first row
        // and survivors[1] is Ben's, added three steps later. Team counts from zero, so Team = 1
        // is shown as team 2.
        var steps = new (string What, Action<Game> Change)[]
        {
            ("a player", g => Player.InstantiatePlayer().Name = "Ann"),
            ("a placeholder", g => g.AddDummySurvivor(g.players[0])),
            ("Mara", g => g.ReplaceSurvivor(g.survivors[0], Survivor.FindDefinition(SurvivorId.MARA))),
            ("teams", g => g.CoreSet = ExpansionId.CORE_3),
            ("Ben on team 2", g => { var p = Player.InstantiatePlayer(); p.Name = "Ben"; p.Team = 1; }),
            ("Ben's placeholder", g => g.AddDummySurvivor(g.players[1])),
            ("Tobias", g => g.ReplaceSurvivor(g.survivors[1], Survivor.FindDefinition(SurvivorId.TOBIAS))),
            ("a second for Ann", g => g.ReplaceSurvivor(g.AddDummySurvivor(g.players[0])!, Survivor.FindDefinition(SurvivorId.ABEL))),
        };
        var seen = new List<(string, bool, string)>();
        foreach (var (what, change) in steps)
        {
            host.Run(() => change(host.Game!));
            t.Frames(1);
            // Both values are read in one Run, so they describe the same moment.
            var (can, problems) = host.Run(() => (host.Game!.CanStart, host.Lobby.model.StartProblems));
            Assert.True(can == (problems.Count == 0), $"after {what}: CanStart {can} but reasons [{string.Join("; ", problems)}]");
            Assert.Equal(can, host.IsEnabled(L.BtStart));
            seen.Add((what, can, string.Join(" ", problems)));
        }
        // The walk passes through refused and allowed states, teams included.
        Assert.Contains(seen, s => s.Item2);
        // Without these two checks the loop could pass while proving little: if each step were
        // refused with a reason, the comparison would still hold.
        Assert.Contains(seen, s => s.Item3.StartsWith("Teams 1 and 2", StringComparison.Ordinal));
    }
}
