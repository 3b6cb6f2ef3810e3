/*
 * Checks that FogManager carries its fog colour to registered meshes and to the camera's
 * background, and that its timed colour changes start, return and cancel each other properly. The
 * fixture registers one mesh before the collection closes and one after it. The tests then trigger
 * a change, run the host for a stretch of time and read the colour back from the manager, the mesh
 * and the camera.
 */
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

public sealed class FogManagerTests
{
    static readonly Color Std = new(0.2f, 0.3f, 0.4f), Perfect = new(1f, 0.8f, 0.4f);

    sealed class Fixture
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.01);
        public readonly FogManager Fog;
        public readonly FogController Mesh;
        public readonly FogController Late;

        /// <summary>
        /// The order matters: CheckForObjects closes the collection, so Mesh has to be added before
        /// it and Late after it. SetUpFogColor comes last and writes the values to what was
        /// collected.
        /// </summary>
        public Fixture()
        {
            var scene = Host.Engine.Scene;
            Fog = scene.Create("Fog").AddComponent<FogManager>();
            Fog.cam = scene.Create("Cam").AddComponent<Camera>();
            Fog.mat = new Material("fog");
            Fog.fog_color = Fog.current_fog_color = Std;
            Fog.perfect_fog_color = Perfect;
            Fog.Init();
            Mesh = AddMesh(scene, "mesh");
            Fog.AddFogObject(Mesh);
            Fog.CheckForObjects();
            Late = AddMesh(scene, "late");
            Fog.AddFogObject(Late);
            Fog.SetUpFogColor();
        }

        static FogController AddMesh(Scene scene, string name)
        {
            var go = scene.Create(name);
            go.AddComponent<MeshRenderer>();
            var fc = go.AddComponent<FogController>();
            fc.Init();
            return fc;
        }

        /// <summary>
        /// The clear fallback differs from both test colours, so a mesh that was never written
        /// fails the comparison.
        /// </summary>
        public Color MeshFog => Mesh.mr!.GetColor(MaterialProperties.FogColorName, Color.Clear);
    }

    [Fact]
    public void Collection_closes_and_set_up_writes_the_height_fog_values()
    {
        var f = new Fixture();
        Assert.Equal(1, f.Fog.count);
        Assert.Equal(Std, f.MeshFog);
        Assert.Equal(-60f, f.Mesh.mr!.GetFloat(FogController.FogMinName, 0f));
        Assert.Equal(Std, f.Fog.cam!.BackgroundColor);
        Assert.False(f.Late.mr!.HasPropertyBlock);   // registered after the collection closed
    }

    [Fact]
    public void A_small_perfect_flashes_to_the_perfect_fog_and_returns()
    {
        var f = new Fixture();
        f.Fog.SmallPerfect();
        // Frames last 0.01 s, so this stops just after the flash has arrived and before the way
        // back has changed the colour.
        f.Host.RunFor(0.255);
        Assert.Equal(Perfect, f.Fog.fog_color);
        Assert.Equal(Perfect, f.MeshFog);
        Assert.Equal(Perfect, f.Fog.cam!.BackgroundColor);
        f.Host.RunFor(0.26 + 0.2);
        Assert.Equal(Std, f.Fog.fog_color);
        Assert.Equal(Std, f.MeshFog);
    }

    [Fact]
    public void A_perfect_fog_stops_the_change_under_way_and_a_standard_fog_returns()
    {
        var f = new Fixture();
        f.Fog.SmallPerfect();
        f.Host.RunFor(0.1);
        f.Fog.PerfectFog();     // the small perfect's way back is cancelled too
        // In the test above a small perfect is there and back within 0.255 + 0.46 = 0.715 s. Here
        // 0.9 s have passed since it began, so a return that had survived would already show the
        // standard colour.
        f.Host.RunFor(0.8);
        Assert.Equal(Perfect, f.Fog.fog_color);
        f.Fog.StdFog();
        f.Host.RunFor(0.35);
        Assert.Equal(Std, f.MeshFog);
    }
}
