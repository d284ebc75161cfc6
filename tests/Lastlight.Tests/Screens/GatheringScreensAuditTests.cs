using Lastlight.Ui.Framework;

namespace Lastlight.Tests.Screens;

/// <summary>The lobby, the survivor choice and the join screen pass the screen audit in every state their scenes show.</summary>
public class GatheringScreensAuditTests
{
    public static TheoryData<string> States()
    {
        var ids = new TheoryData<string>();
        foreach (var scene in new[] { "lobby", "survivorselection", "join" })
            foreach (var id in ScreenScenes.All.Single(s => s.Name == scene).Ids) ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void EveryStatePassesTheAuditAtEveryWindowShape(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 3);
        // with the pictures' own colours: the tinted button faces must carry their ink too
        t.AssertAudit(pictureColours: true);
        t.AssertNoErrors();
    }
}
