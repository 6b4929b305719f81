using System.Diagnostics;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Where a window frame's drawing went, pass by pass, in stopwatch ticks, when <see cref="Enabled"/> (the render
/// benchmark turns it on to find what a race frame spends; the game leaves it off and pays one test a pass).
/// </summary>
internal sealed class DrawPasses
{
    public enum Pass
    {
        /// <summary>Before the game's update: the window's state and place, the play area, the devices' input.</summary>
        Input,
        /// <summary>The still field's bookkeeping and its uploads.</summary>
        FieldSync,
        /// <summary>The still field's chunks in view.</summary>
        Chunks,
        /// <summary>Culling and gathering the moving meshes and the particles.</summary>
        Gather,
        /// <summary>The moving meshes and particles sent to the graphics and drawn.</summary>
        Meshes,
        Sprites,
        Labels,
        Ui,
        OverUi,
        /// <summary>Ending the frame: the graphics finish drawing and the picture goes to the window.</summary>
        Present,
        /// <summary>After the swap: the raw input since, the end of the game's frame.</summary>
        EndFrame,
    }

    public static readonly int Count = Enum.GetValues<Pass>().Length;

    private readonly long[] _ticks = new long[Count];
    private long _last;

    public bool Enabled { get; set; }

    /// <summary>The last frame's ticks of <paramref name="pass"/>.</summary>
    public long this[Pass pass] => _ticks[(int)pass];

    /// <summary>Starts a frame: every pass back to zero, the clock from now.</summary>
    internal void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(_ticks);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last stamp goes to <paramref name="pass"/>.</summary>
    internal void Stamp(Pass pass)
    {
        if (!Enabled) return;
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - _last;
        _last = now;
    }

    /// <summary>Restarts the clock without counting the time since the last stamp.</summary>
    internal void Skip()
    {
        if (Enabled) _last = Stopwatch.GetTimestamp();
    }
}
