using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;

namespace Vessaro.Windows;

// The first-run help layer: shown under the shade "GuideMeng" the first time the HUD comes up on a device.
public sealed partial class MainFightView
{
    public const string HelpLayerTemplate = "GuideLayer";

    [NonSerialized] public GuideLayer? guideLayer;

    public void CheckShowGuideLayer()
    {
        if (PlayerSaveData.Instance.isFirst != 0) return;
        guideMeng?.SetActive(true);
        if (guideLayerHost == null) return;
        guideLayerHost.SetActive(true);
        var template = CoreMgr.assetBundle.LoadGameObject(HudBundle, HelpLayerTemplate);
        if (template == null) return;
        var layer = SceneObject.Instantiate(template, guideLayerHost.transform);
        layer.name = HelpLayerTemplate;
        guideLayer = SwapView<GuideLayer>(layer);
        if (guideLayer != null) guideLayer.SelCall = () => guideMeng?.SetActive(false);
    }
}
