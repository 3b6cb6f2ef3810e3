/*
 * Lays roads, the river and ground strips along the ground line, each from its start to the z that
 * End works out. BuildRoad puts a solid box under each straight run of the ground profile, then
 * draws the surface from a resampled copy. Water adds trigger boxes, streaks and a bed and returns
 * early; other surfaces go on to side skirts and lane markings. BuildGround draws a strip with
 * skirts and adds no colliders. SurfaceBox tilts a box to fit one run, and Resample chooses the
 * points the meshes pass through.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>Streets, the river and strips of ground, all following the ground line.</summary>
public sealed partial class TrackTemplateBuilder
{
    /// <summary>
    /// A negative value means the end of the track, and larger values are cut to it: on a track of
    /// 500, -1 and 800 both give 500 while 300 stays 300.
    /// </summary>
    float End(float zTo) => zTo < 0f ? _length : MathF.Min(zTo, _length);

    void BuildRoad(GameObject holder, RoadDef r)
    {
        float z0 = r.ZFrom, z1 = End(r.ZTo);
        var profile = _ground.Profile(z0, z1);
        float x0 = r.X - r.Width * 0.5f, x1 = r.X + r.Width * 0.5f;
        // Water changes the drawing and adds triggers, but the solid boxes just below are laid for
        // it too.
        bool water = r.Surface == "water";

        // Colliders: one box per straight run of the profile, its top on the ground line.
        for (int i = 0; i + 1 < profile.Count; i++)
            SurfaceBox(holder, RoadCollider, ObstacleTag, r.X, r.Width, profile[i], profile[i + 1], 0f, ROAD_THICKNESS);

        // For drawing only; the colliders keep the coarser profile.
        var fine = Resample(profile, 6f);
        if (water)
        {
            // The water's body, a trigger from the bottom to just above the solid surface the racers run
            // on: a racer coming down onto the river enters it (a solid bottom under the surface was never reached).
            for (int i = 0; i + 1 < profile.Count; i++)
                SurfaceBox(holder, RiverBottom, GameObject.Untagged, r.X, r.Width, profile[i], profile[i + 1], RIVER_TRIGGER_TOP, RIVER_DEPTH + RIVER_TRIGGER_TOP)
                    ?.GetComponent<BoxCollider>()!.IsTrigger = true;
            var wb = new MeshBuilder();
            Strip(wb, x0, x1, fine, 0f, r.Color ?? Color.FromHex("#2f8fc4"));
            // Light streaks on the surface.
            var streak = Shade(r.Color ?? Color.FromHex("#2f8fc4"), 1.35f);
            // Seeded from the holder's name, so a river of the same name and size gets the same
            // streaks on each build.
            var rng = new GameRandom(Hash(holder.Name));
            // One streak for each full 14 of length, so 100 gives 7. A streak starts at most 8
            // into its slot and is 0.7 long, so it never runs past the end; across, it stays at
            // least 2 from either bank.
            for (int k = 0; k < (int)((z1 - z0) / 14f); k++)
            {
                float z = z0 + k * 14f + rng.Range(0f, 8f), x = rng.Range(x0 + 2f, x1 - 8f);
                Strip(wb, x, x + rng.Range(2f, 6f), [(z, _ground.Height(z)), (z + 0.7f, _ground.Height(z + 0.7f))], 0.03f, streak);
            }
            Visual(holder, "river_water", r.Material ?? TrackMaterials.Water, wb, r.Tag ?? "road");
            var bb = new MeshBuilder();
            // Reaches 2 past each bank, so the bed's edge is not seen through the water.
            Strip(bb, x0 - 2f, x1 + 2f, fine, -RIVER_DEPTH, Color.FromHex("#3b4a3a"));
            Visual(holder, "river_bed", TrackMaterials.RiverBed, bb, r.Tag ?? "road");
            return;
        }

        // The definition's own colour wins; a surface not listed here, asphalt included, falls to
        // the dark grey.
        var color = r.Color ?? (r.Surface switch
        {
            "gravel" => Color.FromHex("#8a7d6d"),
            "plaza" => Color.FromHex("#b9b2a6"),
            _ => Color.FromHex("#3d4046"),
        });
        var b = new MeshBuilder();
        Strip(b, x0, x1, fine, 0f, color);
        Skirt(b, x0, fine, 0f, ROAD_THICKNESS, -1f, Shade(color, 0.7f));
        Skirt(b, x1, fine, 0f, ROAD_THICKNESS, 1f, Shade(color, 0.7f));
        // With no lanes the edge lines are left out as well, not just the dividers.
        if (r.Surface == "asphalt" && r.Lanes > 0)
        {
            var white = Color.FromHex("#e8e8e0");
            Strip(b, x0 + 0.6f, x0 + 0.9f, fine, 0.03f, white);
            Strip(b, x1 - 0.9f, x1 - 0.6f, fine, 0.03f, white);
            for (int lane = 1; lane < r.Lanes; lane++)
            {
                // Dividers lie between lanes: a road from -6 to 6 with 4 lanes has them at -3, 0
                // and 3, and the one at 0 is the double yellow centre line. An odd number of lanes
                // has no centre divider, so all are dashed.
                float x = x0 + r.Width * lane / r.Lanes;
                bool centre = r.Lanes % 2 == 0 && lane == r.Lanes / 2;
                if (centre)
                {
                    var yellow = Color.FromHex("#f2c14e");
                    Strip(b, x - 0.35f, x - 0.15f, fine, 0.03f, yellow);
                    Strip(b, x + 0.15f, x + 0.35f, fine, 0.03f, yellow);
                    continue;
                }
                // Dashes are 4 long and start every 10, and one that would reach z1 is not drawn:
                // a road from 0 to 30 has them at 2, 12 and 22.
                for (float z = z0 + 2f; z + 4f < z1; z += 10f)
                    Strip(b, x - 0.15f, x + 0.15f, [(z, _ground.Height(z)), (z + 4f, _ground.Height(z + 4f))], 0.03f, white);
            }
        }
        Visual(holder, "road", r.Material ?? (Location == TrackLocationType.BIG_CITY_FLAT ? TrackMaterials.CityGround : TrackMaterials.Road), b, r.Tag ?? "road");
    }

    void BuildGround(GameObject holder, GroundDef g)
    {
        float z0 = g.ZFrom, z1 = End(g.ZTo);
        var fine = Resample(_ground.Profile(z0, z1), 8f);
        float x0 = g.X - g.Width * 0.5f, x1 = g.X + g.Width * 0.5f;
        var color = g.Color ?? Color.FromHex("#a7a59c");
        var b = new MeshBuilder();
        // Y is an offset from the ground line, not a fixed height, so the strip still follows the
        // slope.
        Strip(b, x0, x1, fine, g.Y, color);
        Skirt(b, x0, fine, g.Y, g.Thickness, -1f, Shade(color, 0.75f));
        Skirt(b, x1, fine, g.Y, g.Thickness, 1f, Shade(color, 0.75f));
        Visual(holder, "ground", g.Material ?? (Location == TrackLocationType.BIG_CITY_FLAT ? TrackMaterials.CityGround : TrackMaterials.Ground), b, g.Tag ?? "road");
    }

    /// <summary>A box whose top face runs from <paramref name="a"/> to <paramref name="c"/> (z, y) raised by <paramref name="lift"/>.</summary>
    static GameObject? SurfaceBox(GameObject parent, string name, string tag, float x, float width, (float Z, float Y) a, (float Z, float Y) c, float lift, float thickness)
    {
        var d = new Vector3(0f, c.Y - a.Y, c.Z - a.Z);
        float len = d.Length();
        // A run this short has no usable direction to divide out, so there is no box, and callers
        // must expect null.
        if (len < 1e-3f) return null;
        var rot = Rot.LookRotation(d / len, Vec3.Up);
        // The centre is moved down along the box's own up axis, not the world's, so that the top
        // face of a tilted box still lies on the line from a to c.
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mid = new Vector3(x, (a.Y + c.Y) * 0.5f + lift, (a.Z + c.Z) * 0.5f);
        // A little longer than the run, so neighbouring boxes close the seam between them.
        return Solid(parent, name, tag, mid - up * (thickness * 0.5f), rot, new Vector3(width, thickness, len + 0.4f));
    }

    /// <summary>
    /// Each run adds its start and inner points but not its end, which the next run adds; the last
    /// point is appended once after the loop. This keeps points from doubling. The profile must
    /// hold at least one point.
    /// </summary>
    List<(float Z, float Y)> Resample(List<(float S, float Y)> profile, float step)
    {
        var result = new List<(float, float)>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (s0, _) = profile[i];
            var (s1, _) = profile[i + 1];
            // A run of 20 with step 6 splits into 4 pieces of 5. That split survives only in the
            // curved city and where the two ends differ in height; otherwise n goes back to 1.
            int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
            // On straight ground the two ends are enough.
            if (MathF.Abs(_ground.Height(s0) - _ground.Height(s1)) < 1e-4f || Location != TrackLocationType.CITY_CURVED) n = 1;
            for (int k = 0; k < n; k++)
            {
                float s = s0 + (s1 - s0) * k / n;
                result.Add((s, _ground.Height(s)));
            }
        }
        var last = profile[^1];
        result.Add((last.S, last.Y));
        return result;
    }
}
