namespace LevelCrossing.Platform;

/// <summary>
/// The dialog of a world without a window: it stays open until <see cref="Answer"/> (a test, or the input
/// script's <c>dialog yes|no</c>) answers it. Opening and answering are trace lines.
/// </summary>
public sealed class HeadlessDialog : IDialogService
{
    readonly Engine _engine;
    Action<bool>? _answered;

    public HeadlessDialog(Engine engine) => _engine = engine;

    public bool IsOpen => _answered is not null;
    public string? Title { get; private set; }
    public string? Message { get; private set; }
    public string? Positive { get; private set; }
    public string? Negative { get; private set; }

    public void Show(string title, string message, string positive, string negative, Action<bool> answered)
    {
        if (IsOpen)
        {
            // A second question would hide the first; the caller hears "no" as if it had been dismissed.
            Log.Error($"a dialog is already open; '{message}' is answered no");
            _engine.Post(() => answered(false));
            return;
        }
        (Title, Message, Positive, Negative, _answered) = (title, message, positive, negative, answered);
        _engine.Trace.Write("dialog", "open " + message);
    }

    /// <summary>Answers the open dialog; the answer (trace line and callback) takes effect at the start of the next frame. False when none is open.</summary>
    public bool Answer(bool positive)
    {
        var answered = _answered;
        if (answered is null) return false;
        _answered = null;
        _engine.Post(() =>
        {
            _engine.Trace.Write("dialog", positive ? "answer yes" : "answer no");
            answered(positive);
        });
        return true;
    }
}
