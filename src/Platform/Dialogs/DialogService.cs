namespace LevelCrossing.Platform;

/// <summary>
/// What every back end of the two-button dialog shares: one question at a time, the trace lines, and the
/// answer handed over to the main thread (a back end may answer from any thread).
/// </summary>
public abstract class DialogService : IDialogService
{
    readonly Engine _engine;
    readonly object _gate = new();
    Action<bool>? _answered;

    protected DialogService(Engine engine) => _engine = engine;

    /// <summary>The world the dialog belongs to (a back end posts its own lines to the main thread through it).</summary>
    protected Engine World => _engine;

    public bool IsOpen
    {
        get { lock (_gate) return _answered is not null; }
    }

    public void Show(string title, string message, string positive, string negative, Action<bool> answered)
    {
        lock (_gate)
        {
            if (_answered is not null)
            {
                // A second question would hide the first; the caller hears "no" as if it had been dismissed.
                Log.Error($"a dialog is already open; '{message}' is answered no");
                _engine.Post(() => answered(false));
                return;
            }
            _answered = answered;
        }
        _engine.Trace.Write("dialog", "open " + message);
        Open(title, message, positive, negative);
    }

    /// <summary>Shows the question; the back end calls <see cref="Answered"/> once, from any thread.</summary>
    protected abstract void Open(string title, string message, string positive, string negative);

    /// <summary>The answer: the dialog is closed at once, the trace line and the caller's callback follow at the
    /// start of the next frame on the main thread. False when no dialog is open.</summary>
    protected bool Answered(bool positive)
    {
        Action<bool>? answered;
        lock (_gate)
        {
            answered = _answered;
            _answered = null;
        }
        if (answered is null) return false;
        _engine.Post(() =>
        {
            _engine.Trace.Write("dialog", positive ? "answer yes" : "answer no");
            answered(positive);
        });
        return true;
    }
}
