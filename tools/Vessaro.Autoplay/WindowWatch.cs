using Vessaro.Engine;
using Vessaro.UI;

namespace Vessaro.Autoplay;

/// <summary>Counts the windows the player sees open: each time a window comes on screen counts once.</summary>
public sealed class WindowWatch
{
    private readonly HashSet<UIBaseWindow> shown = new();
    private readonly List<UIBaseWindow> now = new();

    public int Opened { get; private set; }

    public void Look()
    {
        now.Clear();
        var ui = UIManager.Instance;
        if (ui != null)
            foreach (var w in ui.UIList)
                if (w is { isShow: true } && SceneObject.IsAlive(w) && w.gameObject.activeInHierarchy) now.Add(w);
        foreach (var w in now)
            if (!shown.Contains(w)) Opened++;
        shown.Clear();
        foreach (var w in now) shown.Add(w);
    }
}
