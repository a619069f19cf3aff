using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>The settings panel's pages, one shown at a time, each with its tab; the shown page's tab is marked. The panel opens on the first page.</summary>
public sealed class SettingsTabs : Behaviour
{
    public List<SceneObject> pages = new();
    public List<Button> tabs = new();

    /// <summary>The mark under the shown page's tab.</summary>
    public PanelRect? marker;

    protected override void OnCreate()
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            int page = i;
            tabs[i].Clicked.Add(() => Show(page));
        }
    }

    protected override void OnEnabled() => Show(0);

    public void Show(int page)
    {
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        if (marker != null && page < tabs.Count)
        {
            PanelRect tab = tabs[page].Rect;
            marker.AnchorMin = tab.AnchorMin;
            marker.AnchorMax = tab.AnchorMax;
            marker.OffsetMin = new System.Numerics.Vector2(tab.OffsetMin.X, tab.OffsetMax.Y + 4f);
            marker.OffsetMax = new System.Numerics.Vector2(tab.OffsetMax.X, tab.OffsetMax.Y + 10f);
        }
    }
}
