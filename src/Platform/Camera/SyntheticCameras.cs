using System.Diagnostics;

namespace LevelCrossing.Platform;

/// <summary>
/// Cameras that film a moving test picture, one thread each while open, at a steady rate: for tests, scripts
/// and trying camera mode on a machine without a webcam. Camera i is 1280 × 720 when i is even and 640 × 480
/// when it is odd, unless sizes are given; each has its own colours and shows its number. On the game clock
/// (headless runs, which go as fast as they can) they film on the main thread in game time instead, so a
/// script's run is the same every time.
/// </summary>
public sealed class SyntheticCameras : CameraService
{
    public const int DefaultRate = 30;

    readonly (int Width, int Height)[] _sizes;
    readonly CameraDevice[] _devices;
    readonly Dictionary<CameraFeed, Worker> _workers = new();
    readonly List<Clocked> _clocked = new();

    public SyntheticCameras(int count) : this(DefaultSizes(count)) { }

    public SyntheticCameras(params (int Width, int Height)[] sizes)
    {
        _sizes = sizes;
        _devices = new CameraDevice[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) _devices[i] = new CameraDevice(i, $"test camera {i}");
    }

    /// <summary>Pictures per second of each camera.</summary>
    public int Rate { get; init; } = DefaultRate;

    /// <summary>Film on the main thread, a picture every 60 ÷ <see cref="Rate"/> frames of game time.</summary>
    public bool OnGameClock { get; init; }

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
        if (OnGameClock)
        {
            _clocked.Add(new Clocked(feed, new TestPicture(n, w, h)));
            feed.Begin(w, h);
            return;
        }
        var worker = new Worker(feed, n, w, h, Rate);
        lock (_workers) _workers[feed] = worker;
        worker.Start();
    }

    protected override void Tick(Engine engine)
    {
        int every = Math.Max(1, 60 / Math.Max(1, Rate));
        foreach (var c in _clocked)
        {
            if (c.Frames++ % every != 0) continue;
            c.Picture.Render(c.Feed.Back, c.Pictures++, Rate);
            c.Feed.Publish();
        }
    }

    protected internal override void Close(CameraFeed feed)
    {
        if (_clocked.RemoveAll(c => c.Feed == feed) > 0) return;
        Worker? worker;
        lock (_workers)
        {
            if (!_workers.Remove(feed, out worker)) return;
        }
        worker.Stop();
    }

    sealed class Clocked(CameraFeed feed, TestPicture picture)
    {
        public readonly CameraFeed Feed = feed;
        public readonly TestPicture Picture = picture;
        public long Frames, Pictures;
    }

    sealed class Worker
    {
        readonly CameraFeed _feed;
        readonly int _number, _width, _height;
        readonly int _rate;
        readonly ManualResetEventSlim _stop = new();
        readonly Thread _thread;

        public Worker(CameraFeed feed, int number, int width, int height, int rate)
        {
            _feed = feed;
            (_number, _width, _height) = (number, width, height);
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
            // The still part is drawn here too: a camera that starts costs the main thread nothing.
            var picture = new TestPicture(_number, _width, _height);
            _feed.Begin(_width, _height);
            var clock = Stopwatch.StartNew();
            for (long n = 0; !_stop.IsSet; n++)
            {
                picture.Render(_feed.Back, n, _rate);
                _feed.Publish();
                long due = (n + 1) * 1000 / _rate;
                long wait = due - clock.ElapsedMilliseconds;
                if (wait > 0) _stop.Wait((int)wait);
            }
        }
    }
}
