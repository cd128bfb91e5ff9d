using System.Reflection;

namespace Quorrel;

/// <summary>
/// The settings of this build, kept together: which store it is made for, the store links of the
/// rating control, and the range of birth years that opens the parents' area.
/// </summary>
public static class BuildSettings
{
    /// <summary>The store this build is made for (<see cref="ZOBConstants.ZOB_ANDROID_LIVE"/> or <see cref="ZOBConstants.ZOB_APPLE_LIVE"/>).</summary>
    public const int StoreEnvironment = ZOBConstants.ZOB_ANDROID_LIVE;

    /// <summary>Host of the Apple store's pages.</summary>
    public const string AppleStoreHost = "apps.apple.com";

    /// <summary>The game's identifier in the Apple store: a placeholder until the game is listed there (this build is for the Android store).</summary>
    public const string AppleStoreId = "0000000000";

    /// <summary>The game's package identifier in the Android store.</summary>
    public const string AndroidPackageId = "com.quorrel.puzzles";

    /// <summary>The earliest birth year that opens the parents' area (four digits).</summary>
    public const int GateLowerBoundYear = 1930;

    /// <summary>How many birth years, from <see cref="GateLowerBoundYear"/> on, open the parents' area (two digits): 1930 to 2019.</summary>
    public const int GateWindowYears = 90;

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
