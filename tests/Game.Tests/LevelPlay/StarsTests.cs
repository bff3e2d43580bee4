/*
 * Checks how many stars a finish earns, that the best result per level is kept, and that the
 * complete screen lights the number earned this time. The rule is tested directly through
 * LevelStars.For, then through a whole level whose remaining time is set by hand.
 */
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class StarsTests
{
    /// <summary>
    /// The cases sit on both sides of each threshold: 60 of 100 gives three stars and 59 two, 35
    /// gives two and 34 one. A limit of 0 still gives one.
    /// </summary>
    [Theory]
    [InlineData(60, 100, 3)]
    [InlineData(59, 100, 2)]
    [InlineData(35, 100, 2)]
    [InlineData(34, 100, 1)]
    [InlineData(0, 100, 1)]
    [InlineData(130, 100, 3)] // bonuses can leave more than the limit
    [InlineData(10, 0, 1)]
    public void Stars_follow_the_share_of_the_limit_left(int remaining, int limit, int stars) =>
        Assert.Equal(stars, LevelStars.For(remaining, limit));

    [Theory]
    [InlineData(90f, 0, 3)]
    [InlineData(30f, 0, 1)]
    [InlineData(30f, 3, 3)] // the best is kept
    [InlineData(90f, 1, 3)]
    public void Completing_a_level_stores_its_stars_and_the_complete_screen_shows_them(float remaining, int before, int stored)
    {
        using var w = new LevelWorld(level: 4, playTime: 100);
        if (before > 0) w.Runtime.Preferences.SetInt("4_Star_", before);
        w.Play();
        timeController.time = remaining;
        w.Manager.GameComplete();
        // Waits for the screen and then for a tally of the full number of stars, so the lit stars
        // are final.
        w.Seconds(2.1f + LevelCompleteScript.TotalAfter(LevelStars.Max));

        Assert.Equal(stored, w.Runtime.Preferences.GetInt("4_Star_"));
        // Stored and lit may differ: with 30 s left and three stars stored before, the preference
        // stays 3 while one star lights.
        var earned = LevelStars.For(timeController.timeI, 100);
        var lit = Enumerable.Range(1, LevelStars.Max).Count(i =>
            w.Runtime.UI.FindUiObject(GamePlayScreens.CompleteStarName + i)!.GetComponent<Engine.UI.Image>()!.Color == Engine.Rendering.Color.White);
        Assert.Equal(earned, lit);
        Assert.Equal(remaining > 60 ? 3 : 1, earned);
        // Other levels are left alone.
        Assert.Equal(0, w.Runtime.Preferences.GetInt("3_Star_"));
    }

    [Fact]
    public void A_failed_level_earns_no_stars()
    {
        using var w = new LevelWorld(level: 2).Play();
        w.Manager.GameOver();
        w.Seconds(7.5f);
        Assert.Equal(0, w.Runtime.Preferences.GetInt("2_Star_"));
    }
}
