using System.Diagnostics;

namespace LevelCrossing.Platform;

/// <summary>
/// Cameras that film a moving test picture, one thread each while open, at a steady rate: for tests, scripts
/// and trying camera mode on a machine without a webcam. Camera i is 1280 × 720 when i is even and 640 × 480
/// when it is odd, unless sizes are given; each has its own colours and shows its number.
/// </summary>
public sealed class SyntheticCameras : CameraService
{
    public const int DefaultRate = 30;

    readonly (int Width, int Height)[] _sizes;
    readonly CameraDevice[] _devices;
    readonly Dictionary<CameraFeed, Worker> _workers = new();

    public SyntheticCameras(int count) : this(DefaultSizes(count)) { }

    public SyntheticCameras(params (int Width, int Height)[] sizes)
    {
        _sizes = sizes;
        _devices = new CameraDevice[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) _devices[i] = new CameraDevice(i, $"test camera {i}");
    }

    /// <summary>Pictures per second of each camera.</summary>
    public int Rate { get; init; } = DefaultRate;

    public override IReadOnlyList<CameraDevice> Devices => _devices;

    static (int, int)[] DefaultSizes(int count)
    {
        var sizes = new (int, int)[Math.Max(0, count)];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = i % 2 == 0 ? (1280, 720) : (640, 480);
        return sizes;
    }

    protected internal override void Open(CameraFeed feed)
    {
        int n = feed.Device.Number;
        if ((uint)n >= (uint)_sizes.Length) throw new InvalidOperationException($"there is no test camera {n}");
        var (w, h) = _sizes[n];
        var worker = new Worker(feed, new TestPicture(n, w, h), Rate);
        lock (_workers) _workers[feed] = worker;
        worker.Start();
    }

    protected internal override void Close(CameraFeed feed)
    {
        Worker? worker;
        lock (_workers)
        {
            if (!_workers.Remove(feed, out worker)) return;
        }
        worker.Stop();
    }

    sealed class Worker
    {
        readonly CameraFeed _feed;
        readonly TestPicture _picture;
        readonly int _rate;
        readonly ManualResetEventSlim _stop = new();
        readonly Thread _thread;

        public Worker(CameraFeed feed, TestPicture picture, int rate)
        {
            _feed = feed;
            _picture = picture;
            _rate = Math.Max(1, rate);
            _thread = new Thread(Run) { IsBackground = true, Name = $"test camera {feed.Device.Number}" };
        }

        public void Start() => _thread.Start();

        public void Stop()
        {
            _stop.Set();
            _thread.Join();
            _stop.Dispose();
        }

        void Run()
        {
            _feed.Begin(_picture.Width, _picture.Height);
            var clock = Stopwatch.StartNew();
            for (long n = 0; !_stop.IsSet; n++)
            {
                _picture.Render(_feed.Back, n, _rate);
                _feed.Publish();
                long due = (n + 1) * 1000 / _rate;
                long wait = due - clock.ElapsedMilliseconds;
                if (wait > 0) _stop.Wait((int)wait);
            }
        }
    }
}
