namespace Quorrel.Content;

/// <summary>
/// One animal of the catalogue. <paramref name="Picture"/> is the file name in assets/pictures
/// without ".png". The two tags drive the sorting games: <paramref name="IsFarm"/> false means
/// wild, <paramref name="OnLand"/> false means the animal lives in the water.
/// </summary>
public sealed record Animal(string Name, string Picture, AnimalCategory Category, bool IsFarm, bool OnLand);
