namespace Quorrel.Engine.Replay;

/// <summary>
/// What a game keeps across scene loads beyond the engine's own state (a settings object among the
/// survivors, the language it shows), packed as numbers, so that a recording can start at any scene
/// load of a long run and a replay take the run up there.
/// </summary>
public interface ILastingState
{
    /// <summary>Packs the state into <paramref name="into"/>; false when it cannot be packed here (a replay then cannot start at this load).</summary>
    bool TrySave(List<int> into);

    /// <summary>Puts back what <see cref="TrySave"/> packed, on a runtime the game has just been started on, before its first scene loads.</summary>
    void Restore(IReadOnlyList<int> from);
}
