using System.Buffers.Binary;
using System.IO.Compression;

namespace Dunhold.Tests.Support;

/// <summary>PNG files made in code: whole ones of any pixel format, and ones that lie about their size.</summary>
public static class TestPngs
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A whole PNG of <paramref name="width"/>×<paramref name="height"/>; its samples count up so that
    /// the image data does not compress to nothing. A palette picture gets a palette of 256 greys.
    /// </summary>
    public static byte[] Png(int width, int height, byte bitDepth = 8, byte colorType = 6, bool interlaced = false)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var scanlines = new MemoryStream();
        byte sample = 0;
        foreach (var (passWidth, passHeight) in Passes(width, height, interlaced))
        {
            int rowBytes = (passWidth * channels * bitDepth + 7) / 8;
            for (int y = 0; y < passHeight; y++)
            {
                scanlines.WriteByte(0); // no filter
                for (int x = 0; x < rowBytes; x++) scanlines.WriteByte(sample++);
            }
        }
        byte[]? palette = colorType == 3 ? Enumerable.Range(0, 256).SelectMany(i => new[] { (byte)i, (byte)i, (byte)i }).ToArray() : null;
        return File(width, height, bitDepth, colorType, interlaced, palette, Compress(scanlines.ToArray()));
    }

    /// <summary>An RGBA PNG header claiming <paramref name="width"/>×<paramref name="height"/> with the data of one row.</summary>
    public static byte[] Claiming(int width, int height, byte bitDepth = 8) =>
        File(width, height, bitDepth, 6, interlaced: false, palette: null, Compress(new byte[5]));

    /// <summary>
    /// An RGBA PNG of <paramref name="width"/>×<paramref name="height"/> whose image data inflates to
    /// <paramref name="inflatedBytes"/> zeros (see <see cref="ZerosStream"/>). An <paramref name="apple"/> one
    /// starts with Apple's CgBI chunk, before its header, and holds raw deflate data without the zlib frame.
    /// </summary>
    public static byte[] Bomb(int width, int height, long inflatedBytes, bool apple = false)
    {
        if (!apple) return File(width, height, 8, 6, interlaced: false, palette: null, ZerosStream(inflatedBytes, zlib: true));
        return Assemble(
            ("CgBI", [0x50, 0x00, 0x20, 0x06]),
            ("IHDR", Header(width, height, 8, 6, interlaced: false)),
            ("IDAT", ZerosStream(inflatedBytes, zlib: false)),
            ("IEND", []));
    }

    /// <summary>
    /// Compressed data that inflates to <paramref name="inflatedBytes"/> zeros, made without inflating
    /// anything: a run of deflate blocks of a MiB of zeros, ended at a byte boundary, is repeated (all
    /// output is zeros, so every back-reference still finds zeros), then the rest and an empty last
    /// block; in a zlib frame (its checksum left zero) or raw. As image data, zeros are rows without a
    /// filter of black, clear pixels.
    /// </summary>
    public static byte[] ZerosStream(long inflatedBytes, bool zlib)
    {
        var stream = new MemoryStream();
        if (zlib) stream.Write([0x78, 0xDA]);
        for (long n = 0; n < inflatedBytes / RunBytes; n++) stream.Write(ZerosRun);
        if (inflatedBytes % RunBytes > 0) stream.Write(Zeros((int)(inflatedBytes % RunBytes)));
        stream.Write([0x03, 0x00]); // the last block: fixed codes, nothing but its end
        if (zlib) stream.Write(new byte[4]); // the checksum, never reached by a reader that stops in time
        return stream.ToArray();
    }

    private const int RunBytes = 1 << 20;

    /// <summary>Deflate blocks that inflate to <see cref="RunBytes"/> zeros and end at a byte boundary.</summary>
    private static readonly byte[] ZerosRun = Zeros(RunBytes);

    private static byte[] Zeros(int bytes)
    {
        var compressed = new MemoryStream();
        var deflate = new DeflateStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true);
        deflate.Write(new byte[bytes]);
        deflate.Flush(); // a sync flush: the blocks so far end at a byte boundary
        byte[] run = compressed.ToArray();
        deflate.Dispose();
        return run;
    }

    /// <summary>The 13 bytes of a header chunk.</summary>
    public static byte[] Header(int width, int height, byte bitDepth, byte colorType, bool interlaced)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        header[12] = interlaced ? (byte)1 : (byte)0;
        return header;
    }

    /// <summary>A PNG file of the given chunks, in the order given.</summary>
    public static byte[] Assemble(params IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var file = new MemoryStream();
        file.Write(Signature);
        foreach (var (type, data) in chunks) Chunk(file, type, data);
        return file.ToArray();
    }

    /// <summary>The sizes of the reduced pictures an Adam7-interlaced PNG stores one after the other, or the whole picture.</summary>
    private static IEnumerable<(int Width, int Height)> Passes(int width, int height, bool interlaced)
    {
        if (!interlaced)
        {
            yield return (width, height);
            yield break;
        }
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        foreach (var (x, y, dx, dy) in passes)
        {
            int w = Math.Max(0, (width - x + dx - 1) / dx);
            int h = Math.Max(0, (height - y + dy - 1) / dy);
            if (w > 0 && h > 0) yield return (w, h);
        }
    }

    private static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(data);
        return output.ToArray();
    }

    private static byte[] File(int width, int height, byte bitDepth, byte colorType, bool interlaced, byte[]? palette, byte[] imageData)
    {
        var chunks = new List<(string, byte[])> { ("IHDR", Header(width, height, bitDepth, colorType, interlaced)) };
        if (palette is not null) chunks.Add(("PLTE", palette));
        chunks.Add(("IDAT", imageData));
        chunks.Add(("IEND", []));
        return Assemble(chunks);
    }

    /// <summary>Writes one chunk. Its checksum is left zero: the game's decoder does not check it.</summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(type.Select(c => (byte)c).ToArray());
        file.Write(data);
        file.Write(new byte[4]);
    }
}
