using LevelCrossing.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace LevelCrossing.Desktop;

/// <summary>
/// The window: a fixed 60 Hz step that runs the world, input from mouse and keyboard, and the picture.
/// </summary>
internal sealed partial class DesktopGame : Microsoft.Xna.Framework.Game
{
    const string Title = "Level Crossing";

    readonly Options _options;
    readonly GraphicsDeviceManager _graphics;
    readonly TouchTracker _touches = new();
    Engine _engine = null!;
    SdlPointerInput? _pointer;
    bool _mouseDown;
    readonly QuitSignals _signals = new();

    public int ExitCode { get; private set; }

    /// <summary>Where the trace goes (--trace), flushed after every frame; none keeps no trace.</summary>
    public StreamWriter? TraceFile { get; init; }

    /// <summary>Why the trace file stopped being written (a full disk), or none.</summary>
    public string? TraceError => _engine is null ? null : _engine.Trace.FileError;

    public DesktopGame(Options options)
    {
        _options = options;
        Kiosk = options.Kiosk;
        _fullScreen = options.Kiosk || (options.FullScreen ?? false);
        _bareDisplay = _fullScreen && !WindowManager.Present();
        var (width, height) = StartSize(_fullScreen);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            IsFullScreen = _fullScreen && !_bareDisplay,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            // Nothing is drawn by depth; without a depth buffer a software renderer also takes its faster paths.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = !options.Kiosk;
        Window.AllowAltF4 = !options.Kiosk;
        Window.AllowUserResizing = true;
        Window.IsBorderless = _bareDisplay;
        Window.Title = Title;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_bareDisplay) CoverMonitor();
        // The sheets are chosen once, for the window's size at start.
        SpriteSheets.PixelsPerUnit = SpriteSheets.PixelsPerUnitFor(Window.ClientBounds.Width, Window.ClientBounds.Height);
        _engine = new Engine(GameSetup.GameAssembly);
        GameSetup.AttachLanguage(_options);
        StartStats();
        // A window can run for hours: the trace goes to the file of --trace, or nowhere.
        GameSetup.AttachTrace(_engine, _options, TraceFile);
        _engine.StartupAssemblies.Add(GameSetup.GameAssembly);
        GameSetup.AttachPreferences(_engine, _options);
        GameSetup.AttachCameras(_engine, _options, window: true);
        AudioOutput.Use(_engine, _options.Mute ? new HeadlessAudio(_engine, traced: false) : MonoGameAudio.Create(_engine));
        if (_options.Mute) Log.Info("sound is off (--mute)");
        Device.UrlOpener = Device.OpenWithSystem;
        DrawnDialog.Install(_engine);
        _pointer = SdlPointerInput.Install(_touches, _engine.Display);
        StartDesktopInput();
        ReportWindowSize();
        Window.ClientSizeChanged += (_, _) => ReportWindowSize();
        Activated += (_, _) => _engine.NotifyPaused(false);
        Deactivated += (_, _) => _engine.NotifyPaused(true);
        Exiting += (_, e) =>
        {
            if (RefuseClose(e)) return;
            CloseWorld();
            if (WindowLoss.Gone) EndWithoutWindow();
        };
        DisplayLoss.Watch(() =>
        {
            _engine.RequestQuit();
            CloseWorld();
            return ExitCode;
        });
        _engine.Boot();
        // The first scene's pages (and the cover's) are read on worker threads while the renderer loads its fonts.
        _renderer = new SceneRenderer(GraphicsDevice, FontLocator.Find(_options.Font), SceneRenderer.PagesAtStart(_engine));
        _engine.ReadAhead.ReadBy(() => _renderer.Reading);
        WatchForLostPicture();
    }

    /// <summary>The world's last step (the final save) and the release of what the window holds.</summary>
    void CloseWorld()
    {
        WriteStats();
        _engine.Shutdown();
        _engine.Trace.Flush();
        _pointer?.Dispose();
        _signals.Dispose();
    }

    /// <summary>After the game's own quit, with the window destroyed by someone else: SDL would wait for ever on
    /// closing it (for the unmap of a window that no longer exists), so the process ends here.</summary>
    void EndWithoutWindow()
    {
        GameSetup.CloseTrace(TraceFile);
        Environment.Exit(ExitCode);
    }

    void ReportWindowSize()
    {
        var b = Window.ClientBounds;
        _engine.Display.SetDeviceSize(b.Width, b.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        _frameWait?.Stepped(Now());
        if (_signals.Received || WindowGone()) _engine.RequestQuit();
        if (_engine.QuitRequested)
        {
            Exit();
            return;
        }
        if (WaitingForScreenshot())
        {
            base.Update(gameTime);
            return;
        }
        var (back, accept) = TakeDesktopRequests();
        if (_pointer is null) ReadMouse();
        _engine.Input.SetFrame(_touches.BuildFrame(), back, accept);
        long stepStart = Now();
        _engine.Step(1.0 / 60.0);
        _stats?.Update(Now() - stepStart);
        NoteTitleReady();
        if (_engine.QuitRequested) Exit();
        _engine.Trace.Flush(); // followed while the game runs
        NoteScreenshotFrame();
        base.Update(gameTime);
    }

    void ReadMouse()
    {
        if (!IsActive && !_mouseDown) return;
        var m = Mouse.GetState();
        var p = _engine.Display.DeviceToLogical(new System.Numerics.Vector2(m.X, m.Y));
        bool down = m.LeftButton == ButtonState.Pressed;
        if (down && !_mouseDown) _touches.Down(0, p);
        else if (down) _touches.Move(0, p);
        else if (_mouseDown) _touches.Up(0, p);
        _mouseDown = down;
    }

    protected override void Draw(GameTime gameTime)
    {
        DrawFrame();
        base.Draw(gameTime);
    }
}
