/*
 * Loads the animator controller from the game's built-in resources and follows each call key from
 * its state to its clip and on to the pictures, comparing clip lengths with the cut's CallFrames
 * table.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using VeskProjectCode;

namespace Vesk.Game.Tests.Match;

/// <summary>Her call animations as built into the game: the cut times each call by its key, the controller must agree.</summary>
public class CallAnimationTests
{
    [Fact]
    public void Each_call_has_a_state_as_long_as_the_cut_expects_showing_built_in_poses()
    {
        var resources = new ResourceStore(StartupGame.GameResources);
        var controller = resources.LoadAnimator("Title/Animation/MinigameCall")!;
        var states = controller.Layers.Single().States.ToDictionary(s => s.Name);
        // Compares the order of the keys too, so a new call has to be added here as well.
        Assert.Equal(["jk_s073", "jk_s074", "jk_s075", "jk_s076", "jk_s077", "jk_s078"], Cut_MMContents_MinigameHandResultAnimation.CallFrames.Keys);
        foreach (var (key, frames) in Cut_MMContents_MinigameHandResultAnimation.CallFrames)
        {
            var clip = controller.Clips[states[key].Clip!];
            Assert.False(clip.Loop);
            // Clip length is in seconds, so it's multiplied by the step rate and rounded to absorb
            // floating-point error before the comparison with whole frames.
            Assert.Equal(frames, (int)Math.Round(clip.Length * GameRuntime.StepsPerSecond));
            var sprites = clip.Tracks.Single(t => t.Property == "sprite").Sprites;
            Assert.True(sprites.Count >= 3, key + " shows fewer than three poses");
            Assert.All(sprites, s => Assert.True(resources.HasSprite(s[1]), s[1] + " is not a built-in picture"));
        }
    }
}
