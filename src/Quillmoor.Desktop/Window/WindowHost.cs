using System.Numerics;
using Quillmoor.Desktop.Input;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>Where the 540 x 960 canvas sits in a window: uniform scale, centred, bars around it.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(float windowWidth, float windowHeight)
    {
        var s = MathF.Min(windowWidth / Camera.CanvasWidth, windowHeight / Camera.CanvasHeight);
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        return new Letterbox(s, (windowWidth - Camera.CanvasWidth * s) * 0.5f, (windowHeight - Camera.CanvasHeight * s) * 0.5f);
    }

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    public Rectangle Destination => new(OffsetX, OffsetY, Camera.CanvasWidth * Scale, Camera.CanvasHeight * Scale);
}

/// <summary>
/// The window could not be opened on this system (no display server to connect to, no usable
/// OpenGL): a fact about the machine, not a fault of the caller, so the command line tells the
/// user in one line.
/// </summary>
public sealed class WindowOpenException(string message) : InvalidOperationException(message);

/// <summary>
/// The game's window: opens it, runs the frame loop (input into the world, fixed simulation
/// steps, drawing), and closes it. The game is drawn into a 540 x 960 canvas that is shown
/// letterboxed in the window, whatever its size. Only one can be open in a process, and it
/// belongs to the thread that opened it.
/// </summary>
/// <remarks>
/// High-DPI: window sizes, the mouse and drawing between BeginDrawing/EndDrawing are all in
/// logical pixels (GetScreenWidth/Height; raylib scales to the larger framebuffer itself), so the
/// letterbox is computed from those. Only screen captures see the framebuffer's real size.
/// </remarks>
public sealed class WindowHost : IDisposable
{
    public const string Title = "Quillmoor";
    public const int MaxStepsPerFrame = 4;

    private static readonly object Gate = new();
    private static bool windowOpen;

    // The keys that are not rebindable; the arrows, P, R, G, Enter and Escape come through the controls.
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
    };

    // The window's own world; another one while a replay is shown (see Show).
    private World world;
    private readonly ILog log;
    private readonly Action drawFrame;
    private readonly bool[] keyScratch = new bool[InputState.KeyCount];
    private RenderTexture2D canvas;
    private X11Connection? x11;
    private readonly StepPacer pacer;
    private string? captureTo;
    private bool captured;
    private bool captureWritten;
    private bool disposed;
    // This frame's drawing, and its swap and wait for the next frame (both run inside the last step).
    private long drawTicks, swapTicks;
    private object? settledScene;
    private readonly FrameStatsOverlay frameStats = new();
    // The window's place and size while windowed, kept while fullscreen to go back to.
    private DisplaySettings windowed;
    private bool vsync;
    private ActionLayer controls = new(DesktopControls.Defaults()) { KeyName = DesktopControls.KeyName };
    private readonly RaylibKeyboard keyboard = new();
    private string? pendingShot;

    /// <param name="display">How to show the window (null: the defaults, windowed at the canvas's size).</param>
    /// <param name="density">
    /// Canvas pixels per canvas unit (null: what the screen has, or <see cref="DensityVariable"/>).
    /// A screen of twice the density draws the canvas and its text at twice the pixels.
    /// </param>
    public WindowHost(World world, ILog log, FontSetOptions? fontOptions = null, DisplaySettings? display = null, float? density = null)
        : this(() => world, log, fontOptions, display, density)
    {
    }

    /// <summary>
    /// Opens the window without waiting for the world: <paramref name="world"/> is called on the
    /// thread pool while the window comes up (a world still being built costs the player no time
    /// before the window shows), and the window waits for it only once it is open. Whatever it
    /// throws closes the window again and comes out of this constructor.
    /// </summary>
    public WindowHost(Func<World> world, ILog log, FontSetOptions? fontOptions = null, DisplaySettings? display = null, float? density = null)
    {
        if (!DisplayAvailable())
            throw new WindowOpenException("No display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run).");
        lock (Gate)
        {
            if (windowOpen) throw new InvalidOperationException("A Quillmoor window is already open in this process; dispose it first.");
            windowOpen = true;
        }
        this.log = log;
        drawFrame = DrawFrame;
        pacer = new StepPacer(log, static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, MaxStepsPerFrame);
        try
        {
            // Without a display that takes clients, opening the window would crash the process.
            x11 = X11Connection.Open(TimeSpan.FromSeconds(3), out var checkable);
            if (x11 == null && checkable && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new WindowOpenException($"Cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // What needs no GL is made on the thread pool while the window comes up: the fonts
            // (found through fontconfig, read and checked), the world and the atlas's pixels.
            var fonts = Task.Run(() => new FontSet(log, fontOptions));
            var content = Task.Run(() =>
            {
                var w = world();
                return (World: w, Atlas: SpriteAtlas.Pack(w.Pictures, log));
            });
            SoftwareGl.Tune();
            display ??= DisplaySettings.Default;
            windowed = display with { Fullscreen = false };
            vsync = display.Vsync;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | (vsync ? ConfigFlags.VSyncHint : 0));
            Raylib.InitWindow(display.Width, display.Height, Title);
            if (!Raylib.IsWindowReady())
                throw new WindowOpenException("The window could not be opened (no usable OpenGL on this display?).");
            log.Info($"window open {SinceStart.TotalMilliseconds:0} ms after start");
            Raylib.SetWindowMinSize(Camera.CanvasWidth / 2, Camera.CanvasHeight / 2);
            // A screen unplugged since: the window is not put where no screen shows it.
            if (display.Position is var (x, y) && OnSomeScreen(x, y)) Raylib.SetWindowPosition(x, y);
            PaceFrames();
            if (display.Fullscreen) Fullscreen = true;
            Raylib.SetExitKey(KeyboardKey.Null);

            Density = density ?? ScreenDensity(log);
            canvas = ColourTarget.Load(CanvasPixels(Camera.CanvasWidth), CanvasPixels(Camera.CanvasHeight));
            if (canvas.Id == 0) throw new WindowOpenException($"The {CanvasPixels(Camera.CanvasWidth)}x{CanvasPixels(Camera.CanvasHeight)} canvas render texture could not be created.");
            Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
            if (Density != 1f) log.Info($"drawn at {Density:0.##} pixels per canvas unit");

            Fonts = fonts.GetAwaiter().GetResult();
            // The screen's density is known only now the window is up; no face is made before.
            Fonts.Density = Density;
            (this.world, var packed) = content.GetAwaiter().GetResult();
            this.world.DrawsFrames = true;
            this.world.Input.Controls = controls;
            // The pictures were painted at 1× with the world; a denser screen gets them again at
            // its pixels (the library's version moves on, so the pixels packed beforehand are not used).
            if (this.world.Pictures.SetScale(Density)) log.Info($"pictures painted at {Density:0.##}× {SinceStart.TotalMilliseconds:0} ms after start");
            Atlas = new SpriteAtlas(this.world.Pictures, log, packed) { ReleasesPixels = true };
            Renderer = new Renderer(this.world, Atlas, Fonts) { Density = Density };
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>The environment variable that sets the density for a run (a screen that misreports it, tests).</summary>
    public const string DensityVariable = "QUILLMOOR_DPI_SCALE";

    public const float LargestDensity = 4f;

    /// <summary>Canvas pixels per canvas unit: 1 draws the 540 x 960 canvas pixel for pixel, 2 at 1080 x 1920.</summary>
    public float Density { get; private set; } = 1f;

    private int CanvasPixels(int units) => (int)MathF.Round(units * Density);

    /// <summary>
    /// A density written for a run (1 … <see cref="LargestDensity"/>), or null when
    /// <paramref name="text"/> is none; what is not understood is said and not used.
    /// </summary>
    public static float? ParseDensity(string? text, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            && d is >= 1f and <= LargestDensity)
            return d;
        log.Warn($"the pixel density '{(text.Length > 20 ? text[..20] + "…" : text)}' is not used: give a number from 1 to {LargestDensity}");
        return null;
    }

    /// <summary>
    /// The density the run was told (<see cref="DensityVariable"/>), else the screen's: the
    /// drawing surface's pixels per window unit, which GLFW makes larger than the window on a
    /// high-density screen, or failing that the scale the screen reports.
    /// </summary>
    private static float ScreenDensity(ILog log)
    {
        if (ParseDensity(Environment.GetEnvironmentVariable(DensityVariable), log) is { } told) return told;
        var screenWidth = Raylib.GetScreenWidth();
        var ratio = screenWidth > 0 ? Raylib.GetRenderWidth() / (float)screenWidth : 0f;
        if (!(ratio > 1.01f))
        {
            var scale = Raylib.GetWindowScaleDPI();
            ratio = MathF.Max(scale.X, scale.Y);
        }
        // Quarter steps: the canvas keeps whole pixels and the faces stay few.
        var d = MathF.Round(ratio * 4f) / 4f;
        return float.IsFinite(d) ? Math.Clamp(d, 1f, LargestDensity) : 1f;
    }

    /// <summary>Time since the process was started (what a player waits for the window and the first frame).</summary>
    public static TimeSpan SinceStart => DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;

    /// <summary>A display server to open a window on is there; without one, opening crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public World World => world;

    /// <summary>The keys and pad buttons of the actions (the defaults until the host gives its own).</summary>
    public ActionLayer Controls
    {
        get => controls;
        set
        {
            controls = value;
            world.Input.Controls = value;
        }
    }

    /// <summary>The pad the frame loop reads (the first one raylib sees, if any).</summary>
    public IPadSource Pad { get; set; } = new RaylibPad();

    /// <summary>Where the screenshot action keeps its pictures (null: the temporary folder).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>The window's id on the X server (what desktop tools are told); 0 without one (Wayland).</summary>
    public ulong NativeWindowId => x11?.FindWindowOf(Environment.ProcessId) ?? 0;
    public SpriteAtlas Atlas { get; private set; } = null!;
    public FontSet Fonts { get; private set; } = null!;
    public Renderer Renderer { get; private set; } = null!;

    /// <summary>A lasting line drawn over the bottom of the canvas, whatever the game shows (null: none).</summary>
    public string? Notice
    {
        get => Renderer.Notice;
        set => Renderer.ShowNotice(value);
    }

    /// <summary>The frame-rate line over the window's corner (F3).</summary>
    public FrameStatsOverlay FrameStats => frameStats;

    /// <summary>Fullscreen (borderless, over the whole screen) or windowed; F11 flips it.</summary>
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            if (value) windowed = CurrentWindowed();
            Raylib.ToggleBorderlessWindowed();
            if (!value)
            {
                // Back to the window the player had, not the screen-sized one the toggle leaves.
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
                if (windowed.Position is var (x, y)) Raylib.SetWindowPosition(x, y);
            }
        }
    }

    /// <summary>Whether each frame waits for the screen's refresh (no tearing).</summary>
    public bool Vsync
    {
        get => vsync;
        set
        {
            if (value == vsync) return;
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            PaceFrames();
        }
    }

    /// <summary>Whether a window whose corner is at (x, y) has its title bar's start on one of the screens.</summary>
    private static bool OnSomeScreen(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            if (x + 40 >= at.X && x + 40 < at.X + Raylib.GetMonitorWidth(i) && y + 10 >= at.Y && y + 10 < at.Y + Raylib.GetMonitorHeight(i))
                return true;
        }
        return false;
    }

    /// <summary>How the window is shown now: what to keep for the next start.</summary>
    public DisplaySettings Display => (Fullscreen ? windowed : CurrentWindowed()) with { Fullscreen = Fullscreen, Vsync = vsync };

    private DisplaySettings CurrentWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return windowed with
        {
            Width = Math.Clamp(Raylib.GetScreenWidth(), DisplaySettings.MinWidth, DisplaySettings.LargestSide),
            Height = Math.Clamp(Raylib.GetScreenHeight(), DisplaySettings.MinHeight, DisplaySettings.LargestSide),
            Position = ((int)at.X, (int)at.Y),
        };
    }

    /// <summary>
    /// With vsync the screen paces the frames, one per refresh, and the pacer counts each frame
    /// as the refreshes it was shown for; without it (or when the screen does not say its rate)
    /// frames are paced at 60 a second.
    /// </summary>
    private void PaceFrames()
    {
        var hz = vsync ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;
        var rate = hz is >= 50 and <= 500 ? hz : 60;
        Raylib.SetTargetFPS(rate);
        pacer.RefreshInterval = 1.0 / rate;
    }

    /// <summary>Steps let go because frames came too late, over every <see cref="Run"/>.</summary>
    public long StepsDropped => pacer.TotalDropped;

    /// <summary>Whether the picture the last <see cref="Run"/> or <see cref="SaveScreenshot"/> asked for was written.</summary>
    public bool ScreenshotWritten => captureWritten;

    /// <summary>Where <see cref="Run"/> writes a line per drawn frame (null: nowhere). The caller owns it.</summary>
    public FrameLog? FrameLog { get; set; }

    /// <summary>Frames drawn so far, over every <see cref="Run"/>.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Where the canvas is in the window right now (logical window pixels).</summary>
    public static Letterbox CurrentLetterbox => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Runs the loop until the window is closed, the game quits, or <paramref name="maxFrames"/>
    /// frames were drawn (0: no limit). Each drawn frame reads input, runs the simulation steps
    /// that are due (one per 1/60 s of real time, at most <see cref="MaxStepsPerFrame"/>, the
    /// last of them drawing the frame), and updates audio. With a frame limit exactly one step
    /// runs per drawn frame, so runs are repeatable. <paramref name="screenshotPath"/> gets a PNG
    /// of the whole window (bars included) as it was at the last frame; its folder must exist
    /// (see <see cref="ScreenshotWritten"/>).
    /// <paramref name="afterFrame"/> is called after each drawn frame with its index in this run,
    /// <paramref name="beforeStep"/> before every simulation step, after the input was read (an
    /// autopilot sets its keys there).
    /// </summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null, Action<int>? afterFrame = null, Action? beforeStep = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        pacer.Reset();
        captured = false;
        captureWritten = false;
        var frame = 0;
        var frameEnded = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            stopAsked = false;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested && !stopAsked && (maxFrames == 0 || frame < maxFrames))
            {
                ReadInput();
                frameStats.Record(Raylib.GetFrameTime());
                int steps;
                if (maxFrames > 0) steps = 1;
                else steps = pacer.StepsFor(Raylib.GetFrameTime());
                captureTo = screenshotPath != null && maxFrames > 0 && frame == maxFrames - 1 ? screenshotPath : null;
                if (captureTo == null && pendingShot != null) { captureTo = pendingShot; pendingShot = null; }

                drawTicks = swapTicks = 0;
                var stepsStarted = System.Diagnostics.Stopwatch.GetTimestamp();
                for (var i = 0; i < steps - 1 && !world.QuitRequested; i++)
                {
                    beforeStep?.Invoke();
                    world.Step();
                }
                if (steps > 0 && !world.QuitRequested)
                {
                    beforeStep?.Invoke();
                    world.Step(drawFrame);
                }
                else DrawFrame();
                var stepsEnded = System.Diagnostics.Stopwatch.GetTimestamp();

                world.Audio.UpdateBackend();
                afterFrame?.Invoke(frame);
                // Once the scene's first frames have made what it needs (its text faces too).
                if (!ReferenceEquals(world.CurrentScene, settledScene) && Renderer.HasPrepared(world.CurrentScene))
                {
                    settledScene = world.CurrentScene;
                    BuildMemory.Return();
                }
                if (FrameLog is { } frameLog)
                {
                    var now = System.Diagnostics.Stopwatch.GetTimestamp();
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    frameLog.Record(frame, steps, Micros(stepsEnded - stepsStarted - drawTicks - swapTicks), Micros(drawTicks),
                        Micros(now - frameEnded) / 1000.0, allocated - allocatedBefore);
                    frameEnded = now;
                    allocatedBefore = allocated;
                }
                frame++;
            }
            if (screenshotPath != null && !captured)
            {
                // Stopped by the window or the game: picture the last state as it stands.
                captureTo = screenshotPath;
                DrawFrame();
            }
        }
        finally { captureTo = null; }
    }

    private bool stopAsked;

    /// <summary>Ends the <see cref="Run"/> under way after the frame it is on (something else is to be shown).</summary>
    public void RequestStop() => stopAsked = true;

    /// <summary>
    /// Shows another world in this window (a replay being watched), one step a drawn frame, the
    /// first <paramref name="steps"/> of them; then its last frame stays. The back key, or the
    /// window closing, ends it. The window's own world waits meanwhile, neither stepped nor drawn,
    /// and is shown again after; <paramref name="marker"/> is the line over the other's frames.
    /// </summary>
    public void Show(World other, long steps, string marker)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var (own, ownAtlas, ownRenderer) = (world, Atlas, Renderer);
        other.Pictures.SetScale(Density);
        var atlas = new SpriteAtlas(other.Pictures, log) { ReleasesPixels = true };
        try
        {
            world = other;
            other.DrawsFrames = true;
            other.Input.Controls = controls;
            Atlas = atlas;
            Renderer = new Renderer(other, atlas, Fonts);
            Renderer.ShowNotice(marker);
            for (long done = 0; !Raylib.WindowShouldClose() && !other.QuitRequested;)
            {
                ReadInput();
                if (controls.WasPressed(GameAction.Back)) break;
                if (pendingShot != null) { captureTo = pendingShot; pendingShot = null; }
                if (done < steps)
                {
                    other.Step(drawFrame);
                    done++;
                }
                else DrawFrame();
            }
        }
        finally
        {
            world = own;
            Atlas = ownAtlas;
            Renderer = ownRenderer;
            // The shapes sampled the other atlas, and the canvas holds the other world's frame.
            Renderer.Invalidate();
            atlas.Dispose();
            pacer.Reset();
        }
    }

    private void ReadInput()
    {
        var input = world.Input;
        var box = CurrentLetterbox;
        var at = box.WindowToCanvas(Raylib.GetMousePosition());
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame is still a press and a release.
        if (pressed && !down) input.SetPointer(true, at);
        input.SetPointer(down, at);
        // Hover: the position written while no button is down counts only while the mouse is here.
        input.SetPointerPresent(Raylib.IsCursorOnScreen());
        input.AddWheel(Raylib.GetMouseWheelMove());
        input.SetWindowFocused(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());

        Array.Clear(keyScratch);
        foreach (var (rk, key) in KeyMap)
            keyScratch[(int)key] |= Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk);
        controls.Read(keyboard, Pad);
        controls.ApplyTo(input, keyScratch);
        for (var k = 0; k < keyScratch.Length; k++) input.SetKey((Key)k, keyScratch[k]);
        // Text for the entry fields: characters as the keyboard layout makes them, and the erase key.
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.TypeChar((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressErase();
        if (controls.WasPressed(GameAction.Fullscreen)) Fullscreen = !Fullscreen;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) frameStats.Toggle();
        if (controls.WasPressed(GameAction.Screenshot)) pendingShot = NextScreenshotPath();
    }

    private string? NextScreenshotPath()
    {
        var folder = ScreenshotFolder ?? Path.Combine(Path.GetTempPath(), "quillmoor-screenshots");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"no screenshot: the folder '{folder}' could not be made ({e.Message})");
            return null;
        }
        var path = Path.Combine(folder, $"quillmoor-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        log.Info($"screenshot: {path}");
        return path;
    }


    private static double Micros(long ticks) => ticks * 1_000_000.0 / System.Diagnostics.Stopwatch.Frequency;

    private const int GlColourBufferBit = 0x4000;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;

    /// <summary>Whether the window's drawing surface is exactly the canvas, unscaled and unmoved.</summary>
    private bool ShowsCanvasAsItIs(Letterbox box) =>
        box.OffsetX == 0f && box.OffsetY == 0f
        && Raylib.GetRenderWidth() == canvas.Texture.Width && Raylib.GetRenderHeight() == canvas.Texture.Height;

    /// <summary>Draws the world into the canvas and the canvas into the window.</summary>
    private void DrawFrame()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Renderer.Render(canvas);
        Present(started);
    }

    /// <summary>Shows the canvas letterboxed in the window (and writes the picture asked for).</summary>
    /// <param name="started">When the frame's drawing began (counted into the drawing time).</param>
    private void Present(long started)
    {
        Raylib.BeginDrawing();
        var box = CurrentLetterbox;
        // Only the bars need clearing: where the canvas covers the whole window, it is all that is seen.
        if (box.OffsetX >= 0.5f || box.OffsetY >= 0.5f) Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        if (ShowsCanvasAsItIs(box))
        {
            // The window is the canvas's size: its pixels are copied as they are, a plain copy
            // rather than a textured quad through the rasteriser. Both are stored bottom row first,
            // so no flip is needed.
            Rlgl.BindFramebuffer(GlReadFramebuffer, canvas.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            int w = canvas.Texture.Width, h = canvas.Texture.Height;
            CanvasCopy.Blit(0, 0, w, h, 0, 0, w, h, GlColourBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        }
        else
        {
            // The canvas is opaque: drawn without blending, the window's pixels are never read.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height),
                box.Destination, Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (captureTo != null)
        {
            // Read the finished frame before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            try
            {
                captureWritten = Raylib.ExportImage(shot, captureTo);
                if (!captureWritten) log.Error($"screenshot could not be written to '{captureTo}'");
            }
            finally { Raylib.UnloadImage(shot); }
            captured = true;
            captureTo = null;
        }
        // Over the window, after the picture was taken: pictures show the game alone.
        frameStats.Draw();
        // The drawing is handed to GL here, so the time counted as drawing leaves out the swap and
        // the wait for the next frame that EndDrawing does.
        Rlgl.DrawRenderBatchActive();
        var drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        drawTicks += drawn - started;
        Raylib.EndDrawing();
        swapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - drawn;
        FramesDrawn++;
    }

    /// <summary>
    /// Shows only <paramref name="message"/> (the world is neither stepped nor drawn) until
    /// <paramref name="duration"/> has passed, the window is closed or Escape is pressed, or the
    /// world is asked to quit.
    /// </summary>
    public void ShowMessage(string message, TimeSpan duration)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previous = Renderer.Notice;
        Renderer.ShowNotice(message, centred: true);
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested && !Raylib.IsKeyPressed(KeyboardKey.Escape)
                   && System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                Renderer.Render(canvas, drawWorld: false);
                Present(started);
            }
        }
        finally { Renderer.ShowNotice(previous); }
    }

    /// <summary>Draws one frame without advancing the world (after a resize, for a picture).</summary>
    public void Redraw()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        DrawFrame();
    }

    /// <summary>The canvas as last drawn: RGBA bytes, top row first, <see cref="CanvasPixelSize"/> (540 x 960 at density 1).</summary>
    public unsafe byte[] CaptureCanvas()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var img = Raylib.LoadImageFromTexture(canvas.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The canvas's size in pixels.</summary>
    public (int Width, int Height) CanvasPixelSize => (canvas.Texture.Width, canvas.Texture.Height);

    /// <summary>The canvas as last drawn, as 24-bit RGB (the game's screen, without the letterbox bars).</summary>
    public RgbImage CaptureRgb()
    {
        var rgba = CaptureCanvas();
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        return new RgbImage(canvas.Texture.Width, canvas.Texture.Height, rgb);
    }

    /// <summary>Draws one frame (world not advanced) and writes the whole window as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        captureWritten = false;
        captureTo = path;
        try { DrawFrame(); }
        finally { captureTo = null; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Release();
    }

    private void Release()
    {
        try
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.SetShapesTexture(default, default);
                Renderer?.Dispose();
                Renderer = null!;
                Fonts?.Dispose();
                Atlas?.Dispose();
                if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
                canvas = default;
                Raylib.CloseWindow();
            }
        }
        finally
        {
            x11?.Dispose();
            x11 = null;
            lock (Gate) windowOpen = false;
        }
    }
}
