using System.Runtime.InteropServices;
using System.Text;

namespace Dunhold.Platform.Audio;

/// <summary>
/// Writes the game's mix, as it goes to the speakers, to a stereo 32-bit float WAV file at
/// <see cref="AudioSystem.OutputRate"/>. With a device the host hands over every buffer it plays
/// (<see cref="Write"/>); without one the recording itself pulls the mix as game frames pass
/// (<see cref="Advance"/>), so a headless run is heard exactly as its fixed frames go by.
/// </summary>
public sealed class MixRecording : IDisposable
{
    private const int Channels = 2;
    private const int BytesPerSample = 4;
    private const int HeaderBytes = 58;

    private readonly AudioSystem _audio;
    private readonly Stream _stream;
    private readonly BinaryWriter _writer;
    private float[] _buffer = new float[2048];
    private double _owed;
    private long _frames;
    private bool _closed;

    /// <summary>Records into <paramref name="stream"/>, which the recording closes when it is disposed.</summary>
    public MixRecording(AudioSystem audio, Stream stream)
    {
        _audio = audio;
        _stream = stream;
        _writer = new BinaryWriter(stream, Encoding.ASCII);
        WriteHeader(0);
    }

    /// <summary>Sample frames (one left and one right sample each) written so far.</summary>
    public long Frames => _frames;

    /// <summary>Mixes and writes the samples of <paramref name="seconds"/> more of play; the voices advance with them.</summary>
    public void Advance(double seconds)
    {
        _owed += seconds * AudioSystem.OutputRate;
        var frames = (int)Math.Floor(_owed + 1e-6);
        if (frames <= 0) return;
        _owed -= frames;
        if (_buffer.Length < frames * Channels) _buffer = new float[frames * Channels];
        var mix = _buffer.AsSpan(0, frames * Channels);
        _audio.Mix(mix, AudioSystem.OutputRate);
        Write(mix);
    }

    /// <summary>Writes an interleaved stereo buffer that the device is about to play.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (BitConverter.IsLittleEndian) _writer.Write(MemoryMarshal.AsBytes(stereo));
        else foreach (var sample in stereo) _writer.Write(sample);
        _frames += stereo.Length / Channels;
    }

    /// <summary>Fills in the lengths the header could not know at the start (where the stream can seek back) and closes the stream.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _writer.Flush();
        if (_stream.CanSeek)
        {
            _stream.Position = 0;
            WriteHeader(_frames);
        }
        _writer.Dispose();
    }

    /// <summary>A WAVE_FORMAT_IEEE_FLOAT header with its fact chunk, for <paramref name="frames"/> sample frames.</summary>
    private void WriteHeader(long frames)
    {
        const int blockAlign = Channels * BytesPerSample;
        var dataBytes = (uint)Math.Min(frames * blockAlign, uint.MaxValue - HeaderBytes);
        _writer.Write("RIFF"u8);
        _writer.Write(HeaderBytes - 8 + dataBytes);
        _writer.Write("WAVE"u8);
        _writer.Write("fmt "u8);
        _writer.Write(18);
        _writer.Write((short)3); // IEEE float
        _writer.Write((short)Channels);
        _writer.Write(AudioSystem.OutputRate);
        _writer.Write(AudioSystem.OutputRate * blockAlign);
        _writer.Write((short)blockAlign);
        _writer.Write((short)(BytesPerSample * 8));
        _writer.Write((short)0);
        _writer.Write("fact"u8);
        _writer.Write(4);
        _writer.Write((uint)Math.Min(frames, uint.MaxValue));
        _writer.Write("data"u8);
        _writer.Write(dataBytes);
    }
}
