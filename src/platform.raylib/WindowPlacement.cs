using System.Numerics;
using DigRace.Platform.Services;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Keeps the window's size, place and full screen between runs, in the preferences store under keys of the
/// window's own (<see cref="WindowKeys"/>). A place that lies on no monitor any more (one taken away) gives a
/// window centred on the current monitor, and a size larger than the monitor is fitted to it. The window is
/// also held to the screen's minimum size itself: a window manager would do it, but there may be none.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly PreferencesStore _preferences;
    private (int X, int Y, int Width, int Height) _windowed;
    private const int FramesPerPlace = 30;
    private int _framesToPlace;

    public WindowPlacement(PreferencesStore preferences) => _preferences = preferences;

    /// <summary>
    /// Brings back the last run's window: its size unless <paramref name="sizeGiven"/> (a size asked for on the
    /// command line wins), its place, and whether it was full screen.
    /// </summary>
    public void Restore(bool sizeGiven, GameWindow window)
    {
        var (width, height) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (!sizeGiven && _preferences.HasKey(WindowKeys.Width) && _preferences.HasKey(WindowKeys.Height))
            (width, height) = (_preferences.GetInt(WindowKeys.Width), _preferences.GetInt(WindowKeys.Height));
        (width, height) = FitToMonitor(width, height);
        if (width != Rl.GetScreenWidth() || height != Rl.GetScreenHeight()) Rl.SetWindowSize(width, height);

        if (_preferences.HasKey(WindowKeys.X) && _preferences.HasKey(WindowKeys.Y))
        {
            var (x, y) = (_preferences.GetInt(WindowKeys.X), _preferences.GetInt(WindowKeys.Y));
            if (OnAMonitor(x, y, width)) Rl.SetWindowPosition(x, y);
            else Centre(width, height);
        }
        else if (sizeGiven)
        {
            Centre(width, height);
        }
        window.FullScreen = _preferences.GetInt(WindowKeys.FullScreen) == 1;
        Track();
    }

    /// <summary>
    /// Once a frame: notes the windowed size (full screen has none) and holds the minimum size. The place is asked
    /// of the display only every <see cref="FramesPerPlace"/> frames, and always right before the window goes full
    /// screen and when it is saved: asking is a round trip to the display server, 0.02 to 0.05 ms of every frame.
    /// </summary>
    public void Track()
    {
        if (Rl.IsWindowFullscreen()) return;
        var (width, height) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (width < Screen.MinimumWidth || height < Screen.MinimumHeight)
        {
            (width, height) = (Math.Max(width, Screen.MinimumWidth), Math.Max(height, Screen.MinimumHeight));
            Rl.SetWindowSize(width, height);
        }
        _windowed = (_windowed.X, _windowed.Y, width, height);
        if (_framesToPlace-- <= 0) NotePlace();
    }

    /// <summary>Notes where the window is now, unless it is full screen (then the place it had as a window stays).</summary>
    public void NotePlace()
    {
        _framesToPlace = FramesPerPlace;
        if (Rl.IsWindowFullscreen()) return;
        var place = Rl.GetWindowPosition();
        _windowed = ((int)place.X, (int)place.Y, _windowed.Width, _windowed.Height);
    }

    /// <summary>Writes the window as it is for the next run; called before the window closes.</summary>
    public void Save(GameWindow window)
    {
        Track();
        NotePlace();
        _preferences.SetInt(WindowKeys.Width, _windowed.Width);
        _preferences.SetInt(WindowKeys.Height, _windowed.Height);
        _preferences.SetInt(WindowKeys.X, _windowed.X);
        _preferences.SetInt(WindowKeys.Y, _windowed.Y);
        _preferences.SetInt(WindowKeys.FullScreen, window.FullScreen ? 1 : 0);
    }

    /// <summary>A size no larger than the current monitor, keeping its shape, and no smaller than the minimum.</summary>
    public static (int Width, int Height) FitToMonitor(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        return Fit(width, height, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
    }

    internal static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(width, Screen.MinimumWidth);
        height = Math.Max(height, Screen.MinimumHeight);
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        var scale = Math.Min(1.0, Math.Min((double)monitorWidth / width, (double)monitorHeight / height));
        return (Math.Max(Screen.MinimumWidth, (int)(width * scale)), Math.Max(Screen.MinimumHeight, (int)(height * scale)));
    }

    /// <summary>The middle of the window's top edge, where it is taken hold of, lies on some monitor.</summary>
    private static bool OnAMonitor(int x, int y, int width)
    {
        var grip = new Vector2(x + width / 2f, y + 10f);
        for (var i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var origin = Rl.GetMonitorPosition(i);
            var (w, h) = (Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
            if (grip.X >= origin.X && grip.X < origin.X + w && grip.Y >= origin.Y && grip.Y < origin.Y + h) return true;
        }
        return false;
    }

    private static void Centre(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        var origin = Rl.GetMonitorPosition(monitor);
        var (w, h) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        if (w <= 0 || h <= 0) return;
        Rl.SetWindowPosition((int)origin.X + Math.Max(0, (w - width) / 2), (int)origin.Y + Math.Max(0, (h - height) / 2));
    }
}

/// <summary>The window's own keys in the preferences store, beside the game's: integers, written when the window closes.</summary>
public static class WindowKeys
{
    /// <summary>The window's size in pixels when it was last a window (not full screen). Missing: 540 × 960, or <c>--window</c>.</summary>
    public const string Width = "WindowWidth", Height = "WindowHeight";

    /// <summary>Where the window's top-left corner was, in screen pixels. Missing, or on no monitor now: centred.</summary>
    public const string X = "WindowX", Y = "WindowY";

    /// <summary>1: the window was full screen, and opens so again. Missing or anything else: a window.</summary>
    public const string FullScreen = "WindowFullScreen";
}
