using Quorrel.Engine.Components;

namespace Quorrel.Engine.Audio;

/// <summary>
/// Plays a clip: from the start on every <see cref="Play"/> (overlapping the previous play unless
/// <see cref="Loop"/> is set), with a volume and pitch that apply at once to what is sounding.
/// A source with <see cref="FadeSeconds"/> (music) comes in from silence and goes out to it, so it
/// never starts or stops with a step; <see cref="FadeOut"/> ends the latest play of any source
/// softly. A source stops its sound when its scene is replaced; one that fades goes out over the
/// next scene's first frames (the runtime's <see cref="SoundFades"/> carry it), as does a fade
/// under way.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _fadeSeconds;
    private int _voice;
    private int _fadingVoice;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip repeats until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Play when the object is shown (and when the scene starts with it shown).</summary>
    public bool PlayWhenShown { get; set; }

    /// <summary>
    /// Seconds a play takes to come in from silence when it starts, and to go out to silence when
    /// it stops, is hidden or its scene ends; 0 (the default) starts and stops at once.
    /// </summary>
    public float FadeSeconds
    {
        get => _fadeSeconds;
        set => _fadeSeconds = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 0f;
    }

    /// <summary>Volume from 0 to 1; applies to the sound that is playing (through a fade in, when one is under way).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Runtime.Audio.SetVolume(_voice, Runtime.SoundFades.Heard(_voice, _volume));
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

    /// <summary>
    /// Plays the clip from its beginning, fading in over <see cref="FadeSeconds"/>. A looping source
    /// restarts (its earlier play goes out as <see cref="Stop"/> takes it); a one-shot source overlaps
    /// its earlier play.
    /// </summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed) return;
        if (Loop) Release();
        bool fades = _fadeSeconds > 0;
        _voice = Runtime.Audio.Play(Clip, fades ? 0f : _volume, _pitch, Loop);
        if (fades) Runtime.SoundFades.In(_voice, this, _fadeSeconds);
        PlayCount++;
        Runtime.Log?.Sounds.Add(new Platform.SoundPlayed(Clip.Name, GameObject.Name, _pitch, _volume, GameObject.Scene.SceneTime));
    }

    /// <summary>Whether a play is fading out (<see cref="FadeOut"/>).</summary>
    public bool IsFading => _fadingVoice != 0 && Runtime.SoundFades.IsFadingOut(_fadingVoice);

    /// <summary>
    /// Stops the latest play, over <see cref="FadeSeconds"/> (at once when that is 0); a play still
    /// fading out after <see cref="FadeOut"/> stops at once.
    /// </summary>
    public void Stop()
    {
        EndFade();
        Release();
    }

    /// <summary>
    /// Brings the latest play down to silence over <paramref name="seconds"/> and then stops it (at
    /// once for 0 or less). A play started meanwhile sounds at the source's volume; a play still
    /// fading from before stops now.
    /// </summary>
    public void FadeOut(float seconds)
    {
        if (_voice == 0) return;
        EndFade();
        if (!(seconds > 0))
        {
            Runtime.SoundFades.Cut(_voice);
            _voice = 0;
            return;
        }
        _fadingVoice = _voice;
        _voice = 0;
        Runtime.SoundFades.Out(_fadingVoice, _volume, seconds);
    }

    // The latest play goes: out over FadeSeconds, or at once.
    private void Release()
    {
        if (_voice == 0) return;
        if (_fadeSeconds > 0) Runtime.SoundFades.Out(_voice, _volume, _fadeSeconds);
        else Runtime.SoundFades.Cut(_voice);
        _voice = 0;
    }

    private void EndFade()
    {
        if (_fadingVoice == 0) return;
        Runtime.SoundFades.Cut(_fadingVoice);
        _fadingVoice = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (PlayWhenShown) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        if (PlayWhenShown) Stop();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => Release();
}
