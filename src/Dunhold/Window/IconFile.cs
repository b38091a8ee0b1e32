using System.Buffers.Binary;

namespace Dunhold.Window;

/// <summary>
/// A Windows icon file (.ico) of PNG pictures, one for each size, as Windows Vista and later read it: the
/// executable's icon (<c>ApplicationIcon</c>) is this file of the game's own drawing.
/// </summary>
internal static class IconFile
{
    /// <summary>The sizes the icon file holds: the shell's views and the taskbar pick among them.</summary>
    public static readonly int[] Sizes = [256, 48, 32, 16];

    /// <summary>The file of the PNG pictures <paramref name="pictures"/>, each a square of its <c>Size</c> pixels a side.</summary>
    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int header = 6, entry = 16;
        var length = header + entry * pictures.Count + pictures.Sum(p => p.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = header + entry * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), $"An icon picture is 1 to 256 pixels a side, not {size}.");
            var at = span[(header + entry * i)..];
            at[0] = at[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(at[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(at[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(at[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(at[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>The sizes and PNG pictures of an icon file, for checks; throws <see cref="FormatException"/> for anything else.</summary>
    public static List<(int Size, byte[] Png)> Read(byte[] file)
    {
        ReadOnlySpan<byte> span = file;
        if (file.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(span) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(span[2..]) != 1)
            throw new FormatException("not an icon file");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        var pictures = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var at = span[(6 + 16 * i)..];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(at[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(at[12..]);
            if (offset < 0 || length < 0 || offset + length > file.Length) throw new FormatException("an icon picture lies outside the file");
            pictures.Add((at[0] == 0 ? 256 : at[0], file[offset..(offset + length)]));
        }
        return pictures;
    }
}
