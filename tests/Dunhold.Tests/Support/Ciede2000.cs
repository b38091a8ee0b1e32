namespace Dunhold.Tests.Support;

/// <summary>
/// Colour difference as people see it: sRGB bytes to CIELAB (D65 white) and the CIEDE2000 difference
/// between two CIELAB colours (Sharma, Wu and Dalal's formulation). One unit is about the smallest
/// difference a trained eye sees side by side; two to five are the just-noticeable range.
/// </summary>
internal static class Ciede2000
{
    public readonly record struct Lab(double L, double A, double B)
    {
        public double Chroma => Math.Sqrt(A * A + B * B);
        public override string ToString() => $"L {L:0.0} a {A:0.0} b {B:0.0}";
    }

    /// <summary>The CIELAB colour of an sRGB pixel.</summary>
    public static Lab FromRgb(int r, int g, int b)
    {
        static double Linear(int c)
        {
            var v = c / 255.0;
            return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        var (lr, lg, lb) = (Linear(r), Linear(g), Linear(b));
        var x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        var y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        var z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>ΔE00 between two colours (kL = kC = kH = 1).</summary>
    public static double Difference(Lab first, Lab second)
    {
        static double Deg(double rad) => rad * 180 / Math.PI;
        static double Rad(double deg) => deg * Math.PI / 180;

        var meanC = (first.Chroma + second.Chroma) / 2;
        var c7 = Math.Pow(meanC, 7);
        var g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        var a1 = first.A * (1 + g);
        var a2 = second.A * (1 + g);
        var c1 = Math.Sqrt(a1 * a1 + first.B * first.B);
        var c2 = Math.Sqrt(a2 * a2 + second.B * second.B);
        static double Hue(double b, double a) => b == 0 && a == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        var h1 = Hue(first.B, a1);
        var h2 = Hue(second.B, a2);

        var dL = second.L - first.L;
        var dC = c2 - c1;
        var dh = c1 * c2 == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 <= h1 ? h2 - h1 + 360 : h2 - h1 - 360;
        var dH = 2 * Math.Sqrt(c1 * c2) * Math.Sin(Rad(dh / 2));

        var meanL = (first.L + second.L) / 2;
        var meanCp = (c1 + c2) / 2;
        var meanH = c1 * c2 == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(meanH - 30)) + 0.24 * Math.Cos(Rad(2 * meanH)) + 0.32 * Math.Cos(Rad(3 * meanH + 6))
            - 0.20 * Math.Cos(Rad(4 * meanH - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        var cp7 = Math.Pow(meanCp, 7);
        var rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        var l50 = (meanL - 50) * (meanL - 50);
        var sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        var sc = 1 + 0.045 * meanCp;
        var sh = 1 + 0.015 * meanCp * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        var (l, c, h) = (dL / sl, dC / sc, dH / sh);
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }
}
