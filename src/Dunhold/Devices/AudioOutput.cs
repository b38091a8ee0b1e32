using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Window;
using Raylib_cs;

namespace Dunhold.Devices;

/// <summary>
/// Plays the engine's mix through the sound card: one stereo 32-bit float stream at 44.1 kHz,
/// refilled on the main thread between frames (the mixer is not thread-safe, so it is never
/// called from the audio thread). Without a device the game runs silent. Every buffer played is
/// also handed to the recording, when there is one. The log names the device opened ("audio device:
/// miniaudio | ALSA, 44100 Hz stereo") or "audio device: none".
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = AudioSystem.OutputRate;

    /// <summary>Frames per half of the stream's double buffer: about 35 ms, enough to ride out a slow frame.</summary>
    public const int FramesPerBuffer = 1536;

    private readonly AudioSystem _audio;
    private readonly MixRecording? _recording;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;
    private bool _open;

    public AudioOutput(AudioSystem audio, ILog log, MixRecording? recording = null)
    {
        _audio = audio;
        _recording = recording;
        AlsaMessages.SendTo(log);
        RaylibLog.Demoted(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "No audio device; the game runs silent.");
            log.Write("audio device: none");
            audio.HasDevice = false;
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        RaylibLog.Demoted(() => _stream = Raylib.LoadAudioStream(SampleRate, 32, 2));
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            log.Write(LogLevel.Warning, "No audio device; the game runs silent.");
            log.Write("audio device: none");
            audio.HasDevice = false;
            return;
        }
        _open = true;
        audio.HasDevice = true;
        log.Write($"audio device: {RaylibLog.AudioBackend ?? "the system's default"}, {SampleRate} Hz stereo");
        Pump();
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsOpen => _open;

    /// <summary>Refills every half of the stream that has been played.</summary>
    public void Pump()
    {
        if (!_open) return;
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _audio.Mix(_buffer, SampleRate);
            _recording?.Write(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _audio.HasDevice = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
