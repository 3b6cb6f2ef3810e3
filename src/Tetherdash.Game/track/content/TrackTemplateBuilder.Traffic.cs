using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// Traffic of a track template: the controllers with their set-up, and the cars and trains they drive,
/// modelled like the rest of the track as merged boxes coloured per vertex. Every vehicle is one mesh on a
/// kinematic body with solid obstacle colliders, so racers land on it and hit it.
/// </summary>
public sealed partial class TrackTemplateBuilder
{
    /// <summary>Name of a car's collider: landing on a car roof jumps at once, like any small top.</summary>
    public const string CarCollider = "car_top_sc";
    public const string TrainCollider = "train_wagon";
    /// <summary>Height above the road of the bottom of a vehicle's collider, so it never rubs on the road.</summary>
    public const float VEHICLE_CLEARANCE = 0.3f;

    static readonly Color Tyre = Color.FromHex("#1f1f23");
    static readonly Color Glass = Color.FromHex("#2b3644");
    static readonly Color Chrome = Color.FromHex("#a7adb3");
    static readonly Color HeadLight = Color.FromHex("#fff4c4");
    static readonly Color TailLight = Color.FromHex("#d63a2f");
    static readonly Color ShadowColor = Color.FromHex("#202226");

    /// <summary>Paints the road cars are given in turn: the city palette.</summary>
    static readonly Color[] CarPaints =
    [
        Color.FromHex("#e76f51"), Color.FromHex("#2a9d8f"), Color.FromHex("#e9c46a"), Color.FromHex("#3d85c6"),
        Color.FromHex("#f4f1e8"), Color.FromHex("#8ab17d"), Color.FromHex("#c0392b"), Color.FromHex("#5b5f97"),
        Color.FromHex("#ef476f"),
    ];

    void BuildTraffic(GameObject root, LevelTrack track)
    {
        if (_def.CarTraffic)
        {
            var go = Child(root, "car_traffic");
            var t = go.AddComponent<TrafficController>();
            var r = _def.RoadTraffic ?? new RoadTrafficDef();
            t.line_shift = r.LineShift;
            t.lines_count = r.LinesCount;
            t.cars_count = r.CarsCount;
            t.x_shift = r.XShift;
            t.isSimplePath = r.SimplePath;
            t.simple_path_shift = r.SimplePathShift;
            t.path_shift = _def.PartShift;
            if (!r.SimplePath) t.path = new RoadPath(RoadCentreLine());
            var paints = CarPaints.Select((c, i) => new Material($"traffic_paint_{i}") { Color = c }).ToArray();
            t.cars_prefabs = [.. RoadCars().Select(k => CarTemplate(k, paints))];
            track.car_traffic = t;
        }
        if (_def.Train)
        {
            var go = Child(root, "train_line");
            var t = go.AddComponent<TrainController>();
            t.from_point = _def.TrainPath?.From ?? Vector3.Zero;
            t.to_point = _def.TrainPath?.To ?? _def.PartShift;
            t.train_prefabs = [TrainTemplate("freight", 7, 11), TrainTemplate("tankers", 7, 12), TrainTemplate("mixed", 8, 13)];
            // Slight tints over the baked colours, so the same train differs from race to race.
            t.train_colors = [.. new[] { "#ffffff", "#f3e6d8", "#e2ebf4" }.Select((c, i) => new Material($"train_tint_{i}") { Color = Color.FromHex(c) })];
            track.train = t;
        }
        if (_def.BigCityTraffic)
        {
            var go = Child(root, "big_city_traffic");
            var t = go.AddComponent<BigCityTrafficController>();
            // The city's cars are not repainted: each template carries its own paint.
            var paints = CarPaints.Select((c, i) => new Material($"traffic_paint_{i}") { Color = c }).ToArray();
            t.car_prefabs = [.. CityCars().Select(k => CarTemplate(k.Kind, [], k.Paint < 0 ? null : paints[k.Paint]))];
            track.big_city_traffic = t;
        }
    }

    /// <summary>The road's centre over one part, sampled every unit of length on the ground the probe reports.</summary>
    Vector3[] RoadCentreLine()
    {
        int n = (int)MathF.Ceiling(_length);
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float z = _length * i / n;
            points[i] = new Vector3(0f, _ground.Height(z), z);
        }
        return points;
    }

    // ----- cars -----

    enum CarKind { Hatchback, Sedan, Taxi, Van, Pickup, Bus }

    /// <summary>Kinds of the road traffic; any of them may be drawn for a car.</summary>
    static CarKind[] RoadCars() => [CarKind.Sedan, CarKind.Hatchback, CarKind.Taxi, CarKind.Van, CarKind.Pickup];

    /// <summary>
    /// Cars of the big city with their paints (an index into <see cref="CarPaints"/>, -1 for their own colours), in
    /// the order its traffic draws them: a small car, one of the next two, any of the rest.
    /// </summary>
    static (CarKind Kind, int Paint)[] CityCars() =>
    [
        (CarKind.Hatchback, 0), (CarKind.Sedan, 3), (CarKind.Taxi, -1), (CarKind.Van, 4), (CarKind.Pickup, 1),
        (CarKind.Bus, -1), (CarKind.Sedan, 6), (CarKind.Hatchback, 2), (CarKind.Van, 7), (CarKind.Sedan, 8),
    ];

    GameObject CarTemplate(CarKind kind, Material[] paints, Material? paint = null)
    {
        var root = new GameObject($"car_{kind.ToString().ToLowerInvariant()}");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        bool painted = kind is not (CarKind.Taxi or CarKind.Bus);
        var car = root.AddComponent<CarController>();
        car.isPaint = painted;
        car.car_colors = painted ? paints : [];

        var b = new MeshBuilder();
        var size = CarMesh(b, kind);
        var renderer = AddMesh(root, b.ToMesh(root.Name), TrackMaterials.Traffic);
        if (paint is not null) renderer.Material = paint;
        float h = size.Y - VEHICLE_CLEARANCE;
        Solid(root, CarCollider, ObstacleTag, new Vector3(0f, VEHICLE_CLEARANCE + h * 0.5f, 0f), Quaternion.Identity, new Vector3(size.X, h, size.Z));
        return root;
    }

    /// <summary>A car facing +z with its wheels on the origin; returns its width, height and length.</summary>
    static Vector3 CarMesh(MeshBuilder b, CarKind kind)
    {
        // White paints with the car's colour material; the taxi and the bus carry their own colours.
        var paint = kind switch { CarKind.Taxi => Color.FromHex("#f2c230"), CarKind.Bus => Color.FromHex("#d1495b"), _ => Color.White };
        var (length, width, body, cabin0, cabin1, top) = kind switch
        {
            CarKind.Hatchback => (3.8f, 1.8f, 0.95f, -1.55f, 0.55f, 1.55f),
            CarKind.Sedan or CarKind.Taxi => (4.5f, 1.9f, 0.92f, -1.0f, 0.85f, 1.48f),
            CarKind.Van => (5.0f, 2.05f, 1.05f, -2.45f, 1.45f, 2.3f),
            CarKind.Pickup => (5.1f, 2.0f, 1.05f, 0.0f, 1.45f, 1.8f),
            _ => (10.5f, 2.5f, 1.2f, -5.1f, 5.1f, 3.1f),
        };
        float hl = length * 0.5f, hw = width * 0.5f;

        b.CurrentColor = ShadowColor;
        b.AddFace(new Vector3(0f, 0.03f, 0f), Vector3.UnitY, new Vector3(hw + 0.25f, 0, 0), new Vector3(0, 0, hl + 0.3f));
        b.CurrentColor = Color.White;
        float wheelZ = hl - (kind == CarKind.Bus ? 1.8f : 0.85f);
        foreach (var z in new[] { -wheelZ, wheelZ })
            foreach (var x in new[] { -hw + 0.18f, hw - 0.18f })
                Box(b, new Vector3(x, 0.36f, z), new Vector3(0.38f, 0.72f, 0.74f), Tyre, Faces.Sides | Faces.Top);

        Box(b, new Vector3(0f, (0.32f + body) * 0.5f, 0f), new Vector3(width, body - 0.32f, length), paint, Faces.NoBottom | Faces.Bottom);
        Box(b, new Vector3(0f, 0.5f, hl + 0.06f), new Vector3(width + 0.06f, 0.28f, 0.14f), Chrome, Faces.Sides | Faces.Top);
        Box(b, new Vector3(0f, 0.5f, -hl - 0.06f), new Vector3(width + 0.06f, 0.28f, 0.14f), Chrome, Faces.Sides | Faces.Top);
        foreach (var x in new[] { -hw + 0.35f, hw - 0.35f })
        {
            Box(b, new Vector3(x, body - 0.2f, hl + 0.02f), new Vector3(0.42f, 0.2f, 0.06f), HeadLight, Faces.Back);
            Box(b, new Vector3(x, body - 0.2f, -hl - 0.02f), new Vector3(0.42f, 0.2f, 0.06f), TailLight, Faces.Front);
        }

        // The cabin, with a band of glass round it a little proud of its faces.
        float cabinLength = cabin1 - cabin0, cabinHeight = top - body;
        var cabin = new Vector3(0f, body + cabinHeight * 0.5f, (cabin0 + cabin1) * 0.5f);
        Box(b, cabin, new Vector3(width - 0.16f, cabinHeight, cabinLength), paint, Faces.NoBottom);
        float glassHeight = kind == CarKind.Van ? 0.7f : cabinHeight * 0.62f;
        float glassY = kind == CarKind.Van ? top - 0.55f : body + cabinHeight * 0.48f;
        Box(b, new Vector3(0f, glassY, cabin.Z), new Vector3(width - 0.1f, glassHeight, cabinLength + 0.06f), Glass, Faces.Sides);

        switch (kind)
        {
            case CarKind.Taxi:
                Box(b, new Vector3(0f, top + 0.16f, cabin.Z), new Vector3(0.9f, 0.32f, 0.35f), Color.FromHex("#fdfdf5"), Faces.NoBottom);
                Box(b, new Vector3(0f, body - 0.05f, 0f), new Vector3(width + 0.02f, 0.16f, length * 0.7f), Color.FromHex("#1f1f23"), Faces.Left | Faces.Right);
                break;
            case CarKind.Pickup:
                // An open bed behind the cab.
                Box(b, new Vector3(0f, body + 0.02f, -hl * 0.5f), new Vector3(width - 0.3f, 0.04f, hl - 0.2f), Color.FromHex("#3a3a3e"), Faces.Top);
                foreach (var x in new[] { -hw + 0.08f, hw - 0.08f })
                    Box(b, new Vector3(x, body + 0.25f, -hl * 0.5f), new Vector3(0.16f, 0.5f, hl - 0.2f), paint, Faces.NoBottom);
                Box(b, new Vector3(0f, body + 0.25f, -hl + 0.08f), new Vector3(width, 0.5f, 0.16f), paint, Faces.NoBottom);
                break;
            case CarKind.Bus:
                Box(b, new Vector3(0f, top + 0.2f, -1f), new Vector3(1.6f, 0.4f, 3.2f), Color.FromHex("#cfd3d8"), Faces.NoBottom);
                Box(b, new Vector3(0f, body + 0.1f, 0f), new Vector3(width + 0.02f, 0.2f, length - 0.4f), Color.FromHex("#f4f1e8"), Faces.Left | Faces.Right);
                break;
        }
        return new Vector3(width, top, length);
    }

    // ----- trains -----

    const float LOCO_LENGTH = 16f;
    const float WAGON_LENGTH = 13f;
    const float COUPLING = 1.4f;

    static readonly Color[] WagonPaints =
    [
        Color.FromHex("#a63d2f"), Color.FromHex("#2f6f8f"), Color.FromHex("#5b7d3a"), Color.FromHex("#c28f2c"),
        Color.FromHex("#7d5a50"), Color.FromHex("#6f7d8c"),
    ];

    /// <summary>A locomotive and its wagons facing +z, the front of the locomotive on the origin at rail height.</summary>
    GameObject TrainTemplate(string style, int wagons, int seed)
    {
        var root = new GameObject($"train_{style}");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var rng = new GameRandom(seed);
        var b = new MeshBuilder();

        Locomotive(b);
        Solid(root, TrainCollider, ObstacleTag, new Vector3(0f, VEHICLE_CLEARANCE + 2.15f, -LOCO_LENGTH * 0.5f), Quaternion.Identity, new Vector3(3f, 4.3f, LOCO_LENGTH));
        float z = -LOCO_LENGTH - COUPLING;
        for (int i = 0; i < wagons; i++, z -= WAGON_LENGTH + COUPLING)
        {
            string kind = style switch
            {
                "tankers" => "tank",
                "mixed" => (i % 3) switch { 0 => "box", 1 => "tank", _ => "flat" },
                _ => "box",
            };
            var color = kind == "tank" ? (rng.Chance(0.5f) ? Color.FromHex("#d9d9d9") : Color.FromHex("#3c3c40")) : WagonPaints[rng.Range(0, WagonPaints.Length)];
            float height = Wagon(b, z - WAGON_LENGTH * 0.5f, kind, color);
            Solid(root, TrainCollider, ObstacleTag, new Vector3(0f, VEHICLE_CLEARANCE + (height - VEHICLE_CLEARANCE) * 0.5f, z - WAGON_LENGTH * 0.5f),
                Quaternion.Identity, new Vector3(3f, height - VEHICLE_CLEARANCE, WAGON_LENGTH));
        }
        AddMesh(root, b.ToMesh(root.Name), TrackMaterials.Trains);
        return root;
    }

    static void Locomotive(MeshBuilder b)
    {
        var red = Color.FromHex("#c0392b");
        var stripe = Color.FromHex("#f2c230");
        float zc = -LOCO_LENGTH * 0.5f;
        foreach (var dz in new[] { -LOCO_LENGTH * 0.32f, LOCO_LENGTH * 0.32f })
            Box(b, new Vector3(0f, 0.5f, zc + dz), new Vector3(2.3f, 0.9f, 3.4f), Tyre, Faces.NoBottom);
        Box(b, new Vector3(0f, 1.15f, zc), new Vector3(3.1f, 0.4f, LOCO_LENGTH), Color.FromHex("#3a3a3e"), Faces.All);
        // Long hood behind the cab, the cab at the front with its windows, a stripe along both sides.
        Box(b, new Vector3(0f, 2.65f, zc - 2f), new Vector3(2.5f, 2.6f, LOCO_LENGTH - 5.5f), red, Faces.NoBottom);
        Box(b, new Vector3(0f, 2.9f, -2.2f), new Vector3(3f, 3.1f, 3.6f), red, Faces.NoBottom);
        Box(b, new Vector3(0f, 3.75f, -2.2f), new Vector3(3.04f, 0.8f, 3.64f), Glass, Faces.Sides);
        Box(b, new Vector3(0f, 4.55f, -2.2f), new Vector3(3.2f, 0.2f, 3.8f), Shade(red, 0.7f), Faces.NoBottom | Faces.Bottom);
        Box(b, new Vector3(0f, 1.9f, zc), new Vector3(3.14f, 0.3f, LOCO_LENGTH - 0.2f), stripe, Faces.Left | Faces.Right);
        Box(b, new Vector3(0f, 1.9f, -0.08f), new Vector3(2.9f, 0.3f, 0.2f), stripe, Faces.Back);
        foreach (var x in new[] { -0.8f, 0.8f })
            Box(b, new Vector3(x, 2.1f, 0.04f), new Vector3(0.4f, 0.3f, 0.1f), HeadLight, Faces.Back);
        for (float z = -6.5f; z > -LOCO_LENGTH + 2f; z -= 2f)
            Box(b, new Vector3(0f, 4.0f, z), new Vector3(1.6f, 0.15f, 1.2f), Shade(red, 0.6f), Faces.NoBottom);
    }

    /// <summary>One wagon centred at <paramref name="zc"/>; returns its height above the rails.</summary>
    static float Wagon(MeshBuilder b, float zc, string kind, Color color)
    {
        foreach (var dz in new[] { -WAGON_LENGTH * 0.33f, WAGON_LENGTH * 0.33f })
            Box(b, new Vector3(0f, 0.5f, zc + dz), new Vector3(2.2f, 0.9f, 2.6f), Tyre, Faces.NoBottom);
        Box(b, new Vector3(0f, 1.15f, zc), new Vector3(3f, 0.4f, WAGON_LENGTH), Color.FromHex("#3a3a3e"), Faces.All);
        Box(b, new Vector3(0f, 1.15f, zc + WAGON_LENGTH * 0.5f + COUPLING * 0.5f), new Vector3(0.4f, 0.3f, COUPLING), Color.FromHex("#2b2b2e"), Faces.NoBottom);
        switch (kind)
        {
            case "tank":
                Cylinder(b, new Vector3(0f, 2.9f, zc - WAGON_LENGTH * 0.46f), new Vector3(0f, 2.9f, zc + WAGON_LENGTH * 0.46f), 1.45f, color, 14);
                Box(b, new Vector3(0f, 4.45f, zc), new Vector3(1.2f, 0.25f, 1.2f), Shade(color, 0.8f), Faces.NoBottom);
                return 4.4f;
            case "flat":
                Box(b, new Vector3(0f, 2.0f, zc), new Vector3(2.6f, 1.2f, WAGON_LENGTH * 0.8f), color, Faces.NoBottom);
                return 2.6f;
            default:
                Box(b, new Vector3(0f, 3.05f, zc), new Vector3(3f, 3.4f, WAGON_LENGTH), color, Faces.All);
                Box(b, new Vector3(0f, 4.8f, zc), new Vector3(2.8f, 0.25f, WAGON_LENGTH - 0.4f), Shade(color, 0.8f), Faces.NoBottom);
                for (float dz = -WAGON_LENGTH * 0.5f + 1.2f; dz < WAGON_LENGTH * 0.5f - 0.5f; dz += 1.6f)
                    foreach (var side in new[] { -1f, 1f })
                        Box(b, new Vector3(side * 1.52f, 3.05f, zc + dz), new Vector3(0.06f, 3.06f, 0.18f), Shade(color, 0.75f), side < 0 ? Faces.Left : Faces.Right);
                return 4.9f;
        }
    }
}
