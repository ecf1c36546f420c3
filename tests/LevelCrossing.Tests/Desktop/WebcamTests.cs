/*
 * Tests webcam support from single functions up to a run of the program: choosing a capture
 * format, turning YUV and MJPEG pictures into RGBA, giving up on a silent camera, and picking the
 * camera source for each host. The picture tests compare bytes within a small tolerance, and the
 * MJPEG ones have ImageMagick make both the picture and the expected pixels, or are skipped
 * without it. The camera setting is an environment variable shared by the whole process, so tests
 * that change it put the old value back in a finally block.
 */
using System.Diagnostics;
using FlashCap;
using FlashCap.Utilities;
using LevelCrossing.Desktop;
using LevelCrossing.Desktop.Camera;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

public class WebcamTests
{
    static VideoCharacteristics F(PixelFormats f, int w, int h, int fps) => new(f, w, h, Fraction.Create(fps));

    /// <summary>
    /// Each row holds the formats a camera offers and the expected choice as text, or null when
    /// none is usable. A third word, the frame rate, is given only where the rate decides.
    /// </summary>
    public static TheoryData<VideoCharacteristics[], string?> Formats => new()
    {
        // larger wins while the picture stays steady; nothing above 1280 x 720
        { [F(PixelFormats.YUYV, 640, 480, 30), F(PixelFormats.JPEG, 1280, 720, 30), F(PixelFormats.JPEG, 1920, 1080, 30)], "JPEG 1280x720" },
        // a raw format is cheaper than MJPEG at the same size
        { [F(PixelFormats.JPEG, 1280, 720, 30), F(PixelFormats.YUYV, 1280, 720, 30)], "YUYV 1280x720" },
        // 720p raw at 10 a second loses to 480p at 30: the picture must move steadily
        { [F(PixelFormats.YUYV, 1280, 720, 10), F(PixelFormats.YUYV, 640, 480, 30)], "YUYV 640x480" },
        // the rate nearest 30
        { [F(PixelFormats.UYVY, 640, 360, 60), F(PixelFormats.UYVY, 640, 360, 30), F(PixelFormats.UYVY, 640, 360, 15)], "UYVY 640x360 30" },
        // nothing usable: formats the game cannot read, too large, or no rate
        { [F(PixelFormats.NV12, 640, 480, 30), F(PixelFormats.YUYV, 3840, 2160, 30), F(PixelFormats.JPEG, 640, 480, 0)], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void The_format_is_the_largest_steady_one_up_to_720p_preferring_raw_pictures(VideoCharacteristics[] offered, string? expected)
    {
        var c = WebcamFormat.Choose(offered);
        string? got = c is null ? null : $"{c.PixelFormat} {c.Width}x{c.Height}";
        // Adds the rate only when the row names one, so "UYVY 640x360 30" is compared in full and
        // "JPEG 1280x720" by format and size.
        if (expected?.Split(' ').Length == 3) got += $" {c!.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator}";
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Four bytes hold two pixels, each with its own brightness and both sharing one pair of colour
    /// values. YUYV puts brightness first and UYVY colour first, so the second row is the first
    /// picture with its bytes swapped. Brightness runs from 16 for black to 235 for white and must
    /// be stretched to 0 to 255.
    /// </summary>
    [Theory]
    [InlineData(false, new byte[] { 235, 128, 16, 128 }, new byte[] { 255, 255, 255, 0, 0, 0 })] // white, black
    [InlineData(true, new byte[] { 128, 235, 128, 16 }, new byte[] { 255, 255, 255, 0, 0, 0 })]
    [InlineData(false, new byte[] { 81, 90, 81, 240 }, new byte[] { 255, 0, 0, 255, 0, 0 })]     // studio red
    [InlineData(false, new byte[] { 145, 54, 145, 34 }, new byte[] { 0, 255, 0, 0, 255, 0 })]    // studio green
    public void Packed_yuv_pictures_become_the_colours_they_mean(bool uyvy, byte[] pair, byte[] rgb)
    {
        var rgba = new byte[8];
        Assert.True(YuvPictures.ToRgba(pair, uyvy, rgba, 2, 1));
        for (int p = 0; p < 2; p++)
        {
            // Two steps of rounding error are allowed, with the range cut off at 0 and 255.
            for (int c = 0; c < 3; c++) Assert.InRange(rgba[p * 4 + c], Math.Max(0, rgb[p * 3 + c] - 2), Math.Min(255, rgb[p * 3 + c] + 2));
            // The source has no alpha, so the conversion must fill in full opacity.
            Assert.Equal(255, rgba[p * 4 + 3]);
        }
        Assert.False(YuvPictures.ToRgba(pair.AsSpan(0, 3), uyvy, rgba, 2, 1)); // a short picture is refused
    }

    /// <summary>A JPEG made with the standard tables by ImageMagick, and ImageMagick's own pixels of it.</summary>
    static (byte[] jpeg, byte[] rgba) Fixture(int w, int h, string sampling)
    {
        Skip.If(!OnPath("convert"), "ImageMagick's convert is not installed (tools/setup.sh installs it)");
        var path = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}.jpg");
        try
        {
            // Optimised coding is turned off so that the file carries the standard Huffman tables.
            // The decoder could not replace tables made for this one picture once they are
            // stripped.
            Run("convert", "-size", $"{w}x{h}", "plasma:fractal", "-sampling-factor", sampling, "-quality", "85",
                "-define", "jpeg:optimize-coding=false", path);
            // Without the smoothing of the colour planes, which the webcam decoder does not do either.
            var rgba = Run("convert", "-define", "jpeg:fancy-upsampling=off", path, "rgba:-");
            return (File.ReadAllBytes(path), rgba);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Empty entries are skipped, and an unset PATH counts as empty, so the answer is then false.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    static byte[] Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var output = new MemoryStream();
        // Copies raw bytes, as a text reader would garble pixels, and does so before waiting,
        // since the tool could block on a full pipe and never end.
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output.ToArray();
    }

    /// <summary>The picture without its Huffman tables, the way many webcams send MJPEG.</summary>
    static byte[] WithoutHuffmanTables(byte[] jpeg)
    {
        var kept = new List<byte> { 0xFF, 0xD8 };
        // Starts behind the two-byte start marker. Each segment is 0xFF, a marker byte and a
        // big-endian length that counts its own two bytes but not the marker, so a length of 17
        // means 19 bytes to step over.
        int i = 2;
        while (i + 4 <= jpeg.Length && jpeg[i] == 0xFF)
        {
            byte marker = jpeg[i + 1];
            if (marker == 0xDA) break; // the scan runs to the end
            int length = jpeg[i + 2] << 8 | jpeg[i + 3];
            // Marker 0xC4 holds the Huffman tables; other segments are copied unchanged.
            if (marker != 0xC4) kept.AddRange(jpeg.AsSpan(i, length + 2).ToArray());
            i += length + 2;
        }
        // From the scan header on, the rest is copied whole, because the compressed data behind it
        // has no length to step by.
        kept.AddRange(jpeg.AsSpan(i).ToArray());
        return kept.ToArray();
    }

    /// <summary>
    /// Finds the largest difference before judging, so a failure shows how far off the picture is.
    /// Up to 6 of 255 is accepted, as two decoders may round differently.
    /// </summary>
    static void AssertClose(byte[] expected, byte[] got)
    {
        int worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - got[i]));
        Assert.True(worst <= 6, $"a channel is off by {worst}");
    }

    [SkippableTheory]
    [InlineData("2x1")] // 4:2:2, what webcams send
    [InlineData("2x2")]
    [InlineData("1x1")]
    public void Mjpeg_pictures_decode_into_the_buffer_with_or_without_their_huffman_tables(string sampling)
    {
        var (jpeg, expected) = Fixture(64, 40, sampling);
        var bare = WithoutHuffmanTables(jpeg);
        // Makes sure that tables were really cut out; otherwise the test below would prove
        // nothing.
        Assert.True(bare.Length < jpeg.Length - 100);
        var decoder = new MjpegPictures(); // a fresh one: only the standard tables it starts with can decode this
        var rgba = new byte[64 * 40 * 4];
        // The second round shows that the decoder can be used again. The buffer is cleared each
        // time so that old pixels cannot pass for new ones.
        for (int round = 0; round < 2; round++)
        {
            Array.Clear(rgba);
            Assert.True(decoder.ToRgba(bare, rgba, 64, 40));
            AssertClose(expected, rgba);
        }
        Array.Clear(rgba);
        Assert.True(decoder.ToRgba(jpeg, rgba, 64, 40));
        AssertClose(expected, rgba);
    }

    [SkippableFact]
    public void A_damaged_or_odd_sized_mjpeg_picture_is_skipped()
    {
        var (jpeg, _) = Fixture(64, 40, "2x1");
        var decoder = new MjpegPictures();
        var rgba = new byte[64 * 40 * 4];
        // The picture is 64x40, so a request for 32x20 is refused rather than scaled.
        Assert.False(decoder.ToRgba(jpeg, rgba, 32, 20));
        // Keeps only the first third of the file, like a picture cut off in transfer.
        Assert.False(decoder.ToRgba(jpeg.AsMemory(0, jpeg.Length / 3), rgba, 64, 40));
        Assert.False(decoder.ToRgba(new byte[] { 0xFF, 0xD8, 1, 2, 3 }, rgba, 64, 40));
        Assert.True(decoder.ToRgba(jpeg, rgba, 64, 40)); // and the next whole one decodes
    }

    /// <summary>
    /// A last picture of 0 means none has come yet, and the wait counts from the opening at 1:
    /// 10,500 is past the ten seconds. After a picture at 20,000, a silence of 2,500 ms is accepted
    /// and one of 3,500 ms is not.
    /// </summary>
    [Theory]
    [InlineData(0, 9_000, null)]
    [InlineData(0, 10_500, "delivered no usable picture within 10 seconds")]
    [InlineData(20_000, 22_500, null)]
    [InlineData(20_000, 23_500, "no picture for 3 seconds: unplugged or stopped")]
    public void A_webcam_that_never_delivers_or_falls_silent_is_given_up(long lastPicture, long now, string? verdict)
    {
        var got = WebcamCapture.Verdict(openedAt: 1, lastPicture, now);
        if (verdict is null) Assert.Null(got);
        else Assert.EndsWith(verdict, got);
    }

    [Fact]
    public void The_real_webcams_are_listed_numbered_with_a_format_each_and_the_world_ends_cleanly()
    {
        using var w = TestWorld.WithFiles();
        var cams = new WebcamCameras();
        CameraService.Use(w.Engine, cams);
        var devices = cams.Devices;
        // One camera can own several video nodes on Linux, so their number is only an upper bound.
        // Elsewhere the bound is int.MaxValue, which leaves the count open.
        int nodes = OperatingSystem.IsLinux() && Directory.Exists("/dev") ? Directory.GetFiles("/dev", "video*").Length : int.MaxValue;
        Assert.InRange(devices.Count, 0, nodes);
        for (int i = 0; i < devices.Count; i++)
        {
            Assert.Equal(i, devices[i].Number);
            Assert.False(string.IsNullOrWhiteSpace(devices[i].Name));
            Assert.IsType<ValueTuple<CaptureDeviceDescriptor, VideoCharacteristics>>(devices[i].Handle);
        }
        w.Engine.Shutdown();
        // Shutting the engine down must leave no device open, even though the test never closes
        // one itself.
        Assert.Equal(0, cams.OpenDevices);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A count of -1 means the number is not checked, because real webcams depend on the machine.
    /// With no arguments the window flag alone decides between webcams and none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--camera", "test:3" }, false, "SyntheticCameras", 3)]
    [InlineData(new[] { "--camera", "none" }, true, "NoCameras", 0)]
    [InlineData(new string[0], false, "NoCameras", 0)]
    [InlineData(new string[0], true, "WebcamCameras", -1)]
    public void The_command_line_chooses_the_cameras_and_each_host_has_its_default(string[] args, bool window, string kind, int count)
    {
        var old = Environment.GetEnvironmentVariable(CameraChoice.Setting);
        // Cleared so that a setting on the machine running the tests cannot decide the outcome.
        Environment.SetEnvironmentVariable(CameraChoice.Setting, null);
        try
        {
            using var w = TestWorld.WithFiles();
            GameSetup.AttachCameras(w.Engine, Options.Parse(args), window);
            var cams = CameraService.Of(w.Engine);
            Assert.Equal(kind, cams.GetType().Name);
            if (count >= 0) Assert.Equal(count, cams.Devices.Count);
            w.Engine.Shutdown();
        }
        finally { Environment.SetEnvironmentVariable(CameraChoice.Setting, old); }
    }

    [Fact]
    public void A_camera_setting_that_cannot_be_read_is_said_and_the_default_kept()
    {
        var old = Environment.GetEnvironmentVariable(CameraChoice.Setting);
        Environment.SetEnvironmentVariable(CameraChoice.Setting, "lots");
        try
        {
            using var w = TestWorld.WithFiles();
            // Without a window the default is no cameras, and the unreadable setting must fall
            // back to that with an error that begins with the setting's name.
            GameSetup.AttachCameras(w.Engine, Options.Parse([]), window: false);
            Assert.IsType<NoCameras>(CameraService.Of(w.Engine));
            Assert.Contains(w.Errors, e => e.StartsWith(CameraChoice.Setting) && e.EndsWith("none is used"));
        }
        finally { Environment.SetEnvironmentVariable(CameraChoice.Setting, old); }
    }

    [Fact]
    public void The_forget_switch_withdraws_a_remembered_camera_permission_and_keeps_everything_else()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-prefs");
        var prefs = Preferences.Open(dir);
        prefs.SetInt(AskingPermissions.GrantKey, 1);
        prefs.SetInt("data_init", 1);
        prefs.SetInt("other_data212", 1);
        // Closed before Main opens the same folder, so the run starts from the saved values.
        prefs.Close();
        Log.ToConsole = false;
        // Runs the real entry point inside the test process, for two frames and without a window.
        int code = Program.Main(["--headless", "--frames", "2", "--prefs", dir, "--forget-camera-permission",
            "--content", Path.Combine(AppContext.BaseDirectory, "content")]);
        Assert.Equal(0, code);
        // Opened afresh to read what the run left on disk. The permission key must be gone, while
        // the unrelated key keeps its value of 1.
        var after = Preferences.Open(dir);
        Assert.False(after.HasKey(AskingPermissions.GrantKey));
        Assert.Equal(1, after.GetInt("other_data212"));
    }
}
