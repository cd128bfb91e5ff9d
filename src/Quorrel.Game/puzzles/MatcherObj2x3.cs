using Quorrel.Engine.Graphics;
using Quorrel.Engine.Time;

namespace Quorrel;

/// <summary>
/// One panel of the memory game: its distinct pictures, one per pair, and the pictures of its cards
/// in card order as last dealt.
/// </summary>
public class MatcherObj2x3
{
    public Sprite[] sprHalfs = [];
    public Sprite[] sprImages = [];

    /// <summary>
    /// Deals the cards anew: each picture on two cards, laid out mirrored (a, b, c, c, b, a for three
    /// pictures) and then shuffled in place, drawing from <paramref name="random"/>.
    /// </summary>
    public void shuffleImages(GameRandom random)
    {
        int h = sprHalfs.Length;
        sprImages = new Sprite[2 * h];
        for (int j = 0; j < h; j++)
        {
            sprImages[j] = sprHalfs[j];
            sprImages[2 * h - 1 - j] = sprHalfs[j];
        }
        random.Shuffle(sprImages);
    }
}
