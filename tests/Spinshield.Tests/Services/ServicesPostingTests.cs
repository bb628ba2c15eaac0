/*
 * Follows scores and achievements from the bridge into the game's service store and on to the
 * labels of the overlay that displays them. One test posts through the bridge, steps the game,
 * checks the stored achievements, then opens both screens by clicking and compares their texts.
 * The Texts helper collects the labels under the overlay's object.
 */
using Spinshield.Platform.GameServices;
using Spinshield.Services;
using Spinshield.Tests.Harness;
using Spinshield.Tests.StartUp;

namespace Spinshield.Tests.Services;

/// <summary>Scores and achievements through the bridge into the local store, and the services' own screens showing them.</summary>
public sealed class ServicesPostingTests
{
    [Fact]
    public void Posted_scores_and_achievements_are_stored_and_shown_on_the_client_screens()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        var bridge = rig.Bridge;
        bridge.LeaderboardPost(3, 120);
        bridge.LeaderboardPost(3, 80);
        // Zero steps unlocks at once. The two single steps that follow add up instead, giving 2 of
        // 10 and leaving that achievement locked.
        bridge.PostAchievement(GameServiceIds.achievement_twin_rookie, 0);
        bridge.PostAchievement(GameServiceIds.achievement_classic_frenzy_i, 1);
        bridge.PostAchievement(GameServiceIds.achievement_classic_frenzy_i, 1);
        rig.Step(2);

        var achievements = rig.Services.GetAchievements();
        Assert.True(achievements.Single(a => a.Id == GameServiceIds.achievement_twin_rookie).Unlocked);
        var frenzy = achievements.Single(a => a.Id == GameServiceIds.achievement_classic_frenzy_i);
        Assert.Equal((2, 10, false), (frenzy.Steps, frenzy.TotalSteps, frenzy.Unlocked));
        Assert.Equal(14, achievements.Count);

        rig.Click("Achievements");
        var texts = Texts(rig);
        Assert.Contains("1 of 14 unlocked", texts);
        Assert.Contains("Twin Rookie", texts);
        Assert.Contains("2 / 10", texts);

        rig.Click(GameServicesOverlay.CloseLabel);
        rig.Click("Leaderboards");
        // The labels are read again because the overlay now shows another screen and the earlier
        // list is only a snapshot.
        texts = Texts(rig);
        Assert.Contains("Classic: three sides", texts);
        Assert.Contains("120", texts);
        // Both runs are listed, best first, and the lower score of 80 does not replace the 120.
        // The text checked next belongs to a board nobody has posted to.
        Assert.Contains("1. 120   2. 80   (2 runs)", texts);
        Assert.Contains("No scores yet", texts);
    }

    private static List<string> Texts(GameHarness rig) => rig.LabelTexts(rig.ServicesOverlay.SceneObject);
}
