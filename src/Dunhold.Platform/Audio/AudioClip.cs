namespace Dunhold.Platform.Audio;

/// <summary>
/// A sound in memory: mono samples from -1 to 1 at <see cref="SampleRate"/>. A clip may be made
/// from a recipe: its samples are then rendered the first time anyone needs them, once, on
/// whichever thread asks first; a second thread asking meanwhile waits for the whole clip.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultRate)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when they are first needed.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate = DefaultRate)
    {
        Name = name;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public const int DefaultRate = 44100;

    public string Name { get; }

    /// <summary>The samples; rendered now (or waited for, while another thread renders them) if they are not made yet.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>True once the samples are made.</summary>
    public bool IsReady => _samples.IsValueCreated;

    private int _madeInBackground;

    /// <summary>Starts making the samples on a pool thread, if they are not made or being made there yet (the first call only).</summary>
    public void MakeInBackground()
    {
        if (IsReady || Interlocked.Exchange(ref _madeInBackground, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(clip => _ = clip._samples.Value, this, preferLocal: false);
    }

    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
