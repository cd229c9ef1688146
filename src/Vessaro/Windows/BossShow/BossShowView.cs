using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The boss introduction: the boss's name and its model seen through a preview rig, both sliding in; after
/// <c>T_config</c> 26 seconds (the last one a fade) it hands control back through the opener's callback.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class BossShowView : UIBaseWindow
{
    public const string RigBundle = "Role";
    public const string RigTemplate = "RoleCamera";
    public const float FadeSeconds = 1f;
    public const float ContainerMoveSeconds = 0.5f;
    public const float NameDelaySeconds = 0.2f;
    public const float NameMoveSeconds = 0.5f;
    public const int PreviewPixels = 512;

    [NonSerialized] public Text? Boss_name;
    [NonSerialized] public GameObject? BossModelContainer;
    [NonSerialized] public RoleCamara? rloeCamera;
    [NonSerialized] private RawImage? preview;
    [NonSerialized] private Texture? previewTexture;
    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private Vector3 nameHome, containerHome;
    [NonSerialized] private Sequence? closing, entrance;

    public override void OnShow()
    {
        base.OnShow();
        Boss_name = SwapText("Boss_name");
        BossModelContainer = SwapChild("BossModelContainer");
        if (HasChild("BossModelContainer/Preview")) preview = SwapRawImage("BossModelContainer/Preview");
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        // Where the entrance brings them back to, taken once so a cut-short entrance never shifts them.
        if (Boss_name != null) nameHome = Boss_name.transform.localPosition;
        if (BossModelContainer != null) containerHome = BossModelContainer.transform.localPosition;
    }

    public override void Show()
    {
        KillSequences();
        if (group != null) group.alpha = 1f;
        var ctrl = BossShowCtrl.Instance;
        var row = Config.Role_Info.GetData(ctrl.index);
        if (Boss_name != null) Boss_name.text = row?.RoleName ?? string.Empty;
        if (rloeCamera == null) MakeRig(ctrl.index);

        var hold = Math.Max(0, Config.GetConfigValue(ConfigIds.BannerSeconds, 3) - 1);
        closing = Tween.Sequence().AppendInterval(hold);
        if (group != null) closing.Append(group.TweenAlpha(0f, FadeSeconds));
        closing.SetTarget(this).OnComplete(() => BossShowCtrl.Instance.Remove());

        entrance = Tween.Sequence();
        var size = transform is RectTransform rt ? new Vector2(rt.rect.Width, rt.rect.Height) : new Vector2(Screen.width, Screen.height);
        if (BossModelContainer != null)
        {
            var t = BossModelContainer.transform;
            t.localPosition = new Vector3(containerHome.X, size.Y, containerHome.Z);
            entrance.Append(t.TweenLocalMove(containerHome, ContainerMoveSeconds).SetEase(Ease.OutQuint));
        }
        entrance.AppendInterval(NameDelaySeconds);
        if (Boss_name != null)
        {
            var t = Boss_name.transform;
            t.localPosition = new Vector3(-size.X, nameHome.Y, nameHome.Z);
            entrance.Append(t.TweenLocalMove(nameHome, NameMoveSeconds));
        }
        entrance.SetTarget(this);
    }

    private void MakeRig(int roleKey)
    {
        var template = CoreMgr.assetBundle.LoadGameObject(RigBundle, RigTemplate);
        if (template == null) return;   // the frame stays empty; the loader has logged the miss
        // The rig stands where its template puts it, far from the rooms, so only its own camera sees the model.
        var rig = Instantiate(template);
        rloeCamera = rig.GetComponent<RoleCamara>() ?? rig.AddComponent<RoleCamara>();
        rloeCamera.ResetPrefeb(roleKey);
        var camera = rig.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera == null || preview == null) return;
        previewTexture ??= new Texture("boss-preview", PreviewPixels, PreviewPixels) { IsRenderTarget = true };
        camera.targetTexture = previewTexture;
        preview.texture = previewTexture;
    }

    protected override void OnDisable()
    {
        KillSequences();
        if (Boss_name != null) Boss_name.transform.localPosition = nameHome;
        if (BossModelContainer != null) BossModelContainer.transform.localPosition = containerHome;
        // Each showing builds its rig afresh.
        if (rloeCamera != null && SceneObject.IsAlive(rloeCamera)) Destroy(rloeCamera.gameObject);
        rloeCamera = null;
        // Gone before its sequence ended (another window took its place): the opener still gets control back.
        BossShowCtrl.Instance.RunCallback();
    }

    private void KillSequences()
    {
        closing?.Kill();
        entrance?.Kill();
        closing = entrance = null;
    }

    public override void OnRelease()
    {
        KillSequences();
        if (preview != null) preview.texture = null;
        previewTexture = null;
        if (BossShowCtrl.Instance.mainView == this) BossShowCtrl.Instance.mainView = null;
    }
}
