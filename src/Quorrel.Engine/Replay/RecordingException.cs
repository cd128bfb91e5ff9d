namespace Quorrel.Engine.Replay;

/// <summary>
/// A recording that cannot be played: damaged, cut short, foreign, of another version of the game, or
/// naming what this game does not have. The message is one line that says which.
/// </summary>
public sealed class RecordingException(string message) : Exception(message);
