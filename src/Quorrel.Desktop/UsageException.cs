namespace Quorrel.Desktop;

/// <summary>A command-line mistake or an unknown scene: reported in one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
