/*
 * Draws one clip as a PNG with a spectrogram above and a level strip below, both on the same time
 * axis. Write mixes the clip to mono, has Powers compute one spectrum per pixel column, has Bins
 * map each pixel row to a range of frequency bins, and colours the strongest bin of each through
 * Colour. Brightness is relative to the clip's own strongest bin and bar height to its own peak,
 * so pictures of a loud and a quiet clip cannot be compared for loudness.
 */
using System.Globalization;
using LevelCrossing.Tools.SoundBuild.Audio;
using SkiaSharp;

namespace LevelCrossing.Tools.SoundBuild.Review;

/// <summary>
/// A review picture of a clip: its spectrogram on a frequency scale in octaves (so the bass is as readable as the
/// highs), with the 8 kHz line that no clip may flash above, and under it the clip's level in dB so its attack and
/// its whole decay show.
/// </summary>
public static class FrequencyPicture
{
    const double LowestHz = 40;
    const int PixelsPerOctave = 44;
    const double RangeDb = 96;
    const double LevelRangeDb = 60;
    const int Left = 56, Top = 34, Right = 16, Gap = 10, LevelHeight = 70, Bottom = 30;
    const int MinimumPlotWidth = 560;

    static readonly (double At, SKColor Color)[] Palette =
    {
        (0, new SKColor(0, 0, 0)), (0.3, new SKColor(24, 12, 90)), (0.55, new SKColor(140, 24, 120)),
        (0.75, new SKColor(225, 70, 40)), (0.9, new SKColor(250, 180, 30)), (1, new SKColor(255, 255, 215)),
    };

    public static void Write(Sound sound, string name, string path)
    {
        var rate = sound.SampleRate;
        var mono = new double[sound.Length];
        // This is the average of the channels, so opposite signals cancel in the spectrogram; the
        // level strip reads the channels separately and still shows them.
        foreach (var channel in sound.Channels)
        {
            for (var i = 0; i < mono.Length; i++)
                mono[i] += channel[i] / sound.Channels.Length;
        }
        // Short clips get finer time and long ones finer pitch. At 44100 Hz a frame of 1024 spans
        // 23 ms with bins 43 Hz apart, and one of 4096 spans 93 ms with bins 10.8 Hz apart. The
        // frame must stay a power of two for Fft.Transform.
        var isShort = sound.Seconds < 3;
        var pixelsPerSecond = isShort ? 600.0 : 50.0;
        var frame = isShort ? 1024 : 4096;
        var columns = (int)Math.Ceiling(sound.Seconds * pixelsPerSecond);
        // A clip narrower than the minimum leaves the right of the plot black, while the grid and
        // time ticks still cover it.
        var plotWidth = Math.Max(MinimumPlotWidth, columns);
        var octaves = Math.Log2(rate / 2.0 / LowestHz);
        // At 44100 Hz there are about 9.11 octaves from 40 Hz to 22050 Hz, which gives 401 rows.
        var plotHeight = (int)Math.Round(octaves * PixelsPerOctave);

        var power = Powers(mono, frame, columns, pixelsPerSecond, rate);
        var top = power.Max(column => column.Max());

        var width = Left + plotWidth + Right;
        var height = Top + plotHeight + Gap + LevelHeight + Bottom;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x16, 0x16, 0x1C));
        using var plotBack = new SKPaint { Color = SKColors.Black };
        canvas.DrawRect(Left, Top, plotWidth, plotHeight, plotBack);

        // Row 0 is the top of the picture, so the exponent falls as y grows, and the last row
        // starts at LowestHz. Each row covers 1/44 of an octave. The bands are worked out once
        // because they are the same for every column.
        var bands = Enumerable.Range(0, plotHeight).Select(y => Bins(
            LowestHz * Math.Pow(2, (plotHeight - y - 1) / (double)PixelsPerOctave),
            LowestHz * Math.Pow(2, (plotHeight - y) / (double)PixelsPerOctave), frame, rate)).ToArray();
        var pixels = new SKColor[columns * plotHeight];
        for (var x = 0; x < columns; x++)
        {
            for (var y = 0; y < plotHeight; y++)
            {
                var best = 0.0;
                for (var k = bands[y].From; k <= bands[y].To; k++)
                    best = Math.Max(best, power[x][k]);
                // The floor keeps the logarithm finite for an empty bin. Power takes a factor of
                // 10, not the 20 used for amplitude.
                var db = 10 * Math.Log10(Math.Max(best, 1e-30) / top);
                // The range maps to 0..1: −48 dB gives 0.5, and anything below −96 dB goes
                // negative and is clamped to black.
                pixels[y * columns + x] = Colour(1 + db / RangeDb);
            }
        }
        using (var plot = new SKBitmap(columns, plotHeight))
        {
            plot.Pixels = pixels;
            using var image = SKImage.FromBitmap(plot);
            canvas.DrawImage(image, Left, Top, new SKSamplingOptions(SKFilterMode.Nearest));
        }

        using var font = new SKFont(SKTypeface.Default, 12);
        using var titleFont = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 15);
        using var ink = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(255, 255, 255, 60), StrokeWidth = 1 };
        using var limit = new SKPaint { Color = new SKColor(80, 230, 255), StrokeWidth = 1, PathEffect = SKPathEffect.CreateDash([6, 4], 0) };
        canvas.DrawText($"{name}  {Text(sound.Seconds, "0.000")} s   0 to -{RangeDb} dB, dashed line 8 kHz; level below", Left, 22,
            SKTextAlign.Left, titleFont, ink);

        foreach (var hz in new[] { 100.0, 200, 500, 1000, 2000, 4000, 8000, 16000 })
        {
            // Same scale as the rows: 8000 Hz lies log2(200) = 7.64 octaves up, so its line is
            // about 336 pixels above the bottom.
            var y = Top + plotHeight - (float)(Math.Log2(hz / LowestHz) * PixelsPerOctave);
            canvas.DrawLine(Left, y, Left + plotWidth, y, hz == 8000 ? limit : grid);
            canvas.DrawText(hz >= 1000 ? $"{hz / 1000:0}k" : $"{hz:0}", Left - 6, y + 4, SKTextAlign.Right, font, ink);
        }
        canvas.DrawText("Hz", Left - 6, Top + 10, SKTextAlign.Right, font, ink);

        var levelTop = Top + plotHeight + Gap;
        canvas.DrawRect(Left, levelTop, plotWidth, LevelHeight, plotBack);
        using var level = new SKPaint { Color = new SKColor(120, 200, 140), StrokeWidth = 1 };
        // The floor keeps a silent clip from dividing by zero below.
        var peak = Math.Max(1e-9, sound.Channels.Max(c => c.Max(Math.Abs)));
        for (var x = 0; x < columns; x++)
        {
            // Each column ends where the next begins, so no sample is skipped and a one-sample
            // peak still shows. At 44100 Hz and 600 pixels a second, column 1 covers samples 73 to
            // 146.
            var from = (int)(x * rate / pixelsPerSecond);
            var to = Math.Min(mono.Length, (int)((x + 1) * rate / pixelsPerSecond));
            var most = 0.0;
            foreach (var channel in sound.Channels)
            {
                for (var i = from; i < to; i++)
                    most = Math.Max(most, Math.Abs(channel[i]));
            }
            var db = LoudnessMeter.ToDb(most / peak);
            // At −30 dB the bar is half of the 68 pixels available; from −60 dB down it has no
            // height.
            var h = (float)(Math.Max(0, 1 + db / LevelRangeDb) * (LevelHeight - 2));
            canvas.DrawLine(Left + x + 0.5f, levelTop + LevelHeight, Left + x + 0.5f, levelTop + LevelHeight - h, level);
        }
        canvas.DrawText("0 dB", Left - 6, levelTop + 10, SKTextAlign.Right, font, ink);
        canvas.DrawText($"-{LevelRangeDb}", Left - 6, levelTop + LevelHeight, SKTextAlign.Right, font, ink);

        var tick = isShort ? 0.1 : 1.0;
        var bottom = levelTop + LevelHeight;
        // Even ticks are longer and labelled, so labels come every 0.2 s for short clips and every
        // 2 s for long ones.
        for (var k = 0; k * tick * pixelsPerSecond <= plotWidth; k++)
        {
            var x = Left + (float)(k * tick * pixelsPerSecond);
            canvas.DrawLine(x, bottom, x, bottom + (k % 2 == 0 ? 6 : 3), ink);
            if (k % 2 == 0)
                canvas.DrawText($"{Text(k * tick, isShort ? "0.0" : "0")} s", x, bottom + 19, SKTextAlign.Center, font, ink);
        }

        canvas.Flush();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>The power spectrum around each column's moment, through a Hann window.</summary>
    static double[][] Powers(double[] mono, int frame, int columns, double pixelsPerSecond, int rate)
    {
        var result = new double[columns][];
        var re = new double[frame];
        var im = new double[frame];
        for (var x = 0; x < columns; x++)
        {
            var centre = (int)((x + 0.5) * rate / pixelsPerSecond);
            for (var i = 0; i < frame; i++)
            {
                var at = centre - frame / 2 + i;
                var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frame);
                // The frame reaches past the clip at its first and last columns, where silence
                // stands in for the missing samples.
                re[i] = at >= 0 && at < mono.Length ? mono[at] * window : 0;
                // The transform overwrote both buffers for the column before, so the imaginary
                // part must be cleared each time.
                im[i] = 0;
            }
            Fft.Transform(re, im);
            // The input is real, so the upper half of the spectrum mirrors the lower; the bins
            // from 0 to half the rate hold it all.
            var column = new double[frame / 2 + 1];
            for (var k = 0; k < column.Length; k++)
                column[k] = re[k] * re[k] + im[k] * im[k];
            result[x] = column;
        }
        return result;
    }

    /// <summary>The bins of a pixel's band, whose strongest one it shows; a band narrower than a bin takes the bin it lies in.</summary>
    static (int From, int To) Bins(double lowHz, double highHz, int frame, int rate)
    {
        var binHz = (double)rate / frame;
        var last = frame / 2;
        var from = Math.Min(last, (int)Math.Round(lowHz / binHz));
        // Taking at least from keeps the range from being empty. With 43 Hz bins, the lowest row,
        // 40 to 40.6 Hz, rounds to bin 1 at both ends, while the row starting at 8000 Hz takes
        // bins 186 to 189.
        return (from, Math.Min(last, Math.Max(from, (int)Math.Round(highHz / binHz))));
    }

    static SKColor Colour(double u)
    {
        u = Math.Clamp(u, 0, 1);
        for (var i = 1; i < Palette.Length; i++)
        {
            // The first stop at or above u ends the segment: 0.5 falls between 0.3 and 0.55, so f
            // is 0.8.
            if (u > Palette[i].At)
                continue;
            var (a, b) = (Palette[i - 1], Palette[i]);
            var f = (u - a.At) / (b.At - a.At);
            return new SKColor(Mix(a.Color.Red, b.Color.Red, f), Mix(a.Color.Green, b.Color.Green, f), Mix(a.Color.Blue, b.Color.Blue, f));
        }
        return Palette[^1].Color;
    }

    static byte Mix(byte a, byte b, double f) => (byte)Math.Round(a + (b - a) * f);

    static string Text(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
