using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// A game scene's music: one of its tracks, drawn when the scene opens, starts when its object is
/// shown, unless the parents turned game music off; <see cref="decreaseVolumeTo01"/> lowers it step
/// by step to a quiet floor.
/// </summary>
public class ZobGameMusic : Component
{
    public SceneObject[] gameTracks = [];
    public AudioSource[] audioSources = [];
    private int currentTrackIdx = -1;

    /// <summary>Index of the chosen track; -1 before the component starts.</summary>
    public int CurrentTrack => currentTrackIdx;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (gameTracks.Length == 0) return;
        currentTrackIdx = Random.Range(0, gameTracks.Length);
        // The parents' game-music switch; a scene opened without the menu reads the stored choice.
        if (ZobSettingsManager.settingFor(Runtime, ZOBConstants.PP_GAME_MUSIC) == 0) return;
        gameTracks[currentTrackIdx].Show();
    }

    /// <summary>One step: above 0.1 the volume drops by 0.05 and the next step follows 0.2 s later.</summary>
    public void decreaseVolumeTo01()
    {
        if (currentTrackIdx < 0 || currentTrackIdx >= audioSources.Length) return;
        var source = audioSources[currentTrackIdx];
        if (source.Volume > 0.1f)
        {
            source.Volume -= 0.05f;
            Invoke(nameof(decreaseVolumeTo01), 0.2f);
        }
    }
}
