using System.Buffers.Binary;
using Raylib_cs;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.UI;

/// <summary>
/// The interface font (DejaVu Sans, regular and bold) loaded at a few pixel sizes, with the glyph
/// measures the layout uses. Glyphs cover Basic Latin, Latin-1, Latin Extended-A, Cyrillic and common
/// punctuation. Each text is drawn from the smallest loaded size at least as large as it is on the
/// screen (downscaled at most twofold), so it stays sharp; the measures come from the largest size, so
/// every size lines up with the layout. A missing font file falls back to raylib's built-in font with
/// a message, so the interface still shows.
/// </summary>
sealed class UiFonts : ITextMetrics, IDisposable
{
    public const string RegularPath = "fonts/DejaVuSans.ttf";
    public const string BoldPath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Pixel sizes (ascent to descent) the atlases are made at.</summary>
    static readonly int[] Sizes = [24, 48, 96];

    readonly Face _regular, _bold;

    public UiFonts(string contentDirectory)
    {
        var codepoints = Codepoints();
        _regular = Face.Load(Path.Combine(contentDirectory, RegularPath), codepoints);
        _bold = Face.Load(Path.Combine(contentDirectory, BoldPath), codepoints);
    }

    public bool IsValid => _regular.IsFile && _bold.IsFile;

    public Face Get(bool bold) => bold ? _bold : _regular;

    public float Advance(char c, float size, bool bold) => Get(bold).AdvanceEm(c) * size;
    public float Ascent(float size) => _regular.AscentEm * size;
    public float LineHeight(float size) => _regular.LineHeightEm * size;

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)                      // Latin-1 and Latin Extended-A
            if (c is not (0x134 or 0x135)) list.Add(c);          // (but Ĵ, taller than the line)
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);       // Cyrillic
        list.AddRange([0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2122]);
        return list.ToArray();
    }

    /// <summary>One typeface at every loaded size.</summary>
    public sealed class Face : IDisposable
    {
        readonly Font[] _fonts;
        readonly Dictionary<char, float> _advanceEm = [];
        float _fallbackAdvanceEm;

        Face(Font[] fonts, bool isFile, float emToPixelSize, float ascentEm, float lineHeightEm)
        {
            _fonts = fonts;
            IsFile = isFile;
            EmToPixelSize = emToPixelSize;
            AscentEm = ascentEm;
            LineHeightEm = lineHeightEm;
        }

        public bool IsFile { get; }

        /// <summary>Raylib sizes a font by ascent to descent; the layout by the em. This is their ratio.</summary>
        public float EmToPixelSize { get; }
        public float AscentEm { get; }
        public float LineHeightEm { get; }

        public static Face Load(string path, int[] codepoints)
        {
            var metrics = FontFileMetrics.Read(path);
            if (metrics is null) return BuiltIn(path, codepoints);

            var fonts = new Font[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(fonts[i]))
                {
                    for (int j = 0; j <= i; j++) Raylib.UnloadFont(fonts[j]);
                    metrics = null;
                    break;
                }
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (metrics is null) return BuiltIn(path, codepoints);
            var m = metrics.Value;
            float emToPx = (m.Ascender - m.Descender) / (float)m.UnitsPerEm;
            var face = new Face(fonts, true, emToPx, m.Ascender / (float)m.UnitsPerEm, (m.Ascender - m.Descender + m.LineGap) / (float)m.UnitsPerEm);
            face.BuildAdvances(fonts[^1], codepoints);
            return face;
        }

        static Face BuiltIn(string path, int[] codepoints)
        {
            Console.Error.WriteLine($"tetherdash: the interface font {path} is missing or unreadable; using the built-in font.");
            var builtIn = Raylib.GetFontDefault();
            var face = new Face([builtIn], false, 1f, 0.8f, 1.2f);
            face.BuildAdvances(builtIn, codepoints);
            return face;
        }

        void BuildAdvances(Font font, int[] codepoints)
        {
            float perEm = EmToPixelSize / font.BaseSize;
            foreach (int cp in codepoints)
            {
                if (cp > char.MaxValue) continue;
                var glyph = Raylib.GetGlyphInfo(font, cp);
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
                _advanceEm[(char)cp] = advance * perEm;
            }
            _fallbackAdvanceEm = _advanceEm.TryGetValue('?', out float q) ? q : 0.6f;
        }

        /// <summary>Advance of a character per em; characters the font lacks draw as '?'.</summary>
        public float AdvanceEm(char c) => _advanceEm.TryGetValue(c, out float a) ? a : _fallbackAdvanceEm;

        /// <summary>The font to draw at this many pixels from ascent to descent.</summary>
        public Font For(float pixelSize)
        {
            for (int i = 0; i < _fonts.Length; i++)
                if (_fonts[i].BaseSize >= pixelSize * 0.92f) return _fonts[i];
            return _fonts[^1];
        }

        public void Dispose()
        {
            if (!IsFile) return;
            foreach (var f in _fonts) Raylib.UnloadFont(f);
        }
    }
}

/// <summary>The vertical measures of a TrueType file (head and hhea tables).</summary>
readonly record struct FontFileMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    public static FontFileMetrics? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var data = File.ReadAllBytes(path);
            var s = data.AsSpan();
            if (s.Length < 12) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
            int head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int at = 12 + i * 16;
                if (at + 16 > s.Length) return null;
                var tag = s.Slice(at, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(at + 8)..]);
                if (tag.SequenceEqual("head"u8)) head = offset;
                else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            }
            if (head < 0 || hhea < 0 || head + 20 > s.Length || hhea + 10 > s.Length) return null;
            int upm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
            int asc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
            int desc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
            int gap = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 8)..]);
            if (upm <= 0 || asc - desc <= 0) return null;
            return new FontFileMetrics(upm, asc, desc, gap);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
