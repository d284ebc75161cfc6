using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Search;
using Lastlight.Ui.Screens.StartingEquipment;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.Tests.Screens;

/// <summary>Every state of the three deck screens passes the screen audit at 16:9, 4:3 and 21:9, with cards on it.</summary>
public class DeckScreensAuditTests
{
    public static TheoryData<string> States()
    {
        var data = new TheoryData<string>();
        foreach (var name in new[] { SearchScene.SceneName, ZombieSpawnScene.SceneName, StartingCardsScene.SceneName })
            // the table states show the game screen, which its own tests audit
            foreach (var id in ScreenScenes.All.Single(s => s.Name == name).Ids.Where(i => !i.EndsWith(":table", StringComparison.Ordinal))) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_passes_the_audit(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 1);
        t.Advance(1);
        t.AssertAudit();
        t.AssertNoErrors();
    }
}
