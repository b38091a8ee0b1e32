namespace Dunhold.Tests.Platform.Audio;

/// <summary>
/// What a stereo mix sounds like, taken as it is recorded, without keeping the samples: its level
/// second by second, its peak, and its spectrum second by second. Two stretches of the mix match when
/// their spectra do: <see cref="MostAlike"/> finds the pair of windows, not overlapping, whose spectra
/// correlate best.
/// </summary>
/// <remarks>
/// A window's spectrum is its mean power in each 21.5 Hz bin from 40 Hz to 16 kHz, in decibels. Its
/// print is what is its own in that: less the whole mix's mean spectrum (what every window shares: the
/// hum's lines, the wind's colour) and less its own broad shape (each bin less the mean of the bins
/// around it: the bump of a call, the swell of a gust), leaving the fine grain of the spectrum, which
/// noise or music never makes twice the same by chance. A stretch heard again exactly, at whatever
/// shift, has the same grain: its windows correlate near 1. Two stretches that only sound alike (the
/// same kind of call, wind rising the same way) have a grain of their own each: near 0.
/// </remarks>
public sealed class MixFingerprint
{
    public const int Rate = 44100;

    /// <summary>One spectrum every 1/20 s, of the last <see cref="FftSize"/> samples of each hop.</summary>
    private const int Hop = Rate / 20, FftSize = 2048, HopsPerSecond = Rate / Hop;

    /// <summary>The bins of the print, and how many on each side make the broad shape taken off each.</summary>
    private const int FirstBin = 2, LastBin = 743, Shape = 6;

    private static readonly double[] Hann = Enumerable.Range(0, FftSize).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FftSize)).ToArray();

    private readonly float[] _hop = new float[Hop];
    private readonly double[] _re = new double[FftSize], _im = new double[FftSize];
    private double[] _second = new double[FftSize / 2];
    private readonly List<double[]> _spectra = new();
    private readonly List<double> _secondRms = new();
    private int _inHop, _hops;
    private double _secondSum;
    private int _secondFrames;

    /// <summary>The largest magnitude of any sample so far.</summary>
    public float Peak { get; private set; }

    /// <summary>Stereo frames taken in.</summary>
    public long Frames { get; private set; }

    public double Seconds => Frames / (double)Rate;

    /// <summary>The RMS level of both channels over each whole second so far.</summary>
    public IReadOnlyList<double> SecondRms => _secondRms;

    /// <summary>Takes in interleaved stereo samples.</summary>
    public void Add(ReadOnlySpan<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            float left = stereo[i], right = stereo[i + 1];
            Peak = MathF.Max(Peak, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
            _secondSum += left * (double)left + right * (double)right;
            if (++_secondFrames == Rate)
            {
                _secondRms.Add(Math.Sqrt(_secondSum / (2.0 * Rate)));
                _secondSum = 0;
                _secondFrames = 0;
            }
            _hop[_inHop++] = 0.5f * (left + right);
            if (_inHop == Hop)
            {
                _inHop = 0;
                AddSpectrum();
            }
            Frames++;
        }
    }

    /// <summary>
    /// The best-correlated pair of prints of <paramref name="windowSeconds"/> windows starting every
    /// <paramref name="stepSeconds"/> (whole seconds both), of the pairs at least a window apart: their
    /// correlation and the two windows' starts in seconds.
    /// </summary>
    public (double Correlation, int A, int B) MostAlike(int windowSeconds = 10, int stepSeconds = 1)
    {
        var bins = LastBin - FirstBin;
        var starts = Enumerable.Range(0, Math.Max(0, _spectra.Count - windowSeconds + 1)).Where(s => s % stepSeconds == 0).ToArray();
        var spectra = starts.Select(start =>
        {
            var spectrum = new double[bins];
            for (var s = start; s < start + windowSeconds; s++)
                for (var k = 0; k < bins; k++) spectrum[k] += _spectra[s][FirstBin + k];
            return spectrum.Select(p => 10 * Math.Log10(p + 1e-20)).ToArray();
        }).ToArray();
        var mean = new double[bins];
        foreach (var spectrum in spectra)
            for (var k = 0; k < bins; k++) mean[k] += spectrum[k] / spectra.Length;

        var prints = spectra.Select(spectrum =>
        {
            var own = spectrum.Select((db, k) => db - mean[k]).ToArray();
            var print = new double[bins];
            for (var k = 0; k < bins; k++)
            {
                int from = Math.Max(0, k - Shape), to = Math.Min(bins, k + Shape + 1);
                var broad = 0.0;
                for (var j = from; j < to; j++) broad += own[j];
                print[k] = own[k] - broad / (to - from);
            }
            var average = print.Average();
            var norm = Math.Sqrt(print.Sum(x => (x - average) * (x - average)));
            return print.Select(x => (x - average) / Math.Max(norm, 1e-12)).ToArray();
        }).ToArray();

        var best = (Correlation: double.NegativeInfinity, A: 0, B: 0);
        for (var i = 0; i < prints.Length; i++)
        {
            for (var j = i + 1; j < prints.Length; j++)
            {
                if (starts[j] - starts[i] < windowSeconds) continue;
                double dot = 0;
                var (p, q) = (prints[i], prints[j]);
                for (var k = 0; k < p.Length; k++) dot += p[k] * q[k];
                if (dot > best.Correlation) best = (dot, starts[i], starts[j]);
            }
        }
        return best;
    }

    /// <summary>The share of the energy of <paramref name="samples"/> (mono) from <paramref name="low"/> to <paramref name="high"/> Hz, in dB.</summary>
    public static double Share(ReadOnlySpan<float> samples, double low, double high = Rate / 2.0)
    {
        var (re, im) = (new double[FftSize], new double[FftSize]);
        double above = 0, all = 0;
        for (var at = 0; at + FftSize <= samples.Length; at += FftSize / 2)
        {
            for (var i = 0; i < FftSize; i++) (re[i], im[i]) = (samples[at + i] * Hann[i], 0);
            Fft(re, im);
            for (var k = 1; k <= FftSize / 2; k++)
            {
                var power = re[k] * re[k] + im[k] * im[k];
                all += power;
                var frequency = k * (double)Rate / FftSize;
                if (frequency >= low && frequency <= high) above += power;
            }
        }
        return 10 * Math.Log10(Math.Max(above, 1e-20) / Math.Max(all, 1e-20));
    }

    private void AddSpectrum()
    {
        for (var i = 0; i < FftSize; i++)
        {
            _re[i] = _hop[Hop - FftSize + i] * Hann[i];
            _im[i] = 0;
        }
        Fft(_re, _im);
        for (var k = 0; k < _second.Length; k++) _second[k] += _re[k] * _re[k] + _im[k] * _im[k];
        if (++_hops < HopsPerSecond) return;
        _spectra.Add(_second);
        _second = new double[FftSize / 2];
        _hops = 0;
    }

    /// <summary>An in-place radix-2 FFT.</summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += length)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < length / 2; k++)
                {
                    int a = i + k, b = a + length / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
