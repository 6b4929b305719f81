using System.Diagnostics;

namespace DigRace.Platform.Services;

/// <summary>
/// Writes the newest content of one file off the game thread, whole, through a <see cref="FileReplacer"/>.
/// </summary>
/// <remarks>
/// <para>At most one content waits: a newer one replaces a waiting one, so saves that come faster than the disk
/// collapse into the last of them. <see cref="Submit"/> only copies the bytes under a short lock and never waits
/// for the disk; the writes run on a thread-pool thread, one at a time, in the order the contents came.</para>
/// <para>A failed write keeps its content waiting (unless a newer one came) and is tried again no sooner than the
/// retry delay after it, however often new content comes: a save that cannot land must not spin the disk.
/// <see cref="WriteNow"/> writes at once on the calling thread, pacing aside, after any write under way: the exit's
/// last save, and tests that read the file.</para>
/// </remarks>
internal sealed class BackgroundSaver : IThreadPoolWorkItem, IDisposable
{
    private readonly object _gate = new();
    private readonly FileReplacer _file;
    private readonly TimeSpan _retryDelay;
    private readonly Action<Exception?> _attempted;
    private byte[] _waiting = new byte[4096];
    private byte[] _writing = new byte[4096];
    private int _waitingLength = NothingWaiting;
    private bool _running;
    private bool _failing;
    private long _retryAt;
    private Timer? _retryTimer;
    private bool _disposed;
    private int _attempts;

    private const int NothingWaiting = -1;

    /// <param name="retryDelay">How long a failed write waits before it is tried again; infinite: only <see cref="WriteNow"/> tries again.</param>
    /// <param name="attempted">Told after every write, on the thread that wrote: null when it landed, else why it failed.</param>
    public BackgroundSaver(FileReplacer file, TimeSpan retryDelay, Action<Exception?> attempted)
    {
        _file = file;
        _retryDelay = retryDelay;
        _attempted = attempted;
    }

    /// <summary>Writes started so far, landed or not.</summary>
    public int Attempts
    {
        get
        {
            lock (_gate) return _attempts;
        }
    }

    /// <summary>True while a content has not landed: one waits, or a write is under way.</summary>
    public bool HasUnsaved
    {
        get
        {
            lock (_gate) return _waitingLength != NothingWaiting || _running;
        }
    }

    /// <summary>Hands <paramref name="content"/> over to be written; returns at once.</summary>
    public void Submit(ReadOnlySpan<byte> content)
    {
        lock (_gate)
        {
            if (_waiting.Length < content.Length) _waiting = new byte[Math.Max(content.Length, _waiting.Length * 2)];
            content.CopyTo(_waiting);
            _waitingLength = content.Length;
            StartIfDue();
        }
    }

    /// <summary>Writes the waiting content now, on this thread; true when nothing is left unsaved.</summary>
    public bool WriteNow()
    {
        int length;
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
            if (_waitingLength == NothingWaiting) return true;
            _running = true;
            length = Take();
        }
        var failure = Write(length);
        _attempted(failure);
        lock (_gate)
        {
            _running = false;
            Monitor.PulseAll(_gate);
            StartIfDue();
            return failure is null && _waitingLength == NothingWaiting;
        }
    }

    /// <summary>Waits for a write under way (not for a paced retry); true when nothing is left unsaved.</summary>
    public bool WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
            return _waitingLength == NothingWaiting;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                if (_waitingLength == NothingWaiting || _disposed || !RetryIsDue(out _))
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    StartIfDue();
                    return;
                }
                length = Take();
            }
            _attempted(Write(length));
        }
    }

    /// <summary>Under the lock: the waiting content becomes the one being written; returns its length.</summary>
    private int Take()
    {
        (_waiting, _writing) = (_writing, _waiting);
        var length = _waitingLength;
        _waitingLength = NothingWaiting;
        _attempts++;
        return length;
    }

    private Exception? Write(int length)
    {
        Exception? failure = null;
        try
        {
            _file.Replace(_writing.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
        }
        lock (_gate)
        {
            _failing = failure is not null;
            if (!_failing) return null;
            _retryAt = Stopwatch.GetTimestamp() + (long)(Math.Min(_retryDelay.TotalSeconds, 1e6) * Stopwatch.Frequency);
            // A newer content supersedes the one that failed; else the failed one waits for the retry.
            if (_waitingLength == NothingWaiting)
            {
                (_waiting, _writing) = (_writing, _waiting);
                _waitingLength = length;
            }
        }
        return failure;
    }

    /// <summary>
    /// Under the lock: whether a write may start now (none failed, or the retry delay is over); if not,
    /// <paramref name="wait"/> is how long until it may, infinite when only <see cref="WriteNow"/> may.
    /// </summary>
    private bool RetryIsDue(out TimeSpan wait)
    {
        wait = TimeSpan.Zero;
        if (!_failing) return true;
        if (_retryDelay == Timeout.InfiniteTimeSpan)
        {
            wait = Timeout.InfiniteTimeSpan;
            return false;
        }
        var ticks = _retryAt - Stopwatch.GetTimestamp();
        if (ticks <= 0) return true;
        wait = TimeSpan.FromSeconds(ticks / (double)Stopwatch.Frequency);
        return false;
    }

    /// <summary>Under the lock: starts a write of the waiting content, or arms the retry for when it is due.</summary>
    private void StartIfDue()
    {
        if (_running || _disposed || _waitingLength == NothingWaiting) return;
        if (!RetryIsDue(out var wait))
        {
            if (wait == Timeout.InfiniteTimeSpan) return;
            _retryTimer ??= new Timer(static state => ((BackgroundSaver)state!).OnRetryDue(), this, Timeout.Infinite, Timeout.Infinite);
            _retryTimer.Change(wait + TimeSpan.FromMilliseconds(1), Timeout.InfiniteTimeSpan);
            return;
        }
        _running = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private void OnRetryDue()
    {
        lock (_gate) StartIfDue();
    }

    /// <summary>Waits for a write under way and starts no other; what still waits is not written.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            while (_running) Monitor.Wait(_gate);
            _retryTimer?.Dispose();
            _retryTimer = null;
        }
    }
}
