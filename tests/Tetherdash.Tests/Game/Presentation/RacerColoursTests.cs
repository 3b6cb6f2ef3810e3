/*
 * Models how each racer palette looks to a colour-blind eye and measures how far apart its colours
 * stay, then checks that a running race picks up the other palette. A colour is decoded to linear
 * light, put through one deficiency matrix, clamped and turned into CIELAB, where plain distance
 * approximates perceived difference. ClosestPair reduces a palette to its worst pair for one eye,
 * so a single number stands for the set. The second test reads the colours back from the progress
 * bar of a live race.
 */
using System.Numerics;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The racers' colours for colour-blind players, and the player told apart by more than colour.</summary>
[Collection("Game")]
public sealed class RacerColoursTests
{
    // Full-strength colour-vision deficiencies on linear RGB (Machado, Oliveira and Fernandes, 2009).
    static readonly (string Name, Matrix4x4 M)[] Eyes =
    [
        ("protanopia", Rgb(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rgb(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rgb(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    /// <summary>
    /// The nine values keep their row order; the fourth row and column only pad the type. Seen
    /// multiplies row by column by hand, because Vector3.Transform treats the vector as a row and
    /// would apply the transpose.
    /// </summary>
    static Matrix4x4 Rgb(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    /// <summary>
    /// Undoes the sRGB curve, since the matrices and Lab both work on linear light: 0.5 becomes
    /// about 0.214.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a linear RGB colour.</summary>
    static Vector3 Lab(Vector3 rgb)
    {
        // Dividing by the white point brings white to about 1 on each axis, here 0.9505 / 0.95047,
        // so white comes out near L 100 with a and b near 0.
        float x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        // The straight segment takes over near black, and the two branches meet: at 0.008856 both
        // give about 0.207.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    static Vector3 Seen(Color c, Matrix4x4 eye)
    {
        var rgb = new Vector3(Linear(c.R), Linear(c.G), Linear(c.B));
        var m = new Vector3(eye.M11 * rgb.X + eye.M12 * rgb.Y + eye.M13 * rgb.Z, eye.M21 * rgb.X + eye.M22 * rgb.Y + eye.M23 * rgb.Z,
            eye.M31 * rgb.X + eye.M32 * rgb.Y + eye.M33 * rgb.Z);
        // The matrices can leave the displayable range: pure green under protanopia gets red 1.05
        // and blue -0.05. Clamping keeps the distances to colours a screen can show.
        return Lab(Vector3.Clamp(m, Vector3.Zero, Vector3.One));
    }

    static float ClosestPair(Color[] colors, Matrix4x4 eye)
    {
        float closest = float.MaxValue;
        for (int i = 0; i < colors.Length; i++)
            for (int j = i + 1; j < colors.Length; j++)
                closest = MathF.Min(closest, Vector3.Distance(Seen(colors[i], eye), Seen(colors[j], eye)));
        return closest;
    }

    [Fact]
    public void The_colour_blind_set_keeps_every_pair_of_racers_apart_for_each_kind_of_colour_blindness()
    {
        var palette = new ColorManager();
        // With fewer colours the closest pair tends to lie farther apart, so the two minima
        // compare fairly only for sets of equal size.
        Assert.Equal(palette.userColors.Length, palette.colourBlindUserColors.Length);
        foreach (var (name, eye) in Eyes)
        {
            float usual = ClosestPair(palette.userColors, eye), safe = ClosestPair(palette.colourBlindUserColors, eye);
            // Both conditions matter: 32 against a usual 35 would fail although it clears the
            // floor of 30.
            Assert.True(safe >= 30f && safe > usual, $"{name}: closest pair {safe:0.0} apart (the usual colours {usual:0.0})");
        }
        // Light enough for a name in that colour to read on the dark name plates.
        Assert.All(palette.colourBlindUserColors, c => Assert.True(Lab(new(Linear(c.R), Linear(c.G), Linear(c.B))).X >= 50f));
    }

    [Fact]
    public void Switching_the_set_mid_race_recolours_the_bar_and_the_player_is_named_on_it()
    {
        using var run = new RaceScenario().OnTrack(2000).WithSpeeds(50, 60, 40, 30, 20).Start();
        run.Host.RunFor(2);
        var bar = run.Registry.UI.inGame_UI!.progress_bar!;
        var palette = run.Registry.Palette;
        Assert.Equal(palette.userColors[2], bar.dots[2].Color);
        Assert.Contains("YOU", run.Engine.Ui.Snapshot.AllText());

        AccessibilitySettings.SetColourBlind(true);
        // The setting goes first, then the palette is applied to the running race; the next
        // assertion compares the whole sequence, so the number and order of dots must match too.
        palette.ApplyRacerColors();
        Assert.Equal(palette.colourBlindUserColors.Select(c => c), bar.dots.Select(d => d.Color));
        Assert.Equal(palette.colourBlindUserColors[2], palette.GetUserColor(2));
    }
}
