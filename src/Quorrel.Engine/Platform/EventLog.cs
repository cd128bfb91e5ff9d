namespace Quorrel.Engine.Platform;

/// <summary>A sound started: which clip, from which object, at what pitch and volume, at what scene time.</summary>
public readonly record struct SoundPlayed(string Clip, string Source, float Pitch, float Volume, double SceneTime);

/// <summary>A particle effect played, by object name, at a world position.</summary>
public readonly record struct EffectPlayed(string Effect, System.Numerics.Vector3 Position, double SceneTime);

/// <summary>A transition told to go in or out.</summary>
public readonly record struct TransitionRun(string Target, string Kind, bool In, double SceneTime);

/// <summary>
/// What the game did that a test wants to see: sounds, effects, transitions and URLs. A runtime keeps
/// one only when its host asks for it (the headless host does), so a normal run records nothing.
/// </summary>
public sealed class EventLog
{
    /// <summary>Every sound started, in order.</summary>
    public List<SoundPlayed> Sounds { get; } = [];

    /// <summary>Every particle effect played, in order.</summary>
    public List<EffectPlayed> Effects { get; } = [];

    /// <summary>Every transition run, in order.</summary>
    public List<TransitionRun> Transitions { get; } = [];

    /// <summary>Every URL opened, in order.</summary>
    public List<string> Urls { get; } = [];

    /// <summary>Every scene loaded, in order.</summary>
    public List<string> Scenes { get; } = [];

    /// <summary>Forgets everything recorded so far.</summary>
    public void Clear()
    {
        Sounds.Clear();
        Effects.Clear();
        Transitions.Clear();
        Urls.Clear();
        Scenes.Clear();
    }
}
