using System.Diagnostics;
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using Raylib_cs;
using PCamera = DigRace.Platform.Presentation.Camera;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>Everything that lives exactly as long as the window, and the frame it draws.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Utf8Strings _strings = new();
    private readonly Fonts _fonts;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly DrawPasses _passes = new();
    private readonly UiRenderer _ui;
    private readonly DeviceInput _input = new();
    private readonly ScreenShake _shake = new();
    private readonly RaylibSound? _sound;
    private readonly WindowRunOptions _options;
    private static readonly DigRace.Platform.Presentation.Color DefaultBackground = new(0.1f, 0.1f, 0.12f);
    private RenderTexture2D _target;
    private (int Width, int Height) _window;
    private System.Drawing.Rectangle _playArea;
    private bool _cameraChecked;
    private bool _worldShown;
    private long _update, _world, _uiTicks;
    private bool _disposed;
    /// <summary>Frames drawn so far, for the start's trace.</summary>
    private int _frames;
    /// <summary>The scene whose pictures were last sent to be painted ahead.</summary>
    private Scene? _paintedAhead;
    private readonly Func<string, float, float> _measureBefore;
    private readonly WindowPlacement _placement;

    /// <summary>A timed run is over this close to its end: what float frame times leave over is not another frame.</summary>
    private const double EndTolerance = 1e-6;

    public WindowSession(Runtime runtime, WindowRunOptions options)
    {
        _runtime = runtime;
        _options = options;
        _fonts = new Fonts(_strings, runtime.Log);
        StartTrace.Mark("fonts loaded");
        _scene = new SceneRenderer(_textures, _fonts, _passes);
        _ui = new UiRenderer(_textures, _fonts);
        _sound = RaylibSound.Open(runtime.Log);
        StartTrace.Mark("sound opened");
        runtime.Audio.SetOutput(_sound);
        _measureBefore = runtime.MeasureText;
        runtime.MeasureText = (text, size) => _fonts.Measure(text, size).X;
        runtime.Haptics.Vibrated += _shake.Start;
        _placement = new WindowPlacement(runtime.Preferences);
        _placement.Restore(options.SizeGiven, runtime.Window);
        ApplyFullScreen();
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public SceneRenderer SceneRenderer => _scene;

    /// <summary>Where the last frame's drawing went, pass by pass, once turned on.</summary>
    public DrawPasses Passes => _passes;

    /// <summary>Where the last frame's time went, in stopwatch ticks: the game's update, the world, the UI, the swap.</summary>
    public (long Update, long World, long Ui, long Present) LastFrameTicks { get; private set; }

    /// <summary>Bytes the last frame allocated in the game's update and in drawing it.</summary>
    public (long Update, long Draw) LastFrameBytes { get; private set; }

    /// <summary>One whole frame: input, update, drawing, end of frame. False once the run should end.</summary>
    public bool Frame()
    {
        if (_runtime.QuitRequested || (Rl.WindowShouldClose() && (_runtime.CloseRequested?.Invoke() ?? true))) return false;
        // The first world on screen came sooner without what a race needs ready: made now, long before any race.
        if (_worldShown) _scene.ReserveForRace();
        var clock = _runtime.Clock;
        _passes.BeginFrame();
        _runtime.Window.IsFocused = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
        _placement.Track();
        FitPlayArea();
        // A timeline's own frame times come first, as in a headless run: a recorded or scripted run then plays the
        // same game however long the window's frames really take. Clamped as the clock clamps it, so a slow frame
        // cannot feed the timeline ahead of game time.
        var dt = Math.Clamp(_options.Timeline?.NextFrameTime() ?? Rl.GetFrameTime(), 0, clock.MaxFrameTime);
        // A timed run's last frame ends on its last second, so two runs of one timeline stop at the same moment
        // of the game however long their frames were, and show clock-driven animation alike.
        if (_options.Seconds is { } end) dt = Math.Min(dt, Math.Max(0, end - clock.UnscaledTime));
        _options.Timeline?.Feed(clock.UnscaledTime + dt, _runtime.Input, _runtime.Screen);
        // A script is not disturbed by wherever the mouse happens to sit; once it has played, the mouse takes over.
        _input.Queue(_runtime.Input, new Vector2(_playArea.X, _playArea.Y), pointer: _options.Timeline is not { IsFinished: false });

        _passes.Stamp(DrawPasses.Pass.Input);
        var start = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _runtime.Update(dt);
        StartTrace.Mark("updated", _frames);
        _update = Stopwatch.GetTimestamp() - start;
        var updated = GC.GetAllocatedBytesForCurrentThread();
        // A scene's first frame draws dozens of pictures for the first time, most of them made as its components
        // started in this update: painted side by side on the thread pool, they are ready sooner than one by one.
        if (_runtime.ActiveScene != _paintedAhead) _textures.PaintAhead(_paintedAhead = _runtime.ActiveScene);
        DrawToWindow(clock.UnscaledFrameTime);
        StartTrace.Mark("drawn", _frames);
        LastFrameBytes = (updated - bytes, GC.GetAllocatedBytesForCurrentThread() - updated);
        _runtime.EndFrame();
        StartTrace.Mark("ended", _frames++);
        if (_runtime.Input.KeyWentDown(Key.F11)) _runtime.Window.FullScreen = !_runtime.Window.FullScreen;
        ApplyFullScreen();
        _passes.Stamp(DrawPasses.Pass.EndFrame);
        return _options.Seconds is not { } seconds || clock.UnscaledTime < seconds - EndTolerance;
    }

    /// <summary>Full screen or a window, as the game asks (the pause menu's switch, F11).</summary>
    private void ApplyFullScreen()
    {
        if (_runtime.Window.FullScreen == Rl.IsWindowFullscreen()) return;
        // Full screen has no place of its own: the one the window comes back to is the one it has now.
        if (_runtime.Window.FullScreen) _placement.NotePlace();
        Rl.ToggleFullscreen();
    }

    /// <summary>Writes the screenshot if one was asked for; returns the exit code.</summary>
    public int Finish() => _options.ScreenshotPath is { } path ? WriteScreenshot(path) : 0;

    /// <summary>
    /// The window's drawable size as the graphics see it (in full screen the library's "screen size" stays
    /// the windowed one), the play area inside it, and the game's screen and drawing target to match.
    /// </summary>
    private void FitPlayArea()
    {
        _window = (Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight()));
        _playArea = Screen.PlayArea(_window.Width, _window.Height);
        _runtime.Screen.Resize(_playArea.Width, _playArea.Height);
        var size = FillsWindow ? (0, 0) : (_playArea.Width, _playArea.Height);
        if ((_target.Texture.Width, _target.Texture.Height) == size) return;
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _target = default;
        if (FillsWindow) return;
        _target = Rl.LoadRenderTexture(_playArea.Width, _playArea.Height);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
    }

    /// <summary>The play area is the whole window (the window has the game's own shape): no letterbox to draw.</summary>
    private bool FillsWindow => _playArea.Width == _window.Width && _playArea.Height == _window.Height;

    private void DrawToWindow(float dt)
    {
        BeginWindowFrame(dt);
        var start = Stopwatch.GetTimestamp();
        _passes.Skip();
        Rl.EndDrawing();
        _passes.Stamp(DrawPasses.Pass.Present);
        _input.AfterPoll();
        LastFrameTicks = (_update, _world, _uiTicks, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>
    /// Draws the frame into the window, up to ending the drawing. With a letterbox the play area is drawn off
    /// screen first, then put in the middle of the window; otherwise straight into the window.
    /// </summary>
    private void BeginWindowFrame(float dt)
    {
        if (FillsWindow)
        {
            Rl.BeginDrawing();
            DrawFrame(dt);
            return;
        }
        Rl.BeginTextureMode(_target);
        DrawFrame(dt);
        Rl.EndTextureMode();
        Rl.BeginDrawing();
        ComposeWindow();
    }

    private void ComposeWindow()
    {
        var (width, height) = _window;
        var sky = (PCamera.Current(_runtime.ActiveScene)?.Background ?? DefaultBackground).ToRaylib();
        Rl.DrawRectangleGradientV(0, 0, width, height, Shade(sky, 0.42f), Shade(sky, 0.22f));
        // Copied as it is: the drawing's own alpha only says how it was blended, not how to show it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(_playArea.X, _playArea.Y, _playArea.Width, _playArea.Height);
        Rl.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static Raylib_cs.Color Shade(Raylib_cs.Color color, float amount) =>
        new((byte)(color.R * amount), (byte)(color.G * amount), (byte)(color.B * amount), (byte)255);

    private void DrawFrame(float dt)
    {
        var scene = _runtime.ActiveScene;
        var camera = PCamera.Current(scene);
        Rl.ClearBackground((camera?.Background ?? DefaultBackground).ToRaylib());
        var start = Stopwatch.GetTimestamp();
        _passes.Skip();
        var shake = camera is null ? Vector3.Zero : _shake.Advance(dt);
        if (camera is not null)
        {
            _scene.Draw(scene, camera, _runtime.Screen, shake);
            _worldShown = true;
            if (!_cameraChecked) CheckCamera(camera);
        }
        Rlgl.DrawRenderBatchActive();
        var world = Stopwatch.GetTimestamp();
        _passes.Skip();
        _ui.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        _passes.Stamp(DrawPasses.Pass.Ui);
        if (camera is not null) _scene.DrawOverUi(scene, camera, _runtime.Screen, shake);
        _passes.Stamp(DrawPasses.Pass.OverUi);
        (_world, _uiTicks) = (world - start, Stopwatch.GetTimestamp() - world);
    }

    /// <summary>Draws the last frame once more and saves the whole window, letterbox and UI included.</summary>
    private unsafe int WriteScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"digrace: cannot write the screenshot '{path}': {e.Message}");
            return 1;
        }
        BeginWindowFrame(0f);
        Rlgl.DrawRenderBatchActive();
        // Read at the drawable size: the library's own screen capture uses the windowed size, also in full screen.
        var (width, height) = _window;
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var written = Rl.ExportImage(image, Path.GetFullPath(path));
        Rl.UnloadImage(image);
        Rl.EndDrawing();
        if (written) return 0;
        Console.Error.WriteLine($"digrace: cannot write the screenshot '{path}'");
        return 1;
    }

    /// <summary>
    /// Once per run: the game's own projection must land where the window library draws, or pointer rays
    /// would miss what the player sees. A disagreement is a warning in the log.
    /// </summary>
    private void CheckCamera(PCamera camera)
    {
        _cameraChecked = true;
        var screen = _runtime.Screen;
        var drawn = SceneRenderer.ToRaylib(camera, Vector3.Zero);
        var worst = 0f;
        var forward = camera.ViewDirection;
        Vector3[] offsets = [Vector3.Zero, new(1, 1, 0), new(-2, 0.5f, 1), new(0.5f, -1.5f, -1)];
        foreach (var offset in offsets)
        {
            var point = camera.Object.Position + forward * 8f + Vector3.Transform(offset, camera.Object.Rotation);
            var ours = camera.WorldToScreenPoint(point, screen.Width, screen.Height);
            var theirs = Rl.GetWorldToScreenEx(point, drawn, screen.Width, screen.Height);
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(ours.X, ours.Y), theirs));
        }
        var message = $"Camera check: the game's projection and the window's agree within {worst:0.###} px.";
        if (worst <= 0.5f) _runtime.Log.Info(message);
        else _runtime.Log.Warning(message);
    }

    /// <summary>
    /// Closes the window once. The runtime outlives it (its scene is unloaded afterwards), so first nothing of
    /// the runtime may reach the sound device, the fonts or the graphics any more: text is measured as without a window again.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _placement.Save(_runtime.Window);
        _runtime.Haptics.Vibrated -= _shake.Start;
        _runtime.MeasureText = _measureBefore;
        _runtime.Audio.SetOutput(null);
        _sound?.Dispose();
        _scene.Dispose();
        _ui.Dispose();
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _textures.Dispose();
        _fonts.Dispose();
        _strings.Dispose();
        _input.Dispose();
        Rl.CloseWindow();
        StartTrace.Mark("window closed");
    }
}
