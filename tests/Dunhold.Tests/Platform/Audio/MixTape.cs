using System.Runtime.InteropServices;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;

namespace Dunhold.Tests.Platform.Audio;

/// <summary>
/// The game's mix recorded as the headless host's frames pass: kept in memory and read back as a WAV
/// file, or, for a long run, only listened to by a <see cref="MixFingerprint"/> as it is written.
/// </summary>
public sealed class MixTape
{
    private readonly Stream _stream;

    public MixTape(HeadlessHost host, MixFingerprint? listener = null)
    {
        _stream = listener is null ? new MemoryStream() : new PrintStream(listener);
        Recording = new MixRecording(host.Engine.Audio, _stream);
        host.RecordMix(Recording);
    }

    public MixRecording Recording { get; }

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => Recording.Frames / (double)AudioSystem.OutputRate;

    /// <summary>Closes the recording and reads the file it made.</summary>
    public Wav Finish()
    {
        Recording.Dispose();
        return Wav.Read(((MemoryStream)_stream).ToArray());
    }

    /// <summary>A file that is never kept: past its header, the float samples written to it go to the print.</summary>
    private sealed class PrintStream(MixFingerprint print) : Stream
    {
        private const int HeaderBytes = 58;
        private readonly byte[] _carry = new byte[8];
        private long _written;
        private int _carried;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var header = (int)Math.Clamp(HeaderBytes - _written, 0, buffer.Length);
            _written += buffer.Length;
            buffer = buffer[header..];
            // Whole stereo frames go on; a frame split between writes waits for its rest.
            while (_carried > 0 && _carried < _carry.Length && !buffer.IsEmpty)
            {
                _carry[_carried++] = buffer[0];
                buffer = buffer[1..];
            }
            if (_carried == _carry.Length)
            {
                print.Add(MemoryMarshal.Cast<byte, float>(_carry));
                _carried = 0;
            }
            var whole = buffer.Length - buffer.Length % _carry.Length;
            print.Add(MemoryMarshal.Cast<byte, float>(buffer[..whole]));
            buffer[whole..].CopyTo(_carry);
            _carried += buffer.Length - whole;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>A float or 16-bit PCM WAV file's format and samples, with the levels the tests look at.</summary>
public sealed record Wav(int Format, int Channels, int Rate, float[] Samples)
{
    public double Seconds => Samples.Length / (double)(Channels * Rate);

    /// <summary>Reads the RIFF chunks: "fmt " for the format, "data" for the samples; others are skipped.</summary>
    public static Wav Read(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal("RIFF", new string(reader.ReadChars(4)));
        Assert.Equal(bytes.Length - 8, reader.ReadInt32());
        Assert.Equal("WAVE", new string(reader.ReadChars(4)));
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (reader.BaseStream.Position < bytes.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            var next = reader.BaseStream.Position + size;
            if (id == "fmt ")
            {
                format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                var byteRate = reader.ReadInt32();
                var blockAlign = reader.ReadInt16();
                bits = reader.ReadInt16();
                Assert.Equal(channels * bits / 8, blockAlign);
                Assert.Equal(rate * blockAlign, byteRate);
            }
            else if (id == "data")
            {
                Assert.Equal(bytes.Length, next);
                var samples = format switch
                {
                    3 when bits == 32 => Enumerable.Range(0, size / 4).Select(_ => reader.ReadSingle()).ToArray(),
                    1 when bits == 16 => Enumerable.Range(0, size / 2).Select(_ => reader.ReadInt16() / 32768f).ToArray(),
                    _ => throw new InvalidDataException($"format {format} at {bits} bits"),
                };
                return new Wav(format, channels, rate, samples);
            }
            reader.BaseStream.Position = next;
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>The largest magnitude of any sample.</summary>
    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>The root-mean-square level of both channels from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public double Rms(double from, double to)
    {
        var first = Math.Clamp((int)(from * Rate) * Channels, 0, Samples.Length);
        var last = Math.Clamp((int)(to * Rate) * Channels, first, Samples.Length);
        var sum = 0.0;
        for (var i = first; i < last; i++) sum += Samples[i] * (double)Samples[i];
        return last > first ? Math.Sqrt(sum / (last - first)) : 0;
    }

    /// <summary>
    /// The loudest <paramref name="window"/> (by RMS) from <paramref name="from"/> to <paramref name="to"/>
    /// seconds, in steps of half a window: its start and its level.
    /// </summary>
    public (double At, double Rms) Loudest(double window, double from = 0, double to = double.MaxValue)
    {
        var loudest = (At: from, Rms: 0.0);
        for (var t = from; t + window <= Math.Min(to, Seconds); t += window / 2)
        {
            var level = Rms(t, t + window);
            if (level > loudest.Rms) loudest = (t, level);
        }
        return loudest;
    }

    /// <summary>
    /// The RMS level, in dBFS, the mixer makes of the first <paramref name="frames"/> of a non-positional
    /// clip played alone at <paramref name="gain"/> (its volume times the master volume), softly limited as the mix is.
    /// </summary>
    public static double LevelAlone(AudioClip clip, double gain, int frames)
    {
        var samples = clip.Samples.Take(frames).Select(s => Math.Tanh(s * gain)).ToArray();
        return Decibels(Math.Sqrt(samples.Average(s => s * s)));
    }

    public static double Decibels(double level) => 20 * Math.Log10(Math.Max(level, 1e-12));
}
