using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;
using Raylib_cs;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib. A one-shot clip is decoded once into memory and each play
/// is a new alias of it, so plays of one clip overlap; a looping clip is streamed as music, which
/// loops without a gap. Volume and pitch changes reach a voice while it sounds. A sound that cannot be
/// read or decoded is told once, on the warnings, and plays silent from then on: a broken file never
/// stops the game in the middle of play. <see cref="CheckFiles"/> finds most of them at start.
/// Everything raylib mixes passes last through a <see cref="SoftLimiter"/>, which also applies the
/// master volume, so that sounds that pile up never clip.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public bool IsMusic;
        public bool IsSilent;
        public Sound Alias;
        public Music Music;
    }

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly Dictionary<string, string> _silent = new(StringComparer.Ordinal);
    private readonly TextWriter _warnings;
    private readonly SoftLimiter _limiter;
    private int _next;

    // raylib calls the mix's processor on the sound device's thread with no argument of ours; there
    // is one device in a process, so the limiter it runs is reached through this one field.
    private static SoftLimiter? s_mix;

    // raylib mixes in stereo at the device's own rate, which it does not tell; the limiter's times
    // are reckoned at the usual 48 kHz (at 44.1 kHz they are a tenth longer).
    private const int MixChannels = 2, MixRate = 48000;

    /// <summary>Creates the output on raylib's open audio device; broken sounds are told on <paramref name="warnings"/>, once each.</summary>
    public unsafe RaylibAudio(TextWriter warnings)
    {
        _warnings = warnings;
        _limiter = s_mix = new SoftLimiter(MixChannels, MixRate);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* samples, uint frames) =>
        s_mix?.Process(new Span<float>(samples, (int)Math.Min(frames, int.MaxValue / MixChannels) * MixChannels));

    /// <summary>The sound files found broken, with what is wrong with each; they play silent.</summary>
    public IReadOnlyDictionary<string, string> Silent => _silent;

    /// <summary>Looks at every sound file the game can play, once at start; each broken one is told and then plays silent.</summary>
    public void CheckFiles(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            string path = Path.GetFullPath(p);
            if (SoundFileCheck.Problem(path) is { } problem) MarkSilent(path, problem);
        }
    }

    private void MarkSilent(string path, string problem)
    {
        if (!_silent.TryAdd(path, problem)) return;
        _warnings.WriteLine($"quorrel: warning: {path}: {problem}; this sound plays silent");
    }

    /// <summary>Decodes a one-shot clip ahead of its first play (so the first play does not stall a frame).</summary>
    public void Preload(AudioClip clip) => SoundOf(clip);

    private bool IsSilent(AudioClip clip) => clip.BackendHandle is not Sound && _silent.ContainsKey(Path.GetFullPath(clip.Path));

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice();
        int handle = ++_next;
        Sound? sound = loop || IsSilent(clip) ? null : SoundOf(clip);
        if (IsSilent(clip) || (!loop && sound == null))
        {
            v.IsSilent = true;
            _voices[handle] = v;
            return handle;
        }
        if (loop)
        {
            string path = Path.GetFullPath(clip.Path);
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music))
            {
                MarkSilent(path, "cannot decode this sound");
                v.IsSilent = true;
                _voices[handle] = v;
                return handle;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            v.IsMusic = true;
            v.Music = music;
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(sound!.Value);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            v.Alias = alias;
        }
        _voices[handle] = v;
        return handle;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.IsSilent) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    /// <inheritdoc/>
    public void SetMasterVolume(float volume) => _limiter.Volume = volume;

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.IsSilent) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.IsSilent && (v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Feeds the music streams and lets go of one-shot voices that have ended; once a frame.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (v.IsSilent) _ended.Add(handle);
            else if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias)) _ended.Add(handle);
        }
        foreach (int h in _ended) Stop(h);
    }

    // The decoded sound, or null (told once) when the file cannot be read or decoded.
    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound s) return s;
        string path = Path.GetFullPath(clip.Path);
        if (_silent.ContainsKey(path)) return null;
        if (!_sounds.TryGetValue(path, out s))
        {
            if (SoundFileCheck.Problem(path) is { } problem)
            {
                MarkSilent(path, problem);
                return null;
            }
            s = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(s) || s.FrameCount == 0)
            {
                MarkSilent(path, "cannot decode this sound");
                return null;
            }
            _sounds[path] = s;
        }
        clip.BackendHandle = s;
        return s;
    }

    private static void Release(Voice v)
    {
        if (v.IsSilent) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    /// <inheritdoc/>
    public unsafe void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        s_mix = null;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
