using System.Runtime.InteropServices;
using Platform.Input;
using Platform.Desktop.UI;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>The game's window: runs one loop frame per window frame, feeds the devices and draws through Raylib.</summary>
/// <remarks>
/// Each frame: window size, focus and minimised state go to Screen and the loop; device state goes to the
/// input devices; then the loop steps between BeginDrawing and EndDrawing, so the 3D pass (the render
/// system's hook) and any later 2D hooks draw into the same picture.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private DesktopInput? _input;
    private string? _pendingScreenshot;
    private bool _focused = true;
    private bool _minimized;
    private int _appliedFrameRate = int.MinValue;

    public DesktopHost(DesktopHostOptions? options = null) => _options = options ?? new DesktopHostOptions();

    private RaylibCanvasRenderer? _canvasRenderer;

    /// <summary>True between Open and Dispose.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The backend drawing the frames while the window is open.</summary>
    public RaylibRenderBackend? Backend { get; private set; }

    /// <summary>Window frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised after a screenshot was written, with its path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Opens the window and attaches the input and render systems to the loop (callers must not attach them again); false when no window could be made.</summary>
    public bool Open(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (IsOpen) return true;
        // Raylib's GLFW speaks X11 here and crashes the process when it finds no display, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Error("The window could not be opened: no display (DISPLAY is empty). Use --server to run headless.");
            return false;
        }
        var flags = ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTraceLog.Install();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display, or no OpenGL 3.3).");
            return false;
        }
        IsOpen = true;
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        InputSystem.Attach(loop);
        _input = new DesktopInput();
        Backend = new RaylibRenderBackend();
        RenderSystem.Backend = Backend;
        RenderSystem.Attach(loop);
        var backend = Backend;
        _canvasRenderer = new RaylibCanvasRenderer
        {
            TextureResolver = t => t switch
            {
                Platform.Rendering.Texture2D tex => backend.TextureId(tex),
                Platform.Rendering.RenderTexture rt => backend.TextureId(rt),
                _ => 0u,
            },
        };
        CanvasSystem.Renderer = _canvasRenderer;
        Backend.WorldCanvasRenderer = _canvasRenderer;
        CanvasSystem.Clipboard = new RaylibClipboard();
        TextRaster.Current = new RaylibTextRasterizer();
        return true;
    }

    /// <summary>Runs frames until the window closes, Application.Quit is called or maxFrames (if above 0) have run; then shuts the loop down.</summary>
    /// <param name="screenshotPath">When given, the last frame's picture is saved there as a PNG.</param>
    /// <returns>The number of frames run.</returns>
    public int Run(EngineLoop loop, int maxFrames = 0, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!IsOpen && !Open(loop)) return 0;
        int frames = 0;
        string? finalShot = screenshotPath;
        // A terminate or interrupt signal closes the game as the window's close button does, so the loop shuts down.
        _signal = null;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnCloseSignal);
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnCloseSignal);
        try
        {
            while (!Raylib.WindowShouldClose() && _signal is null)
            {
                bool last = maxFrames > 0 && frames + 1 >= maxFrames;
                RunFrame(loop, last, ref finalShot);
                frames++;
                if (last || loop.QuitRequested) break;
            }
            if (_signal is { } signal) Log.Info($"Closing on {signal}.");
            if (finalShot is not null)
                Log.Warning($"The window closed before the screenshot '{finalShot}' was taken.");
        }
        finally
        {
            loop.Shutdown();
        }
        return frames;
    }

    // Set from the signal's thread; the frame loop reads it between frames.
    private volatile string? _signal;

    private void OnCloseSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signal = context.Signal.ToString();
    }

    /// <summary>Saves the window's picture as a PNG (first row at the top) at the end of the current or next frame.</summary>
    public void TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            var png = Path.ChangeExtension(path, ".png");
            Log.Warning($"Screenshots are PNG files: saving '{png}' instead of '{path}'.");
            path = png;
        }
        _pendingScreenshot = Path.GetFullPath(path);
    }

    // One window frame; screenshots asked for during it are taken after the loop drew and before the swap.
    /// <summary>Runs exactly one window frame (input, loop step, drawing) without shutting the loop down; for benchmarks and tools.</summary>
    public void Frame(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!IsOpen) return;
        string? none = null;
        RunFrame(loop, false, ref none);
    }

    private void RunFrame(EngineLoop loop, bool lastByCount, ref string? finalShot)
    {
        ReadWindowState(loop);
        _input!.Feed();
        ApplyFrameRate();

        float dt = _options.FixedFrameTime ?? Raylib.GetFrameTime();
        if (!(dt > 0f) || !float.IsFinite(dt)) dt = 1f / 60f;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RaylibColor(0, 0, 0, 255));
        try
        {
            loop.Step(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (finalShot is not null && (lastByCount || loop.QuitRequested))
        {
            TakeScreenshot(finalShot);
            finalShot = null;
        }
        if (_pendingScreenshot is not null) SaveScreenshot(_pendingScreenshot);
        Raylib.EndDrawing();
        FrameCount++;
    }

    private void ReadWindowState(EngineLoop loop)
    {
        if (Screen.RequestedResolution is { } wanted)
        {
            Screen.ClearRequestedResolution();
            if (Screen.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                // Keys held while focus leaves never report their release.
                InputSystem.ResetAll();
                _input!.Forget();
            }
            loop.NotifyFocus(focused);
        }
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            loop.NotifyPause(minimized);
        }
    }

    private void ApplyFrameRate()
    {
        int target = Application.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        // 0 lets the display's refresh (vsync) pace the frames.
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    private void SaveScreenshot(string path)
    {
        _pendingScreenshot = null;
        // Later 2D hooks may still hold batched shapes; put them in the picture first.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' not saved: {e.Message}");
            return;
        }
        // Raylib reads the back buffer bottom-up and flips it, so the image's first row is the top.
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error($"Screenshot '{path}' could not be written.");
            return;
        }
        ScreenshotSaved?.Invoke(path);
    }

    /// <summary>Frees the GPU resources and closes the window.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (ReferenceEquals(RenderSystem.Backend, Backend)) RenderSystem.Backend = new NullRenderBackend();
        if (ReferenceEquals(CanvasSystem.Renderer, _canvasRenderer)) CanvasSystem.Renderer = null;
        _canvasRenderer?.Dispose();
        _canvasRenderer = null;
        Backend?.Dispose();
        Backend = null;
        Raylib.CloseWindow();
    }
}
