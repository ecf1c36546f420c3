namespace LevelCrossing.Platform;

/// <summary>
/// The dialog of a world without a window: it stays open until <see cref="Answer"/> (a test, or the input
/// script's <c>dialog yes|no</c>) answers it.
/// </summary>
public sealed class HeadlessDialog(Engine engine) : DialogService(engine)
{
    public string? Title { get; private set; }
    public string? Message { get; private set; }
    public string? Positive { get; private set; }
    public string? Negative { get; private set; }

    protected override void Open(string title, string message, string positive, string negative) =>
        (Title, Message, Positive, Negative) = (title, message, positive, negative);

    /// <summary>Answers the open dialog; the answer (trace line and callback) takes effect at the start of the next frame. False when none is open.</summary>
    public bool Answer(bool positive) => Answered(positive);
}
