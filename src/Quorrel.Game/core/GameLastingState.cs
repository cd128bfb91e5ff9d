using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Replay;

namespace Quorrel;

/// <summary>
/// What a run of the game waits to tell the settings object at a scene load, kept in one place so that a
/// recording that starts at a load holds it: a close request that came before there was one, the
/// category of a game the run started in, the gate over a game passed to quit.
/// </summary>
public sealed class GameRunWatch
{
    /// <summary>The window was asked to close before there was a settings object to answer.</summary>
    public bool closeAskedBeforeSettings;

    /// <summary>The category the menu is to show, once there is a settings object to take it; -1 for none.</summary>
    public int categoryToShow = -1;

    /// <summary>The gate over a game was passed after a close request: the menu's settings object is to offer quitting.</summary>
    public bool quitToTell;
}

/// <summary>
/// What the game keeps across scene loads, packed for a recording that starts at one of them: the
/// language shown and the parents' choice, what the run waits to tell the settings object
/// (<see cref="GameRunWatch"/>), and the settings object itself, the one object that outlives scenes.
/// <code>
/// [language shown, its choice, close asked before settings (0/1), category to show, quit to tell (0/1),
///  settings object there (0/1), then, when it is: ZobSettingsManager.packLasting]
/// </code>
/// </summary>
internal sealed class GameLastingState(Runtime runtime, GameWords words, GameRunWatch watch) : ILastingState
{
    private const int Head = 6;

    /// <summary>What the run waits to tell the settings object.</summary>
    public GameRunWatch Watch => watch;

    public bool TrySave(List<int> into)
    {
        var settings = ZobSettingsManager.For(runtime);
        var survivors = runtime.Scenes.Survivors.Root.Children;
        // Only the settings object, as the menu makes it, can be made again from numbers.
        if (survivors.Count != (settings != null ? 1 : 0)) return false;
        if (settings != null && (survivors[0] != settings.GameObject || settings.GameObject.Components.Count != 1 || settings.GameObject.Children.Count != 0))
            return false;
        into.Add(words.Index);
        into.Add(words.Choice);
        into.Add(watch.closeAskedBeforeSettings ? 1 : 0);
        into.Add(watch.categoryToShow);
        into.Add(watch.quitToTell ? 1 : 0);
        into.Add(settings != null ? 1 : 0);
        settings?.packLasting(into);
        return true;
    }

    public void Restore(IReadOnlyList<int> from)
    {
        bool withSettings = from.Count >= Head && from[Head - 1] == 1;
        if (from.Count != Head + (withSettings ? ZobSettingsManager.LastingCount : 0))
            throw new RecordingException($"the recording starts with {from.Count} numbers of the game's lasting state, which this game does not read");
        words.TakeUp(from[0], from[1]);
        watch.closeAskedBeforeSettings = from[2] != 0;
        watch.categoryToShow = from[3];
        watch.quitToTell = from[4] != 0;
        if (!withSettings) return;
        // Made where the menu's first one ends up, among the objects that outlive scenes.
        var settings = runtime.Scenes.Survivors.CreateObject("SettingsManager").AddComponent<ZobSettingsManager>();
        settings.unpackLasting(from, Head);
    }
}
