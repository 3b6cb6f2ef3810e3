/*
 * Decodes a PNG into one packed number per pixel so that tests can look at colours. Read walks the
 * chunks, takes the size and format from IHDR, joins the IDAT data, inflates it and then undoes
 * the filter of each row, which needs the row above already decoded. Alpha is dropped and the
 * chunk checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tetherdash.Tests.Desktop;

/// <summary>Reads the 8-bit RGB and RGBA PNGs the game writes, for checking screenshots.</summary>
static class PngReader
{
    public sealed record Picture(int Width, int Height, uint[] Pixels)
    {
        /// <summary>
        /// Pixels lie row by row from the top left, so x must stay below Width: x = Width would
        /// give the first pixel of the next row.
        /// </summary>
        public uint At(int x, int y) => Pixels[y * Width + x];
        /// <summary>
        /// Each cast keeps the low 8 bits, so 0x0A1B2C splits into 0x0A, 0x1B and 0x2C.
        /// </summary>
        public static (byte R, byte G, byte B) Rgb(uint p) => ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature, and each begins with a 4-byte length and a
        // 4-byte type.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the length, the type and the checksum after the data; IHDR with its
            // 13 bytes puts the next chunk at 8 + 25 = 33.
            at += 12 + length;
        }
        // The IDAT chunks are pieces of a single zlib stream, so they are inflated only once
        // joined, from the beginning.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var buf = raw.GetBuffer();
        int stride = width * channels;
        // Starts as zeros, which is what the format prescribes above the first row. The two
        // buffers swap after each row, so no row is copied.
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // Each row has one filter byte in front: with 640 RGB pixels the stride is 1920 and
            // row 2 starts at 2 * 1921 = 3842.
            int o = y * (stride + 1);
            byte filter = buf[o];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left, a whole pixel back and not a
                // byte; left of the first pixel they count as 0.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = buf[o + 1 + i];
                // The cast wraps modulo 256, as the filters require: 250 + 10 becomes 4.
                line[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
                pixels[y * width + px] = (uint)(line[px * channels] << 16 | line[px * channels + 1] << 8 | line[px * channels + 2]);
            (prev, line) = (line, prev);
        }
        return new Picture(width, height, pixels);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12
        // the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
