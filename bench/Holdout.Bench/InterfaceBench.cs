using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// One frame of a busy interface: a HUD of 40 rows in a vertical group (each row a horizontal group with an icon,
/// a label and a button), a filled gauge whose amount changes every frame, and the pointer moving over the rows.
/// </summary>
public sealed class InterfaceFrameBenchmark : IBenchmark
{
    private HeadlessHost host;
    private Image gauge;
    private int frame;

    public string Name => "interface: frame, 40-row HUD with layout and hover";

    public void Setup()
    {
        host = new HeadlessHost(width: 1080, height: 1920);
        var canvasObject = new SceneObject("hud");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var list = SceneObject.Create("list", canvasObject.transform).AddComponent<RectTransform>();
        list.Stretch();
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 4;
        column.childForceExpandHeight = false;
        for (int i = 0; i < 40; i++)
        {
            var row = SceneObject.Create("row", list.transform).AddComponent<RectTransform>();
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 8;
            var icon = SceneObject.Create("icon", row.transform).AddComponent<Image>();
            icon.sprite = "coin";
            var label = SceneObject.Create("label", row.transform).AddComponent<Text>();
            label.text = "Row " + i;
            var button = SceneObject.Create("button", row.transform).AddComponent<Button>();
            button.gameObject.AddComponent<Image>();
            button.onClick.AddListener(() => { });
        }
        gauge = SceneObject.Create("gauge", canvasObject.transform).AddComponent<Image>();
        gauge.type = Image.Type.Filled;
        host.Step(3);
    }

    public void Run()
    {
        frame++;
        gauge.fillAmount = (frame % 100) / 100f;
        host.PointerMove(new Vector2(540, 20 + (frame * 7) % 1800));
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}
