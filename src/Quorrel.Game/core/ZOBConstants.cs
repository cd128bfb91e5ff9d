using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>The build's store, the preference keys of the parents' switches and the menu's colours.</summary>
public static class ZOBConstants
{
    /// <summary>Which store this build is made for; see <see cref="BuildSettings.StoreEnvironment"/>.</summary>
    public static readonly int ZOB_ENV = BuildSettings.StoreEnvironment;

    /// <summary>A build for the Apple store.</summary>
    public const int ZOB_APPLE_LIVE = 1;

    /// <summary>A build for the Android store.</summary>
    public const int ZOB_ANDROID_LIVE = 2;

    /// <summary>A build for desktop computers: the rating control opens the game's web page.</summary>
    public const int ZOB_DESKTOP_LIVE = 3;

    /// <summary>Tint of the menu's balloons.</summary>
    public static readonly Color WHITE = new(1f, 1f, 1f, 1f);

    /// <summary>Colour of the year digits while a parent types them (red and green 210/255).</summary>
    public static readonly Color BLUE = new(0.8235294f, 0.8235294f, 1f, 1f);

    /// <summary>Preference key of the menu music switch.</summary>
    public const string PP_MUSIC = "MUSC";

    /// <summary>Preference key of the tap-effects switch.</summary>
    public const string PP_TAP_FX = "TPFX";

    /// <summary>Preference key of the end-of-level effects switch.</summary>
    public const string PP_END_LEVEL_FX = "ENFX";

    // The settings the game adds beside the parents' three switches. A missing key reads as its
    // default (written only once a parent changes it), so a store without them plays with each one
    // at its default.

    /// <summary>Preference key of the game-music switch (1 on, the default).</summary>
    public const string PP_GAME_MUSIC = "GMUS";

    /// <summary>Preference key of the sound volume, 0 to 100 in steps of 10 (100, the default).</summary>
    public const string PP_VOLUME = "VOLM";

    /// <summary>Preference key of the full-screen choice (0 windowed, the default).</summary>
    public const string PP_FULLSCREEN = "FULL";

    /// <summary>Preference key of the tap-to-place switch (0 off, the default).</summary>
    public const string PP_TAP_TO_PLACE = "TAPP";

    /// <summary>Preference key of the hints switch (1 on, the default).</summary>
    public const string PP_HINTS = "HINT";

    /// <summary>Preference key of the chosen language: its index in the game's list; absent follows the system.</summary>
    public const string PP_LANGUAGE = "LANG";

    /// <summary>Preference key of the switch that says the animals' names (1 on, the default).</summary>
    public const string PP_VOICE = "VOIC";

    /// <summary>Preference key of the switch that plays each animal's own sound (1 on, the default; written at a first start).</summary>
    public const string PP_ANIMAL_SOUNDS = "ANIM";

    /// <summary>Preference key of the switch that lets each game grow with the child, a step at a time (1 on, the default).</summary>
    public const string PP_GROW = "GROW";
}
