namespace LevelCrossing.Platform;

/// <summary>
/// The system's two-button question (the homepage link, the camera permission). One at a time: the
/// question stays open until it is answered.
/// </summary>
public interface IDialogService
{
    bool IsOpen { get; }

    /// <summary>Opens the dialog. <paramref name="answered"/> runs once, later, on the main thread: true for the positive button.</summary>
    void Show(string title, string message, string positive, string negative, Action<bool> answered);
}
