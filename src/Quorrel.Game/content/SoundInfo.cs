namespace Quorrel.Content;

/// <summary>A sound or music file: <paramref name="Name"/> is its file name in assets/audio without ".ogg".</summary>
public sealed record SoundInfo(string Name, float LengthSeconds, bool Loop);
