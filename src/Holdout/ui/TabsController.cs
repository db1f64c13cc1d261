using Holdout.Runtime;

namespace Holdout;

/// <summary>One tab of a strip: an on/off toggle that raises <see cref="OnSelect"/> when it turns on.</summary>
public class TabButtonController : Behaviour
{
    public Toggle toggle;

    /// <summary>Raised with this tab when its toggle turns on.</summary>
    public event EventHandler OnSelect;

    private Action<bool> changed;

    public bool IsOn
    {
        get => toggle != null && toggle.isOn;
        set
        {
            if (toggle != null && toggle.isOn != value) toggle.isOn = value;
        }
    }

    protected override void Awake()
    {
        if (toggle == null) toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        changed = on =>
        {
            if (on) OnSelect?.Invoke(this, EventArgs.Empty);
        };
        toggle.onValueChanged.AddListener(changed);
    }

    protected override void OnDestroy()
    {
        if (toggle != null && changed != null) toggle.onValueChanged.RemoveListener(changed);
    }
}

/// <summary>
/// A strip of tabs over a set of pages: the tab buttons are siblings in the same order as <see cref="buttons"/>
/// and as the pages under <see cref="content"/>; selecting a tab shows its page only.
/// </summary>
public class TabsController : Behaviour
{
    public Transform tabs;
    public Transform content;
    public TabButtonController[] buttons = Array.Empty<TabButtonController>();
    public int selectedIndex;

    private EventHandler selected;

    protected override void Awake()
    {
        selected = OnTabSelected;
        foreach (var b in buttons)
            if (b != null) b.OnSelect += selected;
    }

    protected override void Start() => ApplySelection();

    protected override void OnDestroy()
    {
        foreach (var b in buttons)
            if (b != null && selected != null) b.OnSelect -= selected;
    }

    /// <summary>Selects the page at <paramref name="index"/>, as a click on its tab does.</summary>
    public void Select(int index)
    {
        selectedIndex = index;
        ApplySelection();
    }

    private void OnTabSelected(object sender, EventArgs e)
    {
        if (sender is not TabButtonController tab) return;
        int index = tab.transform.GetSiblingIndex();
        if (index == selectedIndex && tab.IsOn && PageShown(index)) return;
        Select(index);
    }

    private bool PageShown(int index)
        => content == null || index >= content.childCount || content.GetChild(index).gameObject.ActiveSelf;

    public void ApplySelection()
    {
        // The chosen tab first: a toggle group that must keep one tab on would refuse to turn the last one off.
        if (selectedIndex >= 0 && selectedIndex < buttons.Length && buttons[selectedIndex] != null) buttons[selectedIndex].IsOn = true;
        for (int i = 0; i < buttons.Length; i++)
            if (i != selectedIndex && buttons[i] != null) buttons[i].IsOn = false;
        if (content == null) return;
        for (int i = 0; i < content.childCount; i++)
        {
            var page = content.GetChild(i).gameObject;
            bool show = i == selectedIndex;
            if (page.ActiveSelf != show) page.SetActive(show);
        }
    }
}
