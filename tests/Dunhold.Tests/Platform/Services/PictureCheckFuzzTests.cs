using System.Buffers.Binary;
using Dunhold.Platform.Services;
using Xunit.Abstractions;

namespace Dunhold.Tests.Platform.Services;

/// <summary>
/// Tests that measure the process's peak memory: they run alone, after the others, so that nothing
/// else the process does counts against them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryCollection
{
    public const string Name = "Memory";
}

/// <summary>
/// The picture check and the decoder behind it, as a web request's picture goes through them, on
/// generated PNG files: chunks in every order, Apple's CgBI chunk or not, headers that lie about the
/// size, image data that inflates far past it, is cut short, damaged or of the other framing. Each is
/// decoded or refused, nothing else escapes, and none takes more than 64 MiB above what the process
/// held before it (measured as the peak resident size, on Linux).
/// </summary>
[Collection(MemoryCollection.Name)]
public sealed class PictureCheckFuzzTests(ITestOutputHelper output)
{
    private const long MaxPeakAbove = 64L << 20;

    private static readonly int MaxSide = HttpLimits.Default.MaxImageSide;

    private static readonly (byte Depth, byte Colour)[] Formats =
        [(8, 6), (8, 2), (8, 0), (8, 3), (8, 4), (16, 6), (16, 2), (16, 0), (16, 4), (1, 0), (2, 0), (4, 0), (1, 3), (2, 3), (4, 3)];

    [Fact]
    public void No_png_is_decoded_past_its_limits_nor_takes_more_than_64_MiB()
    {
        var measured = PeakMemory.Available;
        long Cost(byte[] png, out string outcome)
        {
            string? ended = null;
            var above = measured ? PeakMemory.Above(() => ended = Decode(png)) : 0;
            outcome = ended ?? Decode(png);
            return above;
        }

        var icon = Cost(TestPngs.Png(256, 256), out _);
        var largest = Cost(TestPngs.Assemble(("IHDR", TestPngs.Header(MaxSide, MaxSide, 8, 6, false)),
            ("IDAT", TestPngs.ZerosStream(MaxSide * (1 + 4L * MaxSide), zlib: true)), ("IEND", [])), out var largestOutcome);
        Assert.Equal("decoded", largestOutcome);

        long worst = 0;
        var outcomes = new Dictionary<string, int>();
        Fuzz.Run("png", 1000, Generate, png =>
        {
            var above = Cost(png, out var outcome);
            worst = Math.Max(worst, above);
            Assert.True(above <= MaxPeakAbove, $"the picture took {above >> 20} MiB above what was held before it");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }, output);

        output.WriteLine(string.Join(", ", outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Key}: {o.Value}")));
        // The generated pictures must reach every way out, or the memory bound says little.
        foreach (var way in new[] { "decoded", "refused by the check" })
            Assert.True(outcomes.GetValueOrDefault(way) > 0, $"no generated picture was {way}");
        output.WriteLine(measured
            ? $"peak memory above the level before: a 256×256 icon {icon >> 20} MiB, the largest picture allowed {largest >> 20} MiB, the worst generated {worst >> 20} MiB"
            : "peak memory not measured (needs Linux's /proc/self/clear_refs)");
    }

    /// <summary>
    /// Decodes as a picture request does: a picture, or the request's error, refused by the check or by
    /// the decoder; anything else escapes. Returns which.
    /// </summary>
    private static string Decode(byte[] png)
    {
        try
        {
            var texture = DesktopHttp.DecodeImage(png, MaxSide);
            Assert.InRange(texture.Width, 1, MaxSide);
            Assert.InRange(texture.Height, 1, MaxSide);
            return "decoded";
        }
        catch (DesktopHttp.BodyRefused)
        {
            return PngCheck.Refuse(png, MaxSide) is null ? "refused by the decoder" : "refused by the check";
        }
    }

    private static byte[] Generate(Random random)
    {
        var (width, height) = Size(random);
        var (depth, colour) = random.Next(8) == 0 ? ((byte)random.Next(20), (byte)random.Next(8)) : Formats[random.Next(Formats.Length)];
        var interlaced = random.Next(3) == 0;
        var apple = random.Next(4) == 0;
        var header = TestPngs.Header(width, height, depth, colour, interlaced);
        if (random.Next(25) == 0) header[12] = 2; // an interlace method there is none of
        var data = ImageData(random, width, height, depth, colour, interlaced, zlib: apple == (random.Next(10) == 0));

        var chunks = new List<(string Type, byte[] Data)> { ("IHDR", header) };
        if (colour == 3) chunks.Add(("PLTE", Enumerable.Range(0, 768).Select(i => (byte)(i / 3)).ToArray()));
        if (random.Next(3) == 0) chunks.Add(("tEXt", "Comment\0made to be refused"u8.ToArray()));
        var pieces = random.Next(1, 5);
        for (var i = 0; i < pieces; i++)
            chunks.Add(("IDAT", data[(data.Length * i / pieces)..(data.Length * (i + 1) / pieces)]));
        chunks.Add(("IEND", []));
        if (apple) chunks.Insert(random.Next(2) == 0 ? 0 : random.Next(chunks.Count), ("CgBI", [0x50, 0x00, 0x20, 0x06]));
        Reorder(random, chunks);

        var file = TestPngs.Assemble(chunks);
        switch (random.Next(10))
        {
            case 0:
                return file[..random.Next(8, file.Length + 1)];
            case 1:
                // A chunk's length that lies.
                var at = 8;
                for (var skip = random.Next(chunks.Count); skip > 0 && at + 12 <= file.Length; skip--)
                    at += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
                if (at + 4 <= file.Length) BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), (uint)random.NextInt64(0, 1L << 32));
                return file;
            default:
                return file;
        }
    }

    /// <summary>Mostly small pictures, some as large as allowed, a few beyond or of no pixels at all.</summary>
    private static (int Width, int Height) Size(Random random) => random.Next(50) switch
    {
        0 => (random.Next(2) == 0 ? 0 : random.Next(MaxSide + 1, 70000), random.Next(1, 100)),
        1 => (int.MaxValue, int.MaxValue),
        < 6 => (random.Next(1024, MaxSide + 1), random.Next(1024, MaxSide + 1)),
        < 15 => (random.Next(65, 1024), random.Next(65, 1024)),
        _ => (random.Next(1, 65), random.Next(1, 65)),
    };

    /// <summary>Image data for the declared picture: as much as it needs, far more, less, damaged, or none of it.</summary>
    private static byte[] ImageData(Random random, int width, int height, byte depth, byte colour, bool interlaced, bool zlib)
    {
        int channels = colour switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        long needed = width is > 0 and <= 2048 && height is > 0 and <= 2048
            ? PngCheck.ImageDataBytes(width, height, channels * depth, interlaced)
            : 64;
        byte[] Zeros(long bytes) => TestPngs.ZerosStream(bytes, zlib);
        switch (random.Next(10))
        {
            case < 3:
                return needed <= 20L << 20 ? Zeros(needed) : Zeros(1 << 20);
            case < 6:
                // Far past what the pixels need, within a file of a few megabytes.
                return Zeros(Math.Min(needed * random.Next(2, 10000) + random.Next(1, 1 << 20), 3L << 30));
            case 6:
                return Zeros(needed / 2);
            case 7:
                var damaged = Zeros(Math.Min(needed, 20L << 20));
                for (var n = random.Next(1, 4); n > 0; n--) damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                return random.Next(2) == 0 ? damaged : damaged[..random.Next(damaged.Length)];
            case 8:
                var noise = new byte[random.Next(0, 4096)];
                random.NextBytes(noise);
                return noise;
            default:
                // The data of a small whole picture, whatever the header says.
                var png = TestPngs.Png(random.Next(1, 40), random.Next(1, 40));
                // Past the signature, the header chunk and the data chunk's length and type; before its checksum and the end chunk.
                return zlib ? png[41..^16] : png[43..^20];
        }
    }

    /// <summary>The chunks in another order now and then: swapped, the header later, twice or left out, the end early.</summary>
    private static void Reorder(Random random, List<(string Type, byte[] Data)> chunks)
    {
        switch (random.Next(8))
        {
            case 0:
                var (a, b) = (random.Next(chunks.Count), random.Next(chunks.Count));
                (chunks[a], chunks[b]) = (chunks[b], chunks[a]);
                break;
            case 1:
                var header = chunks.Find(c => c.Type == "IHDR");
                chunks.Remove(header);
                chunks.Insert(random.Next(chunks.Count + 1), header);
                break;
            case 2:
                chunks.Insert(random.Next(chunks.Count), chunks.Find(c => c.Type == "IHDR"));
                break;
            case 3:
                chunks.RemoveAll(c => c.Type == random.Next(2) switch { 0 => "IHDR", _ => "IEND" });
                break;
            case 4:
                chunks.Insert(random.Next(chunks.Count), ("IEND", []));
                break;
        }
    }

    /// <summary>The peak resident size of the process above its size before an action, on Linux.</summary>
    private static class PeakMemory
    {
        public static bool Available { get; } = OperatingSystem.IsLinux() && CanReset();

        public static long Above(Action action)
        {
            GC.Collect();
            File.WriteAllText("/proc/self/clear_refs", "5"); // the peak starts again from the size now
            var before = Kibibytes("VmRSS");
            action();
            return (Kibibytes("VmHWM") - before) * 1024;
        }

        private static bool CanReset()
        {
            try
            {
                File.WriteAllText("/proc/self/clear_refs", "5");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        private static long Kibibytes(string field)
        {
            var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
            return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim());
        }
    }
}
