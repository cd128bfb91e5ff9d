using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;
using Raylib_cs;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib. A one-shot clip is decoded once into memory and each play
/// is a new alias of it, so plays of one clip overlap; a looping clip is streamed as music, which
/// loops without a gap. Volume and pitch changes reach a voice while it sounds.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
    }

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _next;

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Decodes a one-shot clip ahead of its first play (so the first play does not stall a frame).</summary>
    public void Preload(AudioClip clip) => SoundOf(clip);

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice();
        if (loop)
        {
            string path = CheckFile(clip);
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) throw new InvalidDataException($"{path}: cannot decode this sound (not OGG Vorbis or WAV?)");
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            v.IsMusic = true;
            v.Music = music;
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            v.Alias = alias;
        }
        int handle = ++_next;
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
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Feeds the music streams and lets go of one-shot voices that have ended; once a frame.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias)) _ended.Add(handle);
        }
        foreach (int h in _ended) Stop(h);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound s) return s;
        string path = CheckFile(clip);
        if (!_sounds.TryGetValue(path, out s))
        {
            s = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(s) || s.FrameCount == 0) throw new InvalidDataException($"{path}: cannot decode this sound (not OGG Vorbis or WAV?)");
            _sounds[path] = s;
        }
        clip.BackendHandle = s;
        return s;
    }

    private static string CheckFile(AudioClip clip)
    {
        string path = Path.GetFullPath(clip.Path);
        if (!File.Exists(path)) throw new FileNotFoundException($"{path}: sound file not found (clip \"{clip.Name}\")", path);
        return path;
    }

    private static void Release(Voice v)
    {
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
    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
