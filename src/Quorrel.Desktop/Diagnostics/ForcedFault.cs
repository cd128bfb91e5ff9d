namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// A fault made on purpose, by <see cref="DesktopWindow.FaultAfterFramesVariable"/>, so that a check can
/// see what a fault leaves behind: the crash report, and the recording beside it that replays to it.
/// </summary>
public sealed class ForcedFault(long frame)
    : Exception($"a fault forced after frame {frame} by {DesktopWindow.FaultAfterFramesVariable}");
