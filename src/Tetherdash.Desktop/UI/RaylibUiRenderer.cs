/*
 * Paints the interface's list of draw commands over the finished 3D picture, in list order, so
 * later commands cover earlier ones. `Draw` switches the render state, follows changes of clip
 * rectangle, and sends each command to `DrawText` or `DrawQuad`, which chooses between a radial
 * fill, a sprite, a rounded panel and a plain rectangle. The same `UiFonts` object measures text
 * for layout and supplies the glyphs here. Fonts and cached textures belong to this object until
 * `Dispose`.
 */
using System.Numerics;
using Raylib_cs;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Platform;
using Color = Tetherdash.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Tetherdash.Desktop.UI;

/// <summary>
/// Draws the interface snapshot over the 3D view: rounded panels, sprites with alpha, bar and radial
/// fills, and text runs in the bundled font, each cut to its clip rectangle. Created once the window
/// is open; it gives the engine its font measures, so the layout matches what is drawn. Textures are
/// loaded from the content folder on first use; a missing one is reported once and drawn as a plain
/// rectangle.
/// </summary>
public sealed class RaylibUiRenderer : IHostOverlay
{
    readonly Engine _engine;
    readonly string _content;
    readonly UiFonts _fonts;
    /// <summary>
    /// A null value records a failed load, so the file is not tried again and the warning is not
    /// repeated on each frame.
    /// </summary>
    readonly Dictionary<string, Texture2D?> _textures = [];
    /// <summary>
    /// Working list for `DrawRadial`, cleared and refilled on each call to avoid a new allocation.
    /// </summary>
    readonly List<float> _angles = [];

    public RaylibUiRenderer(Engine engine, string contentDirectory)
    {
        _engine = engine;
        _content = contentDirectory;
        _fonts = new UiFonts(contentDirectory);
        engine.Ui.TextMetrics = _fonts;
    }

    public void Draw(Engine engine, int width, int height) => Draw(engine.Ui.Snapshot);

    public void Draw(UiSnapshot snapshot)
    {
        var commands = snapshot.Commands;
        if (commands.Count == 0) return;
        // Raylib queues geometry and draws it later with whatever state is then set. Flushing here
        // draws the waiting 3D work with depth testing still on; the matching flush at the end
        // draws the interface before that state returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // A radial fill with a negative sweep winds its triangles the other way, so culling would
        // hide one of the two directions.
        Rlgl.DisableBackfaceCulling();

        bool scissor = false;
        UiRect clip = default;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            // Commands in a row with the same clip share one scissor, since each change flushes
            // the batch. `Clip` is compared only for clipped commands, as it has no effect on the
            // others.
            if (cmd.IsClipped != scissor || (cmd.IsClipped && cmd.Clip != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.IsClipped;
                clip = cmd.Clip;
                if (scissor)
                {
                    // Rounds outwards so that partly covered pixels are kept: 10.4 to 20.2 becomes
                    // 10 to 21, a width of 11. An inside-out rectangle gets size zero.
                    int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
                    int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Text: DrawText(cmd); break;
                default: DrawQuad(cmd); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    // ----- quads -----

    void DrawQuad(in UiDrawCommand cmd)
    {
        Texture2D? texture = cmd.Kind == UiDrawKind.Image && cmd.Texture is { } path ? TextureOf(path) : null;
        var color = ToRaylib(cmd.Color);
        bool turned = MathF.Abs(cmd.Rotation) > 0.01f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(cmd.Position.X, cmd.Position.Y, 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
        }
        // For a turned quad the matrix already holds the position, so the rectangle starts at
        // zero. The quad therefore turns about its top left corner, not its centre.
        var origin = turned ? Vector2.Zero : cmd.Position;
        var dest = new Rectangle(origin.X, origin.Y, cmd.Size.X, cmd.Size.Y);

        // The order sets priority: a radial fill comes before a sprite, and corner rounding
        // applies only when there is neither. An image whose texture failed to load falls through
        // to the shapes.
        if (cmd.IsRadial) DrawRadial(cmd, dest, texture, color);
        else if (texture is { } tex)
        {
            var src = new Rectangle(cmd.Source.X, cmd.Source.Y, cmd.Source.Width, cmd.Source.Height);
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, color);
        }
        else if (cmd.CornerRadius > 0.5f)
        {
            float shortest = MathF.Min(dest.Width, dest.Height);
            // Raylib takes roundness as a share of half the shorter side. A 100 x 40 panel with
            // radius 10 gives 20 / 40 = 0.5; radius 30 would give 1.5 and is capped at 1, fully
            // round ends.
            float roundness = MathF.Min(1f, 2f * cmd.CornerRadius / shortest);
            int segments = Math.Clamp((int)(cmd.CornerRadius / 2), 4, 16);
            Raylib.DrawRectangleRounded(dest, roundness, segments, color);
        }
        else Raylib.DrawRectangleRec(dest, color);

        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>A pie sector of the quad about its centre, as a fan that follows the quad's edges.</summary>
    void DrawRadial(in UiDrawCommand cmd, Rectangle dest, Texture2D? texture, RColor color)
    {
        var centre = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        float start = cmd.FillStart * MathX.Deg2Rad;
        float sweep = Math.Clamp(cmd.FillSweep, -360f, 360f) * MathX.Deg2Rad;
        float span = MathF.Abs(sweep), dir = MathF.Sign(sweep);
        // A full turn gets 64 steps, a smaller one its share: 100 degrees gives 17. A zero sweep
        // still gets two steps, but they collapse and cover no area.
        int steps = Math.Max(2, (int)(span / (MathF.PI * 2) * 64));

        // Angles from the start along the sweep: even steps, plus the corners inside it.
        _angles.Clear();
        for (int i = 0; i <= steps; i++) _angles.Add(span * i / steps);
        // A straight line between two steps on either side of a corner would slice it off, so
        // corners need points of their own. On a square, a sweep of 90 from angle 0 takes in only
        // the corner at 45; a sweep of -90 takes in the one at -45, which `dir` turns into 45.
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.Atan2(k < 2 ? half.Y : -half.Y, k is 0 or 3 ? half.X : -half.X);
            float rel = Wrap((a - start) * dir);
            if (rel > 0 && rel < span) _angles.Add(rel);
        }
        // The corners were appended after the steps, and the fan must visit its points in order.
        _angles.Sort();

        // Converts the source rectangle from pixels to the 0 to 1 range that `Vertex` expects.
        // `DrawTexturePro` takes pixels, so the sprite path does not need this.
        var src = texture is { } t
            ? new Vector4(cmd.Source.X / t.Width, cmd.Source.Y / t.Height, cmd.Source.Width / t.Width, cmd.Source.Height / t.Height)
            : new Vector4(0, 0, 1, 1);
        // After Begin: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(start, half);
        for (int i = 1; i < _angles.Count; i++)
        {
            var next = EdgePoint(start + dir * _angles[i], half);
            Vertex(centre, Vector2.Zero, half, src);
            Vertex(centre, previous, half, src);
            Vertex(centre, next, half, src);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The remainder keeps the sign of its input in C#, so a negative result is lifted by a full
    /// turn: -90 degrees becomes 270.
    /// </summary>
    static float Wrap(float a)
    {
        float twoPi = MathF.PI * 2;
        a %= twoPi;
        return a < 0 ? a + twoPi : a;
    }

    /// <summary>Where a ray from the centre at angle <paramref name="a"/> (clockwise on screen) leaves the quad.</summary>
    static Vector2 EdgePoint(float a, Vector2 half)
    {
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Maps the offset from -half..+half to 0..1 and then into the source rectangle, so the centre
    /// samples its middle. The texture coordinate must be set first, because `Vertex2f` takes the
    /// current one.
    /// </summary>
    static void Vertex(Vector2 centre, Vector2 offset, Vector2 half, Vector4 src)
    {
        float u = (offset.X + half.X) / (2 * half.X), v = (offset.Y + half.Y) / (2 * half.Y);
        Rlgl.TexCoord2f(src.X + u * src.Z, src.Y + v * src.W);
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }

    Texture2D? TextureOf(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        var full = Path.Combine(_content, path);
        if (File.Exists(full))
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        if (result is null) Console.Error.WriteLine($"tetherdash: interface texture {full} is missing or unreadable; drawing plain rectangles instead.");
        _textures[path] = result;
        return result;
    }

    // ----- text -----

    void DrawText(in UiDrawCommand cmd)
    {
        var text = cmd.Text;
        if (string.IsNullOrEmpty(text)) return;
        var face = _fonts.Get(cmd.Bold);
        // Glyphs are drawn at the font's pixel size, but advances are in ems and are scaled by
        // `FontSize` below. Mixing the two would make the drawn text drift from the measured
        // layout.
        float pixelSize = cmd.FontSize * face.EmToPixelSize;
        var font = face.For(pixelSize);
        var color = ToRaylib(cmd.Color);
        bool turned = MathF.Abs(cmd.Rotation) > 0.01f;
        Vector2 pen;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(cmd.Position.X, cmd.Position.Y, 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
            pen = Vector2.Zero;
        }
        else pen = new Vector2(MathF.Round(cmd.Position.X), MathF.Round(cmd.Position.Y));

        // `x` keeps its fractions and only the drawn position is rounded, so errors do not add up.
        // Advances of 7.4 draw at 0, 7, 15 and 22, not 0, 7, 14 and 21. Turned text is not
        // rounded, since whole units before rotation are not whole pixels after it.
        float x = pen.X;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int cp = c;
            // Joins a surrogate pair into one code point and skips its second half, so it is drawn
            // and advanced once.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(c, text[i + 1]); i++; }
            if (c != ' ' && c != '\t')
                Raylib.DrawTextCodepoint(font, cp, new Vector2(turned ? x : MathF.Round(x), pen.Y), pixelSize, color);
            x += face.AdvanceEm(cp <= char.MaxValue ? (char)cp : '?') * cmd.FontSize;
        }

        if (turned) Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        // Done before the fonts are released, so layout cannot measure with disposed ones. Metrics
        // that someone else has set since are left alone.
        if (_engine.Ui.TextMetrics == _fonts) _engine.Ui.TextMetrics = ApproximateTextMetrics.Instance;
        _fonts.Dispose();
        // Unloading needs the graphics context, so dispose this object while the window is still
        // open.
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
