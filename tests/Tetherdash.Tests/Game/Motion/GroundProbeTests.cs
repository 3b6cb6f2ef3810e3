/*
 * Checks the ground height and the probe distance that FakeRaycastTool works out from a track
 * location and a height curve. The tool keeps its location settings in static state, so each test
 * calls Init before it asks for a point or a probe. The curve comes from the content folder
 * through a headless host, is read once, and is shared by the tests.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other test in "Game" can change
/// the tool's static location between Init and the asserts.
/// </summary>
[Collection("Game")]
public class GroundProbeTests
{
    static readonly AnimationCurve ContentCurve = ReadContentCurve();

    static AnimationCurve ReadContentCurve()
    {
        var host = new HeadlessHost(new EngineOptions { ContentDirectory = GameRun.ContentFolder, LogToStandardError = false });
        return ContentFiles.Curve(host.Engine, "city_track_curve", AnimationCurve.Linear(0f, 0f, 1f, 0f));
    }

    /// <summary>
    /// The x of 7 and the height of 100 are arbitrary: the expected heights depend on location and
    /// z alone. For the curved city at z = 1110, three segments of 355 are passed (-90) and 45 into
    /// the fourth is still flat, giving 0.2 - 90.
    /// </summary>
    static float Ground(TrackLocationType location, float z)
    {
        FakeRaycastTool.Init(location, ContentCurve);
        return FakeRaycastTool.GetPoint(new Vector3(7f, 100f, z)).Y;
    }

    [Theory]
    // The railway falls 30 over each 355: 100 into the second segment is 0.02 - 30 - 8.4507.
    [InlineData(TrackLocationType.RAILWAY, 455f, -38.4307f)]
    [InlineData(TrackLocationType.RAILWAY, 0f, 0.02f)]
    [InlineData(TrackLocationType.RIVER_PORT, 355f, -2.55f - 30f)]
    // The curved city is flat up to 215.85 into a segment and 30 lower past 324.18.
    [InlineData(TrackLocationType.CITY_CURVED, 215.85f, 0.2f)]
    [InlineData(TrackLocationType.CITY_CURVED, 324.2f, -29.8f)]
    [InlineData(TrackLocationType.CITY_CURVED, 355f + 100f, -29.8f)]
    [InlineData(TrackLocationType.CITY_CURVED, 710f + 400f, 0.2f - 90f)]
    // The flat city is 1.4 everywhere; its height shift is not added.
    [InlineData(TrackLocationType.BIG_CITY_FLAT, 0f, 1.4f)]
    [InlineData(TrackLocationType.BIG_CITY_FLAT, 5000f, 1.4f)]
    public void Ground_height_by_location_and_distance(TrackLocationType location, float z, float expected) =>
        Assert.Equal(expected, Ground(location, z), 0.01f);

    [Fact]
    public void The_curved_drop_meets_both_ends_and_only_goes_down()
    {
        FakeRaycastTool.Init(TrackLocationType.CITY_CURVED, ContentCurve);
        float last = float.MaxValue;
        // Samples the second segment across the whole drop, from before 215.85 to past 324.18. An
        // average half-unit step falls about 0.14, so the limit of 1 catches a break but not a
        // steep stretch.
        for (float s = 200f; s <= 340f; s += 0.5f)
        {
            float y = FakeRaycastTool.GetPoint(new Vector3(0, 0, 355f + s)).Y;
            Assert.True(y <= last + 1e-4f, $"ground rises at s = {s}");
            Assert.True(last == float.MaxValue || last - y < 1f, $"ground jumps at s = {s}");
            last = y;
        }
        // The point keeps the origin's x and z.
        var p = FakeRaycastTool.GetPoint(new Vector3(-3f, 80f, 600f));
        Assert.Equal((-3f, 600f), (p.X, p.Z));
    }

    [Theory]
    [InlineData(60f, 50f, false, 60f)]
    [InlineData(49.9f, 50f, true, 49.9f)]
    [InlineData(50f, 50f, true, 50f)]
    [InlineData(-4f, 50f, true, 0.1f)] // below the ground counts as just above it
    public void Probe_reach_and_distance(float heightAboveGround, float reach, bool hit, float distance)
    {
        FakeRaycastTool.Init(TrackLocationType.BIG_CITY_FLAT, ContentCurve);
        Assert.Equal(hit, FakeRaycastTool.FakeRaycast(new Vector3(0, 1.4f + heightAboveGround, 30f), reach, out var h));
        // The distance is filled in on a miss too: 60 up with a reach of 50 returns false but
        // still reports 60.
        Assert.Equal(distance, h.distance, 0.001f);
        Assert.False(h.is_water);
    }

    [Fact]
    public void Water_and_an_unknown_location_keep_what_the_table_says()
    {
        FakeRaycastTool.Init(TrackLocationType.RIVER_PORT, ContentCurve);
        FakeRaycastTool.FakeRaycast(new Vector3(0, 3, 10), 50, out var hit);
        Assert.True(hit.is_water);
        // A location outside the table clears the flags but keeps the last height shift.
        FakeRaycastTool.Init((TrackLocationType)99, ContentCurve);
        Assert.False(FakeRaycastTool.is_water || FakeRaycastTool.is_simple_path || FakeRaycastTool.is_flat_ground);
        Assert.Equal(-2.55f, FakeRaycastTool.track_y_shift);
    }
}
