namespace Quorrel.Content;

/// <summary>The three animal picture sets of the menu.</summary>
public enum AnimalCategory
{
    Farm,
    Wild,
    Sea,
}
