using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Skills;

/// <summary>
/// The blindness look on the camera: the screen goes dark in <see cref="_darkColor"/> except round its lit
/// point (the hero), with a soft edge. The camera's darkness switch enables and disables the component.
/// </summary>
[TemplateComponent]
public sealed class DarkEffect : Component
{
    public const string ScreenKey = "dark";

    public sealed class DarkEffectItem
    {
        public Transform? target;
        public int radius;
    }

    public int _smoothLength = 20;
    public Color _darkColor = Color.black;
    public readonly List<DarkEffectItem> _items = new();
    private Camera? _mainCamera;
    private ScreenEffect? _mainMaterial;
    private Vector4[] _itemDatas = [];
    private readonly List<LitHole> holes = new();
    private float _tmpScreenHeight;
    public bool isRun;

    protected override void Awake() => _mainCamera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        // Made once and kept: its hole list is refreshed in place every frame.
        _mainMaterial ??= new ScreenEffect(_darkColor) { Holes = holes, SmoothLength = _smoothLength };
    }

    protected override void OnDisable()
    {
        var world = gameObject.world;
        if (world != null) ScreenEffects.Of(world).Remove(ScreenKey);
    }

    /// <summary>The lit point: only the first target given is kept.</summary>
    public void SetTraget(Transform target)
    {
        if (_items.Count > 0) return;
        _items.Add(new DarkEffectItem { target = target, radius = 200 });
    }

    public void IsActive(bool on) => isRun = on;

    protected override void LateUpdate()
    {
        var world = gameObject.world;
        var cam = _mainCamera;
        if (world == null || cam == null || _mainMaterial == null) return;
        if (_items.Count == 0)
        {
            ScreenEffects.Of(world).Remove(ScreenKey);
            return;
        }
        if (_itemDatas.Length != _items.Count) _itemDatas = new Vector4[_items.Count];
        _tmpScreenHeight = cam.pixelHeight;
        holes.Clear();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.target == null || !SceneObject.IsAlive(item.target)) continue;
            var p = cam.WorldToScreenPoint(item.target.position);
            _itemDatas[i] = new Vector4(p.X, _tmpScreenHeight - p.Y, item.radius, 0f);
            holes.Add(new LitHole(new Vector2(p.X, p.Y), item.radius));
        }
        ScreenEffects.Of(world).Set(ScreenKey, _mainMaterial);
    }
}
