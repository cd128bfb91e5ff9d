namespace Quorrel.Content;

/// <summary>
/// One animal of the catalogue. <paramref name="Picture"/> is the file name in assets/pictures
/// without ".png". The tags drive the games that grow with the child as well as the sorting games:
/// <list type="bullet">
/// <item><paramref name="IsFarm"/> false means wild, <paramref name="OnLand"/> false means the animal
/// lives in the water.</item>
/// <item><paramref name="Family"/> names the animals it looks like (their pictures and outlines are
/// alike): "horse" for the horse, the donkey, the zebra and the giraffe, "cat" for the cat, the dog,
/// the tiger and the leopard, and so on. The hardest shape matching puts look-alike outlines
/// together, and the hardest wild/farm sorting puts a farm animal beside a wild one of its family.</item>
/// <item><paramref name="Crossover"/> marks an animal a child easily puts on the wrong side of the
/// land/water game though its side is plain: a land animal that swims or bathes, a water animal that
/// walks on the sea floor or the shore. The hardest land/water sorting brings them in.</item>
/// </list>
/// </summary>
public sealed record Animal(string Name, string Picture, AnimalCategory Category, bool IsFarm, bool OnLand, string Family = "", bool Crossover = false);
