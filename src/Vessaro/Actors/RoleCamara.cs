using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// The boss introduction's preview: shows the role's model under the child "Role" at the row's preview
/// pose and plays its "show" clip once, holding the last frame.
/// </summary>
[TemplateComponent]
public sealed class RoleCamara : Component
{
    public const string ShowClip = "show";

    public int index;
    [NonSerialized] public Transform? Role;
    [NonSerialized] public string stateInfo = string.Empty;
    [NonSerialized] public ClipPlayer? anima;
    [NonSerialized] public GameObject? rloe;
    [NonSerialized] public Transform? manbody;

    protected override void Awake()
    {
        Role = transform.Find("Role");
        if (Role == null) return;
        foreach (var child in Role.Children.ToArray()) Destroy(child.gameObject);
    }

    /// <summary>The role to show; its model is made on the preview's first frame.</summary>
    public void ResetPrefeb(int roleKey) => index = roleKey;

    protected override void Start()
    {
        if (Role == null) return;
        var row = Config.Role_Info.GetData(index);
        if (row == null) return;
        var template = CoreMgr.assetBundle.LoadGameObject("Role", row.Icon.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (template == null) return;
        rloe = Instantiate(template, Role);
        // Only the look is wanted here: the copy's actor and physics stay out of the fight.
        foreach (var actor in rloe.GetComponentsInChildren<PlayerAction>(true)) actor.enabled = false;
        foreach (var body in rloe.GetComponentsInChildren<Rigidbody2D>(true)) body.enabled = false;
        foreach (var c in rloe.GetComponentsInChildren<Collider2D>(true)) c.enabled = false;
        var t = rloe.transform;
        t.localRotationZ = 0f;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localPosition = new Vector3(At(row.ShowPosition, 0), At(row.ShowPosition, 1), At(row.ShowPosition, 2));
        t.localScale = new Vector3(At(row.ShowScale, 0, 1f), At(row.ShowScale, 1, 1f), At(row.ShowScale, 2, 1f));
        manbody = t.Find("Body");
        anima = (manbody ?? t).GetComponentInChildren<ClipPlayer>(includeInactive: true);
        if (anima != null && anima.HasClip(ShowClip))
        {
            anima.speed = 1f;
            anima.Play(ShowClip);
        }
    }

    private static float At(float[] v, int i, float fallback = 0f) => i < v.Length ? v[i] : fallback;

    protected override void Update()
    {
        if (anima == null || !SceneObject.IsAlive(anima)) return;
        stateInfo = anima.currentClip;
        if (stateInfo == ShowClip && anima.normalizedTime >= 1f) anima.speed = 0f;
    }
}
