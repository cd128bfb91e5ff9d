using Quorrel.Desktop;
using System.Reflection;

namespace Quorrel.Tests.Desktop;

public class StartUpTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_a_named_display_on_linux(string? display, string? wayland, bool expected)
    {
        // The lookup replaces the real environment, so the machine's own display settings cannot
        // sway the result.
        bool has = DesktopWindow.HasDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        // The table's answer counts on Linux and FreeBSD; elsewhere true is expected for every
        // row, even with both names null.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? expected : true, has);
    }

    /// <summary>
    /// Pairs an exception with the type of fault to be found in it, null meaning none. A wrapper is
    /// judged by its inner exception, so the same TargetInvocationException gives a fault in one
    /// row and null in another.
    /// </summary>
    public static TheoryData<Exception, Type?> Faults => new()
    {
        { new InvalidDataException("pictures/cow.png: not a PNG picture"), typeof(InvalidDataException) },
        { new FileNotFoundException("fonts/x.ttf: font file not found"), typeof(FileNotFoundException) },
        { new DirectoryNotFoundException("assets folder not found"), typeof(DirectoryNotFoundException) },
        // Content loaded by a static initialiser or through reflection arrives wrapped.
        { new TypeInitializationException("Quorrel.Content.GameContent", new FileNotFoundException("audio/pop.ogg")), typeof(FileNotFoundException) },
        { new TargetInvocationException(new InvalidDataException("bad")), typeof(InvalidDataException) },
        { new UsageException("no scene named \"X\""), typeof(UsageException) },
        // A bug is not an asset fault: it keeps its stack trace.
        { new InvalidOperationException("bug"), null },
        { new TargetInvocationException(new NullReferenceException()), null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Missing_or_broken_assets_are_told_apart_from_bugs(Exception e, Type? expected) =>
        Assert.Equal(expected, Program.AssetOrUsageFault(e)?.GetType());

    [Fact]
    public void Raylibs_own_messages_go_to_the_games_log_not_to_standard_output()
    {
        // raylib once printed "WARNING: IMAGE: ..." on standard output (its own printf), among the lines
        // a script reads; now each of its messages is a line of the game's log, at raylib's level.
        var log = new StringWriter { NewLine = "\n" };
        try
        {
            Quorrel.Desktop.Diagnostics.RaylibLog.Route(log);
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "IMAGE: Failed to load image data");
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Info, "below the level: not told");
        }
        finally
        {
            Quorrel.Desktop.Diagnostics.RaylibLog.Stop();
        }

        Assert.Contains("quorrel: raylib: warning: IMAGE: Failed to load image data\n", log.ToString());
        Assert.DoesNotContain("not told", log.ToString());
    }
}
