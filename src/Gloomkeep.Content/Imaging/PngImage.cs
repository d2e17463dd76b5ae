/*
 * Turns PNG bytes into a plain RGBA pixel array and back, and compares such arrays pixel by pixel.
 * Reading walks the chunks, joins the compressed image data, inflates it in one go and then undoes
 * the scanline filters row by row, since each row may depend on the one above. Encoding runs the
 * other way with a single fixed filter and writes three chunks, each closed by a CRC-32 from a
 * table built once. Both directions meet in the constructor's rule that the array holds exactly
 * four bytes a pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gloomkeep.Content.Imaging;

/// <summary>
/// A small PNG codec for screenshots and the pictures they are compared with: reads 8-bit RGB or RGBA, not interlaced, every scanline filter;
/// writes 8-bit RGBA.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Keeps the given array itself, not a copy, so later changes to it show in the picture.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} × {height} RGBA picture.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, row 0 at the top.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        // The caller keeps x and y inside the picture: in a 10-pixel-wide picture x = 10, y = 0
        // gives index 40, which is the first pixel of row 1.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>How many different colours the picture uses.</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<uint>();
        // Packs a pixel's four bytes into one number, so alpha counts too: the same red at two
        // opacities is two colours.
        for (int i = 0; i < Rgba.Length; i += 4) seen.Add(BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i)));
        return seen.Count;
    }

    /// <summary>The share of pixels whose colour differs between two pictures of the same size.</summary>
    public double ShareDifferentFrom(PngImage other)
    {
        // Pictures of different sizes count as wholly different, which also keeps the loop below
        // within both arrays.
        if (other.Width != Width || other.Height != Height) return 1;
        int different = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            if (!Rgba.AsSpan(i, 4).SequenceEqual(other.Rgba.AsSpan(i, 4))) different++;
        return different / (double)(Width * Height);
    }

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int at = 8;
        // A chunk takes 12 bytes besides its body: length, type and a closing CRC of four each.
        // Types without a case below are stepped over.
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"Colour type {body[9]} is not read."),
                    };
                    break;
                case "IDAT":
                    // One zlib stream may be spread over several IDAT chunks, so the pieces are
                    // joined in file order before anything is inflated.
                    compressed.Write(body);
                    break;
            }
            at += 12 + length;
        }
        // Width and height are still 0 here when no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("The PNG has no header.");

        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var data = raw.ToArray();

        int stride = width * channels;
        // Each row has one filter byte before its pixels: a 2 × 2 RGB picture has a stride of 6
        // and needs 14 bytes.
        if (data.Length < height * (stride + 1)) throw new InvalidDataException("The PNG's image data is cut short.");
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first. The two
        // buffers swap after each row, so this one holds the last row already unfiltered.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = data[start];
            Array.Copy(data, start + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Neighbours are whole pixels away, and left of the first pixel counts as 0. The
                // left byte has already been restored, so x must run upwards.
                int left = x >= channels ? line[x - channels] : 0;
                int up = previous[x];
                int upLeft = x >= channels ? previous[x - channels] : 0;
                // The sum wraps at 256 by the cast, while the average is taken in int: 200 and 100
                // give 150.
                line[x] = (byte)(line[x] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown scanline filter {filter}."),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 60 and 90
    /// the estimate is 70, the distances are 30, 10 and 20, and b's 60 wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The picture as a PNG file: RGBA, each row filtered by its left neighbour, compressed for speed.</summary>
    public byte[] Encode()
    {
        int stride = Width * 4;
        using var raw = new MemoryStream();
        // Must be disposed before raw is used, because that writes out the last compressed bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var deflater = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            // Filter 1, subtract the left pixel; set once, as the loop only overwrites the bytes
            // after it.
            line[0] = 1;
            for (int y = 0; y < Height; y++)
            {
                var row = Rgba.AsSpan(y * stride, stride);
                // Differences wrap: 5 after 250 is stored as 11, and reading adds 250 + 11 = 261,
                // which wraps back to 5.
                for (int x = 0; x < stride; x++) line[x + 1] = (byte)(row[x] - (x >= 4 ? row[x - 4] : 0));
                deflater.Write(line);
            }
        }
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], Height);
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        Chunk(file, "IHDR", header);
        // GetBuffer avoids a copy but may be longer than what was written, hence the cut to
        // Length.
        Chunk(file, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    public void Write(string path) => File.WriteAllBytes(path, Encode());

    static void Chunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var name = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(body);
        // The CRC covers type and body but not the length. It is carried from one call to the
        // next, starts at all ones and is inverted only at the end.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, name), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the effect of one byte, bit by bit from the lowest, so that Crc32 needs a
            // single lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
