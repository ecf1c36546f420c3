using System.Collections.Concurrent;

namespace LevelCrossing.Platform;

/// <summary>
/// Writes snapshots of the preferences to their file off the main thread, one at a time; when several are
/// handed over while one is written, only the newest is written next.
/// </summary>
internal sealed class PrefsWriter(string path)
{
    readonly object _gate = new();
    KeyValuePair<string, PrefValue>[]? _pending;
    bool _busy;
    volatile bool _failed;

    /// <summary>Messages of failed writes, for the main thread to log.</summary>
    public ConcurrentQueue<string> Failures { get; } = new();

    /// <summary>The last write failed; its values still have to reach the file.</summary>
    public bool Failed => _failed;

    public void Submit(KeyValuePair<string, PrefValue>[] snapshot)
    {
        lock (_gate)
        {
            _pending = snapshot;
            if (_busy) return;
            _busy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Blocks until every snapshot handed over so far is on the disk (or has failed).</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while (_busy) Monitor.Wait(_gate);
    }

    void Drain()
    {
        while (true)
        {
            KeyValuePair<string, PrefValue>[] snapshot;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                snapshot = _pending;
                _pending = null;
            }
            try
            {
                PrefsFile.Replace(path, PrefsFile.Serialize(snapshot));
                _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failed) Failures.Enqueue($"preferences cannot be saved to {path}: {e.Message}");
                _failed = true;
            }
        }
    }
}
