using System.Buffers.Binary;
using System.IO.Compression;

namespace Dunhold.Platform.Services;

/// <summary>
/// Checks a PNG file against its own header before the decoder sees it. The decoder inflates all of
/// a file's image data, however much there is: a few megabytes of it can inflate to gigabytes for a
/// picture that declares a single pixel. This check reads the declared size, refuses a picture too
/// large, and inflates the image data into nothing but a counter, refusing it as soon as it passes
/// what the declared pixels need.
/// </summary>
/// <remarks>
/// Only what bounds the work is judged here; a file that is damaged in any other way (a chunk cut
/// short, a missing header, broken compressed data) is left for the decoder to refuse.
/// </remarks>
internal static class PngCheck
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The Adam7 passes: first column and row, and the steps between them.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Why <paramref name="file"/> is refused, or null when it is no PNG or passes.</summary>
    public static string? Refuse(byte[] file, int maxSide)
    {
        // The header chunk comes first: its length, its type and 13 bytes of data.
        const int HeaderAt = 8 + 8;
        if (file.Length < HeaderAt + 13 || !file.AsSpan().StartsWith(Signature) || !file.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return null;
        var header = file.AsSpan(HeaderAt, 13);
        long width = BinaryPrimitives.ReadUInt32BigEndian(header);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (width > maxSide || height > maxSide)
            return $"the picture of {width}×{height} pixels is larger than the limit of {maxSide}×{maxSide}";

        int channels = header[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (width == 0 || height == 0 || channels == 0) return null;
        long needed = ImageDataBytes((int)width, (int)height, channels * header[8], interlaced: header[12] == 1);
        return InflatesBeyond(ImageData(file), needed)
            ? $"the picture's image data inflates to more than the {needed} bytes its {width}×{height} pixels need"
            : null;
    }

    /// <summary>
    /// The size of the inflated image data of a picture: each row of each pass (the one whole picture
    /// when not interlaced) is a filter byte and its pixels' bits rounded up to whole bytes.
    /// </summary>
    private static long ImageDataBytes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return RowsBytes(width, height, bitsPerPixel);
        long total = 0;
        foreach (var (x, y, dx, dy) in Adam7)
        {
            int passWidth = Math.Max(0, (width - x + dx - 1) / dx);
            int passHeight = Math.Max(0, (height - y + dy - 1) / dy);
            if (passWidth > 0) total += RowsBytes(passWidth, passHeight, bitsPerPixel);
        }
        return total;
    }

    private static long RowsBytes(int width, int height, int bitsPerPixel) =>
        height * (1 + ((long)width * bitsPerPixel + 7) / 8);

    /// <summary>Whether the zlib stream in <paramref name="data"/> inflates to more than <paramref name="limit"/> bytes; nothing inflated is kept.</summary>
    private static bool InflatesBeyond(MemoryStream data, long limit)
    {
        // Past the two-byte zlib header the data is raw deflate; the decoder ignores the checksum too.
        if (data.Length < 2) return false;
        data.Position = 2;
        using var inflater = new DeflateStream(data, CompressionMode.Decompress);
        var sink = new byte[16 * 1024];
        long total = 0;
        try
        {
            int n;
            while ((n = inflater.Read(sink)) > 0)
            {
                total += n;
                if (total > limit) return true;
            }
        }
        catch (InvalidDataException)
        {
            // Broken compressed data is the decoder's to refuse; what inflated before it was within the limit.
        }
        return false;
    }

    /// <summary>
    /// The data of the file's image data chunks, joined: up to the end marker, or up to a chunk that
    /// runs past the end of the file (with what of it is there).
    /// </summary>
    private static MemoryStream ImageData(byte[] file)
    {
        var data = new MemoryStream();
        int at = Signature.Length;
        while (file.Length - at >= 8)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = file.AsSpan(at + 4, 4);
            int start = at + 8;
            int available = (int)Math.Min(length, file.Length - start);
            if (type.SequenceEqual("IDAT"u8)) data.Write(file, start, available);
            if (type.SequenceEqual("IEND"u8) || available < length) break;
            at = start + available + 4; // past the checksum
        }
        return data;
    }
}
