using System.Collections;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A loading screen: loads a scene by build index with a progress bar.</summary>
public class LevelLoader : Behaviour
{
    public int listIndex;
    /// <summary>Not used by any rule.</summary>
    public List<string> scenes = new();
    public SceneObject loadingScreen;
    public Slider slider;

    protected override void Start() => LoadLevel(listIndex);

    public void LoadLevel(int sceneIndex) => StartCoroutine(Load(sceneIndex));

    public void Refresh() { }

    private IEnumerator Load(int sceneIndex)
    {
        var op = World.Scenes.LoadSceneAsync(sceneIndex);
        if (loadingScreen != null) loadingScreen.SetActive(true);
        while (!op.isDone)
        {
            if (slider != null) slider.value = Math.Clamp(op.progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }
}
