/*
 * Builds a small loading scene by hand and checks that its loader fills the slider and then enters
 * the scene of its index. Scene 4 holds the loader, scene 3 only raises a flag when it is built,
 * and the test samples the slider between frames until then.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

public class LevelLoaderTests
{
    [Fact]
    public void TheLoadingScreenShowsItsProgressAndLoadsTheSceneOfItsIndex()
    {
        using var host = new HeadlessHost(seed: 1);
        bool built = false;
        host.World.Scenes.Register(3, "Next", _ => { built = true; new SceneObject("Next Scene"); });
        host.World.Scenes.Register(4, "Loading", _ =>
        {
            var screen = new SceneObject("Loading Screen");
            screen.SetActive(false);
            var sliderObject = new SceneObject("Slider");
            var loader = new SceneObject("Loader");
            // The loader stays inactive until its fields are set, so it starts with its index,
            // screen and slider in place.
            loader.SetActive(false);
            var l = loader.AddComponent<LevelLoader>();
            l.listIndex = 3;
            l.loadingScreen = screen;
            l.slider = sliderObject.AddComponent<Slider>();
            loader.SetActive(true);
        });
        host.World.Scenes.LoadScene(4);
        host.Step();
        var slider = host.World.FindFirst<Slider>();
        Assert.True(host.World.FindByName("Loading Screen").ActiveSelf);
        var seen = new List<float>();
        for (int i = 0; i < 10 && !built; i++)
        {
            seen.Add(slider.value);
            host.Step();
        }
        Assert.True(built);
        Assert.Equal(3, host.World.Scenes.ActiveSceneIndex);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        // Equal to its own sorted copy means the progress never went back.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Contains(seen, v => v > 0f);
    }
}
