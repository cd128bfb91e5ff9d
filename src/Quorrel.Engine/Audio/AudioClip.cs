namespace Quorrel.Engine.Audio;

/// <summary>A sound or music file (OGG Vorbis or WAV). The engine holds only its name and path; the backend decodes it.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip for the file at <paramref name="path"/>, expected to last about <paramref name="lengthSeconds"/>.</summary>
    public AudioClip(string name, string path, float lengthSeconds)
    {
        Name = name;
        Path = path;
        LengthSeconds = lengthSeconds;
    }

    /// <summary>Name used in records and messages.</summary>
    public string Name { get; }

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    /// <summary>Length in seconds as the catalogue gives it.</summary>
    public float LengthSeconds { get; }

    /// <summary>Backend's handle for the decoded sound; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
