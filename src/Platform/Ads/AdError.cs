namespace LevelCrossing.Platform;

/// <summary>Why a load or a show failed: the service's number for it and a line for the log.</summary>
public readonly record struct AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int NotReady = 4;

    public override string ToString() => $"{Code} {Message}";
}
