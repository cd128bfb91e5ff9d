using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Testing;

/// <summary>
/// Sound output with no sound card: it keeps each voice's clip, volume, pitch and loop, and counts a
/// one-shot as sounding for its clip's length. Every voice still sounding is kept, and of those that
/// have ended only the newest <see cref="EndedKept"/>: a long run (the monkey's million events) plays
/// sounds without end, and its memory must not grow with them.
/// </summary>
public sealed class HeadlessAudio : IAudioOutput
{
    /// <summary>How many voices that have ended (stopped, or played to their end) stay in <see cref="Voices"/>.</summary>
    public const int EndedKept = 256;

    private readonly Func<double> _now;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _next, _forgetAt = 2 * EndedKept;

    /// <summary>Creates the output on the clock <paramref name="now"/> (seconds).</summary>
    public HeadlessAudio(Func<double> now) => _now = now;

    /// <summary>A voice as last set.</summary>
    public sealed class Voice
    {
        /// <summary>The clip.</summary>
        public required AudioClip Clip { get; init; }
        /// <summary>Current volume.</summary>
        public float Volume { get; set; }
        /// <summary>Current pitch.</summary>
        public float Pitch { get; set; }
        /// <summary>Whether it loops.</summary>
        public bool Loop { get; init; }
        /// <summary>When it started.</summary>
        public double Started { get; init; }
        /// <summary>Whether it was stopped.</summary>
        public bool Stopped { get; set; }
    }

    /// <summary>The level every voice is heard at on top of its own volume (1 until set).</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>How loud <paramref name="voice"/> is heard: its own volume times the master volume.</summary>
    public float Heard(Voice voice) => voice.Volume * MasterVolume;

    /// <inheritdoc/>
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>Voices still sounding.</summary>
    public IEnumerable<Voice> Sounding => _voices.Where(kv => IsPlaying(kv.Key)).Select(kv => kv.Value);

    /// <summary>Voices by handle: every one still sounding, and the newest that have ended.</summary>
    public IReadOnlyDictionary<int, Voice> Voices => _voices;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _voices[++_next] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Started = _now() };
        if (_voices.Count > _forgetAt) ForgetOldEnded();
        return _next;
    }

    // Drops the ended voices but the newest few; done again only once the voices have doubled, so each play pays little.
    private void ForgetOldEnded()
    {
        _ended.Clear();
        foreach (var handle in _voices.Keys)
            if (!IsPlaying(handle)) _ended.Add(handle);
        _ended.Sort();
        for (int i = 0; i < _ended.Count - EndedKept; i++) _voices.Remove(_ended[i]);
        _forgetAt = Math.Max(2 * EndedKept, 2 * _voices.Count);
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Stopped = true;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Stopped &&
        (v.Loop || _now() - v.Started < v.Clip.LengthSeconds / Math.Max(0.1f, v.Pitch));
}
