using System.Reflection;

namespace Quorrel;

/// <summary>
/// The settings of this build, kept together: which store it is made for, the store links of the
/// rating control, and the range of birth years that opens the parents' area.
/// </summary>
public static class BuildSettings
{
    /// <summary>
    /// The store this build is made for (<see cref="ZOBConstants.ZOB_ANDROID_LIVE"/>,
    /// <see cref="ZOBConstants.ZOB_APPLE_LIVE"/>, or <see cref="ZOBConstants.ZOB_DESKTOP_LIVE"/> for
    /// the desktop, where no store link can open).
    /// </summary>
    public const int StoreEnvironment = ZOBConstants.ZOB_DESKTOP_LIVE;

    /// <summary>
    /// The game's web page (https), which the rating control of a desktop build opens: the build
    /// property <c>QuorrelWebPage</c> (Directory.Build.props), set by whoever publishes a release.
    /// Empty (the default): a desktop build shows no rating control.
    /// </summary>
    public static string WebPageUrl { get; } =
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "QuorrelWebPage")?.Value ?? "";

    /// <summary>Whether <paramref name="url"/> is a web page the rating control may open: an absolute https address.</summary>
    public static bool IsWebPage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(u.Host);

    /// <summary>Host of the Apple store's pages.</summary>
    public const string AppleStoreHost = "apps.apple.com";

    /// <summary>The game's identifier in the Apple store: a placeholder until the game is listed there (this build is for the Android store).</summary>
    public const string AppleStoreId = "0000000000";

    /// <summary>The game's package identifier in the Android store.</summary>
    public const string AndroidPackageId = "com.quorrel.puzzles";

    /// <summary>The oldest age, in years, whose birth year opens the parents' area.</summary>
    public const int GateOldestAge = 99;

    /// <summary>The youngest age, in years, whose birth year opens the parents' area.</summary>
    public const int GateYoungestAge = 18;

    /// <summary>
    /// How many birth years, from <see cref="GateLowerBoundYear"/> on, open the parents' area (two
    /// digits): this year - 99 up to this year - 18.
    /// </summary>
    public const int GateWindowYears = GateOldestAge - GateYoungestAge + 1;

    /// <summary>The earliest birth year (four digits) that opens the parents' area in <paramref name="thisYear"/>.</summary>
    public static int GateLowerBoundYear(int thisYear) => thisYear - GateOldestAge;

    /// <summary>
    /// Whether the birth year <paramref name="year"/> opens the parents' area in <paramref name="thisYear"/>:
    /// from the lower bound up to, not including, the lower bound plus the window (the difference
    /// taken as an unsigned number). The range follows the calendar, so a grown-up's year stays inside it.
    /// </summary>
    public static bool GateAccepts(int year, int thisYear) => (uint)(year - GateLowerBoundYear(thisYear)) < (uint)GateWindowYears;

    /// <summary>
    /// The game's version (for example <c>1.0.0</c>), set once for the whole build in
    /// <c>Directory.Build.props</c>; the parents' settings panel shows it in small print.
    /// </summary>
    public static string Version { get; } =
        typeof(BuildSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The Apple store page of the game.</summary>
    public static string AppleStoreUrl => $"itms-apps://{AppleStoreHost}/app/id{AppleStoreId}";

    /// <summary>The Android store page of the game.</summary>
    public static string AndroidStoreUrl => "market://details?id=" + AndroidPackageId;
}
