using Quorrel.Engine.Audio;

namespace Quorrel.Engine.Platform;

/// <summary>What a backend does with sound: plays voices of clips and changes them while they play.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a new voice of <paramref name="clip"/>; returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; unknown or ended handles are ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes the volume of a playing voice.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Changes the pitch of a playing voice.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Whether the voice is still sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>
    /// Sets the level, 0 to 1, that every voice is heard at on top of its own volume: voices playing
    /// now and voices started later alike.
    /// </summary>
    void SetMasterVolume(float volume);
}

/// <summary>Sound output that plays nothing (no audio device).</summary>
public sealed class SilentAudio : IAudioOutput
{
    private int _next;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++_next;

    /// <inheritdoc/>
    public void Stop(int voice) { }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) { }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch) { }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => false;

    /// <inheritdoc/>
    public void SetMasterVolume(float volume) { }
}
