using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The MonoGame game that hosts one scene: reads input, runs the frame loop and draws.</summary>
internal sealed class DesktopGame : XnaGame
{
    private readonly Action<Scene> _build;
    private readonly DesktopOptions _options;
    private readonly Log _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _frameTimer = new();
    private readonly FramePacer _pacer = new(GameClock.DefaultFramesPerSecond);
    private readonly InputSnapshot _input = new();
    private DesktopInput? _inputReader;
    private Scene? _scene;
    private GameLoop? _loop;
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private QuadBatch? _quads;
    private IFramePainter? _painter;
    private DesktopScreen? _screen;
    private bool _screenshotRequested;
    private DesktopAssets? _assets;
    private FilePreferenceStore? _preferences;
    private bool _firstFrameShown;
    private FrameTimes? _frameTimes;
    // Dropped once the textures are made, so the decoded atlas does not outlive its upload.
    private Task<DesktopAssets.Preloaded>? _preloadedAssets;
    // Dropped once the first frame is shown and the line written.
    private StartupTimes? _startup;

    // The assets start loading before the base constructor starts SDL, so they have that time too.
    public DesktopGame(Action<Scene> build, DesktopOptions options, Log log, StartupTimes startup)
        : this(build, options, log, startup, DesktopAssets.Preload(options.AssetsDirectory, log))
    {
    }

    private DesktopGame(Action<Scene> build, DesktopOptions options, Log log, StartupTimes startup, Task<DesktopAssets.Preloaded> preloaded)
    {
        startup.Mark("window");
        _startup = startup;
        _build = build;
        _options = options;
        _log = log;
        _preloadedAssets = preloaded;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        // The pacer below waits for each frame: MonoGame's own fixed step spins on the clock between frames.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
    }

    public Scene? Scene => _scene;

    /// <summary>The rate frames are paced to while the vertical retrace does not pace them.</summary>
    public double FramesPerSecond
    {
        get => _pacer.FramesPerSecond;
        set => _pacer.FramesPerSecond = value;
    }

    protected override void Initialize()
    {
        _startup?.Mark("graphics device");
        base.Initialize();
        Window.Title = _options.Title;
        _inputReader = new DesktopInput(Window);
        var scene = new Scene("main", new GameClock(), new GameRandom(_options.Seed), _log) { Input = _input };
        _screen = new DesktopScreen(this, _graphics);
        var preloaded = _preloadedAssets!.GetAwaiter().GetResult();
        _startup?.Mark("waiting for the assets");
        var (blocks, reason, warning) = AtlasForm.Choose(GraphicsAdapter.DefaultAdapter.Description ?? "", Environment.GetEnvironmentVariable(AtlasForm.Variable));
        if (warning != null) _log.Warning(warning);
        var assets = new DesktopAssets(GraphicsDevice, preloaded, _log, blocks, reason);
        _preloadedAssets = null;
        _startup?.Mark("atlas upload");
        // One shaper measures and draws the text from outside the game.
        var outsideText = new OutsideTextMeasure(assets.FontsDirectory, _log);
        DesktopServices.Install(scene, _screen, assets.Atlas, _options.Arguments);
        scene.SetService<ITextMeasure>(outsideText);
        _build(scene);
        _startup?.Mark("scene built");
        scene.Load();
        _startup?.Mark("scene loaded");
        _scene = scene;
        _loop = new GameLoop(scene);
        _quads = new QuadBatch(GraphicsDevice);
        _painter = ChoosePainter();
        _world = new WorldRenderer(_quads, assets);
        _ui = new UiRenderer(_quads, assets, outsideText);
        _assets = assets;
        _preferences = scene.GetService<IPreferenceStore>() as FilePreferenceStore;
        _frameTimer.Start();
        _log.Info($"{LogLines.Window}{GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} on {GraphicsAdapter.DefaultAdapter.Description} ({SdlLibrary.VideoDriver()})");
        _startup?.Mark("renderers");
    }

    /// <summary>The drawing path for this renderer, chosen once (see <see cref="DrawingPaths"/>).</summary>
    private IFramePainter ChoosePainter()
    {
        string renderer = GraphicsAdapter.DefaultAdapter.Description ?? "";
        var (path, reason, warning) = DrawingPaths.Choose(renderer, _options.Arguments, Environment.GetEnvironmentVariable(DrawingPaths.Variable));
        if (warning != null) _log.Warning(warning);
        _log.Info($"{LogLines.Drawing}{(path == DrawingPath.Direct ? "direct, one pass to the back buffer" : "compositor, painting what changed")} ({reason})");
        var checkLog = FrameCheck.Wanted ? _log : null;
        return path == DrawingPath.Direct ? new DirectPainter(GraphicsDevice, checkLog) : new FrameCompositor(GraphicsDevice, renderer, _log, checkLog);
    }

    protected override void Update(GameTime gameTime)
    {
        (_frameTimes ??= new FrameTimes(_log)).BeginFrame();
        if (_scene == null || _loop == null || _inputReader == null || _screen == null) return;
        double elapsed = _frameTimer.Elapsed.TotalSeconds;
        _frameTimer.Restart();
        _inputReader.Read(_input, IsActive);
        if (_input.WentDown(Key.F12)) _screenshotRequested = true;
        if (_input.WentDown(Key.F11)) _screen.FullScreen = !_screen.FullScreen;
        if (_scene.MainCamera is { } cam) cam.ScreenSize = _screen.Size;
        _loop.RunFrame(elapsed);
        _frameTimes.EndUpdate();
        _startup?.Mark("first update");
        if (_screen.QuitRequested) Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _log.Info("the window is closing");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The sound thread stops before MonoGame closes the sound device under it: left running,
            // it played into a closed device every 2 ms, and under Wine the close could hang on it.
            _scene?.GetService<AudioEngine>()?.Dispose();
            _log.Info("closing: the sound thread has stopped");
            _inputReader?.Dispose();
        }
        base.Dispose(disposing);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_scene == null || _world == null || _ui == null || _screen == null || _quads == null || _painter == null) return;
        var size = _screen.Size;
        var cam = _scene.MainCamera;
        _quads.Screen = new Vector2(size.X, size.Y);
        if (cam != null)
        {
            cam.ScreenSize = size;
            _ui.Draw(_scene, size, behindWorld: true);
            _world.Draw(_scene, cam);
        }
        _ui.Draw(_scene, size);
        if (PlayerNotice.For(_assets, _preferences) is { } notice) _ui.DrawNotice(notice, size);
        _painter.Present(_quads, (int)size.X, (int)size.Y, cam != null ? DesktopAssets.ToXna(cam.Background) : Color.Black);
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            Screenshot.Save(GraphicsDevice, _log);
        }
        _startup?.Mark("first drawing");
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _loop?.FrameShown();
        _frameTimes?.EndFrame();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            _startup?.Mark("shown");
            _log.Info(LogLines.FirstFrameDrawn);
            if (_startup != null) _log.Info(_startup.Line());
            _startup = null;
            // What loading and the first frame left behind goes back to the system now (a few ms, once),
            // instead of staying resident on top of what play then adds.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        // Waiting here, after the frame is shown, leaves the input read at the start of the next one fresh.
        if (!_graphics.SynchronizeWithVerticalRetrace) _pacer.WaitForNextFrame();
    }
}
