using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// The settings that outlive a scene: the parents' three switches, kept in the preference store,
/// and the menu category the child looked at last. The first settings object becomes the single
/// instance and is kept across scene loads; every later one (each reload of the menu makes one)
/// removes itself, so the instance keeps its category and switches.
/// </summary>
public sealed class ZobSettingsManager : Component
{
    /// <summary>The single instance; absent until the first settings object is created.</summary>
    public static ZobSettingsManager? instance;

    /// <summary>Whether this build is for the Apple store; chooses the rating link.</summary>
    public bool isOnApplePlatform;

    /// <summary>The menu category shown last: 0 farm, 1 wild, 2 sea, 3 mixed. Never stored.</summary>
    public int curMenuCatIdx;

    /// <summary>Menu music switch, 1 on.</summary>
    public int musicFlag;

    /// <summary><see cref="musicFlag"/> as last copied or written.</summary>
    public int origMusicFlag;

    /// <summary>Tap-effects switch, 1 on.</summary>
    public int tapFxFlag;

    /// <summary><see cref="tapFxFlag"/> as last copied or written.</summary>
    public int origTapFxFlag;

    /// <summary>End-of-level effects switch, 1 on.</summary>
    public int endLevelFxFlag;

    /// <summary><see cref="endLevelFxFlag"/> as last copied or written.</summary>
    public int origEndLevelFxFlag;

    /// <summary>Returns the single instance, or null before the menu first loads.</summary>
    public static ZobSettingsManager? GetInstance() => instance;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        curMenuCatIdx = 0;
        if (!IsLive(instance))
        {
            instance = this;
            GameObject.SurviveLoads();
        }
        else if (instance != this)
            GameObject.Destroy();

        isOnApplePlatform = ZOBConstants.ZOB_ENV == ZOBConstants.ZOB_APPLE_LIVE;

        // A key that is missing gets its own default; the keys that are there keep the parents'
        // choices. A first start (or the first after erasing) finds all three missing.
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(ZOBConstants.PP_MUSIC)) prefs.SetInt(ZOBConstants.PP_MUSIC, 1);
        if (!prefs.HasKey(ZOBConstants.PP_TAP_FX)) prefs.SetInt(ZOBConstants.PP_TAP_FX, 0);
        if (!prefs.HasKey(ZOBConstants.PP_END_LEVEL_FX)) prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, 1);

        musicFlag = prefs.GetInt(ZOBConstants.PP_MUSIC);
        tapFxFlag = prefs.GetInt(ZOBConstants.PP_TAP_FX);
        endLevelFxFlag = prefs.GetInt(ZOBConstants.PP_END_LEVEL_FX);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // An instance whose object is gone, or that belongs to a runtime that has been left behind,
    // is no instance at all.
    private bool IsLive(ZobSettingsManager? s) =>
        s != null && !s.GameObject.IsDestroyed && s.GameObject.Scene.Runtime == Runtime;

    /// <summary>The menu music switch.</summary>
    public int getMusicFlag() => musicFlag;

    /// <summary>The tap-effects switch.</summary>
    public int getTapFxFlag() => tapFxFlag;

    /// <summary>The end-of-level effects switch.</summary>
    public int getEndLevelFxFlag() => endLevelFxFlag;

    /// <summary>Flips the music switch in memory and returns the new value.</summary>
    public int toggleMusicFlag() => musicFlag = 1 - musicFlag;

    /// <summary>Flips the tap-effects switch in memory and returns the new value.</summary>
    public int toggleTapFxFlag() => tapFxFlag = 1 - tapFxFlag;

    /// <summary>Flips the end-of-level effects switch in memory and returns the new value.</summary>
    public int toggleEndFxFlag() => endLevelFxFlag = 1 - endLevelFxFlag;

    /// <summary>Copies the three switches, so that a later persist writes only what changed since.</summary>
    public void settingsStoreOriginalValues()
    {
        origMusicFlag = musicFlag;
        origTapFxFlag = tapFxFlag;
        origEndLevelFxFlag = endLevelFxFlag;
    }

    /// <summary>Writes each switch that differs from its copy to the store, and takes it as the new copy.</summary>
    public void settingsPersistIfChanged()
    {
        var prefs = Runtime.Prefs;
        if (musicFlag != origMusicFlag)
        {
            prefs.SetInt(ZOBConstants.PP_MUSIC, musicFlag);
            origMusicFlag = musicFlag;
        }
        if (tapFxFlag != origTapFxFlag)
        {
            prefs.SetInt(ZOBConstants.PP_TAP_FX, tapFxFlag);
            origTapFxFlag = tapFxFlag;
        }
        if (endLevelFxFlag != origEndLevelFxFlag)
        {
            prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, endLevelFxFlag);
            origEndLevelFxFlag = endLevelFxFlag;
        }
    }
}
