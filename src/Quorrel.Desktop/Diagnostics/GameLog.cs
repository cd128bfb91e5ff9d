using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// What the game writes on standard error, also kept in <c>quorrel.log</c> in the settings folder, so a
/// game started without a console (a double-click, the Windows build) still leaves its words somewhere.
/// The file holds only its last ~<see cref="MaxBytes"/>: when it grows past that, its older half goes.
/// A log that cannot be written (a read-only folder) is skipped; the console still gets every line.
/// A log that is not a regular file of its own (a link, a FIFO, a file with other names) is never
/// opened: one warning on the console says so.
/// </summary>
public sealed class GameLog : TextWriter
{
    /// <summary>The log's file name in the settings folder.</summary>
    public const string FileName = "quorrel.log";

    /// <summary>The size past which the log drops its older half.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly Encoding s_utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private readonly TextWriter _console;
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly StringBuilder _line = new();
    private FileStream? _file;

    private GameLog(TextWriter console, string path, long maxBytes)
    {
        _console = console;
        _path = path;
        _maxBytes = maxBytes;
        NewLine = "\n";
    }

    /// <summary>The log file's path.</summary>
    public string FilePath => _path;

    /// <inheritdoc/>
    public override Encoding Encoding => s_utf8;

    /// <summary>Opens (or starts) the log at <paramref name="path"/>, mirroring <paramref name="console"/>, and writes the run's first line to the file.</summary>
    public static GameLog Open(string path, TextWriter console, string startLine, long maxBytes = MaxBytes)
    {
        var log = new GameLog(console, Path.GetFullPath(path), maxBytes);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(log._path)!);
            // Only a regular file of its own (or none yet) is a log, never a link: the log is cut to keep
            // it small, and a link may lead to a file that is not the game's. A FIFO or a device there
            // would block, throw on the first seek or swallow the lines. The console alone then gets them.
            log._file = FileProbe.OpenOwnFile(log._path);
            log._file.Seek(0, SeekOrigin.End);
            log.KeepWithinLimit();
            log.AppendToFile(startLine + "\n");
        }
        catch (InvalidDataException e)
        {
            console.WriteLine($"quorrel: warning: the log {e.Message}; its lines go only to standard error");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log._file?.Dispose();
            log._file = null;
        }
        return log;
    }

    /// <inheritdoc/>
    public override void Write(char value)
    {
        _console.Write(value);
        _line.Append(value);
        if (value == '\n') FlushLine();
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        _console.Write(value);
        _line.Append(value);
        if (value.Contains('\n')) FlushLine();
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    /// <inheritdoc/>
    public override void Flush()
    {
        _console.Flush();
        if (_line.Length > 0) FlushLine();
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
            _file?.Dispose();
            _file = null;
        }
        base.Dispose(disposing);
    }

    private void FlushLine()
    {
        var text = _line.ToString();
        _line.Clear();
        AppendToFile(text);
    }

    private void AppendToFile(string text)
    {
        if (_file == null) return;
        try
        {
            var bytes = s_utf8.GetBytes(text);
            _file.Write(bytes);
            _file.Flush();
            KeepWithinLimit();
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the console still has the line.
        }
    }

    // Keeps the newer half, from its first whole line on.
    private void KeepWithinLimit()
    {
        if (_file == null || _file.Length <= _maxBytes) return;
        long keep = _maxBytes / 2;
        var tail = new byte[keep];
        _file.Seek(-keep, SeekOrigin.End);
        _file.ReadExactly(tail);
        int start = Array.IndexOf(tail, (byte)'\n') + 1;
        _file.SetLength(0);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(tail, start, tail.Length - start);
        _file.Flush();
    }
}
