using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>The two finish gates (standard and wide), each a frame with a wall that drops and a text.</summary>
public static class FinishGateBuilder
{
    public const float STANDARD_WIDTH = 30f;
    public const float WIDE_WIDTH = 50f;
    public const float HEIGHT = 34f;

    static readonly TrackMaterials Materials = new();

    /// <summary>Creates both gates live under <paramref name="parent"/>, hidden; entry 0 standard, entry 1 wide.</summary>
    public static FinishGateController[] CreateGates(Scene scene, Transform? parent)
    {
        var gates = new[] { Build("finish_gate", STANDARD_WIDTH), Build("finish_gate_wide", WIDE_WIDTH) };
        foreach (var g in gates)
        {
            if (parent is not null) g.Transform.SetParent(parent, false);
            g.GameObject.SetActive(false);
            if (g.GameObject.Scene is null) scene.Add(g.GameObject);
        }
        return gates;
    }

    /// <summary>A detached gate whose base centre is its origin and whose opening is <paramref name="width"/> wide.</summary>
    public static FinishGateController Build(string name, float width)
    {
        var root = new GameObject(name);
        var gate = root.AddComponent<FinishGateController>();
        var frame = new MeshBuilder();
        var white = Color.FromHex("#f4f4f4");
        var dark = Color.FromHex("#1e1e22");
        float hw = width * 0.5f;
        // Chequered pillars and a beam across the top.
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < (int)(HEIGHT / 2f); i++)
                for (int j = 0; j < 2; j++)
                    Box(frame, new Vector3(side * (hw + 1f) + (j - 0.5f) * 1.5f, (i + 0.5f) * 2f, 0f), new Vector3(1.5f, 2f, 2f), (i + j) % 2 == 0 ? white : dark, Faces.NoBottom);
        Box(frame, new Vector3(0f, HEIGHT + 2f, 0f), new Vector3(width + 5f, 4f, 2.2f), Color.FromHex("#e63946"), Faces.All);
        for (int i = 0; i < (int)(width / 2f); i++)
            Box(frame, new Vector3(-width * 0.5f + 1f + i * 2f, HEIGHT - 0.5f, -1.15f), new Vector3(2f, 1f, 0.1f), i % 2 == 0 ? white : dark, Faces.Front);
        AddMesh(root, "gate_frame", frame, TrackMaterials.GateFrame);

        var wallMesh = new MeshBuilder();
        for (int i = 0; i < 6; i++)
            Box(wallMesh, new Vector3(0f, (i + 0.5f) * (HEIGHT - 1f) / 6f, 0f), new Vector3(width, (HEIGHT - 1f) / 6f - 0.3f, 0.2f), i % 2 == 0 ? Color.FromHex("#ffffff") : Color.FromHex("#ffd6d9"), Faces.Front | Faces.Back);
        var wall = AddMesh(root, "wall", wallMesh, TrackMaterials.GateWall);

        var textMesh = new MeshBuilder();
        BlockText(textMesh, "FINISH", 0.5f, 0.4f, Color.White);
        var txt = AddMesh(root, "txt", textMesh, TrackMaterials.GateText);
        // On the face of the beam towards the racers (-z), where +x is to their right.
        txt.Transform.LocalPosition = new Vector3(0f, HEIGHT + 2f, -1.4f);

        gate.wall = wall;
        gate.txt = txt;
        return gate;
    }

    static GameObject AddMesh(GameObject parent, string name, MeshBuilder b, string material)
    {
        var go = new GameObject(name, parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name);
        r.Material = Materials[material];
        return go;
    }
}
