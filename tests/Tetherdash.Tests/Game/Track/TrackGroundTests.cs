namespace Tetherdash.Tests.Game.Track;

/// <summary>The ground racers touch lies where the ground probe says, along every location's tracks.</summary>
[Collection("Game")]
public class TrackGroundTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Road_surface_follows_the_ground_probe_along_the_track(int template)
    {
        // Every part type, with every layer shown somewhere, so no piece of any template is left out.
        var (_, track) = TrackTestSupport.Build(template, TrackTestSupport.Layout([0, 1, 2, 0, 1, 2, 1], [-1, 0, 1, 2, 2, 0, 1]));
        TrackTestSupport.AssertGroundFollowsProbe(track, 1.25f);
    }
}
