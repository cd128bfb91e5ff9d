using System.Numerics;
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// One piece of a four-piece jigsaw. <paramref name="CenterOffset"/> is where the centre of the
/// piece's sprite lies from the centre of the whole picture, in picture pixels, x right and y up:
/// a piece drawn at the picture's centre plus this offset, at the picture's scale, sits in place.
/// </summary>
public readonly record struct JigsawPiece(Sprite Sprite, Vector2 CenterOffset);
