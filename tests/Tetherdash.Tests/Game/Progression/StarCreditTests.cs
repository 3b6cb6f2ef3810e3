/*
 * Pins down the star arithmetic of ScoreManager without launching a game: how a credit moves level
 * and stars, and what each level costs.
 */
using Tetherdash.Game.Progression;

namespace Tetherdash.Tests.Game.Progression;

public sealed class StarCreditTests
{
    [Theory]
    [InlineData(1, 140, 30, 2, 20, 170)]    // over the line: the surplus stays on the bar
    [InlineData(1, 0, 400, 2, 250, 170)]    // one level per credit, however many stars
    [InlineData(1, 0, 150, 2, 0, 170)]      // exactly the threshold
    [InlineData(1, 0, 149, 1, 149, 150)]
    [InlineData(3, 10, 20, 3, 30, 190)]
    [InlineData(10, 329, 1, 11, 0, 350)]
    public void Stars_fill_the_level_bar_one_level_at_a_time(int level, int stars, int added, int newLevel, int newStars, int newTarget)
    {
        // Level and stars are changed in place through ref, while the returned target belongs to
        // the level reached: level 2 gives 170.
        int target = ScoreManager.CreditStars(ref level, ref stars, added);
        Assert.Equal((newLevel, newStars, newTarget), (level, stars, target));
    }

    /// <summary>
    /// The rows fit 130 + 20 × level, so level 10 needs 330.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 170)]
    [InlineData(3, 190)]
    [InlineData(10, 330)]
    public void Each_level_needs_twenty_stars_more_than_the_last(int level, int target) =>
        Assert.Equal(target, ScoreManager.TargetStars(level));
}
