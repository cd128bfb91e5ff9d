using System.Numerics;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>
/// A child who taps and drags anywhere, with one or two fingers, fast or slow: nothing throws, no
/// picture or card is left where it can no longer be played, and the game can still be finished.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MixedRoughPlayTests
{
    [Theory]
    [InlineData(WildFarm, 1)]
    [InlineData(WildFarm, 2)]
    [InlineData(LandWater, 1)]
    [InlineData(LandWater, 2)]
    [InlineData(Matcher, 1)]
    [InlineData(Matcher, 2)]
    public void After_rough_play_the_game_can_still_be_played_to_its_end(string scene, int seed)
    {
        var h = Open(scene, seed);
        var hand = new Random(seed);
        var size = h.Runtime.CanvasSize;
        Vector2 Anywhere() => new((float)hand.NextDouble() * size.X, (float)hand.NextDouble() * size.Y);
        Vector2 OnSomething()
        {
            var targets = h.Scene.FindComponents<ZobDragBase>().Select(p => p.GameObject)
                .Concat(h.Scene.FindComponent<ZobMatcherScript>()?.BgGOs ?? [])
                .Where(o => o.ActiveInScene).ToList();
            return targets.Count == 0 ? Anywhere() : HeadlessHost.CentreOf(targets[hand.Next(targets.Count)]);
        }

        h.StepFrames(1);
        for (int move = 0; move < 160; move++)
        {
            switch (hand.Next(4))
            {
                case 0: // a quick tap
                    h.TapAt(OnSomething());
                    break;
                case 1: // a drag that lets go anywhere, at any speed
                    h.DragMouse(OnSomething(), Anywhere(), frames: 2 + hand.Next(30));
                    break;
                case 2: // two fingers at once, lifted in either order
                {
                    h.TouchDown(1, OnSomething());
                    h.StepFrames(1);
                    h.TouchDown(2, OnSomething());
                    for (int f = 0; f < 10 + hand.Next(20); f++)
                    {
                        h.TouchMove(1, Anywhere());
                        h.TouchMove(2, Anywhere());
                        h.StepFrames(1);
                    }
                    h.TouchUp(hand.Next(2) == 0 ? 1 : 2);
                    h.StepFrames(hand.Next(5));
                    h.ReleaseAll();
                    h.StepFrames(1);
                    break;
                }
                default: // a pause
                    h.StepSeconds((float)hand.NextDouble() * 1.5f);
                    break;
            }
            if (h.Scene.FindComponent<ZobEndMenu>()!.IsOpen) break;
        }
        h.ReleaseAll();
        h.StepSeconds(2);

        var result = Autoplay.Autoplay.PlayToEnd(h, scene, timeLimit: 600);
        Assert.True(result.Completed, result.Reason);
        Assert.Equal(1f, h.Bar());
    }
}
