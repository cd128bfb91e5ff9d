namespace Quorrel.Engine.Prefs;

/// <summary>
/// The settings cannot be kept where they were asked to be: the path names a folder, a FIFO or a
/// device, or there is no home folder to keep them in. The program reports it in one line and stops.
/// </summary>
public sealed class SettingsFileException(string message) : IOException(message);
