using Quorrel.Engine.Components;

namespace Quorrel.Engine.Audio;

/// <summary>
/// Plays a clip: from the start on every <see cref="Play"/> (overlapping the previous play unless
/// <see cref="Loop"/> is set), with a volume and pitch that apply at once to what is sounding.
/// <see cref="FadeOut"/> ends the latest play softly instead of with the click of a sudden stop.
/// A source stops its sound when its scene is replaced.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private int _fadingVoice;
    private float _fadeFrom;
    private double _fadeStart;
    private float _fadeLength;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip repeats until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Play when the object is shown (and when the scene starts with it shown).</summary>
    public bool PlayWhenShown { get; set; }

    /// <summary>Volume from 0 to 1; applies to the sound that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Runtime.Audio.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback speed factor (1 is the clip as recorded); applies to the sound that is playing.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) return;
            _pitch = Math.Clamp(value, 0.1f, 4f);
            if (_voice != 0) Runtime.Audio.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Whether the latest play is still sounding.</summary>
    public bool IsPlaying => _voice != 0 && Runtime.Audio.IsPlaying(_voice);

    /// <summary>Number of times <see cref="Play"/> has run.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its beginning. A looping source restarts; a one-shot source overlaps its earlier play.</summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed) return;
        if (Loop && _voice != 0) Runtime.Audio.Stop(_voice);
        _voice = Runtime.Audio.Play(Clip, _volume, _pitch, Loop);
        PlayCount++;
        Runtime.Log?.Sounds.Add(new Platform.SoundPlayed(Clip.Name, GameObject.Name, _pitch, _volume, GameObject.Scene.SceneTime));
    }

    /// <summary>Whether a play is fading out (<see cref="FadeOut"/>).</summary>
    public bool IsFading => _fadingVoice != 0;

    /// <summary>Stops the latest play, and any play still fading out, at once.</summary>
    public void Stop()
    {
        EndFade();
        if (_voice == 0) return;
        Runtime.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>
    /// Brings the latest play down to silence over <paramref name="seconds"/> and then stops it (at
    /// once for 0 or less). A play started meanwhile sounds at the source's volume; a play still
    /// fading from before stops now.
    /// </summary>
    public void FadeOut(float seconds)
    {
        if (_voice == 0) return;
        if (!(seconds > 0))
        {
            Stop();
            return;
        }
        EndFade();
        _fadingVoice = _voice;
        _voice = 0;
        _fadeFrom = _volume;
        _fadeStart = GameObject.Scene.SceneTime;
        _fadeLength = seconds;
    }

    private void EndFade()
    {
        if (_fadingVoice == 0) return;
        Runtime.Audio.Stop(_fadingVoice);
        _fadingVoice = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (_fadingVoice == 0) return;
        double t = (GameObject.Scene.SceneTime - _fadeStart) / _fadeLength;
        if (t >= 1) EndFade();
        else Runtime.Audio.SetVolume(_fadingVoice, _fadeFrom * (float)(1 - t));
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (PlayWhenShown) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        // A hidden source gets no frames to finish its fade on.
        EndFade();
        if (PlayWhenShown) Stop();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => Stop();
}
