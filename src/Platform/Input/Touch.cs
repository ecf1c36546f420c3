using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>Phases of a touch, numbered as the game expects them.</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One touch of this frame: position in logical screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
