/*
 * Transforms a complex signal in place, overwriting both arrays with an unscaled spectrum. It
 * first reorders the input, then merges transforms of 2, 4, 8 and more points until one covers the
 * whole length.
 */
namespace LevelCrossing.Tools.SoundBuild.Review;

/// <summary>An in-place radix-2 Fourier transform, enough for the spectrogram pictures.</summary>
public static class Fft
{
    public static void Transform(double[] re, double[] im)
    {
        var n = re.Length;
        if (n == 0 || (n & (n - 1)) != 0 || im.Length != n)
            throw new ArgumentException("the transform takes two arrays of the same power-of-two length");
        // Here j counts with its bits reversed, carrying from the top bit down: for n = 8 it runs
        // 4, 2, 6, 1 as i runs 1 to 4. Swapping only when i < j stops a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j |= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // The twiddles of every stage are the full-size ones at a stride.
        var cos = new double[n / 2];
        var sin = new double[n / 2];
        for (var k = 0; k < n / 2; k++)
            (cos[k], sin[k]) = (Math.Cos(-2 * Math.PI * k / n), Math.Sin(-2 * Math.PI * k / n));
        for (var size = 2; size <= n; size <<= 1)
        {
            var stride = n / size;
            for (var start = 0; start < n; start += size)
            {
                for (var k = 0; k < size / 2; k++)
                {
                    // With n = 8 and size 4 the stride is 2, so k = 1 takes entry 2, a turn of −90
                    // degrees.
                    var (wr, wi) = (cos[k * stride], sin[k * stride]);
                    int a = start + k, b = a + size / 2;
                    var tr = re[b] * wr - im[b] * wi;
                    var ti = re[b] * wi + im[b] * wr;
                    (re[b], im[b]) = (re[a] - tr, im[a] - ti);
                    (re[a], im[a]) = (re[a] + tr, im[a] + ti);
                }
            }
        }
    }
}
