using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// The settings that outlive a scene: the parents' three switches, kept in the preference store,
/// and the menu category the child looked at last.
/// </summary>
public sealed class ZobSettingsManager : Component
{
    /// <summary>The single instance; absent until the first settings object is created.</summary>
    public static ZobSettingsManager? instance;

    /// <summary>Returns the single instance, or null before the menu first loads.</summary>
    public static ZobSettingsManager? GetInstance() => instance;
}
