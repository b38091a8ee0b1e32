using System.Buffers.Binary;
using System.IO.Compression;

namespace Dunhold.Platform.Services;

/// <summary>
/// Checks a PNG file against its own header before the decoder sees it. The decoder inflates all of
/// a file's image data, however much there is: a few megabytes of it can inflate to gigabytes for a
/// picture that declares a single pixel. This check walks the chunks as the decoder does (its header
/// may follow Apple's CgBI chunk, which makes the image data raw deflate without the zlib frame),
/// reads the declared size, refuses a picture too large, and inflates the image data into nothing but
/// a counter, refusing it as soon as it passes what the declared pixels need. The decoder holds the
/// inflated data and the picture made of it at once, at up to 16 bits a sample: a picture whose image
/// data is larger than the largest one allowed needs at 8 bits RGBA is refused too, which keeps every
/// decode within 64 MiB.
/// </summary>
/// <remarks>
/// What the check cannot follow to its end the way the decoder would, it refuses rather than leave to
/// the decoder, which may read it differently: chunks that run past the file or come before the header,
/// a header of a kind the decoder does not take, compressed data that is broken or ends before its
/// last block. The decoder would refuse all of these too.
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
        if (!file.AsSpan().StartsWith(Signature)) return null;

        byte[]? header = null;
        bool apple = false;
        var data = new ImageData();
        int at = Signature.Length;
        while (true)
        {
            if (file.Length - at < 8) return Broken("it ends before its end chunk");
            long length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = file.AsSpan(at + 4, 4);
            int start = at + 8;
            if (length > file.Length - start) return Broken("a chunk runs past the end of the file");

            if (type.SequenceEqual("CgBI"u8))
            {
                apple = true;
            }
            else if (type.SequenceEqual("IHDR"u8))
            {
                if (header is not null) return Broken("it has two header chunks");
                if (length != 13) return Broken("its header chunk is not 13 bytes long");
                header = file[start..(start + 13)];
                long width = BinaryPrimitives.ReadUInt32BigEndian(header);
                long height = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4));
                if (width > maxSide || height > maxSide)
                    return $"the picture of {width}×{height} pixels is larger than the limit of {maxSide}×{maxSide}";
            }
            else if (header is null)
            {
                return Broken("a chunk comes before its header");
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Write(file, start, (int)length);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at = start + (int)length + 4; // past the checksum
        }

        if (header is null) return Broken("it has no header chunk");
        if (data.Length == 0) return Broken("it has no image data");
        int w = (int)BinaryPrimitives.ReadUInt32BigEndian(header);
        int h = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4));
        if (BitsPerPixel(header) is not { } bitsPerPixel || w == 0 || h == 0 || header[10] != 0 || header[11] != 0 || header[12] > 1)
            return Broken("its header describes no picture the decoder reads");

        long needed = ImageDataBytes(w, h, bitsPerPixel, interlaced: header[12] == 1);
        long most = RowsBytes(maxSide, maxSide, 32);
        if (needed > most)
            return $"the picture's {needed} bytes of image data are more than the limit of {most} ({maxSide}×{maxSide} pixels of 8-bit RGBA)";
        return Inflate(data, needed, zlib: !apple) switch
        {
            Inflated.Within => null,
            Inflated.Beyond => $"the picture's image data inflates to more than the {needed} bytes its {w}×{h} pixels need",
            Inflated.NoZlibHeader => Broken("its image data does not start with a zlib header"),
            Inflated.CutShort => Broken("its image data ends before its last block"),
            _ => Broken("its image data is damaged"),
        };
    }

    private static string Broken(string why) => $"the picture cannot be decoded ({why})";

    /// <summary>The bits of one pixel for a header's bit depth and colour type, or null for a pair the decoder refuses.</summary>
    private static int? BitsPerPixel(byte[] header)
    {
        int depth = header[8];
        int? channels = header[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => null };
        bool depthAllowed = header[9] switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        return channels is { } n && depthAllowed ? n * depth : null;
    }

    /// <summary>
    /// The size of the inflated image data of a picture: each row of each pass (the one whole picture
    /// when not interlaced) is a filter byte and its pixels' bits rounded up to whole bytes.
    /// </summary>
    internal static long ImageDataBytes(int width, int height, int bitsPerPixel, bool interlaced)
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

    private enum Inflated
    {
        Within,
        Beyond,
        NoZlibHeader,
        CutShort,
        Damaged,
    }

    /// <summary>How the compressed <paramref name="data"/> inflates against <paramref name="limit"/> bytes; nothing inflated is kept.</summary>
    private static Inflated Inflate(ImageData data, long limit, bool zlib)
    {
        data.Position = 0;
        if (zlib)
        {
            // The decoder checks the frame's two bytes, then reads raw deflate; it ignores the checksum.
            int method = data.ReadByte(), flags = data.ReadByte();
            if (flags < 0 || (method & 0x0F) != 8 || (method * 256 + flags) % 31 != 0 || (flags & 0x20) != 0) return Inflated.NoZlibHeader;
        }

        using var inflater = new DeflateStream(data, CompressionMode.Decompress, leaveOpen: true);
        var sink = new byte[16 * 1024];
        long total = 0;
        try
        {
            int n;
            while ((n = inflater.Read(sink)) > 0)
            {
                total += n;
                if (total > limit) return Inflated.Beyond;
            }
        }
        catch (InvalidDataException)
        {
            return Inflated.Damaged;
        }
        // The inflater asks for more only while its last block has not ended.
        return data.RanOut ? Inflated.CutShort : Inflated.Within;
    }

    /// <summary>The image data chunks' data, joined; it notes when a reader asks past its end.</summary>
    private sealed class ImageData : MemoryStream
    {
        public bool RanOut { get; private set; }

        public override int Read(byte[] buffer, int offset, int count) => Noted(base.Read(buffer, offset, count), count);

        public override int Read(Span<byte> buffer) => Noted(base.Read(buffer), buffer.Length);

        private int Noted(int read, int asked)
        {
            if (read == 0 && asked > 0) RanOut = true;
            return read;
        }
    }
}
